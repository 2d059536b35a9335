using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// Base of every component inside an in-game form. The form binds it once (<see cref="Initialize"/>), when the
/// form is created, before the component's own creation hook runs; the form then tells it of closes, hides,
/// appears and sorting-order changes through the virtual operations, in the order they are declared here.
/// <see cref="OnComponentDestroy"/> runs when its scene object is destroyed. Main thread only.
/// </summary>
public class UIComponent : Component
{
    public UIFormScript? belongedFormScript;
    public UIListScript? belongedListScript;
    public int indexInList;
    public SceneObject?[] widgets = Array.Empty<SceneObject?>();
    protected bool m_isInitialized;

    /// <summary>Binds the component to its form the first time; later calls do nothing.</summary>
    public virtual void Initialize(UIFormScript? formScript)
    {
        if (m_isInitialized) return;
        belongedFormScript = formScript;
        if (formScript != null)
        {
            formScript.AddUIComponent(this);
            SetSortingOrder(formScript.GetSortingOrder());
        }
        m_isInitialized = true;
    }

    /// <summary>The component's object is being destroyed.</summary>
    public virtual void OnComponentDestroy()
    {
        belongedFormScript = null;
        belongedListScript = null;
        widgets = Array.Empty<SceneObject?>();
    }

    /// <summary>The form was asked to close.</summary>
    public virtual void Close()
    {
    }

    /// <summary>The form was hidden.</summary>
    public virtual void Hide()
    {
    }

    /// <summary>The form became visible.</summary>
    public virtual void Appear()
    {
    }

    /// <summary>The form's sorting order changed.</summary>
    public virtual void SetSortingOrder(int sortingOrder)
    {
    }

    public void SetBelongedList(UIListScript? uiBelongedListScript, int index)
    {
        belongedListScript = uiBelongedListScript;
        indexInList = index;
    }

    public SceneObject? GetWidget(int index) => index >= 0 && index < widgets.Length ? widgets[index] : null;

    /// <summary>The T on <paramref name="go"/> itself, else the first found depth first in its children (inactive included), else null.</summary>
    protected T? GetComponentInChildren<T>(SceneObject? go) where T : class
    {
        if (go == null) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = GetComponentInChildren<T>(go.Transform.GetChild(i).SceneObject);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A copy of <paramref name="source"/> under the source's parent with the source's rectangle placement.</summary>
    protected SceneObject Instantiate(SceneObject source)
    {
        var copy = SceneObject.Clone(source, source.Transform.Parent);
        var from = source.GetComponent<RectTransform>();
        var to = copy.GetComponent<RectTransform>();
        if (from != null && to != null)
        {
            to.pivot = from.pivot;
            to.anchorMin = from.anchorMin;
            to.anchorMax = from.anchorMax;
            to.offsetMin = from.offsetMin;
            to.offsetMax = from.offsetMax;
            to.anchoredPosition = from.anchoredPosition;
        }
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        return copy;
    }

    /// <summary>Binds every component under <paramref name="root"/> (itself, then each child in order) to this component's form.</summary>
    protected void InitializeComponent(SceneObject root)
    {
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UIComponent c) c.Initialize(belongedFormScript);
        for (var i = 0; i < root.Transform.ChildCount; i++) InitializeComponent(root.Transform.GetChild(i).SceneObject);
    }

    protected override void OnDestroyed() => OnComponentDestroy();
}
