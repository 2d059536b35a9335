using System.Numerics;
using Engine.Geometry;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;
using Platform.Tweening;

namespace Platform.WebView;

/// <summary>
/// The game side of a web view, on the scene object that holds its rectangle: the page is drawn through a
/// <see cref="RawImage"/> child ("Page"), so it sits in its canvas's draw order and panels above it keep their own
/// clicks; pointer input reaching that image is forwarded to the page, mapped by the inverse of the drawn rectangle,
/// and typed text and editing keys go to the page, only while it is shown and at least <see cref="InputAlpha"/>
/// opaque. The fade is the image's alpha, driven by the tween engine: a fade-in starts on the first new frame after
/// <see cref="Show"/> (so a stale frame never shows), a fade-out ends with the frames stopped and the last texture
/// kept. Escape while shown (since before this frame) asks <see cref="OnShouldClose"/>: no keeps the page, yes
/// hides it, no handler goes back in history. A child "Unavailable" (when there is one) is shown while no browser can run. The backend is
/// made on the first frame by <see cref="Factory"/> (the shared browser by default). Main thread only; nothing here
/// waits on the browser, a steady shown page allocates nothing per frame, and a hidden one (its fade-out done) does
/// no work in its frames.
/// </summary>
public sealed class WebViewComponent : Component, IWebView, IPointerDownHandler, IPointerUpHandler, IDragHandler, IScrollHandler
{
    /// <summary>The alpha from which the page takes input.</summary>
    public const float InputAlpha = 0.9f;

    /// <summary>The page size used until the rectangle has one: a portrait phone, 750 x 1334.</summary>
    public static readonly Vector2 DefaultPageSize = new(750, 1334);

    private IWebView? _backend;
    private RawImage? _image;
    private Texture2D? _texture;
    private long _frameVersion;
    private bool _awaitingFrame;
    private Action? _showCompleted;
    private float _showFade;
    private Tween? _fade;
    private bool _pressed;
    private long _shownAtFrame = -1;

    /// <summary>Makes the backend for a page of the given size; tests and headless runs replace it.</summary>
    public static Func<Engine.Loop.EngineLoop, int, int, IWebView> Factory { get; set; } = WebViewHost.Create;

    public IWebView Backend => _backend ??= MakeBackend();

    /// <summary>The image the page is drawn through.</summary>
    public RawImage Image => _image ??= FindOrMakeImage();

    public bool IsAvailable => Backend.IsAvailable;

    public string? UnavailableReason => Backend.UnavailableReason;

    public bool IsShown { get; private set; }

    /// <summary>The page's alpha, 0 hidden to 1 shown.</summary>
    public float Alpha => Image.color.A;

    public Func<bool>? OnShouldClose { get; set; }

    public event Action<string>? OnPageStarted;

    public event Action<string, bool>? OnPageFinished;

    public event Action<float>? OnProgressChanged;

    public event Action<WebViewMessage>? OnMessageReceived;

    public bool Load(string url) => Backend.Load(url);

    public void Show(float fadeSeconds = 0.4f, Action? completed = null)
    {
        if (!IsShown && SceneObject != null) _shownAtFrame = Loop.Time.FrameCount;
        IsShown = true;
        KillFade();
        if (Backend is ChromiumWebView chromium) FollowRectangle(chromium);
        Backend.Show(fadeSeconds);
        _showFade = fadeSeconds;
        _showCompleted = completed;
        _awaitingFrame = Backend is ChromiumWebView { Screencast: true };
        if (!_awaitingFrame) StartFadeIn();
    }

    public void Hide(float fadeSeconds = 0.4f, Action? completed = null)
    {
        IsShown = false;
        _awaitingFrame = false;
        _showCompleted = null;
        KillFade();
        void Done()
        {
            _fade = null;
            if (!IsShown) Backend.Hide(0);
            completed?.Invoke();
        }
        if (fadeSeconds <= 0 || Image.color.A <= 0)
        {
            SetAlpha(0);
            Done();
            return;
        }
        _fade = Image.TweenFade(0f, fadeSeconds).OnComplete(Done);
    }

    public void EvaluateJavaScript(string script, Action<string?>? completed = null) => Backend.EvaluateJavaScript(script, completed);

    public void GoBack() => Backend.GoBack();

    protected override void OnCreate()
    {
        SetAlpha(0);
        _ = Backend;
    }

    protected override void OnUpdate()
    {
        // Hidden with its fade-out done: nothing to follow, copy or forward until the next Show.
        if (!IsShown && _fade == null) return;
        if (Backend is ChromiumWebView chromium)
        {
            FollowRectangle(chromium);
            CopyFrame(chromium);
            if (IsShown && Image.color.A >= InputAlpha) ForwardKeys(chromium);
        }
        // A page shown by this frame's Escape (the game answering it) does not take the same press as its back key.
        if (IsShown && _shownAtFrame != Loop.Time.FrameCount && Loop.Input.GetKeyDown(KeyCode.Escape)) OnBackKey();
    }

    protected override void OnDestroyed()
    {
        KillFade();
        if (_backend is IDisposable disposable) disposable.Dispose();
        Texture2D.Destroy(_texture);
    }

    private IWebView MakeBackend()
    {
        var size = PageSize();
        var backend = Factory(Loop, (int)size.X, (int)size.Y);
        backend.OnPageStarted += url => OnPageStarted?.Invoke(url);
        backend.OnPageFinished += (url, ok) => OnPageFinished?.Invoke(url, ok);
        backend.OnProgressChanged += p => OnProgressChanged?.Invoke(p);
        backend.OnMessageReceived += m => OnMessageReceived?.Invoke(m);
        var unavailable = Transform.Find("Unavailable")?.SceneObject;
        unavailable?.SetActive(!backend.IsAvailable);
        return backend;
    }

    private Vector2 PageSize()
    {
        var rect = SceneObject.GetComponent<RectTransform>()?.rect;
        return rect is { Width: >= 1, Height: >= 1 } r ? new Vector2(MathF.Round(r.Width), MathF.Round(r.Height)) : DefaultPageSize;
    }

    private RawImage FindOrMakeImage()
    {
        var child = Transform.Find("Page")?.SceneObject;
        if (child == null)
        {
            child = new SceneObject("Page") { Layer = SceneObject.Layer };
            child.Transform.SetParent(Transform, false);
            var rect = child.AddComponent<RectTransform>();
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.sizeDelta = Vector2.Zero;
        }
        var image = child.GetComponent<RawImage>() ?? child.AddComponent<RawImage>();
        image.color = new Color(1, 1, 1, image.color.A);
        return image;
    }

    private void FollowRectangle(ChromiumWebView chromium)
    {
        var size = PageSize();
        chromium.SetSize((int)size.X, (int)size.Y);
    }

    private void CopyFrame(ChromiumWebView chromium)
    {
        var frames = chromium.Page?.Frames;
        if (frames == null) return;
        var (w, h) = frames.NewestSize;
        if (w == 0 || h == 0) return;
        if (_texture == null || _texture.Width != w || _texture.Height != h)
        {
            Texture2D.Destroy(_texture);
            _texture = new Texture2D(w, h);
            _frameVersion = 0;
            Image.texture = _texture;
        }
        var version = frames.CopyNewestTo(_texture, _frameVersion);
        if (version == _frameVersion) return;
        _frameVersion = version;
        if (_awaitingFrame && IsShown)
        {
            _awaitingFrame = false;
            StartFadeIn();
        }
    }

    private void StartFadeIn()
    {
        var completed = _showCompleted;
        _showCompleted = null;
        if (_showFade <= 0)
        {
            SetAlpha(1);
            completed?.Invoke();
            return;
        }
        _fade = Image.TweenFade(1f, _showFade).OnComplete(completed);
    }

    private void KillFade()
    {
        if (_fade != null && _image != null) TweenManager.For(Loop).Kill(_image);
        _fade = null;
    }

    private void SetAlpha(float alpha)
    {
        var c = Image.color;
        Image.color = new Color(c.R, c.G, c.B, alpha);
    }

    private void OnBackKey()
    {
        var handler = OnShouldClose;
        if (handler == null) GoBack();
        else if (handler()) Hide();
    }

    private bool TakesInput => IsShown && Image.color.A >= InputAlpha && Backend is ChromiumWebView { Page: not null };

    /// <summary>Window coordinates (y up) to page coordinates (y down) through the drawn rectangle.</summary>
    public Vector2 ToPage(Vector2 screen)
    {
        var rect = Image.ScreenRect;
        var size = PageSize();
        if (rect.Width <= 0 || rect.Height <= 0) return Vector2.Zero;
        return new Vector2((screen.X - rect.X) / rect.Width * size.X, (rect.YMax - screen.Y) / rect.Height * size.Y);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!TakesInput) return;
        _pressed = true;
        var p = ToPage(eventData.position);
        Page()!.DispatchMouse("mousePressed", p.X, p.Y, "left", 1);
        eventData.Use();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressed || Backend is not ChromiumWebView { Page: not null }) return;
        _pressed = false;
        var p = ToPage(eventData.position);
        Page()!.DispatchMouse("mouseReleased", p.X, p.Y, "left", 1);
        eventData.Use();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!TakesInput) return;
        var p = ToPage(eventData.position);
        Page()!.DispatchMouse("mouseMoved", p.X, p.Y, _pressed ? "left" : "none");
        eventData.Use();
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!TakesInput) return;
        var p = ToPage(eventData.position);
        Page()!.DispatchMouse("mouseWheel", p.X, p.Y, "none", 0, eventData.scrollDelta.X * -40f, eventData.scrollDelta.Y * -40f);
        eventData.Use();
    }

    private ChromiumPage? Page() => (Backend as ChromiumWebView)?.Page;

    private static readonly (KeyCode Key, string Name, string Code, int Vk)[] EditingKeys =
    {
        (KeyCode.Backspace, "Backspace", "Backspace", 8), (KeyCode.Return, "Enter", "Enter", 13), (KeyCode.Tab, "Tab", "Tab", 9),
        (KeyCode.Delete, "Delete", "Delete", 46), (KeyCode.Left, "ArrowLeft", "ArrowLeft", 37), (KeyCode.Right, "ArrowRight", "ArrowRight", 39),
        (KeyCode.Up, "ArrowUp", "ArrowUp", 38), (KeyCode.Down, "ArrowDown", "ArrowDown", 40),
    };

    private void ForwardKeys(ChromiumWebView chromium)
    {
        var page = chromium.Page;
        if (page == null) return;
        var input = Loop.Input;
        var typed = input.TypedText;
        if (typed.Length > 0 && !HasControl(typed)) page.InsertText(typed);
        foreach (var (key, name, code, vk) in EditingKeys)
            if (input.GetKeyDown(key)) page.DispatchKey(name, code, vk);
    }

    private static bool HasControl(string text)
    {
        foreach (var c in text)
            if (char.IsControl(c)) return true;
        return false;
    }
}
