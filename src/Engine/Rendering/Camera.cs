using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A view of the scene. Only the properties the UI and the camera rig need are modelled: projection, clearing,
/// culling by layer, depth and the overlay stack. Draw rule: enabled base cameras draw in ascending
/// <see cref="Depth"/>, each followed by the enabled overlay cameras of its <see cref="Stack"/> in stack order;
/// an overlay camera that is in no base camera's stack does not draw. Cameras register with their loop while
/// enabled.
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

    /// <summary>Overlay cameras drawn after this base camera, in order; call <see cref="MarkChanged"/> after editing it.</summary>
    public List<Camera> Stack { get; } = new();

    /// <summary>Screen size in pixels the camera projects onto; set by the UI system each frame it changes.</summary>
    public static Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Enabled cameras of a loop, in enable order.</summary>
    public static IReadOnlyList<Camera> GetAll(Loop.EngineLoop loop) => Registry.TryGetValue(loop, out var l) ? l : Empty;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Loop.EngineLoop, List<Camera>> Registry = new();

    /// <summary>Grows whenever a camera is enabled, disabled or its stack or depth may have changed; see <see cref="MarkChanged"/>.</summary>
    public static int Version { get; private set; }

    /// <summary>Tells cached draw orders that the stack, depth or type of some camera changed.</summary>
    public static void MarkChanged() => Version++;

    public bool CullsLayer(int layer) => (cullingMask & (1 << (layer & 31))) == 0;

    /// <summary>A point in viewport space (0..1 on x and y, z = distance from the camera) to world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var aspect = ScreenSize.Y > 0 ? ScreenSize.X / ScreenSize.Y : 1f;
        float halfH = orthographic ? orthographicSize : viewport.Z * MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2 - 1) * halfH * aspect, (viewport.Y * 2 - 1) * halfH, viewport.Z);
        return Transform.TransformPoint(local);
    }

    /// <summary>A world point to screen pixels (origin bottom-left, y up; z = distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var aspect = ScreenSize.Y > 0 ? ScreenSize.X / ScreenSize.Y : 1f;
        float halfH = orthographic ? orthographicSize : Math.Max(1e-6f, local.Z) * MathF.Tan(fieldOfView * MathF.PI / 360f);
        var vx = local.X / (halfH * aspect) * 0.5f + 0.5f;
        var vy = local.Y / halfH * 0.5f + 0.5f;
        return new Vector3(vx * ScreenSize.X, vy * ScreenSize.Y, local.Z);
    }

    /// <summary>
    /// Cameras in drawing order: base cameras by depth (stable), each followed by its enabled stack cameras.
    /// Fills <paramref name="into"/>, which is cleared first.
    /// </summary>
    public static void GetDrawOrder(Loop.EngineLoop loop, List<Camera> into)
    {
        into.Clear();
        var all = GetAll(loop);
        for (var pass = 0; pass < all.Count; pass++)
        {
            Camera? next = null;
            foreach (var c in all)
            {
                if (c.renderType != CameraRenderType.Base || into.Contains(c)) continue;
                if (next == null || c.depth < next.depth) next = c;
            }
            if (next == null) break;
            into.Add(next);
            foreach (var s in next.Stack)
                if (IsAlive(s) && s.IsActiveAndEnabled && s.renderType == CameraRenderType.Overlay && !into.Contains(s)) into.Add(s);
        }
    }

    protected override void OnEnable()
    {
        Registry.GetOrCreateValue(Loop).Add(this);
        Version++;
    }

    protected override void OnDisable()
    {
        if (Registry.TryGetValue(Loop, out var l)) l.Remove(this);
        Version++;
    }
}
