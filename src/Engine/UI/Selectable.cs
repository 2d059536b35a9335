using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// Base of the controls: the interactable flag (also off under a canvas group that is not interactable), the
/// pointer-inside and pointer-down state, and the state tint of <see cref="targetGraphic"/> (written to its
/// <see cref="Graphic.StateTint"/>, so code that sets the graphic's colour keeps its colour). Pointer handlers
/// are virtual so subclasses can extend them.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [TemplateField] private bool _interactable = true;
    [TemplateField] private Graphic? _targetGraphic;

    public Transition transition = Transition.ColorTint;

    public ColorBlock colors = new();

    public Graphic? targetGraphic { get => _targetGraphic; set { _targetGraphic = value; UpdateState(); } }

    public bool interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; UpdateState(); } } }

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>Interactable itself and under no canvas group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>Active and enabled, and interactable.</summary>
    public bool IsActiveAndInteractable => IsActive() && IsInteractable();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        isPointerDown = true;
        UpdateState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        isPointerDown = false;
        UpdateState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        UpdateState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        UpdateState();
    }

    /// <summary>Applies the tint of the current state to the target graphic.</summary>
    protected void UpdateState()
    {
        if (_targetGraphic == null || transition != Transition.ColorTint) return;
        var tint = currentSelectionState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Selected => colors.selectedColor,
            _ => colors.normalColor,
        };
        _targetGraphic.SetStateTint(tint * colors.colorMultiplier);
    }

    protected override void OnCreate()
    {
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => UpdateState();

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        UpdateState();
    }
}
