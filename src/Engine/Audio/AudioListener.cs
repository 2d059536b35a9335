using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// The ear of the scene. The audio layer mixes every source in 2D, so the listener's place does not change what
/// is heard; it exists so scenes can carry one and switch it with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class AudioListener : Component
{
}
