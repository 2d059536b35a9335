/*
 * Stores size overrides that LayoutUtility consults before a group, text or image, and the flag
 * that makes LayoutGroup skip the object as a child.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads for this object; −1 leaves a value unset.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// LayoutUtility accepts an override only when it is at least 0, so 0 is a real size and any
    /// negative value falls through.
    /// </summary>
    [TemplateField] private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    [TemplateField] private bool _ignoreLayout;

    public float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float flexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float flexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set { _ignoreLayout = value; Changed(); }
    }

    private void Set(ref float field, float value)
    {
        // Writing the same value again must not trigger another layout pass.
        if (field == value) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        // Without a scene object there is no UI system to mark; OnEnable marks the layout later.
        if (SceneObject != null) UISystem.For(Loop).MarkLayoutDirty();
    }

    protected override void OnEnable() => Changed();

    /// <summary>
    /// A disabled element is ignored by its readers, so sizes must be worked out again.
    /// </summary>
    protected override void OnDisable() => Changed();
}
