using Engine.Loop;
using Engine.Scene;
using Tessaloom2;

namespace Client.Tests.Scripts.Tessaloom;

/// <summary>
/// A tile package for streaming tests: a load completes <see cref="LoadFrames"/> frames after it started (counted in
/// the posted-work stage, where the real package delivers), building a real scene named after the address with one
/// root object (none for <see cref="Empty"/> addresses); addresses in <see cref="Failing"/> fail. Unloads complete on
/// the next frame. Every call is recorded with its frame.
/// </summary>
public sealed class FakeTilePackage : ITileScenePackage
{
    private readonly EngineLoop _loop;
    private readonly List<Op> _running = new();

    public FakeTilePackage(EngineLoop loop)
    {
        _loop = loop;
        loop.Attach(FrameStage.PostedWork, Tick, 1);
    }

    public int LoadFrames { get; set; } = 1;

    public HashSet<string> Failing { get; } = new();

    public HashSet<string> Empty { get; } = new();

    /// <summary>Loads started: address and the frame they started on.</summary>
    public List<(string Address, int Frame)> Loads { get; } = new();

    /// <summary>Unloads started: scene name and frame.</summary>
    public List<(string Name, int Frame)> Unloads { get; } = new();

    /// <summary>Loads completed: address and frame.</summary>
    public List<(string Address, int Frame)> Completions { get; } = new();

    /// <summary>The priority of the latest load.</summary>
    public int LastPriority { get; private set; }

    public ITileSceneLoad LoadSceneAsync(string address, int priority)
    {
        LastPriority = priority;
        Loads.Add((address, (int)_loop.Time.FrameCount));
        var op = new Op(address, LoadFrames);
        _running.Add(op);
        return op;
    }

    public ITileSceneOperation? UnloadSceneAsync(ITileSceneLoad? load, string sceneName)
    {
        var scene = load?.Scene is { IsLoaded: true } own ? own : _loop.Scenes.GetSceneByName(sceneName);
        if (scene == null || !scene.IsLoaded) return null;
        Unloads.Add((scene.Name, (int)_loop.Time.FrameCount));
        _loop.Scenes.Unload(scene);
        var op = new Op(sceneName, 1) { IsUnload = true };
        _running.Add(op);
        return op;
    }

    /// <summary>Tile scenes currently loaded by name (the persistent and first scenes excluded).</summary>
    public List<string> LoadedNames() =>
        _loop.Scenes.Loaded.Where(s => !s.IsPersistent && s != _loop.Scenes.Loaded[0]).Select(s => s.Name).ToList();

    private void Tick()
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var op = _running[i];
            if (--op.FramesLeft > 0) continue;
            _running.RemoveAt(i--);
            if (!op.IsUnload)
            {
                Complete(op);
                Completions.Add((op.Address, (int)_loop.Time.FrameCount));
            }
            op.Done();
        }
    }

    private void Complete(Op op)
    {
        if (Failing.Contains(op.Address))
        {
            op.Error = "no such address " + op.Address;
            return;
        }
        var scene = _loop.Scenes.CreateScene(op.Address);
        if (Empty.Contains(op.Address))
        {
            op.Scene = scene;
            return;
        }
        var active = _loop.Scenes.Active;
        _loop.Scenes.SetActive(scene);
        new SceneObject(op.Address + " root");
        _loop.Scenes.SetActive(active);
        op.Scene = scene;
    }

    private sealed class Op : ITileSceneLoad
    {
        private readonly List<Action<ITileSceneOperation>> _handlers = new();

        public Op(string address, int frames)
        {
            Address = address;
            FramesLeft = frames;
        }

        public string Address { get; }

        public Scene? Scene { get; set; }

        public string Error { get; set; } = "";

        public bool IsDone { get; private set; }

        public bool IsUnload { get; init; }

        public int FramesLeft { get; set; }

        public void OnCompleted(Action<ITileSceneOperation> handler)
        {
            if (IsDone) handler(this);
            else _handlers.Add(handler);
        }

        public void Done()
        {
            IsDone = true;
            foreach (var h in _handlers) h(this);
            _handlers.Clear();
        }
    }
}
