using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Framework;

/// <summary>
/// The root component of a list element template: the element's index and rectangle, and how it is shown and hidden
/// (by activating its object, or by its canvas group's alpha and hit blocking). The list enables it for an index and
/// disables it when it leaves the visible area; <see cref="ChangeDisplay"/> is where a subclass shows its selected
/// look. Main thread only.
/// </summary>
public class UIListElementScript : UIComponent
{
    public Vector2 m_defaultSize;
    public int m_index;
    public enPivotType m_pivotType = enPivotType.LeftTop;
    public Action<int>? OnEnableElement;
    public Action? OnDisableElement;
    public stRect m_rect;
    public bool m_useSetActiveForDisplay = true;
    public OnSelectedDelegate? onSelected;
    public CanvasGroup? m_canvasGroup;

    public override void Initialize(UIFormScript? formScript)
    {
        if (m_isInitialized) return;
        base.Initialize(formScript);
        if (!m_useSetActiveForDisplay) m_canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        m_defaultSize = GetDefaultSize();
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = m_pivotType == enPivotType.LeftTop ? new Vector2(0, 1) : new Vector2(0.5f, 0.5f);
        rt.sizeDelta = m_defaultSize;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    public override void OnComponentDestroy()
    {
        onSelected = null;
        m_canvasGroup = null;
        base.OnComponentDestroy();
    }

    /// <summary>Shows the element for <paramref name="index"/>: named "<paramref name="name"/>_index", placed at the rectangle, told its selection.</summary>
    public virtual void Enable(UIListScript belongedList, int index, string name, stRect rect, bool selected)
    {
        belongedListScript = belongedList;
        m_index = index;
        SceneObject.Name = belongedList.ElementObjectName(name, index);
        Show(true);
        SetComponentBelongedList(SceneObject, belongedList, index);
        SetRect(rect);
        OnEnableElement?.Invoke(index);
        ChangeDisplay(selected);
    }

    public virtual void Disable()
    {
        OnDisableElement?.Invoke();
        Show(false);
    }

    public void SetRect(stRect rect)
    {
        m_rect = rect;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        rt.sizeDelta = new Vector2(rect.m_width, rect.m_height);
        rt.anchoredPosition = m_pivotType == enPivotType.LeftTop ? new Vector2(rect.m_left, rect.m_top) : rect.m_center;
    }

    /// <summary>Selects this element in its list (bind it to a pointer event in the template).</summary>
    public void OnSelected(PointerEventData? eventData) => belongedListScript?.SelectElement(m_index);

    public virtual void ChangeDisplay(bool selected)
    {
    }

    public virtual Vector2 GetDefaultSize()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return Vector2.Zero;
        var r = rt.rect;
        return new Vector2(r.Width, r.Height);
    }

    /// <summary>Shown by activation, or by alpha 1 with hit blocking.</summary>
    internal void Show(bool visible)
    {
        if (m_useSetActiveForDisplay)
        {
            if (SceneObject.ActiveSelf != visible) SceneObject.SetActive(visible);
            return;
        }
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        m_canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        m_canvasGroup.alpha = visible ? 1f : 0f;
        m_canvasGroup.blocksRaycasts = visible;
    }

    private static void SetComponentBelongedList(SceneObject root, UIListScript list, int index)
    {
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UIComponent c) c.SetBelongedList(list, index);
        for (var i = 0; i < root.Transform.ChildCount; i++) SetComponentBelongedList(root.Transform.GetChild(i).SceneObject, list, index);
    }
}
