using Engine.Loop;

namespace Engine.Hosting;

/// <summary>
/// Drives an <see cref="EngineLoop"/> frame after frame until the run is over: the frame limit of the
/// <see cref="HostOptions"/> is reached or the loop's quit was requested (by the app or, for a window, by closing it).
/// At the end the host calls <see cref="EngineLoop.Quit"/> so the app-quit hooks run; the loop itself stays
/// with the caller, who disposes it. <see cref="Run"/> blocks the calling thread, which becomes the main thread.
/// </summary>
public interface IFrameHost
{
    void Run(EngineLoop loop, HostOptions options);
}
