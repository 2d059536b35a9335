using Engine.Rendering;

namespace Tessaloom2;

/// <summary>The camera the streaming extras measure from: the world camera, else the main camera. Main thread.</summary>
internal static class StreamingCamera
{
    public static Camera? Main => WorldCamera.Current ?? Camera.main;
}
