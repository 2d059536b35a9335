using System.Numerics;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Framework;

/// <summary>
/// Turns the engine's pointer events on one control into the form framework's callbacks, with its rules: a drag of
/// more than 40 form units cancels the click; a form without <c>enableMultiClickedEvent</c> delivers one click per
/// frame; a delivered click may close the form; set click and drag callbacks report the control's route to the
/// tutorial (<see cref="UIManager.OnHandleGuideClick"/>); drags on a list element also scroll the list; with
/// <see cref="needTransmit"/> every event is passed on to what lies under the control (<see cref="PassEvent{T}"/>).
/// The long press is tested in the per-frame hooks on unscaled time and fires once per press; it does not cancel
/// the click. Main thread only; handlers allocate nothing.
/// </summary>
public sealed class UIEventScript : UIComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IInitializePotentialDragHandler, IScrollHandler
{
    private static readonly ProfilerMarker LongPressMarker = new("Button.onLongPress");

    /// <summary>Form units a press may move and still click.</summary>
    public const float ClickDragThreshold = 40f;

    public bool needTransmit;
    public bool closeFormWhenClicked;
    private bool m_canClick;
    private Vector2 m_downPosition;
    public UIEventPointerCallBack? onPointerDownCallBack;
    public UIEventPointerCallBack? onPointerUpCallBack;
    public Action<bool>? onPressCallBack;
    public UIEventPointerCallBack? onPointerClickCallBack;
    public UIEventPointerCallBack? onBeginDragCallBack;
    public UIEventPointerCallBack? onDragCallBack;
    public UIEventPointerCallBack? onEndDragCallBack;
    public UIEventPointerCallBack? onLongPressCallBack;
    public SceneObject? CacheTargetObject;
    public bool longPressEnabled;
    private float lastPressTime;
    public float minPressTime = 0.3f;
    private bool isPressing;
    private bool hasInvokedLongPress;
    private PointerEventData? longEventData;
    private readonly List<RaycastResult> result = new();

    /// <summary>Whether the current press may still become a click.</summary>
    public bool CanClick => m_canClick;

    public override void Initialize(UIFormScript? formScript)
    {
        if (m_isInitialized) return;
        base.Initialize(formScript);
    }

    public override void Close()
    {
        m_canClick = false;
        m_downPosition = Vector2.Zero;
        ClearCallbacks();
    }

    public override void OnComponentDestroy()
    {
        ClearCallbacks();
        base.OnComponentDestroy();
    }

    private void ClearCallbacks()
    {
        onPointerDownCallBack = null;
        onPointerUpCallBack = null;
        onPointerClickCallBack = null;
        onBeginDragCallBack = null;
        onDragCallBack = null;
        onEndDragCallBack = null;
        onLongPressCallBack = null;
        closeFormWhenClicked = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        m_canClick = true;
        m_downPosition = eventData.position;
        onPointerDownCallBack?.Invoke(eventData);
        onPressCallBack?.Invoke(true);
        if (longPressEnabled)
        {
            isPressing = true;
            hasInvokedLongPress = false;
            lastPressTime = (float)Time.RealtimeSinceStartup;
            longEventData = eventData;
        }
        PassEvent(eventData, ExecuteEvents.pointerDownHandler);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        onPointerUpCallBack?.Invoke(eventData);
        onPressCallBack?.Invoke(false);
        longEventData = null;
        isPressing = false;
        hasInvokedLongPress = false;
        PassEvent(eventData, ExecuteEvents.pointerUpHandler);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var form = belongedFormScript;
        var deliver = true;
        if (form != null && !form.enableMultiClickedEvent)
        {
            deliver = form.clickedEventDispatchedCounter == 0;
            form.clickedEventDispatchedCounter++;
        }
        if (deliver && m_canClick)
        {
            if (onPointerClickCallBack != null)
            {
                onPointerClickCallBack(eventData);
                UIManager.GetInstance().OnHandleGuideClick(SceneObject);
            }
            if (closeFormWhenClicked && belongedFormScript != null) belongedFormScript.Close();
        }
        PassEvent(eventData, ExecuteEvents.pointerClickHandler);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        TestDragThreshold(eventData);
        onBeginDragCallBack?.Invoke(eventData);
        ListScroll()?.OnBeginDrag(eventData);
        PassEvent(eventData, ExecuteEvents.beginDragHandler);
    }

    public void OnDrag(PointerEventData eventData)
    {
        TestDragThreshold(eventData);
        if (onDragCallBack != null)
        {
            onDragCallBack(eventData);
            UIManager.GetInstance().OnHandleGuideClick(SceneObject);
        }
        ListScroll()?.OnDrag(eventData);
        if (needTransmit) ExecuteEvents.Execute(CacheTargetObject, eventData, ExecuteEvents.dragHandler);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        TestDragThreshold(eventData);
        onEndDragCallBack?.Invoke(eventData);
        ListScroll()?.OnEndDrag(eventData);
        if (!needTransmit) return;
        ExecuteEvents.Execute(CacheTargetObject, eventData, ExecuteEvents.endDragHandler);
        CacheTargetObject = null;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) =>
        CacheTargetObject = PassEvent(eventData, ExecuteEvents.initializePotentialDrag);

    public void OnScroll(PointerEventData eventData)
    {
        if (needTransmit) ExecuteEvents.Execute(CacheTargetObject, eventData, ExecuteEvents.scrollHandler);
    }

    /// <summary>
    /// With <see cref="needTransmit"/>: sends the event to the first object under the control (front-most first,
    /// the control's own hit skipped) whose handler of this kind carries no <see cref="UIEventScript"/>, and returns
    /// it. The walk stops with no result at another such control, or at a ray-cast graphic without a handler.
    /// </summary>
    public SceneObject? PassEvent<T>(PointerEventData eventData, Action<T, PointerEventData> function) where T : class, IEventSystemHandler
    {
        if (!needTransmit) return null;
        var own = eventData.CurrentOrDragObject;
        var system = eventData.eventSystem ?? EventSystem.current;
        if (system == null) return null;
        system.RaycastAll(eventData, result);
        for (var i = 0; i < result.Count; i++)
        {
            var hit = result[i].gameObject;
            if (hit == null || ReferenceEquals(hit, own)) continue;
            var handler = ExecuteEvents.GetEventHandler<T>(hit);
            if (handler != null)
            {
                if (handler.GetComponent<UIEventScript>() != null) return null;
                ExecuteEvents.Execute(handler, eventData, function);
                return handler;
            }
            var graphic = hit.GetComponent<Graphic>();
            if (graphic != null && graphic.raycastTarget) return null;
        }
        return null;
    }

    private void TestDragThreshold(PointerEventData eventData)
    {
        if (!m_canClick || belongedFormScript == null) return;
        var pixels = Vector2.Distance(eventData.position, m_downPosition);
        if (belongedFormScript.ChangeScreenValueToForm(pixels) > ClickDragThreshold) m_canClick = false;
    }

    private ScrollRect? ListScroll() => belongedListScript != null ? belongedListScript.scrollRect : null;

    protected override void OnUpdate()
    {
        if (!isPressing || hasInvokedLongPress) return;
        if (Time.RealtimeSinceStartup - lastPressTime < minPressTime) return;
        LongPressMarker.Hit();
        if (onLongPressCallBack != null && longEventData != null) onLongPressCallBack(longEventData);
        hasInvokedLongPress = true;
    }
}
