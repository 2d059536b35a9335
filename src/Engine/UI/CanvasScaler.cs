using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Scales a root canvas with the screen size: the scale factor is screen width ÷ reference width at
/// <see cref="matchWidthOrHeight"/> 0, screen height ÷ reference height at 1, and a blend in log space between.
/// Applied by the UI pass before rectangles are computed.
/// </summary>
public sealed class CanvasScaler : Component
{
    [TemplateField] private Vector2 _referenceResolution = new(800, 600);
    [TemplateField] private float _match;

    public Vector2 referenceResolution { get => _referenceResolution; set { _referenceResolution = value; Changed(); } }

    public float matchWidthOrHeight { get => _match; set { _match = value; Changed(); } }

    /// <summary>The scale factor for a screen of this size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0) return 1f;
        var w = Math.Max(1e-6f, screen.X / _referenceResolution.X);
        var h = Math.Max(1e-6f, screen.Y / _referenceResolution.Y);
        if (_match <= 0) return w;
        if (_match >= 1) return h;
        var log = MathF.Log2(w) + (MathF.Log2(h) - MathF.Log2(w)) * _match;
        return MathF.Pow(2, log);
    }

    private void Changed()
    {
        if (SceneObject != null) UISystem.For(Loop).MarkRectsDirty();
    }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();
}
