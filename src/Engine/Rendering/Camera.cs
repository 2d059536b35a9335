using System.Numerics;
using Engine.Geometry;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A view into the scene. A camera looks along its transform's +Z. A base camera renders on its own, in
/// <see cref="depth"/> order, into <see cref="targetTexture"/> or the window; its <see cref="cameraStack"/> of
/// overlay cameras then draws into the same colour target. Enabled cameras on active objects are listed in
/// <see cref="allCameras"/>, in the order they were enabled.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Enabled_ = new();

    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Layer mask of the objects this camera draws.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Render order of base cameras: lower first.</summary>
    public float depth { get; set; }

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Whether a base camera clears its colour target to <see cref="backgroundColor"/> before drawing.</summary>
    public bool clearColor { get; set; } = true;

    /// <summary>The texture this camera's image is copied into at its end; null means the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    public CameraType cameraType { get; set; } = CameraType.Game;

    public CameraRenderType renderType { get; set; } = CameraRenderType.Base;

    /// <summary>The overlay cameras of a base camera, drawn in list order after it.</summary>
    public List<Camera> cameraStack { get; } = new();

    public bool renderPostProcessing { get; set; }

    public bool allowHDR { get; set; } = true;

    /// <summary>Enabled cameras on active objects.</summary>
    public static IReadOnlyList<Camera> allCameras => Enabled_;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Enabled_)
                if (c.SceneObject.CompareTag(Tags.MainCamera)) return c;
            return null;
        }
    }

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    public int pixelWidth => targetTexture?.Width ?? GraphicsDevice.Current.BackbufferWidth;

    public int pixelHeight => targetTexture?.Height ?? GraphicsDevice.Current.BackbufferHeight;

    public int scaledPixelWidth => pixelWidth;

    public int scaledPixelHeight => pixelHeight;

    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    public Matrix4x4 worldToCameraMatrix => ProjectionMatrices.WorldToView(Transform.LocalToWorld);

    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (!orthographic) return ProjectionMatrices.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);
            var h = orthographicSize;
            var w = h * aspect;
            return ProjectionMatrices.Orthographic(-w, w, -h, h, nearClipPlane, farClipPlane);
        }
    }

    /// <summary>x and y from 0 to 1 across the view (origin bottom left), z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector4.Transform(new Vector4(position, 1), worldToCameraMatrix);
        var clip = Vector4.Transform(view, projectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    /// <summary>Pixels from the bottom-left corner, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screenPosition)
    {
        var ndcX = screenPosition.X / Math.Max(1, pixelWidth) * 2f - 1f;
        var ndcY = screenPosition.Y / Math.Max(1, pixelHeight) * 2f - 1f;
        Matrix4x4.Invert(worldToCameraMatrix * projectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(ndcX, ndcY, -1, 1), inv);
        var far = Vector4.Transform(new Vector4(ndcX, ndcY, 1, 1), inv);
        var n = new Vector3(near.X, near.Y, near.Z) / near.W;
        var f = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(n, f - n);
    }

    protected override void OnEnable()
    {
        if (!Enabled_.Contains(this)) Enabled_.Add(this);
    }

    protected override void OnDisable() => Enabled_.Remove(this);

    protected override void OnDestroyed() => Enabled_.Remove(this);
}
