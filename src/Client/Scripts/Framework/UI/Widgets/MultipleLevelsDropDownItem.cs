using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// One item of a tree-shaped drop-down list. Its arrow button opens and closes its child items; showing or hiding
/// a child grows or shrinks this item and every drop-down ancestor by the child's height, and a closed child keeps
/// its own open state and height, so re-opening restores the sub-tree. The own width stays at its size at
/// creation. Heights are whole units. Without an arrow image or sprites the arrow is left as it is. Main thread.
/// </summary>
public class MultipleLevelsDropDownItem : Component
{
    public List<MultipleLevelsDropDownItem> childList = new();
    private Button? _downArrow;
    public Image? downArrowImage;
    public Sprite? down;
    public Sprite? right;
    public Sprite? dot;
    public int childOffset;
    public RectTransform? thisRect;
    public Vector2 startSize;
    private readonly Action _toggle;

    public MultipleLevelsDropDownItem()
    {
        _toggle = Toggle;
    }

    /// <summary>The button that toggles the item; setting it moves the toggle listener to the new button.</summary>
    public Button? downArrow
    {
        get => _downArrow;
        set
        {
            _downArrow?.onClick.RemoveListener(_toggle);
            _downArrow = value;
            _downArrow?.onClick.AddListener(_toggle);
        }
    }

    public bool isOpen { get; private set; }

    public void AddChild(MultipleLevelsDropDownItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        childList.Add(item);
        if (downArrowImage != null && right != null) downArrowImage.sprite = right;
    }

    /// <summary>Places this item under <paramref name="parent"/>, indented by <see cref="childOffset"/>; it shows (and grows the parent) only when the parent is open.</summary>
    public void SetItemParent(MultipleLevelsDropDownItem parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Transform.SetParent(parent.Transform, false);
        parent.AddChild(this);
        var layout = GetComponent<VerticalLayoutGroup>();
        if (layout != null) layout.padding = new RectOffset(childOffset, 0, 0, 0);
        if (parent.isOpen) AddParentSize((int)Height);
        else SceneObject.SetActive(false);
        Transform.LocalScale = Vector3.One;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        if (thisRect != null) thisRect.anchoredPosition3D = new Vector3(thisRect.anchoredPosition, 0);
    }

    /// <summary>Makes this item a root of the tree under <paramref name="parent"/>.</summary>
    public void SetBaseParent(Transform parent)
    {
        Transform.SetParent(parent, false);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Grows (or, for a negative change, shrinks) every drop-down ancestor by <paramref name="change"/>.</summary>
    public void AddParentSize(int change)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            t.SceneObject.GetComponent<MultipleLevelsDropDownItem>()?.UpdateRectTranSize(change);
    }

    public void UpdateRectTranSize(int change)
    {
        if (thisRect == null) return;
        thisRect.sizeDelta = new Vector2(startSize.X, thisRect.sizeDelta.Y + change);
    }

    public void OpenChild()
    {
        if (childList.Count == 0) return;
        foreach (var child in childList)
        {
            child.SceneObject.SetActive(true);
            child.AddParentSize((int)child.Height);
        }
        if (downArrowImage != null && down != null) downArrowImage.sprite = down;
    }

    public void CloseChild()
    {
        if (childList.Count == 0) return;
        foreach (var child in childList)
        {
            child.SceneObject.SetActive(false);
            child.AddParentSize(-(int)child.Height);
        }
        if (downArrowImage != null && right != null) downArrowImage.sprite = right;
    }

    /// <summary>The arrow's action: closes an open item, opens a closed one.</summary>
    public void Toggle()
    {
        if (isOpen)
        {
            CloseChild();
            isOpen = false;
        }
        else
        {
            OpenChild();
            isOpen = true;
        }
    }

    private float Height => thisRect?.sizeDelta.Y ?? 0f;

    protected override void OnCreate()
    {
        thisRect = GetComponent<RectTransform>();
        startSize = thisRect?.sizeDelta ?? Vector2.Zero;
        isOpen = false;
    }

    protected override void OnDestroyed() => downArrow = null;
}
