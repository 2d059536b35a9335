using System.Numerics;
using Engine.Scene;

namespace Platform.Tweening;

/// <summary>
/// How a tweener reads and writes one property of its subject, as a 4D value of which the first
/// <see cref="Dimension"/> components count (colours are red, green, blue, alpha). The shared instances are in
/// <see cref="TweenProperties"/>; reading and writing allocate nothing. Main thread, like the objects they touch.
/// </summary>
public abstract class TweenProperty
{
    protected TweenProperty(string name, int dimension, bool isRotation = false)
    {
        Name = name;
        Dimension = dimension;
        IsRotation = isRotation;
    }

    public string Name { get; }

    /// <summary>How many components of the 4D value the property uses (1 to 4).</summary>
    public int Dimension { get; }

    /// <summary>Euler angles in degrees, tweened component by component so a turn may go beyond 360 degrees.</summary>
    public bool IsRotation { get; }

    /// <summary>True when <paramref name="subject"/> is the kind of object this property belongs to.</summary>
    public abstract bool Accepts(object? subject);

    public abstract Vector4 Get(object subject);

    public abstract void Set(object subject, Vector4 value);

    /// <summary>False once the subject's scene object (or the component itself) is destroyed.</summary>
    public static bool IsAlive(object? subject) => subject switch
    {
        null => true,
        Component c => Component.IsAlive(c),
        Transform t => !t.SceneObject.IsDestroyed,
        SceneObject o => !o.IsDestroyed,
        _ => true,
    };

    public override string ToString() => Name;
}
