using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Fades and blocks a subtree: the alphas of nested groups multiply into every graphic's final colour, and a
/// group with <see cref="blocksRaycasts"/> off removes its subtree from hit tests. <see cref="interactable"/> off
/// makes the controls below it not interactable.
/// </summary>
public sealed class CanvasGroup : Component
{
    [TemplateField] private float _alpha = 1f;
    [TemplateField] private bool _blocksRaycasts = true;
    [TemplateField] private bool _interactable = true;
    [TemplateField] private bool _ignoreParentGroups;

    public float alpha { get => _alpha; set { value = Math.Clamp(value, 0f, 1f); if (_alpha != value) { _alpha = value; Changed(); } } }

    public bool blocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts != value) { _blocksRaycasts = value; Changed(); } } }

    public bool interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; Changed(); } } }

    public bool ignoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; Changed(); } } }

    private void Changed()
    {
        if (SceneObject != null) UISystem.For(Loop).MarkRectsDirty();
    }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();
}
