namespace Engine.Routines;

/// <summary>An operation a step routine can wait on: it resumes on the first frame the operation reports done.</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}
