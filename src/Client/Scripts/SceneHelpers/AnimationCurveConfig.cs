using Engine.Animation;
using Engine.Scene;

namespace Client.Framework;

/// <summary>A list of animation curves set up as data, for gameplay code to read.</summary>
public class AnimationCurveConfig : Component
{
    public List<AnimationCurve> gameCurve = new();
}
