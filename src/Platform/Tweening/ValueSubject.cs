/*
 * Lets a tween run over a value reached through two delegates. ValueSubject holds the getter and
 * setter as the tween's subject; the accessor for its value type widens the value to a Vector4 on
 * reading, with zeros in unused components, and drops those components again on writing. The
 * accessors hold no per-subject state, so one per type can be shared.
 */
using System.Numerics;
using Engine.Rendering;

namespace Platform.Tweening;

/// <summary>The subject of a tween over a value reached through a getter and a setter.</summary>
internal sealed class ValueSubject<T>
{
    public ValueSubject(Func<T> get, Action<T> set)
    {
        // A missing delegate fails here, when the subject is made, not later at a read or write.
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        Get = get;
        Set = set;
    }

    public Func<T> Get { get; }

    public Action<T> Set { get; }
}

/// <summary>The shared properties of <see cref="ValueSubject{T}"/> per value type.</summary>
internal static class ValueProperties
{
    public static readonly TweenProperty Float = new TweenAccessor<ValueSubject<float>>("float", 1,
        s => new Vector4(s.Get(), 0, 0, 0), (s, v) => s.Set(v.X));
    public static readonly TweenProperty Vector2 = new TweenAccessor<ValueSubject<Vector2>>("Vector2", 2,
        s => new Vector4(s.Get(), 0, 0), (s, v) => s.Set(new Vector2(v.X, v.Y)));
    public static readonly TweenProperty Vector3 = new TweenAccessor<ValueSubject<Vector3>>("Vector3", 3,
        s => new Vector4(s.Get(), 0), (s, v) => s.Set(new Vector3(v.X, v.Y, v.Z)));
    public static readonly TweenProperty Vector4 = new TweenAccessor<ValueSubject<Vector4>>("Vector4", 4,
        s => s.Get(), (s, v) => s.Set(v));
    public static readonly TweenProperty Color = new TweenAccessor<ValueSubject<Color>>("Color", 4,
        s => s.Get().ToVector4(), (s, v) => s.Set(new Color(v.X, v.Y, v.Z, v.W)));
}
