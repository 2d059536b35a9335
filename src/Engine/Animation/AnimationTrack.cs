using Engine.Scene;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// One curve of a clip and the value it drives: <see cref="property"/> of the object at <see cref="path"/>
/// ("/"-separated from the animated object, "" for the object itself). A track whose object or component is
/// missing writes nothing. The bound target is cached per player; <see cref="Apply"/> allocates nothing.
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";

    public AnimatedProperty property;

    public AnimationCurve curve = new();

    /// <summary>Writes the curve's value at <paramref name="time"/> onto <paramref name="target"/>.</summary>
    public void Apply(in AnimationBinding target, float time)
    {
        var v = curve.Evaluate(time);
        switch (property)
        {
            case AnimatedProperty.CanvasGroupAlpha:
                if (target.Group != null) target.Group.alpha = v;
                break;
            case AnimatedProperty.GraphicAlpha:
            case AnimatedProperty.GraphicColorR:
            case AnimatedProperty.GraphicColorG:
            case AnimatedProperty.GraphicColorB:
                if (target.Graphic == null) break;
                var c = target.Graphic.color;
                target.Graphic.color = property switch
                {
                    AnimatedProperty.GraphicAlpha => c with { A = v },
                    AnimatedProperty.GraphicColorR => c with { R = v },
                    AnimatedProperty.GraphicColorG => c with { G = v },
                    _ => c with { B = v },
                };
                break;
            case AnimatedProperty.LocalScaleX:
            case AnimatedProperty.LocalScaleY:
            case AnimatedProperty.LocalScaleZ:
            case AnimatedProperty.LocalScaleXY:
                if (target.Transform == null) break;
                var s = target.Transform.LocalScale;
                if (property is AnimatedProperty.LocalScaleX or AnimatedProperty.LocalScaleXY) s.X = v;
                if (property is AnimatedProperty.LocalScaleY or AnimatedProperty.LocalScaleXY) s.Y = v;
                if (property == AnimatedProperty.LocalScaleZ) s.Z = v;
                target.Transform.LocalScale = s;
                target.Rect?.MarkDirty();
                break;
            case AnimatedProperty.AnchoredPositionX:
            case AnimatedProperty.AnchoredPositionY:
                if (target.Rect == null) break;
                var p = target.Rect.anchoredPosition;
                if (property == AnimatedProperty.AnchoredPositionX) p.X = v;
                else p.Y = v;
                target.Rect.anchoredPosition = p;
                break;
        }
    }

    /// <summary>Finds the objects this track writes to under <paramref name="root"/>.</summary>
    public AnimationBinding Bind(Transform root)
    {
        var t = path.Length == 0 ? root : root.Find(path);
        if (t == null) return default;
        var obj = t.SceneObject;
        return new AnimationBinding(t, obj.GetComponent<RectTransform>(), obj.GetComponent<CanvasGroup>(), obj.GetComponent<Graphic>());
    }
}
