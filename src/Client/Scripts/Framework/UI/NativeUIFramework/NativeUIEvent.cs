using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Framework;

/// <summary>
/// A launcher form component that receives pointer clicks: the stored handler gets the click, then, when
/// <see cref="needTransmit"/> is set, the click is passed to the first thing below that handles clicks.
/// </summary>
public sealed class NativeUIEvent : NativeUIComponent, IPointerClickHandler
{
    public bool needTransmit;

    public Action<PointerEventData>? onPointerClickCallBack;

    public readonly List<RaycastResult> result = new();

    public override void Initialize(NativeUIForm uiForm) => base.Initialize(uiForm);

    public override void OnComponentDestroy()
    {
        base.OnComponentDestroy();
        onPointerClickCallBack = null;
    }

    public override void Close() => onPointerClickCallBack = null;

    public void OnPointerClick(PointerEventData eventData)
    {
        onPointerClickCallBack?.Invoke(eventData);
        if (!needTransmit) return;
        result.Clear();
        var own = eventData.CurrentOrDragObject;
        var system = EventSystem.current;
        if (system == null) return;
        system.RaycastAll(eventData, result);
        foreach (var hit in result)
        {
            var obj = hit.gameObject;
            if (obj == null || ReferenceEquals(obj, own)) continue;
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(obj);
            if (handler != null)
            {
                if (handler.GetComponent<NativeUIEvent>() == null) ExecuteEvents.Execute(handler, eventData, ExecuteEvents.pointerClickHandler);
                return;
            }
            var graphic = obj.GetComponent<Graphic>();
            if (graphic != null && graphic.raycastTarget) return;
        }
    }
}
