using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;
using Platform.Tweening;

namespace Client.Framework;

/// <summary>
/// A horizontal scroll view's extension (on the scroll view's object): <see cref="Init"/> lays the content's
/// children out in a row with <see cref="gridSpace"/> between them, the first one centred; after a drag the view's
/// own inertia runs until its speed drops below <see cref="snapReverseSpeed"/>, then the content glides to centre the
/// nearest item (<see cref="snapDecelerate"/> of the way each frame, until within 1 unit). Whenever the content
/// moved, the centred item is found (and, with <see cref="isScale"/>, every item in reach is scaled by
/// <see cref="scaleCurve"/> of its distance from the centre) and a change is reported. Only left-to-right lists
/// (content pivoted at its left edge) are supported. Per frame, in the per-frame hooks. Main thread.
/// </summary>
public class UISVHorizontalExtras : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum SnapState
    {
        None = 0,
        Inertia = 1,
        Reverse = 2,
    }

    public const float moveTime = 0.5f;
    public const float snapReverseSpeed = 500f;

    public Action? OnInited;
    public Action? OnScrollStartDrag;
    public Action<int>? OnScrollEndDrag;
    public Action<int>? OnSelectGridChanged;
    public float gridSpace = 20f;
    public bool isSnap;
    public bool isScale;
    public AnimationCurve scaleCurve = new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0.5f, 0f, 0f));
    private ScrollRect? scrollRect;
    private RectTransform? contentRectTrans;
    private Vector2 scrollHalfSize;
    private Vector2 gridSize;
    private readonly List<RectTransform> gridList = new();
    private readonly List<Vector2> gridCenterList = new();
    private float snapDecelerate;
    private bool isInited;
    private SnapState snapState;
    private int curSelectIndex;
    private Vector2 snapTargetPos;
    private int tempIndex;
    private float tempCenter;
    private float tempOffset;
    private float minDistance;
    private float tempScale;
    private Vector2 tempAnPos;
    private Action? _startSnap;

    public bool IsInited => isInited;

    public SnapState State => snapState;

    /// <summary>The index of the item at the centre.</summary>
    public int CurrentIndex => curSelectIndex;

    /// <summary>The content position a running glide goes to.</summary>
    public Vector2 SnapTarget => snapTargetPos;

    public IReadOnlyList<RectTransform> Items => gridList;

    /// <summary>Lays the items out and starts the per-frame pass; once. An unsupported view logs an error and stays uninitialised.</summary>
    public void Init()
    {
        if (isInited) return;
        scrollRect = GetComponent<ScrollRect>();
        contentRectTrans = scrollRect?.content;
        if (scrollRect == null || contentRectTrans == null || !scrollRect.horizontal || contentRectTrans.pivot.X > 0f)
        {
            EngineLog.Error("目前只支持横向从左往右列表");
            return;
        }
        var view = scrollRect.viewport ?? GetComponent<RectTransform>();
        scrollHalfSize = (view?.rect.Size ?? Vector2.Zero) / 2f;
        gridList.Clear();
        for (var i = 0; i < contentRectTrans.Transform.ChildCount; i++)
        {
            var child = contentRectTrans.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child != null) gridList.Add(child);
        }
        snapDecelerate = scrollRect.decelerationRate;
        if (gridList.Count == 0) return;
        gridSize = gridList[0].rect.Size;
        var step = gridSize.X + gridSpace;
        contentRectTrans.SetSizeWithCurrentAnchors(Axis.Horizontal, scrollHalfSize.X * 2f + step * (gridList.Count - 1));
        contentRectTrans.anchoredPosition = new Vector2(0f, contentRectTrans.anchoredPosition.Y);
        var firstY = gridList[0].anchoredPosition.Y;
        gridCenterList.Clear();
        for (var i = 0; i < gridList.Count; i++)
        {
            var item = gridList[i];
            item.anchorMin = item.anchorMax = item.pivot = new Vector2(0f, 1f);
            var position = new Vector2(scrollHalfSize.X - gridSize.X / 2f + step * i, firstY);
            item.anchoredPosition = position;
            gridCenterList.Add(new Vector2(position.X + gridSize.X / 2f, position.Y + gridSize.Y / 2f));
        }
        if (isScale) UpdateScale();
        isInited = true;
        curSelectIndex = 0;
        OnInited?.Invoke();
    }

    /// <summary>
    /// Moves to item <paramref name="moveOffset"/> (the last one when beyond the count): with
    /// <paramref name="isAnimation"/> at once, otherwise by a tween of <see cref="moveTime"/> seconds; then snaps.
    /// </summary>
    public void SnapMove(int moveOffset, bool isAnimation)
    {
        if (moveOffset < 0 || contentRectTrans == null || gridList.Count == 0) return;
        var count = gridList.Count;
        if (curSelectIndex >= count) curSelectIndex = count - 1;
        var target = moveOffset >= count ? count - 1 : moveOffset;
        if (target == curSelectIndex) return;
        OnScrollStartDrag?.Invoke();
        snapState = SnapState.None;
        KillTweens();
        scrollRect?.StopMovement();
        var x = contentRectTrans.anchoredPosition.X - (gridSize.X + gridSpace) * (target - curSelectIndex);
        if (isAnimation)
        {
            contentRectTrans.anchoredPosition = new Vector2(x, contentRectTrans.anchoredPosition.Y);
            StartSnap();
        }
        else
        {
            contentRectTrans.TweenAnchorPosX(x, moveTime).OnComplete(_startSnap ??= StartSnap);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        OnScrollStartDrag?.Invoke();
        snapState = SnapState.None;
        KillTweens();
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData) => StartSnap();

    /// <summary>Stops a running snap and the content's tweens.</summary>
    public void BreakSnap()
    {
        snapState = SnapState.None;
        KillTweens();
    }

    internal void StartSnap()
    {
        if (isSnap && gridList.Count > 0) snapState = SnapState.Inertia;
    }

    internal void UpdateSnapInertia()
    {
        if (scrollRect == null) return;
        var speed = scrollRect.velocity.X;
        if (speed > -snapReverseSpeed && speed < snapReverseSpeed) StartSnapReverse();
    }

    internal void StartSnapReverse()
    {
        snapState = SnapState.Reverse;
        scrollRect?.StopMovement();
        if (contentRectTrans == null || scrollHalfSize.X <= 0f)
        {
            snapTargetPos = contentRectTrans?.anchoredPosition ?? Vector2.Zero;
            return;
        }
        tempCenter = scrollHalfSize.X + MathF.Abs(contentRectTrans.anchoredPosition.X);
        tempIndex = -1;
        minDistance = float.MaxValue;
        for (var i = 0; i < gridList.Count; i++)
        {
            if (!gridList[i].SceneObject.ActiveInHierarchy) continue;
            tempOffset = MathF.Abs(gridCenterList[i].X - tempCenter);
            if (tempOffset < minDistance)
            {
                minDistance = tempOffset;
                tempIndex = i;
            }
        }
        snapTargetPos = tempIndex < 0
            ? contentRectTrans.anchoredPosition
            : new Vector2(-(gridCenterList[tempIndex].X - scrollHalfSize.X), contentRectTrans.anchoredPosition.Y);
    }

    internal void UpdateSnapReverse()
    {
        if (contentRectTrans == null) return;
        var position = contentRectTrans.anchoredPosition;
        if (MathF.Abs(position.X - snapTargetPos.X) <= 1f)
        {
            contentRectTrans.anchoredPosition = snapTargetPos;
            EndSnap();
            return;
        }
        contentRectTrans.anchoredPosition = position + (snapTargetPos - position) * Math.Clamp(snapDecelerate, 0f, 1f);
    }

    internal void EndSnap()
    {
        if (snapState == SnapState.None) return;
        scrollRect?.StopMovement();
        snapState = SnapState.None;
        if (isScale) UpdateScale();
    }

    /// <summary>Scales the items in reach by their distance from the centre (keeping their visual centres), then finds the centred one.</summary>
    internal void UpdateScale() => Walk(scale: true);

    internal void UpdateSelectGrid() => Walk(scale: false);

    private void Walk(bool scale)
    {
        if (contentRectTrans == null || scrollHalfSize.X <= 0f) return;
        tempCenter = scrollHalfSize.X + MathF.Abs(contentRectTrans.anchoredPosition.X);
        tempIndex = -1;
        minDistance = float.MaxValue;
        var reach = scrollHalfSize.X + gridSize.X;
        for (var i = 0; i < gridList.Count; i++)
        {
            var item = gridList[i];
            if (!item.SceneObject.ActiveInHierarchy) continue;
            tempOffset = MathF.Abs(tempCenter - gridCenterList[i].X);
            if (tempOffset > reach) continue;
            if (scale)
            {
                tempScale = scaleCurve.Evaluate(tempOffset / scrollHalfSize.X);
                item.Transform.LocalScale = new Vector3(tempScale, tempScale, 1f);
                tempAnPos = new Vector2(gridCenterList[i].X - gridSize.X / 2f * tempScale, gridCenterList[i].Y + gridSize.Y * (tempScale / 2f - 1f));
                item.anchoredPosition = tempAnPos;
            }
            if (tempOffset < minDistance)
            {
                minDistance = tempOffset;
                tempIndex = i;
            }
        }
        if (tempIndex < 0 || tempIndex == curSelectIndex) return;
        curSelectIndex = tempIndex;
        OnSelectGridChanged?.Invoke(tempIndex);
        OnScrollEndDrag?.Invoke(tempIndex);
    }

    private void KillTweens()
    {
        if (contentRectTrans != null) TweenManager.For(Loop).Kill(contentRectTrans);
    }

    protected override void OnUpdate()
    {
        if (!isInited || contentRectTrans == null) return;
        if (snapState == SnapState.Reverse) UpdateSnapReverse();
        else if (snapState == SnapState.Inertia) UpdateSnapInertia();
        var t = contentRectTrans.Transform;
        if (!t.hasChanged) return;
        t.hasChanged = false;
        if (isScale) UpdateScale();
        else UpdateSelectGrid();
    }
}
