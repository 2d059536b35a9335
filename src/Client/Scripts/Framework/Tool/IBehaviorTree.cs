namespace Client.Framework;

/// <summary>A behaviour tree as <see cref="CommonHelper.Getval{T}"/> sees it: shared variables by name.</summary>
public interface IBehaviorTree
{
    /// <summary>The value of the shared variable <paramref name="name"/>, or null when the tree has none.</summary>
    object? GetVariable(string name);
}
