using System.Numerics;
using Engine.Geometry;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A choice among <see cref="options"/>: <see cref="value"/> is the chosen index, shown in
/// <see cref="captionText"/>; a change raises <see cref="onValueChanged"/>. A click opens a pop-up list below the
/// control (above it when it does not fit below in the canvas and there is more room above; "Dropdown List", one item per option, the chosen one marked; scrolling when it holds more than
/// <see cref="visibleItems"/>), drawn over the rest of its canvas in a nested canvas; choosing an item sets the
/// value and closes it, a click anywhere else (on the full-screen "Blocker" under the list) closes it unchanged.
/// While the list is open the keyboard walks it: Up and Down move the highlighted item (starting on the chosen one,
/// stopping at the ends, scrolling it into view), Return chooses it, Escape closes the list unchanged; the keys
/// are read in the control's per-frame hook. Main thread.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>How far above its canvas the pop-up list and its blocker draw.</summary>
    public const int ListSortingOffset = 30000;

    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;
    private readonly List<Image> _itemImages = new();
    private int _highlighted = -1;
    private float _itemHeight;

    public Text? captionText;

    public List<string> options = new();

    /// <summary>Items shown before the list scrolls.</summary>
    public int visibleItems = 5;

    /// <summary>Height of one item in canvas units; 0 takes the control's own height.</summary>
    public float itemHeight;

    public Color listColor = new(0.12f, 0.15f, 0.22f, 1f);

    public Color itemColor = new(0.18f, 0.22f, 0.32f, 1f);

    public Color selectedItemColor = new(0.24f, 0.55f, 1f, 1f);

    /// <summary>The colour of the item the keyboard has moved to, when it is not the chosen one.</summary>
    public Color highlightedItemColor = new(0.3f, 0.38f, 0.52f, 1f);

    public UIEvent<int> onValueChanged { get; } = new();

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Whether the pop-up list is open.</summary>
    public bool IsExpanded => _list != null;

    /// <summary>The open list's scroll view (null when closed or short enough not to scroll).</summary>
    public ScrollRect? ListScroll => _list?.GetComponent<ScrollRect>();

    /// <summary>The item the keyboard points at in the open list; -1 when closed.</summary>
    public int HighlightedIndex => _highlighted;

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = _value >= 0 && _value < options.Count ? options[_value] : "";
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActiveAndInteractable || options.Count == 0) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the pop-up list (does nothing without options or when already open).</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var own = SceneObject.GetComponent<RectTransform>();
        var root = own?.SceneObject.GetComponentInParent<Canvas>()?.rootCanvas;
        if (own == null || root == null) return;
        var order = root.sortingOrder + ListSortingOffset;
        var height = itemHeight > 0 ? itemHeight : Math.Max(1f, own.rect.Height);
        _itemHeight = height;
        _highlighted = Math.Clamp(_value, 0, options.Count - 1);

        _blocker = new SceneObject("Blocker") { Layer = SceneObject.Layer };
        _blocker.Transform.SetParent(root.Transform, false);
        Stretch(_blocker.AddComponent<RectTransform>());
        NestedCanvas(_blocker, order - 1);
        _blocker.AddComponent<Image>().color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        _list = new SceneObject("Dropdown List") { Layer = SceneObject.Layer };
        _list.Transform.SetParent(Transform, false);
        var shown = Math.Min(options.Count, Math.Max(1, visibleItems));
        var listRect = _list.AddComponent<RectTransform>();
        var up = OpensUpward(own, root, shown * height);
        listRect.anchorMin = new Vector2(0, up ? 1 : 0);
        listRect.anchorMax = new Vector2(1, up ? 1 : 0);
        listRect.pivot = new Vector2(0.5f, up ? 0 : 1);
        listRect.anchoredPosition = Vector2.Zero;
        listRect.sizeDelta = new Vector2(0, shown * height);
        NestedCanvas(_list, order);
        _list.AddComponent<Image>().color = listColor;
        _list.AddComponent<RectMask2D>();

        var content = new SceneObject("Content") { Layer = SceneObject.Layer };
        content.Transform.SetParent(_list.Transform, false);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.anchorMin = new Vector2(0, 1);
        contentRect.anchorMax = new Vector2(1, 1);
        contentRect.pivot = new Vector2(0.5f, 1);
        contentRect.anchoredPosition = Vector2.Zero;
        contentRect.sizeDelta = new Vector2(0, options.Count * height);
        for (var i = 0; i < options.Count; i++) AddItem(content, i, height);

        if (options.Count > shown)
        {
            var scroll = _list.AddComponent<ScrollRect>();
            scroll.content = contentRect;
            scroll.viewport = listRect;
            scroll.horizontal = false;
            scroll.movementType = MovementType.Clamped;
            var selectedTop = _value * height;
            var overflow = (options.Count - shown) * height;
            scroll.verticalNormalizedPosition = overflow <= 0 ? 1 : 1 - Math.Clamp(selectedTop / overflow, 0, 1);
        }
    }

    /// <summary>Whether a list of <paramref name="listHeight"/> units goes above the control: it does not fit below in the root canvas and there is more room above.</summary>
    private static bool OpensUpward(RectTransform own, Canvas root, float listHeight)
    {
        var canvasRect = root.SceneObject.GetComponent<RectTransform>();
        if (canvasRect == null || own.rect.Height <= 0) return false;
        var world = own.WorldRect;
        var needed = listHeight * world.Height / own.rect.Height;
        var below = world.YMin;
        var above = canvasRect.rect.Height - world.YMax;
        return below < needed && above > below;
    }

    protected override void OnUpdate()
    {
        if (!IsExpanded) return;
        var input = Loop.Input;
        if (input.GetKeyDown(KeyCode.Escape)) Hide();
        else if (input.GetKeyDown(KeyCode.Return)) Choose(_highlighted);
        else if (input.GetKeyDown(KeyCode.Down)) Highlight(_highlighted + 1);
        else if (input.GetKeyDown(KeyCode.Up)) Highlight(_highlighted - 1);
    }

    private void Highlight(int index)
    {
        index = Math.Clamp(index, 0, options.Count - 1);
        if (index == _highlighted) return;
        _highlighted = index;
        for (var i = 0; i < _itemImages.Count; i++) _itemImages[i].color = ItemColor(i);
        if (ListScroll is not { content: { } content, viewport: { } viewport } scroll) return;
        // Scroll just far enough that the item lies wholly inside the view.
        var overflow = content.rect.Height - viewport.rect.Height;
        if (overflow <= 0) return;
        var offset = (1 - scroll.verticalNormalizedPosition) * overflow;
        var top = index * _itemHeight;
        if (top < offset) offset = top;
        else if (top + _itemHeight > offset + viewport.rect.Height) offset = top + _itemHeight - viewport.rect.Height;
        scroll.verticalNormalizedPosition = 1 - Math.Clamp(offset / overflow, 0, 1);
    }

    private Color ItemColor(int index) => index == _value ? selectedItemColor : index == _highlighted ? highlightedItemColor : itemColor;

    /// <summary>Closes the pop-up list without changing the value.</summary>
    public void Hide()
    {
        if (_list != null) SceneObject.Destroy(_list);
        if (_blocker != null) SceneObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
        _itemImages.Clear();
        _highlighted = -1;
    }

    internal void Choose(int index)
    {
        Hide();
        value = index;
    }

    private void AddItem(SceneObject content, int index, float height)
    {
        var item = new SceneObject("Item " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + options[index]) { Layer = SceneObject.Layer };
        item.Transform.SetParent(content.Transform, false);
        var rect = item.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.anchoredPosition = new Vector2(0, -index * height);
        rect.sizeDelta = new Vector2(0, height - 2);
        var image = item.AddComponent<Image>();
        image.color = ItemColor(index);
        _itemImages.Add(image);
        item.AddComponent<DropdownItem>().Set(this, index);

        var label = new SceneObject("Text") { Layer = SceneObject.Layer };
        label.Transform.SetParent(item.Transform, false);
        var labelRect = label.AddComponent<RectTransform>();
        Stretch(labelRect);
        labelRect.sizeDelta = new Vector2(-24, 0);
        var text = label.AddComponent<Text>();
        text.text = options[index];
        text.raycastTarget = false;
        text.alignment = captionText?.alignment ?? TextAnchor.MiddleLeft;
        text.fontSize = captionText?.fontSize ?? 24;
        text.color = captionText?.color ?? Color.White;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }

    private static void NestedCanvas(SceneObject holder, int order)
    {
        var canvas = holder.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
    }

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
