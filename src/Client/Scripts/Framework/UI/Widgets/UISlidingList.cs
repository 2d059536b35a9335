using System.Collections;
using System.Numerics;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Framework;

/// <summary>
/// A horizontal list (on the scroll view's content) that enlarges the items near <see cref="m_CenterPoint"/>: an
/// item at distance d gets <see cref="oldSize"/> + (<see cref="changeSize"/> - <see cref="oldSize"/>) x
/// (<see cref="distence"/> - d) / <see cref="distence"/> and the last one within reach becomes
/// <see cref="currentIndex"/> and is drawn above the others. Drags go on to the scroll view; after one the list
/// keeps moving for <see cref="SmoothTime"/> seconds (counted on the smoothed frame time) with a speed that fades,
/// then its scroll bar glides to the centred item. Per frame, in the per-frame hooks. Main thread.
/// </summary>
public class UISlidingList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? m_ScrollRect;
    public Scrollbar? m_Scrollbar;
    public ContentSizeFitter? m_size;
    public HorizontalLayoutGroup? m_Group;
    public RectTransform? m_CenterPoint;
    public List<RectTransform> itemList = new();
    public int distence;
    public Vector3 changeSize = new(1.2f, 1.2f, 1f);
    public Vector3 oldSize = Vector3.One;
    public float _time;
    public float SmoothTime = 0.5f;
    public int currentIndex;
    public Vector3 _curPosition;
    public Vector3 _velocity;
    public bool _underInertia;
    private Action<Vector2>? _call;

    /// <summary>Scrolled: re-scales every item by its distance from the centre point.</summary>
    public void Call(Vector2 value)
    {
        if (m_CenterPoint == null) return;
        var centre = Centre(m_CenterPoint);
        for (var i = 0; i < itemList.Count; i++)
        {
            var item = itemList[i];
            if (!Engine.Scene.Component.IsAlive(item)) continue;
            var d = Vector2.Distance(centre, Centre(item));
            if (d < distence)
            {
                SpecialShow(item);
                currentIndex = i;
            }
            else
            {
                RecoverShow(item);
            }
        }
    }

    /// <summary>Scales an item in reach and draws it above the others but the last child.</summary>
    public void SpecialShow(RectTransform item)
    {
        item.Transform.LocalScale = ScaleAt(item);
        item.Transform.SetSiblingIndex(Math.Max(0, Transform.ChildCount - 2));
    }

    public void RecoverShow(RectTransform item) => item.Transform.LocalScale = ScaleAt(item);

    /// <summary>Sets a new item's scale: the normal one when the list already has children, the enlarged one for the first.</summary>
    public void AddItem(Transform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.LocalScale = Transform.ChildCount > 0 ? oldSize : changeSize;
    }

    /// <summary>Freezes the layout and collects the items: the children between the first and the last.</summary>
    public void CloseHorizontalLayout()
    {
        if (m_size != null) m_size.Enabled = false;
        if (m_Group != null) m_Group.Enabled = false;
        itemList.Clear();
        for (var i = 1; i < Transform.ChildCount - 1; i++)
        {
            var rect = Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rect != null) itemList.Add(rect);
        }
    }

    /// <summary>Destroys the collected items, empties the list, then lays the content out again.</summary>
    public void OpenHorizontalLayout()
    {
        foreach (var item in itemList)
            if (Engine.Scene.Component.IsAlive(item)) SceneObject.Destroy(item.SceneObject);
        itemList.Clear();
        if (m_size != null) m_size.Enabled = true;
        if (m_Group != null) m_Group.Enabled = true;
    }

    public void Adsorb()
    {
    }

    /// <summary>Glides the scroll bar to the centred item's place (0 for one item or none), then sets it exactly.</summary>
    public IEnumerator LerpScrollbarToIndex()
    {
        var bar = m_Scrollbar;
        if (bar == null) yield break;
        var target = itemList.Count <= 1 ? 0f : (float)currentIndex / (itemList.Count - 1);
        var progress = 0f;
        while (progress < 0.99f)
        {
            progress += Time.DeltaTime * 10f;
            bar.value += (target - bar.value) * Math.Clamp(progress, 0f, 1f);
            yield return new WaitSeconds(0.01f);
        }
        bar.value = target;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        m_ScrollRect?.OnBeginDrag(eventData);
        _underInertia = false;
        _curPosition = new Vector3(eventData.position, 0f);
    }

    public void OnDrag(PointerEventData eventData)
    {
        EngineLog.Info(eventData.scrollDelta.ToString());
        m_ScrollRect?.OnDrag(eventData);
        _velocity = new Vector3(eventData.position.X - _curPosition.X, 0f, 0f);
        _curPosition = new Vector3(eventData.position, 0f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        m_ScrollRect?.OnEndDrag(eventData);
        _underInertia = true;
        _time = 0f;
    }

    protected override void OnFirstFrame()
    {
        if (m_ScrollRect != null)
        {
            var own = m_ScrollRect.GetComponent<Image>();
            if (own != null) own.raycastTarget = false;
            if (m_ScrollRect.Transform.ChildCount > 0)
            {
                var first = m_ScrollRect.Transform.GetChild(0).SceneObject.GetComponent<Image>();
                if (first != null) first.raycastTarget = false;
            }
            m_ScrollRect.onValueChanged.AddListener(_call ??= Call);
            m_Scrollbar = m_ScrollRect.horizontalScrollbar;
        }
        itemList = new List<RectTransform>();
    }

    protected override void OnUpdate()
    {
        if (!_underInertia) return;
        if (_time <= SmoothTime)
        {
            var rect = GetComponent<RectTransform>();
            if (rect != null) rect.anchoredPosition += new Vector2(_velocity.X, _velocity.Y);
            _velocity *= 1f - Math.Clamp(_time, 0f, 1f);
            _time += Time.SmoothDeltaTime;
            return;
        }
        StartRoutine(LerpScrollbarToIndex());
        _underInertia = false;
        _time = 0f;
    }

    protected override void OnDestroyed()
    {
        if (_call != null) m_ScrollRect?.onValueChanged.RemoveListener(_call);
    }

    private Vector3 ScaleAt(RectTransform item)
    {
        if (distence <= 0 || m_CenterPoint == null) return oldSize;
        var d = Vector2.Distance(Centre(m_CenterPoint), Centre(item));
        var t = Math.Clamp(distence - d, 0f, distence) / distence;
        return oldSize + (changeSize - oldSize) * t;
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var r = rect.WorldRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }
}
