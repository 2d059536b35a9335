using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Draws a list of line segments with <see cref="LineMat"/> after the camera named <see cref="showName"/> renders
/// (the render pipeline's end-of-camera notice), as immediate-mode lines in world space, all in one draw. <see cref="Init"/> colours
/// the material and subscribes; disabling unsubscribes. Without a material it logs and draws nothing. Render stage;
/// main thread.
/// </summary>
public sealed class GLSquare : Component
{
    public Material? LineMat;
    public Color MeshColor = Color.White;
    private List<Vector3[]> m_linePoints = new();
    public bool isRender = true;
    public string showName = "CameraTest";

    private Action<ScriptableRenderContext, Camera>? _draw;
    private bool _subscribed;
    private bool _warnedNoMaterial;

    /// <summary>The segments to draw, each an array of two points; logs their count and whether the material is missing.</summary>
    public void SetLinePoints(List<Vector3[]> list)
    {
        m_linePoints = list ?? new List<Vector3[]>();
        EngineLog.Info("     ------------    " + m_linePoints.Count);
        EngineLog.Info("     ------LineMat------    " + (LineMat == null ? "True" : "False"));
    }

    /// <summary>Gives the material the line colour ("_Color") and starts drawing after <see cref="showName"/>'s camera.</summary>
    public void Init()
    {
        LineMat?.SetColor("_Color", MeshColor);
        if (_subscribed) return;
        _draw ??= OnEndCamera;
        RenderLoop.EndCameraRendering += _draw;
        _subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed || _draw == null) return;
        RenderLoop.EndCameraRendering -= _draw;
        _subscribed = false;
    }

    private void OnEndCamera(ScriptableRenderContext context, Camera camera)
    {
        if (!isRender || camera.Name != showName || m_linePoints.Count == 0) return;
        if (LineMat == null)
        {
            if (!_warnedNoMaterial) EngineLog.Warning("GLSquare: LineMat is not set; no lines are drawn");
            _warnedNoMaterial = true;
            return;
        }
        LineMat.SetPass(0);
        GL.PushMatrix();
        GL.Begin(GL.LINES);
        for (var i = 0; i < m_linePoints.Count; i++)
        {
            var segment = m_linePoints[i];
            if (segment == null || segment.Length < 2) continue;
            GL.Vertex(segment[0]);
            GL.Vertex(segment[1]);
        }
        GL.End();
        GL.PopMatrix();
    }
}
