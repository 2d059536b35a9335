namespace Engine.Physics;

/// <summary>
/// A component told when a trigger pair involving its object begins or ends. A pair is a trigger collider and a
/// collider on an object with a <see cref="Rigidbody"/> or <see cref="CharacterController"/>; both objects'
/// listeners hear of it, each given the other side's collider. Pairs are evaluated at the end of every fixed step
/// and once after the late per-frame hooks; in one evaluation every exit comes before every enter, each in the
/// order of the trigger's, then the other collider's, id. A collider disabled, deactivated, destroyed or unloaded
/// while inside sends its exit at the next evaluation; objects inactive or destroyed by then hear nothing. Main thread.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEntered(Collider other);

    void OnTriggerExited(Collider other);
}
