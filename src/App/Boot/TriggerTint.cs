using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// Beside a trigger collider: while anything stands in the trigger, <see cref="target"/> shows <see cref="tint"/>;
/// when the last one leaves it shows its own colour again. Changes happen at the physics' trigger evaluation.
/// Main thread.
/// </summary>
public sealed class TriggerTint : Component, ITriggerListener
{
    public SpriteRenderer? target;

    public Color tint = Color.White;

    private Color _own;
    private int _inside;

    /// <summary>How many colliders are inside now.</summary>
    public int Inside => _inside;

    public void OnTriggerEntered(Collider other)
    {
        if (target == null) return;
        if (_inside++ == 0)
        {
            _own = target.color;
            target.color = tint;
        }
    }

    public void OnTriggerExited(Collider other)
    {
        if (target == null || _inside == 0) return;
        if (--_inside == 0) target.color = _own;
    }
}
