using Engine.Rendering;

namespace Tessaloom2;

/// <summary>The camera the streaming extras measure from: the world camera, else the main camera. Main thread.</summary>
internal static class StreamingCamera
{
    public static Camera? Main => WorldCamera.Current ?? Camera.main;

    /// <summary>A culling group seen by <paramref name="camera"/>, measuring from it, over the first
    /// <paramref name="count"/> of <paramref name="spheres"/> with one distance band.</summary>
    public static CullingGroup Group(Camera? camera, BoundingSphere[] spheres, int count, float[] band, CullingGroup.StateChanged handler)
    {
        var group = new CullingGroup { targetCamera = camera, onStateChanged = handler };
        group.SetBoundingSpheres(spheres);
        group.SetBoundingSphereCount(count);
        group.SetBoundingDistances(band);
        if (camera != null) group.SetDistanceReferencePoint(camera.Transform);
        return group;
    }
}
