using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>Gives the renderer of its own object the sorting order set on it; applied on the component's first frame.</summary>
public sealed class RenderConfig : Component
{
    public int sortingOrder;
    private Renderer? meshRenderer;

    protected override void OnFirstFrame()
    {
        meshRenderer = GetComponent<Renderer>();
        SetCurrentSortOrder(sortingOrder);
    }

    private void SetCurrentSortOrder(int so)
    {
        if (meshRenderer != null) meshRenderer.SortingOrder = so;
    }
}
