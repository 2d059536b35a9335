/*
 * Turns an element count into rectangles and keeps pooled element objects matched to them.
 * Initialize finds the scroll parts and the template and must run first; SetElementAmount then
 * returns the shown elements to the pool, and ProcessElements lays out the rectangles, takes
 * elements through CreateElement and fits the content. After that OnUpdate drives recycling and
 * switches the scroll view. The layout cursor, the content size and the monotonic flag are rebuilt
 * by ProcessElements and are valid only for its last run. Rectangles are measured from the
 * content's top left corner with Y pointing up, so lower elements have more negative tops.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// A list of like elements in a scroll view: lays them out in one of four layouts (<see cref="enUIListType"/>), sizes
/// the scroll content, pools element objects and tracks the selection; the scroll view is switched on only when the
/// content is larger than the area. In optimised mode every element's rectangle is kept but element objects exist
/// only for the rectangles that overlap the visible area (plus the idle pool): each frame, in the per-frame hooks,
/// elements scrolled out are recycled and indexes scrolled in get an element, in index order. The visible indexes
/// are found by a binary search over the rectangles (monotonic along the scroll axis), so a frame costs the shown
/// elements plus a logarithm of the amount, and a steady scroll allocates nothing once every shown index was named.
/// Main thread only.
/// </summary>
public class UIListScript : UIComponent
{
    /// <summary>
    /// Layout reads this on every pass, but the scroll view's axes and the scrollbar's direction
    /// are set from it only in Initialize.
    /// </summary>
    public enUIListType listType;
    public int elementAmount;
    public Vector2 elementSpacing;
    /// <summary>
    /// Where the first element starts along the scroll axis. In the vertical layouts a negative
    /// value moves it down, since Y points up.
    /// </summary>
    public float elementLayoutOffset;
    public bool autoInstantiateElement = true;
    /// <summary>
    /// Has an effect only while autoAdjustScrollAreaSize is off, and only on an axis where the
    /// content is smaller than the area.
    /// </summary>
    public bool autoCenteredElements;
    public bool autoCenteredBothSides;
    /// <summary>
    /// -1 means nothing is selected. The index is kept apart from the element objects, so a
    /// selection survives its element being recycled.
    /// </summary>
    private int m_selectedElementIndex = -1;
    private int m_lastSelectedElementIndex = -1;
    /// <summary>
    /// Without optimised mode the position in this list equals the element's index when elements
    /// are created automatically. In optimised mode recycled elements are appended, so the order is
    /// arbitrary and FindShown must be used.
    /// </summary>
    private List<UIListElementScript> m_elementScripts = new();
    /// <summary>
    /// Used as a queue: elements are added at the back and taken from the front.
    /// </summary>
    private List<UIListElementScript> m_unUsedElementScripts = new();
    private SceneObject? m_elementTemplate;
    private string m_elementName = "";
    private Vector2 m_elementDefaultSize;
    /// <summary>
    /// Optional sizes per index. Only X is used in the Horizontal layout and only Y in the Vertical
    /// one; grids use the template's size throughout.
    /// </summary>
    private List<Vector2>? m_elementsSize;
    private List<stRect> m_elementsRect = new();
    public Action<SceneObject>? InstantiateElementCallback;
    public ScrollRect? scrollRect;
    public Vector2 scrollAreaSize;
    /// <summary>
    /// Gate for OnUpdate: while false, neither recycling nor the scroll view switch runs. With
    /// autoInstantiateElement off, AddElement opens it when it has nothing to create.
    /// </summary>
    public bool isInstantiateElementComplete;
    private SceneObject? m_content;
    private RectTransform? m_contentRectTransform;
    /// <summary>
    /// Grows during layout to the furthest right and bottom edges, then ResizeContent raises it to
    /// at least the scroll area.
    /// </summary>
    private Vector2 m_contentSize;
    private Scrollbar? m_scrollBar;
    /// <summary>
    /// A copy taken in Initialize and OnUpdate, so GetContentPosition can lag behind a move made
    /// since the last processed frame.
    /// </summary>
    private Vector2 m_lastContentPosition;
    public bool useOptimized;
    public bool useExternalElement;
    public string externalElementTemplatePath = "";
    public bool autoAdjustScrollAreaSize;
    /// <summary>
    /// Upper limit for the area when autoAdjustScrollAreaSize is on: content of 80 by 500 under a
    /// limit of 100 by 300 gives an area of 80 by 300.
    /// </summary>
    public Vector2 scrollRectAreaMaxSize = new(100, 100);
    public bool scrollExternal;
    public bool isDisableScrollRect;
    public float fSpeed = 0.2f;

    /// <summary>
    /// Left and top of the next rectangle; LayoutElement reads it and moves it on, so indexes must
    /// be laid out in order from 0.
    /// </summary>
    private Vector2 _cursor;
    /// <summary>
    /// True while the rectangles advance along the scroll axis, which the binary search in
    /// VisibleRange depends on.
    /// </summary>
    private bool _rectsMonotonic = true;
    /// <summary>
    /// Element names by index, valid only for the base name held in _namesBase.
    /// </summary>
    private string?[] _names = Array.Empty<string?>();
    private string _namesBase = "";

    /// <summary>The element objects shown now.</summary>
    public IReadOnlyList<UIListElementScript> ShownElements => m_elementScripts;

    /// <summary>The idle element objects kept for reuse.</summary>
    public IReadOnlyList<UIListElementScript> IdleElements => m_unUsedElementScripts;

    /// <summary>The stored rectangles (optimised mode).</summary>
    public IReadOnlyList<stRect> ElementRects => m_elementsRect;

    public SceneObject? ElementTemplate => m_elementTemplate;

    /// <summary>
    /// Runs once. The template and content must be found before SetElementAmount at the end,
    /// because layout needs the template's size and new elements are placed under the content.
    /// </summary>
    public override void Initialize(UIFormScript? formScript)
    {
        if (m_isInitialized) return;
        base.Initialize(formScript);
        m_selectedElementIndex = -1;
        m_lastSelectedElementIndex = -1;
        isInstantiateElementComplete = false;

        scrollRect = GetComponentInChildren<ScrollRect>(SceneObject);
        if (scrollRect != null)
        {
            // Starts switched off; OnUpdate enables it once the content proves larger than the
            // area.
            scrollRect.Enabled = false;
            var area = scrollRect.GetComponent<RectTransform>();
            if (area != null) scrollAreaSize = area.rect.Size;
            m_content = scrollRect.content?.SceneObject;
        }
        m_scrollBar = GetComponentInChildren<Scrollbar>(SceneObject);
        var horizontalList = listType is enUIListType.Horizontal or enUIListType.HorizontalGrid;
        if (m_scrollBar != null) m_scrollBar.direction = horizontalList ? ScrollbarDirection.LeftToRight : ScrollbarDirection.BottomToTop;
        if (scrollRect != null)
        {
            scrollRect.horizontal = horizontalList;
            scrollRect.vertical = !horizontalList;
            if (horizontalList) scrollRect.horizontalScrollbar = m_scrollBar;
            else scrollRect.verticalScrollbar = m_scrollBar;
        }

        m_elementScripts = new List<UIListElementScript>();
        m_unUsedElementScripts = new List<UIListElementScript>();
        if (useOptimized) m_elementsRect = new List<stRect>();

        if (useExternalElement) LoadExternalTemplate(externalElementTemplatePath);
        else
        {
            var element = GetComponentInChildren<UIListElementScript>(SceneObject);
            if (element != null)
            {
                // Initialising the element is what computes m_defaultSize, so this has to come
                // before the size is read below.
                element.Initialize(belongedFormScript);
                m_elementTemplate = element.SceneObject;
                // The name is taken before the template is renamed, so elements are called
                // "Item_0" and not "Item_Template_0".
                m_elementName = element.SceneObject.Name;
                m_elementDefaultSize = element.m_defaultSize;
                element.SceneObject.Name = m_elementName + "_Template";
            }
        }
        HideTemplate();

        m_contentRectTransform = m_content?.GetComponent<RectTransform>();
        if (m_contentRectTransform != null)
        {
            // Pins the content to the top left corner. The visibility tests and move limits add
            // its anchored position directly to the rectangles and would be off with another pivot
            // or anchor.
            m_contentRectTransform.pivot = new Vector2(0, 1);
            m_contentRectTransform.anchorMin = new Vector2(0, 1);
            m_contentRectTransform.anchorMax = new Vector2(0, 1);
            m_contentRectTransform.anchoredPosition = Vector2.Zero;
            m_contentRectTransform.Transform.LocalRotation = Quaternion.Identity;
            m_contentRectTransform.Transform.LocalScale = Vector3.One;
            m_lastContentPosition = m_contentRectTransform.anchoredPosition;
        }
        // Without a template nothing is laid out yet; SetExternalElementTemplate can supply one
        // later and then lays the list out itself.
        if (m_elementTemplate != null) SetElementAmount(elementAmount, null);
    }

    public override void OnComponentDestroy()
    {
        scrollRect = null;
        m_scrollBar = null;
        m_content = null;
        m_contentRectTransform = null;
        m_elementTemplate = null;
        m_elementScripts.Clear();
        m_unUsedElementScripts.Clear();
        m_elementsRect.Clear();
        InstantiateElementCallback = null;
        base.OnComponentDestroy();
    }

    public void SetElementAmount(int amount) => SetElementAmount(amount, null);

    /// <summary>
    /// Lays the whole list out again, reusing the existing objects. A negative amount counts as 0,
    /// and a size list whose length differs from the amount makes the call return with nothing
    /// changed.
    /// </summary>
    public virtual void SetElementAmount(int amount, List<Vector2>? elementsSize)
    {
        if (amount < 0) amount = 0;
        if (elementsSize != null && elementsSize.Count != amount) return;
        // Shown elements are queued in their order and not hidden yet, so one that is reused at
        // once does not go through Disable in between.
        for (var i = 0; i < m_elementScripts.Count; i++) m_unUsedElementScripts.Add(m_elementScripts[i]);
        m_elementScripts.Clear();
        elementAmount = amount;
        m_elementsSize = elementsSize;
        ProcessElements();
        // Whatever layout did not take back is hidden here. That includes elements that were idle
        // before the call, so OnDisableElement can run again for them.
        for (var i = 0; i < m_unUsedElementScripts.Count; i++) m_unUsedElementScripts[i].Disable();
    }

    /// <summary>Loads the element template from the resource package and lays the list out again.</summary>
    public void SetExternalElementTemplate(string externalElmtPrefPath)
    {
        // A failed load leaves the previous template in place, and the list is then laid out again
        // with that one.
        LoadExternalTemplate(externalElmtPrefPath);
        HideTemplate();
        if (m_elementTemplate != null) SetElementAmount(elementAmount, null);
    }

    /// <summary>
    /// The loaded template is shared with every other user of the address, so the list builds a private inactive
    /// instance of it and uses that: the shared template is never renamed or hidden.
    /// </summary>
    private void LoadExternalTemplate(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        var template = ResourceManager.GetInstance().LoadAssetSync<SceneTemplate>(path, true);
        if (template == null) return;
        var instance = template.Instantiate(Transform);
        instance.SetActive(false);
        // The element script must sit on the template's root; an instance without it is destroyed
        // and the current template kept.
        var element = instance.GetComponent<UIListElementScript>();
        if (element == null)
        {
            SceneObject.Destroy(instance);
            return;
        }
        // The old template is given up only now that the new one has proved usable.
        if (m_elementTemplate != null && !ReferenceEquals(m_elementTemplate, instance)) SceneObject.Destroy(m_elementTemplate);
        element.Initialize(belongedFormScript);
        m_elementTemplate = instance;
        m_elementName = instance.Name;
        m_elementDefaultSize = element.m_defaultSize;
        instance.Name = m_elementName + "_Template";
    }

    /// <summary>
    /// Hides the template in the same way its elements are hidden, by deactivation or by its canvas
    /// group.
    /// </summary>
    private void HideTemplate()
    {
        var element = m_elementTemplate?.GetComponent<UIListElementScript>();
        if (m_elementTemplate == null || element == null) return;
        if (element.m_useSetActiveForDisplay)
        {
            m_elementTemplate.SetActive(false);
            return;
        }
        // In canvas group mode the template stays active but fully transparent, and it blocks no
        // pointer hits.
        m_elementTemplate.SetActive(true);
        var group = m_elementTemplate.GetComponent<CanvasGroup>() ?? m_elementTemplate.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
    }

    /// <summary>Optimised mode: the element for a visible index that has none yet; null (and the list marked complete) otherwise, and outside the range.</summary>
    public UIListElementScript? AddElement(int index)
    {
        // Creates only for a visible index not shown yet, which prevents two objects for one
        // index. The other outcome opens the gate for OnUpdate, after which Recycle creates
        // elements by itself.
        if (useOptimized && index >= 0 && index < elementAmount && index < m_elementsRect.Count
            && IsRectInScrollArea(m_elementsRect[index]) && FindShown(index) == null)
            return CreateElement(index, m_elementsRect[index]);
        isInstantiateElementComplete = true;
        return null;
    }

    /// <summary>
    /// Null for an index out of range and, in optimised mode, for an index that is scrolled out and
    /// therefore has no object.
    /// </summary>
    public UIListElementScript? GetElemenet(int index)
    {
        if (index < 0 || index >= elementAmount) return null;
        if (!useOptimized) return index < m_elementScripts.Count ? m_elementScripts[index] : null;
        return FindShown(index);
    }

    /// <summary>
    /// A linear search is needed because recycling leaves the shown elements out of index order;
    /// its cost grows with the shown elements, not with the amount.
    /// </summary>
    private UIListElementScript? FindShown(int index)
    {
        for (var i = 0; i < m_elementScripts.Count; i++)
            if (m_elementScripts[i].m_index == index) return m_elementScripts[i];
        return null;
    }

    public Vector2 GetEelementDefaultSize() => m_elementDefaultSize;

    public int GetElementAmount() => elementAmount;

    public int GetSelectedIndex() => m_selectedElementIndex;

    public int GetLastSelectedIndex() => m_lastSelectedElementIndex;

    public Vector2 GetContentSize() => m_contentSize;

    public Vector2 GetScrollAreaSize() => scrollAreaSize;

    public UIListElementScript? GetSelectedElement() => GetElemenet(m_selectedElementIndex);

    public UIListElementScript? GetLastSelectedElement() => GetElemenet(m_lastSelectedElementIndex);

    public Vector2 GetContentPosition() => m_lastContentPosition;

    /// <summary>
    /// Strict comparison: the content size is raised to the area when it is smaller, so equality
    /// means everything fits.
    /// </summary>
    public bool IsNeedScroll() => m_contentSize.X > scrollAreaSize.X || m_contentSize.Y > scrollAreaSize.Y;

    public bool IsElementInScrollArea(int index)
    {
        if (index < 0 || index >= elementAmount) return false;
        if (useOptimized) return index < m_elementsRect.Count && IsRectInScrollArea(m_elementsRect[index]);
        return index < m_elementScripts.Count && IsRectInScrollArea(m_elementScripts[index].m_rect);
    }

    /// <summary>
    /// Only moves the content; in optimised mode the elements follow when OnUpdate next recycles.
    /// </summary>
    public void ResetContentPosition()
    {
        if (m_contentRectTransform != null) m_contentRectTransform.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// One pass over all indexes. In optimised mode it stores each rectangle and creates objects
    /// just for the visible ones; otherwise each index gets an element if autoInstantiateElement is
    /// on. The shown list is expected to be empty at the start, as SetElementAmount leaves it.
    /// </summary>
    public virtual void ProcessElements()
    {
        m_contentSize = Vector2.Zero;
        _cursor = listType is enUIListType.Vertical or enUIListType.VerticalGrid ? new Vector2(0, elementLayoutOffset) : new Vector2(elementLayoutOffset, 0);
        _rectsMonotonic = true;
        // Drops rectangles left from a larger amount; the rest are overwritten in place, so the
        // list is not rebuilt.
        if (useOptimized && m_elementsRect.Count > elementAmount) m_elementsRect.RemoveRange(elementAmount, m_elementsRect.Count - elementAmount);
        for (var i = 0; i < elementAmount; i++)
        {
            var rect = LayoutElement(i);
            if (useOptimized)
            {
                if (i < m_elementsRect.Count) m_elementsRect[i] = rect;
                else m_elementsRect.Add(rect);
                if (i > 0 && !FollowsAlongAxis(m_elementsRect[i - 1], rect)) _rectsMonotonic = false;
                // Visibility is judged with the area and content position from before
                // ResizeContent below; Recycle adjusts the shown set on a later frame if those
                // change.
                if (!IsRectInScrollArea(rect)) continue;
            }
            if (autoInstantiateElement)
            {
                CreateElement(i, rect);
                isInstantiateElementComplete = true;
            }
            else isInstantiateElementComplete = false;
        }
        // The position is kept, so refreshing a scrolled list does not jump to the start.
        ResizeContent(m_contentSize, false);
    }

    /// <summary>Whether <paramref name="next"/> starts no earlier and ends no earlier than <paramref name="previous"/> along the scroll axis.</summary>
    private bool FollowsAlongAxis(in stRect previous, in stRect next) =>
        listType is enUIListType.Vertical or enUIListType.VerticalGrid
            ? next.m_top <= previous.m_top && next.m_bottom <= previous.m_bottom
            : next.m_left >= previous.m_left && next.m_right >= previous.m_right;

    /// <summary>Fits the area and the content rectangle to <paramref name="size"/> (the content size, raised to the area) and stores it as the content size.</summary>
    public virtual void ResizeContent(Vector2 size, bool resetPosition)
    {
        ResizeContentCore(ref size, resetPosition);
        m_contentSize = size;
    }

    private void ResizeContentCore(ref Vector2 size, bool resetPosition)
    {
        float sx = 0, sy = 0;
        if (autoAdjustScrollAreaSize)
        {
            // The area shrinks or grows with the content up to the limit, and the list's own
            // rectangle changes by the same difference. That applies only when its anchors
            // coincide, because sizeDelta is then its actual size.
            var area = new Vector2(Math.Min(size.X, scrollRectAreaMaxSize.X), Math.Min(size.Y, scrollRectAreaMaxSize.Y));
            var change = area - scrollAreaSize;
            scrollAreaSize = area;
            var own = GetComponent<RectTransform>();
            if (change != Vector2.Zero && own != null && own.anchorMin == own.anchorMax) own.sizeDelta += change;
        }
        else if (autoCenteredElements)
        {
            var templateW = m_elementDefaultSize.X;
            var templateH = m_elementDefaultSize.Y;
            switch (listType)
            {
                case enUIListType.Vertical when size.Y < scrollAreaSize.Y:
                    // Negative, as moving down lowers Y: content of 200 in an area of 500 gives
                    // -150, leaving 150 free above and below.
                    sy = (size.Y - scrollAreaSize.Y) / 2;
                    if (autoCenteredBothSides) sx = (scrollAreaSize.X - size.X) / 2;
                    break;
                case enUIListType.Horizontal when size.X < scrollAreaSize.X:
                    sx = (scrollAreaSize.X - size.X) / 2;
                    if (autoCenteredBothSides) sy = (size.Y - scrollAreaSize.Y) / 2;
                    break;
                case enUIListType.VerticalGrid when size.X < scrollAreaSize.X:
                    while (templateW > 0 && size.X + elementSpacing.X + templateW <= scrollAreaSize.X) size.X += elementSpacing.X + templateW;
                    // The loop above first widens the content by whole columns that still fit, so
                    // a short row lines up with a full grid. With an area of 350, columns of 100
                    // and spacing 10, one element widens 100 to 320 and the offset is 15. The
                    // check for a positive width stops a template without width from looping
                    // endlessly.
                    sx = (scrollAreaSize.X - size.X) / 2;
                    break;
                case enUIListType.HorizontalGrid when size.Y < scrollAreaSize.Y:
                    while (templateH > 0 && size.Y + elementSpacing.Y + templateH <= scrollAreaSize.Y) size.Y += elementSpacing.Y + templateH;
                    // The same for rows: the height is filled up with whole rows first, then
                    // centred with a negative offset.
                    sy = (size.Y - scrollAreaSize.Y) / 2;
                    break;
            }
        }
        // Raising the size to the area keeps area minus content at or below zero, which the limits
        // in MoveContent rely on.
        size.X = Math.Max(size.X, scrollAreaSize.X);
        size.Y = Math.Max(size.Y, scrollAreaSize.Y);
        if (m_contentRectTransform == null) return;
        m_contentRectTransform.sizeDelta = size;
        var p = m_contentRectTransform.anchoredPosition;
        if (resetPosition) p = Vector2.Zero;
        if (autoCenteredElements)
        {
            // Zero means no centring on this axis, so the current scroll position there is kept.
            if (sx != 0) p.X = sx;
            if (sy != 0) p.Y = sy;
        }
        m_contentRectTransform.anchoredPosition = p;
    }

    /// <summary>
    /// Stores the index even if it has no element now; when it scrolls in, CreateElement passes the
    /// selection on so it gets its selected look, but onSelected is not raised then. Selecting the
    /// current index again makes the last index equal to it and changes no display. A negative
    /// index clears the selection.
    /// </summary>
    public virtual void SelectElement(int index)
    {
        m_lastSelectedElementIndex = m_selectedElementIndex;
        m_selectedElementIndex = index;
        if (m_lastSelectedElementIndex == m_selectedElementIndex) return;
        GetElemenet(m_lastSelectedElementIndex)?.ChangeDisplay(false);
        if (index < 0) return;
        var selected = GetElemenet(index);
        if (selected == null) return;
        selected.ChangeDisplay(true);
        selected.onSelected?.Invoke();
    }

    public virtual bool IsSelectedIndex(int index) => m_selectedElementIndex == index;

    /// <summary>
    /// Finds the smallest shift that brings the element inside the area. With the content at 0, an
    /// area height of 200, a top of -300 and a height of 50, the bottom is at -350, so the content
    /// moves up by 150. An element larger than the area is aligned by its left or top edge if that
    /// edge lies outside, as it is tested first.
    /// </summary>
    public void MoveElementInScrollArea(int index, bool moveImmediately)
    {
        if (index < 0 || index >= elementAmount || m_contentRectTransform == null) return;
        stRect r;
        if (useOptimized)
        {
            if (index >= m_elementsRect.Count) return;
            // Taken from the stored rectangles, since a scrolled-out index has no element object
            // to ask.
            r = m_elementsRect[index];
        }
        else
        {
            if (index >= m_elementScripts.Count) return;
            r = m_elementScripts[index].m_rect;
        }
        var p = m_contentRectTransform.anchoredPosition;
        float dx = 0, dy = 0;
        if (p.X + r.m_left < 0) dx = -(p.X + r.m_left);
        else if (p.X + r.m_left + r.m_width > scrollAreaSize.X) dx = scrollAreaSize.X - (p.X + r.m_left + r.m_width);
        if (p.Y + r.m_top > 0) dy = -(p.Y + r.m_top);
        else if (p.Y + r.m_top - r.m_height < -scrollAreaSize.Y) dy = -scrollAreaSize.Y - (p.Y + r.m_top - r.m_height);
        if (moveImmediately) m_contentRectTransform.anchoredPosition = p + new Vector2(dx, dy);
    }

    /// <summary>
    /// Shifts the content within its limits: with 500 by 800 content in a 300 by 300 area, X stays
    /// from -200 to 0 and Y from 0 to 500. An axis with no offset is left unclamped, so a centred
    /// position there is not disturbed.
    /// </summary>
    public void MoveContent(Vector2 offset)
    {
        if (m_contentRectTransform == null) return;
        var p = m_contentRectTransform.anchoredPosition;
        var x = p.X + offset.X;
        if (offset.X != 0)
        {
            if (x > 0) x = 0;
            if (x < scrollAreaSize.X - m_contentSize.X) x = scrollAreaSize.X - m_contentSize.X;
        }
        var y = p.Y + offset.Y;
        if (offset.Y != 0)
        {
            if (y < 0) y = 0;
            if (y > m_contentSize.Y - scrollAreaSize.Y) y = m_contentSize.Y - scrollAreaSize.Y;
        }
        m_contentRectTransform.anchoredPosition = new Vector2(x, y);
    }

    public void DestroyAllElement()
    {
        // Moves the shown elements to the idle pool and runs their Disable before the objects are
        // destroyed.
        SetElementAmount(0, null);
        for (var i = 0; i < m_unUsedElementScripts.Count; i++) DestroyElement(m_unUsedElementScripts[i]);
        for (var i = 0; i < m_elementScripts.Count; i++) DestroyElement(m_elementScripts[i]);
        m_unUsedElementScripts.Clear();
        m_elementScripts.Clear();
    }

    private static void DestroyElement(UIListElementScript element)
    {
        element.Show(false);
        SceneObject.Destroy(element.SceneObject);
    }

    /// <summary>
    /// Returns the rectangle at the cursor, widens the content size to include it and moves the
    /// cursor on. Sizes and positions are cut to whole numbers, so a width of 100.7 counts as 100.
    /// </summary>
    internal stRect LayoutElement(int index)
    {
        var sized = m_elementsSize != null && index < m_elementsSize.Count;
        var w = (int)(sized && listType == enUIListType.Horizontal ? m_elementsSize![index].X : m_elementDefaultSize.X);
        var h = (int)(sized && listType == enUIListType.Vertical ? m_elementsSize![index].Y : m_elementDefaultSize.Y);
        var rect = new stRect { m_width = w, m_height = h, m_left = (int)_cursor.X, m_top = (int)_cursor.Y };
        rect.m_bottom = rect.m_top - h;
        rect.m_right = rect.m_left + w;
        rect.m_center = new Vector2(rect.m_left + 0.5f * w, rect.m_top - 0.5f * h);
        m_contentSize.X = Math.Max(m_contentSize.X, rect.m_right);
        // Bottoms are negative, so the sign is turned to give a height.
        m_contentSize.Y = Math.Max(m_contentSize.Y, -rect.m_bottom);
        var sp = elementSpacing;
        switch (listType)
        {
            case enUIListType.Vertical:
                _cursor.Y -= sp.Y + h;
                break;
            case enUIListType.Horizontal:
                _cursor.X += sp.X + w;
                break;
            case enUIListType.VerticalGrid:
                _cursor.X += sp.X + w;
                // Starts a new row when the next column would not fit. With an area of 320, a
                // width of 100 and spacing 10, columns start at 0, 110 and 220; the next would end
                // at 430, so three fit.
                if (_cursor.X + w > scrollAreaSize.X)
                {
                    _cursor.X = 0;
                    _cursor.Y -= sp.Y + h;
                }
                break;
            case enUIListType.HorizontalGrid:
                _cursor.Y -= sp.Y + h;
                // The cursor's Y is negative here, so h minus it is the depth the next row would
                // reach; beyond the area a new column starts.
                if (h - _cursor.Y > scrollAreaSize.Y)
                {
                    _cursor.Y = 0;
                    _cursor.X += sp.X + w;
                }
                break;
        }
        return rect;
    }

    /// <summary>An idle element (front of the pool) or a new instance of the template, enabled for the index; null without a template.</summary>
    internal UIListElementScript? CreateElement(int index, stRect rect)
    {
        UIListElementScript? element = null;
        if (m_unUsedElementScripts.Count > 0)
        {
            // Taking from the front reuses objects in the order they were queued, so refreshing a
            // list with no idle elements gives each kept index the same object again.
            element = m_unUsedElementScripts[0];
            m_unUsedElementScripts.RemoveAt(0);
        }
        else if (m_elementTemplate != null && m_content != null)
        {
            var obj = SceneObject.Clone(m_elementTemplate, m_content.Transform);
            obj.Transform.LocalScale = Vector3.One;
            InitializeComponent(obj);
            element = obj.GetComponent<UIListElementScript>();
            // Raised once for a newly cloned object and not on reuse; it runs before the element
            // has its index, name and rectangle.
            InstantiateElementCallback?.Invoke(obj);
        }
        if (element == null) return null;
        element.Enable(this, index, m_elementName, rect, IsSelectedIndex(index));
        // Added after Enable, so GetElemenet does not find this element yet while its enable
        // callback and ChangeDisplay run.
        m_elementScripts.Add(element);
        return element;
    }

    /// <summary>"<paramref name="baseName"/>_index", kept per index for the list's own element name so that recycling allocates nothing.</summary>
    internal string ElementObjectName(string baseName, int index)
    {
        // Only the list's own name instance uses the cache, compared by reference to avoid a text
        // comparison; other names and negative indexes are built anew.
        if (!ReferenceEquals(baseName, m_elementName) || index < 0) return baseName + "_" + index;
        // A new template brings a new base name, which makes the cached names stale.
        if (!ReferenceEquals(_namesBase, m_elementName))
        {
            _namesBase = m_elementName;
            Array.Clear(_names);
        }
        // Doubles from at least 16 but stops at the amount, unless the index itself needs more:
        // with 1000 elements the length goes 0, 16, 32, and with 5 it goes straight to 5.
        if (index >= _names.Length) Array.Resize(ref _names, Math.Max(index + 1, Math.Min(Math.Max(16, _names.Length * 2), elementAmount)));
        return _names[index] ??= baseName + "_" + index;
    }

    /// <summary>The visibility test of a rectangle against the area at the content's current position; touching edges count.</summary>
    private bool IsRectInScrollArea(in stRect rect)
    {
        // Tests both axes with the live anchored position, not the copy in m_lastContentPosition.
        var p = m_contentRectTransform?.anchoredPosition ?? Vector2.Zero;
        return p.X + rect.m_left + rect.m_width >= 0 && p.X + rect.m_left <= scrollAreaSize.X
            && p.Y + rect.m_top - rect.m_height <= 0 && p.Y + rect.m_top >= -scrollAreaSize.Y;
    }

    /// <summary>
    /// The index range [first, end) whose rectangles can overlap the area along the scroll axis, by binary search;
    /// the whole range when the rectangles are not monotonic along that axis (negative spacing).
    /// </summary>
    internal void VisibleRange(out int first, out int end)
    {
        // The amount and the stored rectangles can differ in number, so the smaller count bounds
        // the search.
        var n = Math.Min(elementAmount, m_elementsRect.Count);
        first = 0;
        end = n;
        if (!_rectsMonotonic || n == 0) return;
        var p = m_contentRectTransform?.anchoredPosition ?? Vector2.Zero;
        var vertical = listType is enUIListType.Vertical or enUIListType.VerticalGrid;
        // Along the scroll axis both edges move one way with the index: the first index whose far edge reaches
        // the area, and the first whose near edge lies beyond it.
        int lo = 0, hi = n;
        // Finds the first element not fully scrolled past. With heights of 50, an area of 100 and
        // the content at 120, index 2 has its bottom at -30 and is first; index 1 ends at 20,
        // above the area.
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var r = m_elementsRect[mid];
            if (vertical ? p.Y + r.m_bottom <= 0 : p.X + r.m_right >= 0) hi = mid;
            else lo = mid + 1;
        }
        first = lo;
        // Continues from the first visible index. In the same example index 4 starts at -80 and
        // index 5 at -130, below -100, so the end is 5 and the range covers 2, 3 and 4.
        hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var r = m_elementsRect[mid];
            if (vertical ? p.Y + r.m_top < -scrollAreaSize.Y : p.X + r.m_left > scrollAreaSize.X) hi = mid;
            else lo = mid + 1;
        }
        end = lo;
    }

    /// <summary>
    /// Recycling comes before the scroll view switch, and the content position is copied last. A
    /// closed form or an unfinished list skips the whole frame, including that copy.
    /// </summary>
    protected override void OnUpdate()
    {
        if (belongedFormScript != null && belongedFormScript.IsClosed()) return;
        if (!isInstantiateElementComplete) return;
        if (useOptimized) Recycle();
        if (scrollRect != null && !scrollExternal && !isDisableScrollRect && m_contentRectTransform != null)
        {
            if (m_contentSize.X > scrollAreaSize.X || m_contentSize.Y > scrollAreaSize.Y)
            {
                if (!scrollRect.Enabled) scrollRect.Enabled = true;
            }
            else
            {
                var p = m_contentRectTransform.anchoredPosition;
                // When everything fits, the scroll view is switched off only once the content is
                // back at its origin; content that shrank while scrolled away keeps it running
                // until then.
                if (Math.Abs(p.X) < 0.001f && Math.Abs(p.Y) < 0.001f && scrollRect.Enabled) scrollRect.Enabled = false;
            }
        }
        if (m_contentRectTransform != null && m_contentRectTransform.anchoredPosition != m_lastContentPosition)
            m_lastContentPosition = m_contentRectTransform.anchoredPosition;
    }

    /// <summary>
    /// Frees scrolled-out elements before filling the new indexes, so an element that left this
    /// frame can serve one that enters in the same frame without a clone.
    /// </summary>
    private void Recycle()
    {
        for (var i = 0; i < m_elementScripts.Count;)
        {
            var e = m_elementScripts[i];
            var index = e.m_index;
            if (index < m_elementsRect.Count && IsRectInScrollArea(m_elementsRect[index]))
            {
                i++;
                continue;
            }
            // After the removal the next element moves into position i, so the index is not
            // advanced here.
            e.Disable();
            m_elementScripts.RemoveAt(i);
            m_unUsedElementScripts.Add(e);
        }
        VisibleRange(out var first, out var end);
        for (var index = first; index < end; index++)
        {
            // VisibleRange looks at the scroll axis alone and may return the full range, so each
            // rectangle is still tested on both axes, and indexes already shown are skipped.
            if (!IsRectInScrollArea(m_elementsRect[index]) || FindShown(index) != null) continue;
            CreateElement(index, m_elementsRect[index]);
        }
    }
}
