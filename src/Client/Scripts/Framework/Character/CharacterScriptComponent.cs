using Engine.Physics;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The component on a character. The first one created becomes <see cref="Current"/>, and a later one takes over
/// only once the current one is destroyed; nothing clears <see cref="Current"/>. Main thread.
/// </summary>
public class CharacterScriptComponent : Component
{
    /// <summary>Tells whether this character is the player's own.</summary>
    public delegate bool OnIsMySelfCall();

    public static CharacterScriptComponent? Current;

    public OnIsMySelfCall? onIsMySelfCall;

    private CharacterController? _characterController;

    /// <summary>The character controller on the same object, taken at creation.</summary>
    public CharacterController? CharacterController => _characterController;

    protected override void OnCreate()
    {
        _characterController = GetComponent<CharacterController>();
        if (!IsAlive(Current)) Current = this;
    }

    /// <summary>What <see cref="onIsMySelfCall"/> says; false when none is set.</summary>
    public bool IsMySelf() => onIsMySelfCall?.Invoke() ?? false;
}
