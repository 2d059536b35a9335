using System.Numerics;
using Engine.Geometry;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A view of the scene; it looks along its transform's +Z. Draw rule: enabled base cameras draw in ascending
/// <see cref="depth"/>, each followed by the enabled overlay cameras of its <see cref="Stack"/> in stack order,
/// drawing into the base camera's colour target; an overlay camera that is in no base camera's stack does not
/// draw. A base camera's image goes to <see cref="targetTexture"/>, or the window when that is null. The 3D
/// pipeline clears by <see cref="clearFlags"/> (Skybox and SolidColor clear to <see cref="backgroundColor"/>,
/// Depth clears depth only, Nothing keeps both). Cameras register with their loop while enabled.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Empty = new();

    public CameraRenderType renderType = CameraRenderType.Base;
    public bool orthographic = true;
    public float orthographicSize = 5f;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = Color.Black;
    public int cullingMask = -1;
    public float depth;
    public bool useOcclusionCulling = true;
    public bool renderShadows = true;

    /// <summary>The texture this camera's image goes to; null means the window.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Who the camera renders for; only <see cref="CameraType.Game"/> cameras exist at run time.</summary>
    public CameraType cameraType = CameraType.Game;

    public bool renderPostProcessing;

    public bool allowHDR = true;

    /// <summary>Overlay cameras drawn after this base camera, in order; call <see cref="MarkChanged"/> after editing it.</summary>
    public List<Camera> Stack { get; } = new();

    /// <summary>Screen size in pixels the camera projects onto: its loop's surface, set by the host.</summary>
    public Vector2 ScreenSize => Loop.SurfaceSize;

    /// <summary>Enabled cameras of a loop, in enable order.</summary>
    public static IReadOnlyList<Camera> GetAll(EngineLoop loop) => Registry.Find(loop)?.Enabled ?? Empty;

    /// <summary>Enabled cameras of the current loop, in enable order.</summary>
    public static IReadOnlyList<Camera> allCameras => EngineLoop.Current is { } loop ? GetAll(loop) : Empty;

    private sealed class LoopCameras
    {
        public readonly List<Camera> Enabled = new();
        public int Version;
    }

    private static readonly LoopLocal<LoopCameras> Registry = new(static _ => new LoopCameras());

    /// <summary>
    /// Grows whenever a camera of <paramref name="loop"/> is enabled, disabled or its stack or depth may have
    /// changed; see <see cref="MarkChanged"/>.
    /// </summary>
    public static int VersionOf(EngineLoop loop) => Registry.Find(loop)?.Version ?? 0;

    /// <summary>The first enabled camera of the current loop tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var all = allCameras;
            for (var i = 0; i < all.Count; i++)
                if (all[i].SceneObject.CompareTag(Tags.MainCamera)) return all[i];
            return null;
        }
    }

    /// <summary>Tells cached draw orders of the current loop that the stack, depth or type of some camera changed.</summary>
    public static void MarkChanged()
    {
        if (EngineLoop.Current is { } loop) Registry.For(loop).Version++;
    }

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    public bool CullsLayer(int layer) => (cullingMask & (1 << (layer & 31))) == 0;

    /// <summary>The target texture's width, or for a camera drawing to the window its loop's surface width.</summary>
    public int pixelWidth => targetTexture?.Width ?? (int)Loop.SurfaceSize.X;

    public int pixelHeight => targetTexture?.Height ?? (int)Loop.SurfaceSize.Y;

    public int scaledPixelWidth => pixelWidth;

    public int scaledPixelHeight => pixelHeight;

    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    public Matrix4x4 worldToCameraMatrix => ProjectionMatrices.WorldToView(Transform.LocalToWorld);

    public Matrix4x4 projectionMatrix => ProjectionFor(aspect);

    /// <summary>The projection at a given aspect ratio (width / height).</summary>
    public Matrix4x4 ProjectionFor(float aspectRatio)
    {
        if (!orthographic) return ProjectionMatrices.Perspective(fieldOfView, aspectRatio, nearClipPlane, farClipPlane);
        var h = orthographicSize;
        return ProjectionMatrices.Orthographic(-h * aspectRatio, h * aspectRatio, -h, h, nearClipPlane, farClipPlane);
    }

    /// <summary>A point in viewport space (0..1 on x and y, origin bottom left, z = distance in front of the camera)
    /// to world space, at this camera's own aspect.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = orthographic ? orthographicSize : viewport.Z * MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2 - 1) * halfH * aspect, (viewport.Y * 2 - 1) * halfH, viewport.Z);
        return Transform.TransformPoint(local);
    }

    /// <summary>A world point to this camera's pixels (<see cref="pixelWidth"/> by <see cref="pixelHeight"/>, origin
    /// bottom left; z = distance in front of the camera). For a window point, follow with <see cref="PixelToPointer"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>A point of this camera's pixels (z = distance in front of the camera) to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>
    /// A pointer position (window pixels, origin top left, as <c>InputState.MousePosition</c>) to this camera's
    /// pixels (origin bottom left). A camera rendering into a texture is taken to be stretched over the whole
    /// window (the loop's surface), as the scene capture's composite draws it.
    /// </summary>
    public Vector3 PointerToPixel(Vector2 pointer)
    {
        var (windowW, windowH) = WindowSize();
        return new Vector3(pointer.X * pixelWidth / windowW, (windowH - pointer.Y) * pixelHeight / windowH, 0f);
    }

    /// <summary>The inverse of <see cref="PointerToPixel"/>: a point of this camera's pixels to window pixels (origin top left).</summary>
    public Vector2 PixelToPointer(Vector3 pixel)
    {
        var (windowW, windowH) = WindowSize();
        return new Vector2(pixel.X * windowW / Math.Max(1, pixelWidth), windowH - pixel.Y * windowH / Math.Max(1, pixelHeight));
    }

    /// <summary>The window's size in pixels: the loop's surface, which the host keeps equal to the window.</summary>
    private (float Width, float Height) WindowSize() => (Math.Max(1f, Loop.SurfaceSize.X), Math.Max(1f, Loop.SurfaceSize.Y));

    /// <summary>x and y from 0 to 1 across the view (origin bottom left), z the distance in front of the camera; from the camera's matrices.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector4.Transform(new Vector4(position, 1), worldToCameraMatrix);
        var clip = Vector4.Transform(view, projectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    /// <summary>The ray from the near plane through a point of the camera's pixel area (origin bottom left).</summary>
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

    /// <summary>
    /// Cameras in drawing order: base cameras by depth (stable), each followed by its enabled stack cameras.
    /// Fills <paramref name="into"/>, which is cleared first.
    /// </summary>
    public static void GetDrawOrder(EngineLoop loop, List<Camera> into)
    {
        into.Clear();
        var all = GetAll(loop);
        for (var pass = 0; pass < all.Count; pass++)
        {
            Camera? next = null;
            for (var i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (c.renderType != CameraRenderType.Base || into.Contains(c)) continue;
                if (next == null || c.depth < next.depth) next = c;
            }
            if (next == null) break;
            into.Add(next);
            for (var i = 0; i < next.Stack.Count; i++)
            {
                var s = next.Stack[i];
                if (IsAlive(s) && s.IsActiveAndEnabled && s.renderType == CameraRenderType.Overlay && !into.Contains(s)) into.Add(s);
            }
        }
    }

    protected override void OnEnable()
    {
        var cameras = Registry.For(Loop);
        cameras.Enabled.Add(this);
        cameras.Version++;
    }

    protected override void OnDisable()
    {
        var cameras = Registry.For(Loop);
        cameras.Enabled.Remove(this);
        cameras.Version++;
    }
}
