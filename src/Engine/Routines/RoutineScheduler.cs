using System.Collections;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>
/// Runs the step routines of one frame loop. A routine's first step runs inside <see cref="Start"/>; after that
/// it resumes in creation order in the loop's routine phases:
/// <list type="bullet">
/// <item>fixed phase: routines that yielded <see cref="WaitFixedStep"/>, after each fixed step's hooks;</item>
/// <item>frame phase (after the per-frame hooks): null (next frame), <see cref="WaitSeconds"/> (scaled game time),
/// <see cref="WaitRealSeconds"/>, a <see cref="RoutineHandle"/>, an <see cref="IEnumerator"/> (started as a routine of
/// its own, then waited on) and any <see cref="IAsyncWait"/>; none of these resumes in the frame it was yielded in;</item>
/// <item>end-of-frame phase: routines that yielded <see cref="WaitEndOfFrame"/> earlier in the same frame.</item>
/// </list>
/// Routines started during a phase are not resumed by that phase. Unknown yield values wait one frame.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>Wait lengths are floats; a wait counts as over within this many seconds of its end.</summary>
    private const double TimeTolerance = 1e-6;

    private readonly EngineLoop _loop;
    private readonly List<RoutineHandle> _routines = new();
    private bool _needsCompact;
    private bool _anyEndOfFrame;
    private bool _anyFixedStep;

    internal RoutineScheduler(EngineLoop loop)
    {
        _loop = loop;
    }

    /// <summary>Routines not yet done.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines)
                if (!r.IsDone) n++;
            return n;
        }
    }

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (!Component.IsAlive(owner) || !owner.SceneObject.ActiveInHierarchy)
        {
            EngineLog.Error($"Step routine couldn't be started because the scene object '{owner.SceneObject.Name}' is inactive or destroyed!");
            return RoutineHandle.Finished(owner);
        }

        var handle = new RoutineHandle(owner, body);
        _routines.Add(handle);
        Advance(handle);
        return handle;
    }

    public void Stop(RoutineHandle? handle)
    {
        if (handle == null || handle.IsDone) return;
        Finish(handle, stopped: true);
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && ReferenceEquals(r.Owner, owner)) Finish(r, stopped: true);
        }
    }

    internal void StopAllOnObject(SceneObject obj)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Owner != null && ReferenceEquals(r.Owner.SceneObject, obj)) Finish(r, stopped: true);
        }
    }

    internal void ResumeFixed()
    {
        if (!_anyFixedStep) return;
        _anyFixedStep = false;
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Kind == WaitKind.FixedStep) Advance(r);
        }
        Compact();
    }

    internal void ResumeFrame()
    {
        var time = _loop.Time;
        var frame = time.FrameCount;
        var gameTime = time.GameTime;
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.WaitFrame >= frame) continue;
            bool ready;
            switch (r.Kind)
            {
                case WaitKind.NextFrame: ready = true; break;
                case WaitKind.GameTime: ready = gameTime >= r.WaitUntilTime - TimeTolerance; break;
                case WaitKind.RealTime: ready = time.RealtimeSinceStartup >= r.WaitUntilTime - TimeTolerance; break;
                case WaitKind.Async: ready = r.WaitOn!.IsDone; break;
                default: ready = false; break;
            }
            if (ready) Advance(r);
        }
        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        if (!_anyEndOfFrame) return;
        _anyEndOfFrame = false;
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Kind == WaitKind.EndOfFrame) Advance(r);
        }
        Compact();
    }

    private void Advance(RoutineHandle r)
    {
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception ex)
        {
            _loop.Report(ex);
            Finish(r, stopped: false);
            return;
        }
        if (r.IsDone) return;
        if (!more)
        {
            Finish(r, stopped: false);
            return;
        }
        SetWait(r, r.Body.Current);
    }

    private void SetWait(RoutineHandle r, object? yielded)
    {
        var time = _loop.Time;
        // Between frames the next frame to run counts as a later frame than the one the wait was set in.
        r.WaitFrame = _loop.InFrame ? time.FrameCount : time.FrameCount - 1;
        r.WaitOn = null;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitSeconds ws:
                r.Kind = WaitKind.GameTime;
                r.WaitUntilTime = time.GameTime + ws.Seconds;
                break;
            case WaitRealSeconds wr:
                r.Kind = WaitKind.RealTime;
                r.WaitUntilTime = time.RealtimeSinceStartup + wr.Seconds;
                break;
            case WaitEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                _anyEndOfFrame = true;
                break;
            case WaitFixedStep:
                r.Kind = WaitKind.FixedStep;
                _anyFixedStep = true;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Async;
                r.WaitOn = Start(r.Owner!, nested);
                break;
            case IAsyncWait async:
                r.Kind = WaitKind.Async;
                r.WaitOn = async;
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }

    private void Finish(RoutineHandle r, bool stopped)
    {
        r.IsDone = true;
        r.WasStopped = stopped;
        r.WaitOn = null;
        _needsCompact = true;
        if (stopped && r.Body is IDisposable disposable)
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception ex)
            {
                _loop.Report(ex);
            }
        }
    }

    private void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        _routines.RemoveAll(static r => r.IsDone);
    }
}
