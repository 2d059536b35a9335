namespace Engine.Scene;

/// <summary>Told when a watched <see cref="Transform"/>'s world pose changes (see <see cref="Transform.AddWatcher"/>). Main thread.</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
