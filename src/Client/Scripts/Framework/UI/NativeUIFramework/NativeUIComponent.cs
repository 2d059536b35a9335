using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Base of every launcher form component. The form initialises it once with <see cref="Initialize"/> before its
/// own creation hook runs; <see cref="OnComponentDestroy"/> runs when its scene object is destroyed.
/// </summary>
public class NativeUIComponent : Component
{
    public NativeUIForm? belongedForm;
    [TemplateField] protected bool m_isInitialized;

    /// <summary>Sets <see cref="belongedForm"/> the first time; later calls do nothing.</summary>
    public virtual void Initialize(NativeUIForm uiForm)
    {
        if (m_isInitialized) return;
        m_isInitialized = true;
        belongedForm = uiForm;
    }

    /// <summary>Runs when the component's object is destroyed; clears <see cref="belongedForm"/>.</summary>
    public virtual void OnComponentDestroy() => belongedForm = null;

    public virtual void Close()
    {
    }

    public virtual void Hide()
    {
    }

    public virtual void Appear()
    {
    }

    public virtual void SetSortingOrder(int sortingOrder)
    {
    }

    /// <summary>The component of type T on <paramref name="obj"/> itself, else the first found depth-first in its children (inactive included), else null.</summary>
    public T? GetComponentInChildren<T>(SceneObject? obj) where T : class
    {
        if (obj == null) return null;
        var own = obj.GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = GetComponentInChildren<T>(obj.Transform.GetChild(i).SceneObject);
            if (found != null) return found;
        }
        return null;
    }

    protected override void OnDestroyed() => OnComponentDestroy();
}
