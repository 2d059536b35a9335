using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// The root component of an in-game form. When created it takes its canvas, scaler and ray caster and binds every
/// <see cref="UIComponent"/> of its hierarchy, once, before their own creation hooks run. <see cref="UIManager"/>
/// opens it (path, camera, sequence, open order), sorts it by <see cref="GetSortingOrder"/> (overlay 10000 +
/// priority × 1000 + 10 × open order, an open order of 100 or more taken mod 100), hides it by reasons, and walks
/// its close state machine: close request, optional fade-out, closed, recycled. Fades are advanced by the manager's
/// per-frame pass. A form without canvas keeps its flags but never recomputes its order. Main thread only.
/// </summary>
public sealed class UIFormScript : Component, IComparable
{
    public Vector2 referenceResolution = new(1624, 750);
    public bool fullScreenBG;
    public bool isSingleton;
    public bool hideUnderForms;
    public bool disableInput;
    public bool isModal;
    public SceneObject?[] formWidgets = Array.Empty<SceneObject?>();
    public enFormPriority priority;
    public bool alwaysKeepVisible;
    public bool enableMultiClickedEvent = true;
    public string formFadeInAnimationName = "";
    public enFormFadeAnimationType formFadeInAnimationType;
    public string formFadeOutAnimationName = "";
    public enFormFadeAnimationType formFadeOutAnimationType;
    public CanvasScaler? canvasScaler;
    public string formPath = "";
    public bool useFormPool;
    public int clickedEventDispatchedCounter;
    private enFormPriority m_defaultPriority;
    private bool m_isNeedClose;
    private bool m_isClosed;
    private bool m_isNeedFadeIn;
    private bool m_isInFadeIn;
    private bool m_isInFadeOut;
    private int m_openOrder;
    private int m_sortingOrder;
    private int m_sequence;
    private int m_hideFlags;
    private bool m_isHided;
    private bool m_isInitialized;
    private UIComponent? m_formFadeInAnimationScript;
    private UIComponent? m_formFadeOutAnimationScript;
    private GraphicRaycaster? m_graphicRaycaster;
    private List<UIComponent> m_uiComponents = new();
    private Canvas? m_canvas;
    public bool fullscreenUI;

    /// <summary>The components bound to this form, in binding order.</summary>
    public IReadOnlyList<UIComponent> UIComponents => m_uiComponents;

    public Canvas? Canvas => m_canvas;

    public void InitializeCanvas()
    {
        m_canvas = GetComponent<Canvas>();
        canvasScaler = GetComponent<CanvasScaler>();
        m_graphicRaycaster = GetComponent<GraphicRaycaster>();
    }

    /// <summary>Once: keeps the template's priority and binds every component of the hierarchy.</summary>
    public void Initialize()
    {
        if (m_isInitialized) return;
        m_defaultPriority = priority;
        InitializeComponent(SceneObject);
        m_isInitialized = true;
    }

    /// <summary>Depth first: the <see cref="UIComponent"/>s of <paramref name="root"/> in component order, then each child.</summary>
    public void InitializeComponent(SceneObject root)
    {
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UIComponent c) c.Initialize(this);
        for (var i = 0; i < root.Transform.ChildCount; i++) InitializeComponent(root.Transform.GetChild(i).SceneObject);
    }

    public void Open(string inFormPath, Camera? camera, int sequence, bool exist, int openOrder)
    {
        formPath = inFormPath;
        if (m_canvas != null)
        {
            m_canvas.worldCamera = camera;
            var mode = camera == null ? RenderMode.ScreenSpaceOverlay : RenderMode.ScreenSpaceCamera;
            if (m_canvas.renderMode != mode) m_canvas.renderMode = mode;
            m_canvas.pixelPerfect = true;
        }
        Open(sequence, exist, openOrder);
    }

    public void Open(int sequence, bool exist, int openOrder)
    {
        m_sequence = sequence;
        clickedEventDispatchedCounter = 0;
        m_isNeedClose = false;
        m_isClosed = false;
        m_isNeedFadeIn = false;
        m_isInFadeIn = false;
        m_isInFadeOut = false;
        SetDisplayOrder(openOrder);
        if (exist) return;
        Initialize();
        if (IsNeedFadeIn()) m_isNeedFadeIn = true;
    }

    /// <summary>Requests the close once and tells every component.</summary>
    public void Close()
    {
        if (m_isNeedClose) return;
        m_isNeedClose = true;
        CloseComponent();
    }

    /// <summary>Tells every component that the form closes.</summary>
    public void CloseComponent()
    {
        for (var i = 0; i < m_uiComponents.Count; i++) m_uiComponents[i].Close();
    }

    /// <summary>Clears the request; true when the form is now closed, false while a fade-out plays.</summary>
    public bool TurnToClosed(bool ignoreFadeOut)
    {
        m_isNeedClose = false;
        if (ignoreFadeOut || !IsNeedFadeOut())
        {
            m_isClosed = true;
            return true;
        }
        if (StartFadeOut()) return false;
        m_isClosed = true;
        return true;
    }

    public void SetDisplayOrder(int openOrder)
    {
        m_openOrder = openOrder;
        if (m_canvas != null)
        {
            m_sortingOrder = CalculateSortingOrder(priority, openOrder);
            m_canvas.sortingOrder = m_sortingOrder;
        }
        for (var i = 0; i < m_uiComponents.Count; i++) m_uiComponents[i].SetSortingOrder(m_sortingOrder);
    }

    public int CalculateSortingOrder(enFormPriority formPriority, int openOrder)
    {
        var term = openOrder * 10 < 1000 ? openOrder : openOrder % 100;
        return (IsOverlay() ? 10000 : 0) + (int)formPriority * 1000 + 10 * term;
    }

    private bool IsOverlay() =>
        m_canvas != null && (m_canvas.renderMode == RenderMode.ScreenSpaceOverlay || !IsAlive(m_canvas.worldCamera));

    public void SetPriority(enFormPriority formPriority)
    {
        if (priority == formPriority) return;
        priority = formPriority;
        SetDisplayOrder(m_openOrder);
    }

    public void RestorePriority() => SetPriority(m_defaultPriority);

    public void Hide(enFormHideFlag hideFlag = enFormHideFlag.HideByCustom, bool dispatchVisibleChangedEvent = true)
    {
        if (alwaysKeepVisible) return;
        m_hideFlags |= (int)hideFlag;
        if (m_isHided) return;
        m_isHided = true;
        if (m_canvas != null) m_canvas.Enabled = false;
        for (var i = 0; i < m_uiComponents.Count; i++) m_uiComponents[i].Hide();
    }

    public void Appear(enFormHideFlag hideFlag = enFormHideFlag.HideByCustom, bool dispatchVisibleChangedEvent = true)
    {
        if (alwaysKeepVisible) return;
        m_hideFlags &= ~(int)hideFlag;
        if (m_hideFlags != 0 || !m_isHided) return;
        m_isHided = false;
        if (m_canvas != null)
        {
            m_canvas.Enabled = true;
            m_canvas.sortingOrder = m_sortingOrder;
        }
        for (var i = 0; i < m_uiComponents.Count; i++) m_uiComponents[i].Appear();
    }

    public void SetActive(bool active)
    {
        SceneObject.SetActive(active);
        if (active) Appear(enFormHideFlag.HideByCustom);
        else Hide(enFormHideFlag.HideByCustom);
    }

    public void AddUIComponent(UIComponent? uiComponent)
    {
        if (uiComponent != null && !m_uiComponents.Contains(uiComponent)) m_uiComponents.Add(uiComponent);
    }

    public void RemoveUIComponent(UIComponent? uiComponent)
    {
        if (uiComponent != null) m_uiComponents.Remove(uiComponent);
    }

    public int CompareTo(object? obj)
    {
        var other = obj as UIFormScript;
        var theirs = other?.m_sortingOrder ?? 0;
        return m_sortingOrder > theirs ? 1 : m_sortingOrder < theirs ? -1 : 0;
    }

    public SceneObject? GetWidget(int index) => index >= 0 && index < formWidgets.Length ? formWidgets[index] : null;

    public Camera? GetCamera() => m_canvas == null || m_canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : m_canvas.worldCamera;

    public bool IsHided() => m_isHided;

    public bool IsClosed() => m_isClosed;

    public bool IsNeedClose() => m_isNeedClose;

    public bool IsInFadeIn() => m_isInFadeIn;

    public bool IsInFadeOut() => m_isInFadeOut;

    public int GetSequence() => m_sequence;

    public int GetSortingOrder() => m_sortingOrder;

    public GraphicRaycaster? GetGraphicRaycaster() => m_graphicRaycaster;

    /// <summary>The open order the manager gave at the last open or sort.</summary>
    public int GetOpenOrder() => m_openOrder;

    /// <summary>The set of <see cref="enFormHideFlag"/> bits.</summary>
    public int GetHideFlags() => m_hideFlags;

    public bool IsNeedFadeIn() => formFadeInAnimationType != enFormFadeAnimationType.None && !string.IsNullOrEmpty(formFadeInAnimationName);

    public bool IsNeedFadeOut() => formFadeOutAnimationType != enFormFadeAnimationType.None && !string.IsNullOrEmpty(formFadeOutAnimationName);

    public bool IsCanvasEnabled() => m_canvas != null && m_canvas.Enabled;

    public Vector2 GetReferenceResolution() => canvasScaler?.referenceResolution ?? Vector2.Zero;

    public float GetScreenScaleValue()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null || canvasScaler == null || canvasScaler.matchWidthOrHeight != 0) return 1f;
        var r = rect.rect;
        var reference = canvasScaler.referenceResolution;
        if (r.Height == 0 || reference.X == 0 || reference.Y == 0) return 1f;
        return r.Width / r.Height / (reference.X / reference.Y);
    }

    /// <summary>Screen pixels to form units along the scaler's matched side; unchanged without scaler, for a blended match or on an empty screen.</summary>
    public float ChangeScreenValueToForm(float value)
    {
        if (canvasScaler == null) return value;
        var screen = UISystem.For(Loop).ScreenSize;
        var reference = canvasScaler.referenceResolution;
        var match = canvasScaler.matchWidthOrHeight;
        if (match == 0) return screen.X > 1 ? reference.X * value / screen.X : value;
        if (match == 1) return screen.Y > 1 ? reference.Y * value / screen.Y : value;
        return value;
    }

    /// <summary>The inverse of <see cref="ChangeScreenValueToForm"/>.</summary>
    public float ChangeFormValueToScreen(float value)
    {
        if (canvasScaler == null) return value;
        var screen = UISystem.For(Loop).ScreenSize;
        var reference = canvasScaler.referenceResolution;
        var match = canvasScaler.matchWidthOrHeight;
        if (match == 0) return reference.X > 0 && screen.X > 1 ? screen.X * value / reference.X : value;
        if (match == 1) return reference.Y > 0 && screen.Y > 1 ? screen.Y * value / reference.Y : value;
        return value;
    }

    /// <summary>The fade passes, for a host that drives this form by hand.</summary>
    public void CustomUpdate()
    {
        UpdateFadeIn();
        UpdateFadeOut();
    }

    public void CustomLateUpdate() => clickedEventDispatchedCounter = 0;

    public void MatchScreen()
    {
    }

    public void UpdateFadeIn()
    {
        if (m_isInFadeIn)
        {
            if (FadeEnded(formFadeInAnimationType, formFadeInAnimationName, m_formFadeInAnimationScript)) m_isInFadeIn = false;
        }
        else if (m_isNeedFadeIn) StartFadeIn();
    }

    /// <summary>The manager's per-frame step of this form: both fades, then whether the form is to be recycled (closed now, or closed and done fading).</summary>
    internal bool TickFades()
    {
        UpdateFadeIn();
        UpdateFadeOut();
        return m_isNeedClose ? TurnToClosed(false) : m_isClosed && !m_isInFadeOut;
    }

    public void UpdateFadeOut()
    {
        if (!m_isInFadeOut) return;
        if (!FadeEnded(formFadeOutAnimationType, formFadeOutAnimationName, m_formFadeOutAnimationScript)) return;
        m_isInFadeOut = false;
        m_isClosed = true;
    }

    public void StartFadeIn()
    {
        if (formFadeInAnimationType == enFormFadeAnimationType.None || string.IsNullOrEmpty(formFadeInAnimationName)) return;
        m_formFadeInAnimationScript = Play(formFadeInAnimationType, formFadeInAnimationName);
        if (m_formFadeInAnimationScript != null) m_isInFadeIn = true;
        m_isNeedFadeIn = false;
    }

    /// <summary>Plays the fade-out; false (nothing started) when the form has no component of the configured kind.</summary>
    public bool StartFadeOut()
    {
        if (formFadeOutAnimationType == enFormFadeAnimationType.None || string.IsNullOrEmpty(formFadeOutAnimationName)) return false;
        m_formFadeOutAnimationScript = Play(formFadeOutAnimationType, formFadeOutAnimationName);
        if (m_formFadeOutAnimationScript == null) return false;
        m_isInFadeOut = true;
        return true;
    }

    private UIComponent? Play(enFormFadeAnimationType kind, string name)
    {
        if (kind == enFormFadeAnimationType.Animation)
        {
            var clips = GetComponent<UIAnimationScript>();
            clips?.PlayAnimation(name, true);
            return clips;
        }
        var states = GetComponent<UIAnimatorScript>();
        states?.PlayAnimator(name);
        return states;
    }

    private static bool FadeEnded(enFormFadeAnimationType kind, string name, UIComponent? script) => kind switch
    {
        enFormFadeAnimationType.Animation => script is not UIAnimationScript a || a.IsAnimationStopped(name),
        enFormFadeAnimationType.Animator => script is not UIAnimatorScript s || s.IsAnimationStopped(name),
        _ => true,
    };

    protected override void OnCreate()
    {
        m_uiComponents = new List<UIComponent>();
        InitializeCanvas();
        Initialize();
    }

    protected override void OnEnable() => JudgeSceneCamera();

    protected override void OnDestroyed()
    {
        if (UIManager.HasInstance()) UIManager.GetInstance().FormDestroyed();
    }

    protected override void OnDisable() => JudgeSceneCamera();

    private static void JudgeSceneCamera()
    {
        // The shared message-box template also serves the launcher, which must not bring the in-game manager up.
        if (UIManager.HasInstance()) UIManager.GetInstance().JudgeIsCloseSceneCamera();
    }
}
