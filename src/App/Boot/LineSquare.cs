using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// Draws a square of <see cref="size"/> in <see cref="color"/> on its object's local XY plane, as immediate lines
/// after the world camera (<see cref="WorldCamera.Current"/>) has rendered: one draw of four segments in each of
/// that camera's end-of-camera notices, while enabled. Main thread.
/// </summary>
public sealed class LineSquare : Component
{
    public float size = 1f;

    public Color color = Color.White;

    private Material? _material;
    private Action<ScriptableRenderContext, Camera>? _draw;

    protected override void OnEnable()
    {
        _material ??= new Material(Shader.Find(StandardShaders.ColoredName) ?? StandardShaders.CreateColored()) { name = "LineSquare", IsHidden = true };
        _draw ??= Draw;
        RenderLoop.EndCameraRendering += _draw;
    }

    protected override void OnDisable()
    {
        if (_draw != null) RenderLoop.EndCameraRendering -= _draw;
    }

    private void Draw(ScriptableRenderContext context, Camera camera)
    {
        if (!ReferenceEquals(camera, WorldCamera.Current) || _material == null) return;
        var m = Transform.LocalToWorld;
        var h = size * 0.5f;
        var a = Vector3.Transform(new Vector3(-h, -h, 0), m);
        var b = Vector3.Transform(new Vector3(h, -h, 0), m);
        var c = Vector3.Transform(new Vector3(h, h, 0), m);
        var d = Vector3.Transform(new Vector3(-h, h, 0), m);
        _material.SetPass(0);
        GL.PushMatrix();
        GL.Begin(GL.LINES);
        GL.Color(color);
        GL.Vertex(a);
        GL.Vertex(b);
        GL.Vertex(b);
        GL.Vertex(c);
        GL.Vertex(c);
        GL.Vertex(d);
        GL.Vertex(d);
        GL.Vertex(a);
        GL.End();
        GL.PopMatrix();
    }
}
