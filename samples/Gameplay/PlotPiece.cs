using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>The look of a placed plot piece: a lit box child in the piece's colour, fitted to the footprint by the plot
/// (the child is there but draws nothing in a run without a render pipeline).</summary>
public sealed class PlotPiece : Component
{
    /// <summary>The colour as "#RRGGBB".</summary>
    public string colour = "#C8C8C8";

    public static string ColourOf(string typeName) => typeName switch
    {
        "PlotFloor" => "#D9C7A0",
        "PlotHouse" => "#C85A3C",
        _ => "#8A8F99",
    };

    protected override void OnCreate()
    {
        var box = new SceneObject(SceneObject.Name + "Box");
        box.Transform.SetParent(Transform, false);
        var lit = Shader.Find(StandardShaders.LitName);
        if (lit == null) return;
        var r = box.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.Cube();
        var m = new Material(lit) { name = SceneObject.Name };
        m.SetColor("_BaseColor", Parse(colour));
        r.sharedMaterial = m;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; light grey for anything else.</summary>
    public static Color Parse(string hex)
    {
        if (hex.Length == 7 && hex[0] == '#' && int.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v))
            return new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        if (hex.Length == 9 && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var w))
            return new Color(((w >> 24) & 0xFF) / 255f, ((w >> 16) & 0xFF) / 255f, ((w >> 8) & 0xFF) / 255f, (w & 0xFF) / 255f);
        return new Color(0.8f, 0.8f, 0.8f);
    }
}
