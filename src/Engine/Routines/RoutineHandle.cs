using System.Collections;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>
/// A running step routine. It is done when its body finished, threw, was stopped, or its owner went away.
/// Routines can wait on a handle (yield it) and the handle can be waited on like any asynchronous operation.
/// </summary>
public sealed class RoutineHandle : IAsyncWait
{
    internal readonly IEnumerator? Body;
    internal WaitKind Kind;
    internal long WaitFrame;
    internal double WaitUntilTime;
    internal IAsyncWait? WaitOn;
    internal bool InEndOfFramePass;

    internal RoutineHandle(Component? owner, IEnumerator? body)
    {
        Owner = owner;
        Body = body;
    }

    public Component? Owner { get; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the routine ended through <c>StopRoutine</c>, its owner's destruction or deactivation.</summary>
    public bool WasStopped { get; internal set; }

    internal static RoutineHandle Finished(Component? owner)
    {
        return new RoutineHandle(owner, null) { IsDone = true, WasStopped = true };
    }
}

internal enum WaitKind : byte
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    FixedStep,
    Async,
}
