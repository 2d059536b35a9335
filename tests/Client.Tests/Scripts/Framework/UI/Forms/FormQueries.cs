using Client.Framework;

namespace Client.Tests.Scripts.Framework.UI.Forms;

internal static class FormQueries
{
    /// <summary>The first T in the form's hierarchy (inactive included).</summary>
    public static T GetComponentInChildrenOf<T>(this UIFormScript form) where T : class =>
        form.SceneObject.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException($"{form.Name} has no {typeof(T).Name}");
}
