namespace Engine.Animation;

/// <summary>The value an <see cref="AnimationTrack"/> writes on the object at its path.</summary>
public enum AnimatedProperty
{
    /// <summary><c>CanvasGroup.alpha</c>.</summary>
    CanvasGroupAlpha,

    /// <summary>The alpha of the first graphic's colour.</summary>
    GraphicAlpha,
    GraphicColorR,
    GraphicColorG,
    GraphicColorB,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>Both local scale x and y (a uniform UI scale).</summary>
    LocalScaleXY,
    AnchoredPositionX,
    AnchoredPositionY,
}
