/*
 * Runs one cycle from OnEnable and OnUpdate: read the screen size, derive and clamp a target size,
 * compare it with the live texture, and let EnsureRT replace the texture on a mismatch. The
 * published getter reads the field when it is called, so readers get a rebuilt texture without a
 * new registration. While the screen size is unusable, an existing texture is kept. OnDisable and
 * OnDestroyed share TearDown, which withdraws the publication and frees the texture.
 */
using System.Globalization;
using Engine.Device;
using Engine.Geometry;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Owns the scene capture texture: sized from the reference resolution and the screen's aspect ratio, clamped to
/// the device's maximum texture size, re-created only when the size, the screen size or the format changed (or the
/// texture was lost), and set as the scene camera's target. Enabling publishes it through
/// <see cref="ExternalRTProvider"/>. The size check runs each frame before rendering and allocates nothing; a
/// reference size written by the grading takes effect at the next frame. Main thread only.
/// </summary>
public sealed class FixedSceneCaptureDriver : Component
{
    /// <summary>
    /// Smallest accepted width and height in pixels: 16x16 passes, 1920x15 does not.
    /// </summary>
    private const int MinUsableSurfaceSize = 16;

    /// <summary>
    /// Created once and kept, because TearDown recognises its own publication by reference;
    /// converting the method again would give a different delegate object.
    /// </summary>
    private readonly Func<RenderTexture?> _getter;

    /// <summary>The camera that renders the scene; when empty, the main camera is taken at the next set-up.</summary>
    [TemplateField]
    public Camera? sceneCamera;

    [TemplateField]
    public int referenceHeight = 720;

    [TemplateField]
    public int referenceWidth = 1280;

    /// <summary>
    /// Read only when a texture is created and not part of the reuse test, so a change shows at the
    /// next re-creation; the same holds for filterMode.
    /// </summary>
    [TemplateField]
    public int depthBuffer = 16;

    [TemplateField]
    public FilterMode filterMode = FilterMode.Bilinear;

    public bool logInfo;

    private RenderTexture? _captureRT;
    private int _lastScreenWidth;
    private int _lastScreenHeight;
    /// <summary>
    /// The clamped size from the last EnsureRT that found a camera and a usable screen; TearDown
    /// does not reset it.
    /// </summary>
    private Vector2Int _targetSize;
    /// <summary>
    /// The format that was asked for; later requests are compared with this, not with the texture's
    /// own format.
    /// </summary>
    private GraphicsFormat _requestedGraphicsFormat;
    /// <summary>
    /// Negative start values match no real size, since measured sizes are floored at 0, so the
    /// first unusable size is reported.
    /// </summary>
    private Vector2Int _lastInvalidScreenSize = new(-1, -1);
    private Vector2Int _lastClampRequestSize = new(-1, -1);
    private Vector2Int _lastClampResultSize = new(-1, -1);

    public FixedSceneCaptureDriver()
    {
        _getter = GetCaptureRT;
    }

    public static FixedSceneCaptureDriver? Instance { get; private set; }

    public RenderTexture? CurrentRT => _captureRT;

    public RenderTexture? CaptureRT => _captureRT;

    public RenderTexture? PresentRT => _captureRT;

    public Vector2Int GetCurrentRTSize() => _targetSize;

    protected override void OnEnable()
    {
        // The driver enabled last takes over both the instance and the publication. Until EnsureRT
        // succeeds, the getter returns null.
        Instance = this;
        ExternalRTProvider.GetCurrentRT = _getter;
        EnsureRT();
    }

    protected override void OnUpdate()
    {
        if (!TryGetUsableScreenSize(out var w, out var h)) return;
        var size = ClampTargetSize(CalculateTargetSize(w, h), w, h);
        var format = GameGradingManager.ChooseGraphicsFormat();
        // While no texture exists this test fails, so EnsureRT is tried again each frame; that is
        // how a main camera that appears later is picked up.
        if (_captureRT != null && _captureRT.IsCreated() && _captureRT.Width == size.X && _captureRT.Height == size.Y
            && w == _lastScreenWidth && h == _lastScreenHeight && format == _requestedGraphicsFormat) return;
        EnsureRT();
        EngineLog.Info("EnsureRT++++++++++++++++++++");
    }

    protected override void OnDisable() => TearDown();

    protected override void OnDestroyed() => TearDown();

    private void TearDown()
    {
        // The reference checks leave another driver's registration alone if it was enabled in the
        // meantime. A second call, from destruction after disabling, finds nothing left to undo.
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(ExternalRTProvider.GetCurrentRT, _getter)) ExternalRTProvider.GetCurrentRT = null;
        ReleaseRTs();
    }

    private RenderTexture? GetCaptureRT() => _captureRT;

    private void EnsureRT()
    {
        if (!Component.IsAlive(sceneCamera)) sceneCamera = Camera.main;
        if (sceneCamera == null) return;

        if (TryGetUsableScreenSize(out var w, out var h))
        {
            _targetSize = ClampTargetSize(CalculateTargetSize(w, h), w, h);
            var format = GameGradingManager.ChooseGraphicsFormat();
            // The screen size counts even when the target size stays equal: with a 1280x720
            // reference, going from 1920x1080 to 2560x1440 gives 1280x720 both times, yet the
            // texture is rebuilt.
            var reusable = _captureRT != null && _captureRT.IsCreated() && _captureRT.Width == _targetSize.X && _captureRT.Height == _targetSize.Y
                           && w == _lastScreenWidth && h == _lastScreenHeight && format == _requestedGraphicsFormat;
            if (!reusable)
            {
                _lastScreenWidth = w;
                _lastScreenHeight = h;
                _requestedGraphicsFormat = format;
                // The old texture goes first, so the camera is detached from it and the field is
                // free for the new one.
                ReleaseRTs();
                _captureRT = CreateRT("fixedscene_captureRT", _targetSize.X, _targetSize.Y, format, depthBuffer);
            }
        }

        // Also reached when the screen is unusable, so a texture from an earlier call is attached
        // again. The camera is switched on here only if there is a texture to render into.
        if (sceneCamera != null && _captureRT != null)
        {
            sceneCamera.enabled = true;
            if (!ReferenceEquals(sceneCamera.targetTexture, _captureRT)) sceneCamera.targetTexture = _captureRT;
        }
    }

    private bool TryGetUsableScreenSize(out int width, out int height)
    {
        width = Math.Max(0, Screen.Width);
        height = Math.Max(0, Screen.Height);
        if (width < MinUsableSurfaceSize || height < MinUsableSurfaceSize)
        {
            var size = new Vector2Int(width, height);
            // This runs every frame, so each unusable size is reported once until it changes. A
            // usable size clears the memory, and the same bad size is then reported again.
            if (size == _lastInvalidScreenSize) return false;
            _lastInvalidScreenSize = size;
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture,
                "[FixedSceneCaptureDriver] Skip RT recreate because Screen size is not usable yet: {0}x{1}. ", width, height)
                + "Keeping the previous RT to avoid allocating an oversized RenderTexture.");
            return false;
        }
        _lastInvalidScreenSize = new Vector2Int(-1, -1);
        return true;
    }

    /// <summary>
    /// Treats the reference as a minimum: a wider screen keeps its height and gains width, a
    /// narrower one keeps its width and gains height. With 1280x720, a 2400x1080 screen gives
    /// 1600x720 and 1024x768 gives 1280x960. The height must be positive, because the second aspect
    /// divides by it unguarded; callers pass sizes that TryGetUsableScreenSize accepted.
    /// </summary>
    internal Vector2Int CalculateTargetSize(int screenWidth, int screenHeight)
    {
        float refW = Math.Max(1, referenceWidth);
        float refH = Math.Max(1, referenceHeight);
        var screenAspect = (float)Math.Max(1, screenWidth) / Math.Max(1, screenHeight);
        var aspect = (float)screenWidth / screenHeight;
        if (screenAspect >= refW / refH) return new Vector2Int(Math.Max(1, (int)MathF.Round(aspect * refH)), (int)refH);
        return new Vector2Int((int)refW, Math.Max(1, (int)MathF.Round(refW / aspect)));
    }

    private bool UseFixedHeight(int screenWidth, int screenHeight) =>
        (float)Math.Max(1, screenWidth) / Math.Max(1, screenHeight) >= (float)Math.Max(1, referenceWidth) / Math.Max(1, referenceHeight);

    internal Vector2Int ClampTargetSize(Vector2Int requested, int screenWidth, int screenHeight)
    {
        var max = Math.Max(1, GraphicsDevice.Current.MaxTextureSize);
        var w = Math.Max(1, requested.X);
        var h = Math.Max(1, requested.Y);
        if (max >= w && max >= h) return requested;

        // The smaller ratio scales both sides, which keeps the aspect ratio up to rounding. For a
        // limit of 2048, a request of 2560x1440 has ratios 0.8 and 1.42, so it becomes 2048x1152.
        var scale = MathF.Min((float)max / w, (float)max / h);
        var result = new Vector2Int(Math.Clamp((int)MathF.Round(scale * w), 1, max), Math.Clamp((int)MathF.Round(scale * h), 1, max));
        var req = new Vector2Int(w, h);
        // Warns only when the request or the result differs from the last one reported, as
        // OnUpdate comes through here every frame.
        if (req != _lastClampRequestSize || result != _lastClampResultSize)
        {
            _lastClampRequestSize = req;
            _lastClampResultSize = result;
            EngineLog.Warning(
                string.Format(CultureInfo.InvariantCulture, "[FixedSceneCaptureDriver] Requested RT size {0}x{1} exceeds maxTextureSize {2}. ", w, h, max)
                + string.Format(CultureInfo.InvariantCulture, "Clamped to {0}x{1}. Screen={2}x{3}, ", result.X, result.Y, screenWidth, screenHeight)
                + string.Format(CultureInfo.InvariantCulture, "reference={0}x{1}.", referenceWidth, referenceHeight));
        }
        return result;
    }

    private RenderTexture CreateRT(string baseName, int width, int height, GraphicsFormat graphicsFormat, int depthBits)
    {
        var max = Math.Max(1, GraphicsDevice.Current.MaxTextureSize);
        width = Math.Clamp(width, 1, max);
        height = Math.Clamp(height, 1, max);
        var desc = new RenderTextureDescriptor(width, height, graphicsFormat, depthBits)
        {
            msaaSamples = 1,
            volumeDepth = 1,
            mipCount = 1,
            sRGB = GraphicsDevice.ActiveColorSpace == ColorSpace.Linear,
            useMipMap = false,
            autoGenerateMips = false,
            enableRandomWrite = false,
        };
        var rt = new RenderTexture(desc)
        {
            Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}x{2}", baseName, width, height),
            FilterMode = filterMode,
            WrapMode = TextureWrapMode.Clamp,
            AnisoLevel = 0,
        };
        // Allocated at once because the reuse tests require IsCreated; a texture left uncreated
        // would be replaced at the next update.
        rt.Create();
        return rt;
    }

    private void ReleaseRTs()
    {
        // Detach before destroying, so the camera does not keep a dead target; a target set by
        // other code is left in place.
        if (sceneCamera != null && _captureRT != null && ReferenceEquals(sceneCamera.targetTexture, _captureRT)) sceneCamera.targetTexture = null;
        if (_captureRT == null) return;
        if (_captureRT.IsCreated()) _captureRT.Release();
        RenderTexture.Destroy(_captureRT);
        _captureRT = null;
    }
}
