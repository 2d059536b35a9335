using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// A nested canvas inside a form. Hiding the form moves this subtree to layer 31, which the form camera does not
/// draw; appearing moves it back to the UI layer 5. With <see cref="isNeedMaskParticle"/> the canvas sorts one above
/// its form, so effects placed between the two are covered.
/// </summary>
public sealed class UICanvasScript : UIComponent
{
    public const int HiddenLayer = 31;
    public const int UILayer = Layers.UI;

    public bool isNeedMaskParticle;
    private Canvas? m_canvas;

    public override void Initialize(UIFormScript? formScript)
    {
        if (m_isInitialized) return;
        m_canvas = GetComponent<Canvas>();
        base.Initialize(formScript);
    }

    public override void Hide() => UIUtility.SetSceneObjectLayer(SceneObject, HiddenLayer);

    public override void Appear() => UIUtility.SetSceneObjectLayer(SceneObject, UILayer);

    public override void SetSortingOrder(int sortingOrder)
    {
        if (m_canvas == null || !isNeedMaskParticle) return;
        m_canvas.overrideSorting = true;
        m_canvas.sortingOrder = sortingOrder + 1;
    }
}
