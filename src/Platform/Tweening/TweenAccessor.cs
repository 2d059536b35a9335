using System.Numerics;

namespace Platform.Tweening;

/// <summary>A <see cref="TweenProperty"/> of subjects of type <typeparamref name="TSubject"/> (or a subtype), read and written through two delegates.</summary>
public sealed class TweenAccessor<TSubject> : TweenProperty where TSubject : class
{
    private readonly Func<TSubject, Vector4> _get;
    private readonly Action<TSubject, Vector4> _set;

    public TweenAccessor(string name, int dimension, Func<TSubject, Vector4> get, Action<TSubject, Vector4> set, bool isRotation = false)
        : base(name, dimension, isRotation)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
    }

    public override bool Accepts(object? subject) => subject is TSubject;

    public override Vector4 Get(object subject) => _get((TSubject)subject);

    public override void Set(object subject, Vector4 value) => _set((TSubject)subject, value);
}
