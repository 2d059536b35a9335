using System.Runtime.CompilerServices;
using Engine.Loop;

namespace Engine.Animation;

/// <summary>
/// The clip players and animators of one frame loop. Attached to <see cref="FrameStage.Animation"/> (after step
/// routines, before the late hooks): every enabled <see cref="Animation"/> advances by scaled delta time, then every
/// enabled <see cref="Animator"/> evaluates, each in the order it was enabled. Players enabled or disabled during
/// the stage take part from the next frame. Main thread only; the stage allocates nothing.
/// </summary>
public sealed class AnimationSystem
{
    private static readonly ConditionalWeakTable<EngineLoop, AnimationSystem> Systems = new();

    private readonly EngineLoop _loop;
    private readonly List<Animation> _players = new();
    private readonly List<Animator> _animators = new();
    private bool _running;
    private bool _pruneNeeded;

    private AnimationSystem(EngineLoop loop)
    {
        _loop = loop;
        loop.Attach(FrameStage.Animation, Run);
    }

    /// <summary>The animation system of a loop, made on first use.</summary>
    public static AnimationSystem For(EngineLoop loop) => Systems.GetValue(loop, static l => new AnimationSystem(l));

    /// <summary>Enabled clip players and animators (diagnostics and tests).</summary>
    public int Count => _players.Count + _animators.Count;

    internal void Add(Animation player) => _players.Add(player);

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animation player) => Remove(_players, player);

    internal void Remove(Animator animator) => Remove(_animators, animator);

    private void Remove<T>(List<T> list, T item) where T : class
    {
        var i = list.IndexOf(item);
        if (i < 0) return;
        if (_running)
        {
            list[i] = null!;
            _pruneNeeded = true;
        }
        else list.RemoveAt(i);
    }

    private void Run()
    {
        var dt = _loop.Time.DeltaTime;
        _running = true;
        try
        {
            var players = _players.Count;
            for (var i = 0; i < players && i < _players.Count; i++)
                if (_players[i] != null) Step(_players[i], dt);
            var animators = _animators.Count;
            for (var i = 0; i < animators && i < _animators.Count; i++)
                if (_animators[i] != null) Step(_animators[i], dt);
        }
        finally
        {
            _running = false;
        }
        if (!_pruneNeeded) return;
        _pruneNeeded = false;
        _players.RemoveAll(static p => p == null);
        _animators.RemoveAll(static a => a == null);
    }

    private void Step(Animation player, float dt)
    {
        try
        {
            player.Advance(dt);
        }
        catch (Exception ex)
        {
            _loop.Report(ex);
        }
    }

    private void Step(Animator animator, float dt)
    {
        try
        {
            animator.Update(dt);
        }
        catch (Exception ex)
        {
            _loop.Report(ex);
        }
    }
}
