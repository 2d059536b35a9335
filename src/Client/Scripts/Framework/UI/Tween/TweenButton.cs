using System.Collections;
using Engine.Diagnostics;
using Engine.Routines;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Framework;

/// <summary>
/// A button that drives the <see cref="TweenSequence"/> on its object (taken at creation, so add the sequence
/// first): a click and a release restart the sequence, a long press and a disable snap it back to its start.
/// A press (any pointer button) schedules the long press after <see cref="longPressDuration"/> seconds of game
/// time; release, leaving, disabling or destroying the button cancel it. Clicks (left button only) and releases
/// are each throttled on real time: one counts only when more than <see cref="clickMinInterval"/> seconds passed
/// since the last one that counted. Main thread; pointer events come from the event system.
/// </summary>
public class TweenButton : Button
{
    private static readonly ProfilerMarker ClickMarker = new("Button.onClick");

    /// <summary>Slack for the float clock when comparing an interval: a click exactly at the interval stays ignored.</summary>
    private const float IntervalTolerance = 1e-4f;

    public float longPressDuration = 0.1f;
    private TweenSequence? tweenSequence;
    public UIEvent onLongPress = new();
    public UIEvent onPointerUp = new();
    private new bool isPointerDown;
    public float clickMinInterval = 0.1f;
    private float _lastClickTimeOnClick;
    private float _lastClickTimeOnPointUp;
    public bool isDisableReset = true;

    private RoutineHandle? _longPress;
    private readonly Action _onTweenPlay;
    private readonly Action _onTweenGoto;

    public TweenButton()
    {
        _onTweenPlay = onTweenPlay;
        _onTweenGoto = onTweenGoto;
    }

    /// <summary>The sequence the button drives, or null.</summary>
    public TweenSequence? Sequence => tweenSequence;

    /// <summary>True from a press until its long press fires or is cancelled.</summary>
    public bool IsLongPressPending => isPointerDown;

    protected override void OnCreate()
    {
        base.OnCreate();
        tweenSequence = GetComponent<TweenSequence>();
        onClick.AddListener(_onTweenPlay);
        onLongPress.AddListener(_onTweenGoto);
        onPointerUp.AddListener(_onTweenPlay);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        CancelLongPress();
        isPointerDown = true;
        _longPress = StartRoutine(LongPressAfter(longPressDuration));
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        CancelLongPress();
        if (!IsActive() || !IsInteractable() || !CheckClickTime_OnPointerUp()) return;
        _lastClickTimeOnPointUp = Now;
        onPointerUp.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        CancelLongPress();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        if (!IsActive() || !IsInteractable() || !CheckClickTime_OnPointerClick()) return;
        _lastClickTimeOnClick = Now;
        ClickMarker.Hit();
        onClick.Invoke();
    }

    /// <summary>Fires the long press when the button is still active and interactable; the press is no longer pending.</summary>
    public void InvokeLongPress()
    {
        _longPress = null;
        if (IsActive() && IsInteractable()) onLongPress.Invoke();
        isPointerDown = false;
    }

    /// <summary>Cancels a pending long press.</summary>
    public void CancelLongPress()
    {
        if (!isPointerDown) return;
        StopRoutine(_longPress);
        _longPress = null;
        isPointerDown = false;
    }

    public bool CheckClickTime_OnPointerClick() => Passes(_lastClickTimeOnClick);

    public bool CheckClickTime_OnPointerUp() => Passes(_lastClickTimeOnPointUp);

    protected override void OnDisable()
    {
        base.OnDisable();
        CancelLongPress();
        if (isDisableReset && tweenSequence != null) tweenSequence.TweenGoto();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CancelLongPress();
        onClick.RemoveListener(_onTweenPlay);
        onLongPress.RemoveListener(_onTweenGoto);
        onPointerUp.RemoveListener(_onTweenPlay);
    }

    private void onTweenPlay()
    {
        if (tweenSequence == null) return;
        tweenSequence.TweenKill();
        tweenSequence.TweenPlay();
    }

    private void onTweenGoto() => tweenSequence?.TweenGoto();

    private float Now => (float)Time.RealtimeSinceStartup;

    private bool Passes(float stamp) => stamp == 0f || Now - stamp > clickMinInterval + IntervalTolerance;

    private IEnumerator LongPressAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        InvokeLongPress();
    }
}
