namespace Engine.Physics;

/// <summary>
/// The upright capsule of a walking character (height 2, radius 0.5 around the object's origin by default).
/// It collides like a <see cref="CapsuleCollider"/>; moving it belongs to the character code.
/// </summary>
public class CharacterController : CapsuleCollider
{
}
