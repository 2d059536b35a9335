using System.Diagnostics;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;

namespace App.Tests.Support;

/// <summary>
/// Plays a user in a windowed app run: added to the engine log, it starts once a line beginning with its start text
/// is logged (on the game thread), then runs its steps one at a time at the end of frames and asks the loop to quit
/// after the last one, or when the run's time budget is spent (a browser or a service answers in real time; the
/// run's frame cap bounds the frames). A step is reached when its <see cref="Step.Ready"/> holds; after
/// <see cref="Step.Settle"/> frames more (fades and late frames reach the screen) the window's back buffer is read
/// back into a shot (unless <see cref="Step.Shot"/> is false), again every few frames until it
/// <see cref="Step.Looks"/> right or the tries run out, and then <see cref="Step.Act"/> plays the next move. Keys
/// are pressed through <see cref="Press"/>, which holds them for one frame after the window's own input is read.
/// </summary>
public sealed class WindowScript<TShot> : ILogSink
{
    /// <summary>One step of the script.</summary>
    public sealed record Step(string Name, Func<bool> Ready, Action Act, bool Shot = true, int Settle = 10, Func<PngImage, bool>? Looks = null);

    /// <summary>Names a folder that keeps the shots for looking at them (else they go to the test's folder).</summary>
    public const string KeepVariable = "WINDOW_SHOTS";

    private const int ShotTries = 40;
    private const int FramesBetweenTries = 15;

    private readonly string _startLine;
    private readonly string _folder;
    private readonly TimeSpan _budget;
    private readonly Func<string, PngImage, TShot> _describe;
    private readonly List<Step> _steps = new();
    private readonly Stopwatch _watch = new();
    private readonly List<KeyCode> _pressed = new();
    private readonly List<KeyCode> _toRelease = new();
    private EngineLoop? _loop;
    private int _step;
    private int _settle;
    private int _tries;

    /// <param name="describe">Makes a shot from its step name and image, reading what else the test checks at that frame.</param>
    public WindowScript(string startLine, string folder, TimeSpan budget, Func<string, PngImage, TShot> describe)
    {
        _startLine = startLine;
        _folder = Environment.GetEnvironmentVariable(KeepVariable) is { Length: > 0 } keep ? keep : folder;
        Directory.CreateDirectory(_folder);
        _budget = budget;
        _describe = describe;
    }

    public Dictionary<string, TShot> Shots { get; } = new();

    /// <summary>Why the script stopped short; null when every step ran.</summary>
    public string? Failure { get; private set; }

    /// <summary>Runs at the end of every frame once started, before the current step is looked at.</summary>
    public Action? EachFrame { get; init; }

    /// <summary>What the failure text adds about the run's state when a step is not reached.</summary>
    public Func<string>? Describe { get; init; }

    public void Add(Step step) => _steps.Add(step);

    /// <summary>Holds <paramref name="key"/> down in the next frame (a press: down that frame, up the frame after).</summary>
    public void Press(KeyCode key) => _pressed.Add(key);

    public void Write(LogKind kind, string text, string stackTrace)
    {
        if (_loop != null || !text.StartsWith(_startLine, StringComparison.Ordinal)) return;
        var loop = EngineLoop.Current;
        if (loop == null) return;
        _loop = loop;
        _watch.Start();
        loop.Attach(FrameStage.Input, InjectKeys);
        loop.Attach(FrameStage.EndOfFrame, AtEndOfFrame);
    }

    private void InjectKeys()
    {
        var input = _loop!.Input;
        foreach (var key in _toRelease) input.SetKey(key, false);
        _toRelease.Clear();
        foreach (var key in _pressed)
        {
            input.SetKey(key, true);
            _toRelease.Add(key);
        }
        _pressed.Clear();
    }

    private void AtEndOfFrame()
    {
        if (_step >= _steps.Count) return;
        var step = _steps[_step];
        if (_watch.Elapsed > _budget)
        {
            Stop($"step '{step.Name}' not reached in {_budget.TotalSeconds} s ({Describe?.Invoke()})");
            return;
        }
        EachFrame?.Invoke();
        if (_settle == 0 && !step.Ready()) return;
        if (++_settle < step.Settle) return;
        if (step.Shot)
        {
            if ((_settle - step.Settle) % FramesBetweenTries != 0) return;
            var path = Path.Combine(_folder, step.Name + ".png");
            RaylibHost.WriteScreenshot(path);
            var image = PngImage.Read(path);
            Shots[step.Name] = _describe(step.Name, image);
            if (step.Looks != null && !step.Looks(image) && ++_tries < ShotTries) return;
        }
        _settle = 0;
        _tries = 0;
        try
        {
            step.Act();
        }
        catch (InvalidOperationException ex)
        {
            Stop($"step '{step.Name}': {ex.Message}");
            return;
        }
        if (++_step == _steps.Count) _loop!.RequestQuit();
    }

    private void Stop(string failure)
    {
        Failure = failure;
        _step = _steps.Count;
        _loop!.RequestQuit();
    }
}
