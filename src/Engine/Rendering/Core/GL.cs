using System.Numerics;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// Immediate-mode lines, drawn inside <see cref="RenderLoop.EndCameraRendering"/> with the matrices of the camera
/// that raised it: <c>material.SetPass(p)</c> picks the pass, <see cref="Begin"/>(<see cref="LINES"/>) opens a list
/// of segments (two <see cref="Vertex3"/> each, coloured by the last <see cref="Color"/>), and <see cref="End"/>
/// draws the list as one device draw of a line mesh. <see cref="PushMatrix"/> / <see cref="PopMatrix"/> save and
/// restore the model, view and projection matrices (at most <see cref="MaxStackDepth"/> deep); the device's camera
/// matrices are put back when the notice ends. Outside the notice nothing is drawn and one warning per loop is logged.
/// One <see cref="Begin"/>/<see cref="End"/> holds at most <see cref="MaxVertices"/> vertices; more are dropped with
/// one warning. Main thread only; the line buffers and meshes are kept, so drawing the same count every frame
/// allocates nothing, and an unchanged list is not uploaded again.
/// </summary>
public static class GL
{
    public const int LINES = 1;

    public const int MaxStackDepth = 32;

    public const int MaxVertices = 1_000_000;

    private static readonly LoopLocal<State> States = new(static _ => new State());
    private static Shader? _defaultShader;

    private struct Saved
    {
        public Matrix4x4 Model;
        public Matrix4x4 View;
        public Matrix4x4 Projection;
    }

    private sealed class State
    {
        public Camera? Camera;
        public Matrix4x4 Model = Matrix4x4.Identity;
        public Matrix4x4 View = Matrix4x4.Identity;
        public Matrix4x4 Projection = Matrix4x4.Identity;
        public Matrix4x4 CameraView;
        public Matrix4x4 CameraProjection;
        public readonly Saved[] Stack = new Saved[MaxStackDepth];
        public int Depth;
        public Material? Material;
        public int Pass;
        public bool Open;
        public Color Color = Engine.Rendering.Color.White;
        public Vector3[] Points = new Vector3[64];
        public Color[] Colors = new Color[64];
        public int Count;
        public readonly List<Mesh> Meshes = new();
        public int MeshesUsed;
        public bool WarnedOutside;
        public bool WarnedFull;
        public bool WarnedStack;
        public bool WarnedMode;
        public Material? DefaultMaterial;
    }

    /// <summary>The camera whose end-of-rendering notice is running in the current loop; null outside it.</summary>
    public static Camera? CurrentCamera => States.Current?.Camera;

    /// <summary>Opens the notice of <paramref name="camera"/>: GL calls draw from now on with its matrices.</summary>
    internal static void BeginNotice(Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var s = States.For(camera.Loop);
        s.Camera = camera;
        s.Model = Matrix4x4.Identity;
        s.View = s.CameraView = view;
        s.Projection = s.CameraProjection = projection;
        s.Depth = 0;
        s.Material = null;
        s.Open = false;
        s.Count = 0;
        s.MeshesUsed = 0;
    }

    /// <summary>Closes the notice: an unclosed list is dropped and the device gets the camera's matrices back.</summary>
    internal static void EndNotice(Camera camera)
    {
        var s = States.Find(camera.Loop);
        if (s == null || s.Camera == null) return;
        s.Camera = null;
        s.Open = false;
        s.Count = 0;
        GraphicsDevice.Current.SetViewProjection(s.CameraView, s.CameraProjection);
    }

    /// <summary>Makes <paramref name="pass"/> of <paramref name="material"/> the one later lists draw with; false when it has no such pass.</summary>
    internal static bool SetPass(Material material, int pass)
    {
        var s = Inside();
        if (s == null || pass < 0 || pass >= material.passCount) return false;
        s.Material = material;
        s.Pass = pass;
        return true;
    }

    public static void PushMatrix()
    {
        var s = Inside();
        if (s == null) return;
        if (s.Depth == MaxStackDepth)
        {
            if (!s.WarnedStack) EngineLog.Warning($"GL.PushMatrix: the matrix stack is full ({MaxStackDepth})");
            s.WarnedStack = true;
            return;
        }
        s.Stack[s.Depth++] = new Saved { Model = s.Model, View = s.View, Projection = s.Projection };
    }

    public static void PopMatrix()
    {
        var s = Inside();
        if (s == null || s.Depth == 0) return;
        var saved = s.Stack[--s.Depth];
        s.Model = saved.Model;
        s.View = saved.View;
        s.Projection = saved.Projection;
    }

    /// <summary>Sets the model matrix to the identity.</summary>
    public static void LoadIdentity()
    {
        var s = Inside();
        if (s != null) s.Model = Matrix4x4.Identity;
    }

    /// <summary>Applies <paramref name="matrix"/> to later vertices before the current model matrix.</summary>
    public static void MultMatrix(Matrix4x4 matrix)
    {
        var s = Inside();
        if (s != null) s.Model = matrix * s.Model;
    }

    /// <summary>Draws later lists in viewport space: x and y from 0 to 1, origin bottom left.</summary>
    public static void LoadOrtho()
    {
        var s = Inside();
        if (s == null) return;
        s.Model = Matrix4x4.Identity;
        s.View = Matrix4x4.Identity;
        s.Projection = Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1);
    }

    public static void Begin(int mode)
    {
        var s = Inside();
        if (s == null) return;
        if (mode != LINES)
        {
            if (!s.WarnedMode) EngineLog.Warning($"GL.Begin: mode {mode} is not supported; only GL.LINES draws");
            s.WarnedMode = true;
            return;
        }
        s.Open = true;
        s.Count = 0;
    }

    public static void Color(Color color)
    {
        var s = Inside();
        if (s != null) s.Color = color;
    }

    public static void Vertex3(float x, float y, float z) => Vertex(new Vector3(x, y, z));

    public static void Vertex(Vector3 point)
    {
        var s = Inside();
        if (s == null || !s.Open) return;
        if (s.Count == MaxVertices)
        {
            if (!s.WarnedFull) EngineLog.Warning($"GL.Vertex: more than {MaxVertices} vertices in one list; the rest are dropped");
            s.WarnedFull = true;
            return;
        }
        if (s.Count == s.Points.Length)
        {
            Array.Resize(ref s.Points, s.Points.Length * 2);
            Array.Resize(ref s.Colors, s.Colors.Length * 2);
        }
        s.Points[s.Count] = point;
        s.Colors[s.Count] = s.Color;
        s.Count++;
    }

    /// <summary>Draws the open list (an odd last vertex is dropped) as one device draw; an empty list draws nothing.</summary>
    public static void End()
    {
        var s = Inside();
        if (s == null || !s.Open) return;
        s.Open = false;
        var count = s.Count & ~1;
        s.Count = 0;
        if (count == 0) return;
        var material = Material.IsAlive(s.Material) ? s.Material! : s.DefaultMaterial ??= DefaultMaterial();
        var pass = ReferenceEquals(material, s.Material) ? s.Pass : 0;
        var mesh = NextMesh(s);
        Fill(mesh, s, count);
        var device = GraphicsDevice.Current;
        device.SetViewProjection(s.View, s.Projection);
        device.DrawMesh(mesh, s.Model, material, pass);
    }

    private static State? Inside()
    {
        var s = States.Current;
        if (s is { Camera: not null }) return s;
        if (s == null)
        {
            if (EngineLoop.Current is not { } loop) return null;
            s = States.For(loop);
        }
        if (!s.WarnedOutside) EngineLog.Warning("GL drawing outside RenderLoop.EndCameraRendering draws nothing");
        s.WarnedOutside = true;
        return null;
    }

    private static Mesh NextMesh(State s)
    {
        if (s.MeshesUsed == s.Meshes.Count) s.Meshes.Add(new Mesh { name = "GL Lines" });
        return s.Meshes[s.MeshesUsed++];
    }

    /// <summary>Puts the list into the mesh: nothing changes when it holds the same lines, and its arrays are reused at the same count.</summary>
    private static void Fill(Mesh mesh, State s, int count)
    {
        var points = mesh.vertices;
        var colors = mesh.colors;
        if (points.Length == count && colors.Length == count
            && s.Points.AsSpan(0, count).SequenceEqual(points) && s.Colors.AsSpan(0, count).SequenceEqual(colors))
            return;
        if (points.Length != count)
        {
            points = new Vector3[count];
            colors = new Color[count];
            var indices = new int[count];
            for (var i = 0; i < count; i++) indices[i] = i;
            mesh.normals = new Vector3[count];
            mesh.uv = new Vector2[count];
            mesh.SetIndices(indices, MeshTopology.Lines);
        }
        s.Points.AsSpan(0, count).CopyTo(points);
        s.Colors.AsSpan(0, count).CopyTo(colors);
        mesh.vertices = points;
        mesh.colors = colors;
    }

    private static Material DefaultMaterial()
    {
        _defaultShader ??= Shader.Find(StandardShaders.ColoredName) ?? StandardShaders.CreateColored();
        return new Material(_defaultShader) { name = "GL Default", IsHidden = true };
    }
}
