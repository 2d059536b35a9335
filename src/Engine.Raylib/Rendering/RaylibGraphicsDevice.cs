/*
 * Draws meshes, full-screen passes and texture copies through rlgl and GlNative. A frame opens
 * with BeginFrame, sets a target, viewport and matrices, draws, and closes with EndFrame. Each
 * draw takes its shader from Program and its buffers from Upload, then lets Begin set the pass
 * state and uniforms before the GL call. GPU objects hang on the NativeData of the engine's own
 * objects and are made on demand: version numbers tell when to upload again, and _context tells
 * whether they belong to this device. _color remembers the chosen target, so that Rebind can
 * return to it after a step that binds another framebuffer.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Rendering.Color;
using EShader = Engine.Rendering.Shader;
using ETexture = Engine.Rendering.Texture;
using ETexture2D = Engine.Rendering.Texture2D;
using Mesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;
using RenderTexture = Engine.Rendering.RenderTexture;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The OpenGL 3.3 core device of the Raylib window, made once the window (and its GL context) exists. Render
/// textures are framebuffers with a colour texture (RGBA8 or RGBA16F) and a depth renderbuffer (a depth texture
/// when the descriptor asks for sampleable depth), or, for <see cref="GraphicsFormat.D24_UNorm"/>, a depth-only
/// framebuffer (draw and read buffers none) around a sampleable 24-bit depth texture; copies are framebuffer blits; meshes live in vertex arrays uploaded on first draw and on
/// change; shader passes are compiled from their GLSL at first use. Per draw, the material's values and then the
/// globals fill the pass's uniforms of the same names, "_ObjectToWorld" and "_MatrixVP" carry the transforms,
/// vertex attributes are position 0, normal 1, uv 2, colour 3 (white when the mesh has none). The view flips Z (the world is left-handed, +Z forward), so
/// triangles whose cross(b - a, c - a) points outwards show clockwise and front faces are clockwise. The GPU name and maximum texture size are read from GL
/// directly. At <see cref="EndFrame"/> the window's framebuffer, viewport and Raylib's 2D state are restored.
/// Main thread only (the thread that owns the context); steady-state drawing allocates nothing.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice
{
    /// <summary>
    /// Hash codes of passes whose compile error was logged, so the message is not repeated if such
    /// a pass is compiled again by this device.
    /// </summary>
    private readonly HashSet<int> _warnedPrograms = new();

    /// <summary>
    /// Marks the GL objects this device made: its GL context dies with its window, so a shader pass, texture or
    /// mesh that kept the data of an earlier device (a second window in one process) is made again here.
    /// </summary>
    private readonly object _context = new();
    /// <summary>
    /// A vertex array without attributes: the core profile refuses to draw with none bound, even
    /// when the shader reads no vertex data.
    /// </summary>
    private readonly uint _emptyVao;
    /// <summary>
    /// One opaque white texel, bound wherever a texture property has nothing on the GPU to show, so
    /// that multiplying by the sample changes nothing.
    /// </summary>
    private readonly uint _whiteTexture;
    /// <summary>
    /// The render texture being drawn to, or null for the window. Rebind reads it, so a change
    /// takes effect in GL only once Rebind runs.
    /// </summary>
    private RenderTexture? _color;
    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _projection = Matrix4x4.Identity;
    private bool _copyWarned;

    /// <summary>
    /// Calls GL at once, so the window's context must already be current on this thread. The
    /// maximum texture size is held to at least 1, which keeps it positive even if the query leaves
    /// 0.
    /// </summary>
    public RaylibGraphicsDevice()
    {
        DeviceName = GlNative.GetText(GlNative.Renderer);
        MaxTextureSize = Math.Max(1, GlNative.GetInt(GlNative.MaxTextureSize));
        Engine.Device.SystemInfo.GraphicsDeviceName = DeviceName;
        _emptyVao = Rlgl.LoadVertexArray();
        var white = stackalloc byte[] { 255, 255, 255, 255 };
        _whiteTexture = Rlgl.LoadTexture(white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public GraphicsDeviceType DeviceType => GraphicsDeviceType.OpenGLCore;

    public string DeviceName { get; }

    public int MaxTextureSize { get; }

    public bool UsesReversedZBuffer => false;

    /// <summary>
    /// Size in real pixels, which on a scaled display can differ from the window's logical size;
    /// viewports and blits need the pixel count.
    /// </summary>
    public int BackbufferWidth => Raylib_cs.Raylib.GetRenderWidth();

    public int BackbufferHeight => Raylib_cs.Raylib.GetRenderHeight();

    public GraphicsFormat DefaultLdrFormat => GraphicsFormat.R8G8B8A8_UNorm;

    /// <summary>
    /// The answer depends on the format alone; usage is not looked at. CreateRenderTexture relies
    /// on this list to turn formats away.
    /// </summary>
    public bool IsFormatSupported(GraphicsFormat format, FormatUsage usage) =>
        format is GraphicsFormat.R8G8B8A8_UNorm or GraphicsFormat.B8G8R8A8_UNorm or GraphicsFormat.R16G16B16A16_SFloat or GraphicsFormat.D24_UNorm;

    public void BeginFrame()
    {
        // Raylib collects its 2D drawing in a batch. It has to be flushed before the state changes
        // below, or the waiting shapes would be drawn later with the wrong winding.
        Rlgl.DrawRenderBatchActive();
        GlNative.FrontFace(GlNative.Clockwise);
    }

    /// <summary>
    /// Undoes what BeginFrame and the passes changed, because Raylib's 2D drawing expects its own
    /// defaults. State newly changed by a pass must be put back here too, or it leaks into the 2D
    /// drawing that follows.
    /// </summary>
    public void EndFrame()
    {
        Rlgl.DisableFramebuffer();
        _color = null;
        Rlgl.Viewport(0, 0, BackbufferWidth, BackbufferHeight);
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthTest();
        // A pass without ZWrite leaves depth writes off, and GL's clear obeys that mask, so the
        // window's next depth clear would do nothing without this.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        GlNative.FrontFace(GlNative.CounterClockwise);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Builds the framebuffer and its attachments, and stores them in NativeData only once GL
    /// reports the framebuffer complete. On false the texture's NativeData is untouched and the
    /// reason has been logged. Whatever the outcome, the current render target is bound again after
    /// the framebuffer work.
    /// </summary>
    public bool CreateRenderTexture(RenderTexture texture)
    {
        // A format of None passes this test and takes the colour branch below, where it gets an
        // RGBA8 texture.
        if (!IsFormatSupported(texture.GraphicsFormat, FormatUsage.Render) && texture.GraphicsFormat != GraphicsFormat.None)
        {
            EngineLog.Error($"RenderTexture '{texture.Name}': format {texture.GraphicsFormat} is not supported by the OpenGL device");
            return false;
        }
        if (texture.Width > MaxTextureSize || texture.Height > MaxTextureSize)
        {
            EngineLog.Error($"RenderTexture '{texture.Name}': {texture.Width}x{texture.Height} exceeds the maximum texture size {MaxTextureSize}");
            return false;
        }

        var target = new GlTarget { Framebuffer = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Framebuffer);
        if (texture.GraphicsFormat == GraphicsFormat.D24_UNorm)
        {
            target.Depth = Rlgl.LoadTextureDepth(texture.Width, texture.Height, false);
            target.DepthIsTexture = true;
            Rlgl.FramebufferAttach(target.Framebuffer, target.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            // Attaching leaves the window's framebuffer bound: bind this one again before naming its buffers.
            Rlgl.EnableFramebuffer(target.Framebuffer);
            // A framebuffer without a colour attachment has to say that it neither draws nor reads
            // colour, since some drivers otherwise report it incomplete.
            GlNative.DrawBuffer(GlNative.None);
            GlNative.ReadBuffer(GlNative.None);
        }
        else
        {
            // Half-float is the only format that gets its own storage; the remaining colour
            // formats, B8G8R8A8 included, are stored as RGBA8.
            var format = texture.GraphicsFormat == GraphicsFormat.R16G16B16A16_SFloat ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
            target.ColorTexture = Rlgl.LoadTexture(null, texture.Width, texture.Height, format, 1);
            Rlgl.FramebufferAttach(target.Framebuffer, target.ColorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (texture.DepthBits > 0)
            {
                var sampleable = texture.Descriptor.SampleableDepth;
                // The last argument asks for a renderbuffer, hence the negation: sampleable depth
                // must be a texture. DepthIsTexture records the choice, because TextureId and
                // Unload treat the two kinds differently.
                target.Depth = Rlgl.LoadTextureDepth(texture.Width, texture.Height, !sampleable);
                target.DepthIsTexture = sampleable;
                Rlgl.FramebufferAttach(target.Framebuffer, target.Depth, FramebufferAttachType.Depth,
                    sampleable ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer, 0);
            }
            ApplySampling(target.ColorTexture, texture);
        }

        var complete = (bool)Rlgl.FramebufferComplete(target.Framebuffer);
        Rebind();
        if (!complete)
        {
            EngineLog.Error($"RenderTexture '{texture.Name}': the framebuffer is incomplete");
            Unload(target);
            return false;
        }
        texture.NativeData = target;
        return true;
    }

    /// <summary>
    /// Does nothing for a texture that has no GPU objects, so a second release is harmless. If the
    /// texture is the current target it is forgotten first, and the next Rebind goes to the window.
    /// </summary>
    public void ReleaseRenderTexture(RenderTexture texture)
    {
        if (texture.NativeData is not GlTarget target) return;
        if (ReferenceEquals(_color, texture)) _color = null;
        Unload(target);
        texture.NativeData = null;
    }

    public void ReleaseTexture(ETexture2D texture)
    {
        // An id made in another context may name a different object in this one, so only this
        // device's own ids are deleted; the record is dropped either way.
        if (texture.NativeData is GlTexture t && t.Context == _context) Rlgl.UnloadTexture(t.Id);
        texture.NativeData = null;
    }

    public void ReleaseMesh(Mesh mesh)
    {
        if (mesh.NativeData is not GlMesh m) return;
        mesh.NativeData = null;
        // Ids from another context are not deleted here, for they could belong to other live
        // objects of this context.
        if (m.Context != _context) return;
        Rlgl.UnloadVertexBuffer(m.Positions);
        Rlgl.UnloadVertexBuffer(m.Normals);
        Rlgl.UnloadVertexBuffer(m.Uvs);
        // Zero means the mesh had no colours and so no colour buffer; the other buffers are made
        // for each uploaded mesh.
        if (m.Colors != 0) Rlgl.UnloadVertexBuffer(m.Colors);
        Rlgl.UnloadVertexBuffer(m.Indices);
        Rlgl.UnloadVertexArray(m.Vao);
    }

    /// <summary>
    /// One framebuffer is bound for both: the colour target brings its own depth attachment, and
    /// the depth argument counts only when color is null, as for a depth-only pass. Both null
    /// selects the window. The viewport is left as it was, so SetViewport has to follow when the
    /// size differs.
    /// </summary>
    public void SetRenderTarget(RenderTexture? color, RenderTexture? depth)
    {
        _color = color ?? depth;
        Rebind();
    }

    /// <summary>
    /// Fractions are cut off, not rounded: an X of 10.9 becomes 10.
    /// </summary>
    public void SetViewport(Rect pixelRect) => Rlgl.Viewport((int)pixelRect.X, (int)pixelRect.Y, (int)pixelRect.Width, (int)pixelRect.Height);

    public void Clear(ClearFlag flags, EColor color)
    {
        uint mask = 0;
        if ((flags & ClearFlag.Color) != 0)
        {
            GlNative.ClearColor(color.R, color.G, color.B, color.A);
            mask |= GlNative.ColorBufferBit;
        }
        if ((flags & ClearFlag.Depth) != 0)
        {
            // GL ignores a depth clear while depth writes are off, which is how a previous pass
            // without ZWrite leaves them.
            Rlgl.EnableDepthMask();
            mask |= GlNative.DepthBufferBit;
        }
        if ((flags & ClearFlag.Stencil) != 0) mask |= GlNative.StencilBufferBit;
        if (mask != 0) GlNative.Clear(mask);
    }

    /// <summary>
    /// Only stores the matrices. Each draw multiplies them and sends the product, so a change
    /// affects the draws that come after it.
    /// </summary>
    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
    }

    /// <summary>
    /// Draws sub-mesh 0 alone; a mesh with several parts needs one call for each.
    /// </summary>
    public void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material material, int pass) => DrawMesh(mesh, 0, localToWorld, material, pass);

    public void DrawMesh(Mesh mesh, int submesh, in Matrix4x4 localToWorld, Material material, int pass)
    {
        // The cast to uint folds two checks into one: a submesh of -1 becomes 4294967295 and fails
        // the comparison just as an index past the end does.
        if (pass < 0 || pass >= material.passCount || (uint)submesh >= (uint)mesh.subMeshCount || mesh.vertices.Length == 0) return;
        if (mesh.GetIndices(submesh).Length == 0) return;
        var program = Program(material.shader.Passes[pass]);
        if (program == null) return;
        var glMesh = Upload(mesh);
        // Begin must come before the matrices, since GL writes uniforms into the program that is
        // in use.
        Begin(material.shader.Passes[pass], program, material);
        // System.Numerics multiplies row vectors and keeps the translation in its last row, while
        // the shader multiplies column vectors; the transpose turns one form into the other. For
        // the same reason the combined matrix is view times projection, in that order.
        Rlgl.SetUniformMatrix(program.ObjectToWorld, Matrix4x4.Transpose(localToWorld));
        Rlgl.SetUniformMatrix(program.MatrixVP, Matrix4x4.Transpose(_view * _projection));
        Rlgl.EnableVertexArray(glMesh.Vao);
        // Attribute 3 has no array in a mesh without colours, so the shader reads this constant.
        // It is set for each such draw because the vertex array does not store it.
        if (glMesh.Colors == 0) GlNative.VertexAttrib4f(3, 1f, 1f, 1f, 1f);
        GlNative.DrawElements(Mode(glMesh, submesh), glMesh.SubMeshCount[submesh], GlNative.UnsignedInt, Offset(glMesh, submesh));
        Rlgl.DisableVertexArray();
    }

    private static uint Mode(GlMesh gl, int submesh) => gl.SubMeshLines[submesh] ? GlNative.Lines : GlNative.Triangles;

    /// <summary>
    /// Turns a first index into the byte offset GL expects: a sub-mesh that starts at index 36
    /// begins 36 * 4 = 144 bytes into the index buffer.
    /// </summary>
    private static void* Offset(GlMesh gl, int submesh) => (void*)(nint)(gl.SubMeshStart[submesh] * sizeof(uint));

    /// <summary>
    /// With <see cref="Material.enableInstancing"/>, one instanced GL draw per <see cref="InstanceChunk"/> instances,
    /// the matrices streamed into one kept buffer as attributes 4 to 7; otherwise, or when the pass has no
    /// instanced form, one draw per instance. A sub-mesh past the mesh's count draws nothing.
    /// </summary>
    public void DrawMeshInstanced(Mesh mesh, int submesh, Material material, int pass, ReadOnlySpan<Matrix4x4> instances)
    {
        if ((uint)submesh >= (uint)mesh.subMeshCount || instances.Length == 0 || pass < 0 || pass >= material.passCount || mesh.vertices.Length == 0) return;
        if (mesh.GetIndices(submesh).Length == 0) return;
        var shaderPass = material.shader.Passes[pass];
        var program = Program(shaderPass);
        if (program == null) return;
        var instanced = material.enableInstancing ? InstancedProgram(shaderPass, program) : null;
        var glMesh = Upload(mesh);
        var mode = Mode(glMesh, submesh);
        var first = Offset(glMesh, submesh);
        var indexCount = glMesh.SubMeshCount[submesh];
        if (instanced != null)
        {
            Begin(shaderPass, instanced, material);
            Rlgl.SetUniformMatrix(instanced.MatrixVP, Matrix4x4.Transpose(_view * _projection));
            Rlgl.EnableVertexArray(glMesh.Vao);
            if (glMesh.Colors == 0) GlNative.VertexAttrib4f(3, 1f, 1f, 1f, 1f);
            // Made on the first instanced draw and kept: 4096 matrices of 64 bytes, 262144 bytes
            // in all. The scratch array only gives it a size and first contents, which each chunk
            // overwrites before it is drawn.
            if (_instanceBuffer == 0)
                fixed (Matrix4x4* p = _instanceScratch) _instanceBuffer = Rlgl.LoadVertexBuffer(p, InstanceChunk * sizeof(Matrix4x4), true);
            Rlgl.EnableVertexBuffer(_instanceBuffer);
            for (uint c = 0; c < 4; c++)
            {
                // A mat4 attribute takes four locations of one vec4 each, so column 2 sits at
                // location 6, 32 bytes into the 64-byte matrix. The divisor of 1 moves on once per
                // instance instead of once per vertex.
                Rlgl.SetVertexAttribute(4 + c, 4, 0x1406, false, sizeof(Matrix4x4), (int)(c * 16));
                Rlgl.EnableVertexAttribute(4 + c);
                Rlgl.SetVertexAttributeDivisor(4 + c, 1);
            }
            // Each chunk overwrites the buffer from its start and is drawn before the next one:
            // 10000 instances give draws of 4096, 4096 and 1808.
            for (var start = 0; start < instances.Length; start += InstanceChunk)
            {
                var n = Math.Min(InstanceChunk, instances.Length - start);
                // The matrices go up without a transpose, unlike the uniforms: each row in memory
                // is read as one column in the shader, which has the same effect.
                fixed (Matrix4x4* p = instances.Slice(start, n)) Rlgl.UpdateVertexBuffer(_instanceBuffer, p, n * sizeof(Matrix4x4), 0);
                GlNative.DrawElementsInstanced(mode, indexCount, GlNative.UnsignedInt, first, n);
            }
            // Enabled arrays and divisors are stored in the mesh's vertex array, so they are put
            // back to leave it as Upload built it for ordinary draws.
            for (uint c = 0; c < 4; c++)
            {
                Rlgl.SetVertexAttributeDivisor(4 + c, 0);
                Rlgl.DisableVertexAttribute(4 + c);
            }
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexArray();
            return;
        }
        Begin(shaderPass, program, material);
        Rlgl.SetUniformMatrix(program.MatrixVP, Matrix4x4.Transpose(_view * _projection));
        Rlgl.EnableVertexArray(glMesh.Vao);
        if (glMesh.Colors == 0) GlNative.VertexAttrib4f(3, 1f, 1f, 1f, 1f);
        // State, textures and the view-projection are the same for the whole batch, so only the
        // object matrix is sent again between draws.
        for (var i = 0; i < instances.Length; i++)
        {
            Rlgl.SetUniformMatrix(program.ObjectToWorld, Matrix4x4.Transpose(instances[i]));
            GlNative.DrawElements(mode, indexCount, GlNative.UnsignedInt, first);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Instances per GL call: the size of the kept instance buffer.</summary>
    public const int InstanceChunk = 4096;

    /// <summary>
    /// Source for the first allocation of the instance buffer; its length must stay InstanceChunk,
    /// because that many matrices are read from it.
    /// </summary>
    private readonly Matrix4x4[] _instanceScratch = new Matrix4x4[InstanceChunk];
    private uint _instanceBuffer;

    /// <summary>
    /// Matched character for character in the vertex source. A declaration with other spacing is
    /// not found, and the pass is then drawn one instance at a time.
    /// </summary>
    private const string ObjectToWorldUniform = "uniform mat4 _ObjectToWorld;";

    /// <summary>The pass's vertex source with "_ObjectToWorld" read per instance; null when the source does not declare it as a uniform.</summary>
    private GlProgram? InstancedProgram(ShaderPass pass, GlProgram program)
    {
        if (program.InstancedTried) return program.Instanced;
        // Set before anything can fail, so a pass that cannot be instanced is tried and reported
        // once, and later calls return the null kept in Instanced.
        program.InstancedTried = true;
        if (!pass.VertexSource.Contains(ObjectToWorldUniform, StringComparison.Ordinal)) return null;
        var vertex = pass.VertexSource.Replace(ObjectToWorldUniform, "layout(location = 4) in mat4 _ObjectToWorld;", StringComparison.Ordinal);
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, pass.FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"shader pass '{pass.Name}' ({pass.LightMode}): the instanced form did not compile; drawing one instance at a time");
            return null;
        }
        // Context stays unset because this program is reached only through its parent, whose own
        // context Program has checked. ObjectToWorld stays -1, since the matrix is now an
        // attribute and no longer a uniform.
        program.Instanced = new GlProgram
        {
            Shader = shader,
            Id = shader.Id,
            MatrixVP = Raylib_cs.Raylib.GetShaderLocation(shader, "_MatrixVP"),
            KeywordLocations = new int[pass.Keywords.Count],
        };
        for (var i = 0; i < pass.Keywords.Count; i++) program.Instanced.KeywordLocations[i] = Raylib_cs.Raylib.GetShaderLocation(shader, pass.Keywords[i]);
        return program.Instanced;
    }

    /// <summary>
    /// Compiles ahead of the first draw. The program is kept on the pass, where later draws find
    /// it; a failure is logged and not returned.
    /// </summary>
    public void CompilePass(ShaderPass pass) => Program(pass);

    /// <summary>
    /// Draws three vertices with no buffers behind them, so the vertex shader has to work out their
    /// positions itself, for example from gl_VertexID. The object and view-projection matrices are
    /// not sent.
    /// </summary>
    public void DrawFullScreenTriangle(Material material, int pass)
    {
        if (pass < 0 || pass >= material.passCount) return;
        var program = Program(material.shader.Passes[pass]);
        if (program == null) return;
        Begin(material.shader.Passes[pass], program, material);
        Rlgl.EnableVertexArray(_emptyVao);
        GlNative.DrawArrays(GlNative.Triangles, 0, 3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Copies colour only, stretching the whole source over the whole destination; a null
    /// destination is the window. Both ends need GPU framebuffers, so an uploaded Texture2D is
    /// refused, and the error is logged only the first time on this device.
    /// </summary>
    public void CopyTexture(ETexture source, RenderTexture? destination, bool bilinear)
    {
        if (source.NativeData is not GlTarget src || (destination != null && destination.NativeData is not GlTarget))
        {
            if (!_copyWarned) EngineLog.Error($"CopyTexture: '{source.Name}' -> '{destination?.Name}' needs render textures on the GPU");
            _copyWarned = true;
            return;
        }
        var dst = destination?.NativeData as GlTarget;
        var dw = destination?.Width ?? BackbufferWidth;
        var dh = destination?.Height ?? BackbufferHeight;
        GlNative.BindFramebuffer(GlNative.ReadFramebuffer, src.Framebuffer);
        // Framebuffer 0 is the window's own.
        GlNative.BindFramebuffer(GlNative.DrawFramebuffer, dst?.Framebuffer ?? 0);
        GlNative.BlitFramebuffer(0, 0, source.Width, source.Height, 0, 0, dw, dh, GlNative.ColorBufferBit, bilinear ? GlNative.Linear : GlNative.Nearest);
        // Reading and drawing now point at different framebuffers; binding the current target
        // again sets both, so later draws do not land in the destination.
        Rebind();
    }

    /// <summary>
    /// Reads the depth (0 near to 1 far) at one texel of a render texture's depth buffer, for checks of what a pass
    /// drew; NaN for a texture without depth on the GPU or a texel outside it.
    /// </summary>
    public float ReadDepth(RenderTexture texture, int x, int y)
    {
        // The uint casts also catch negative coordinates, which become very large numbers. Rows
        // count from the bottom, as GL stores them.
        if (texture.NativeData is not GlTarget t || t.Depth == 0 || (uint)x >= texture.Width || (uint)y >= texture.Height) return float.NaN;
        float depth = float.NaN;
        GlNative.BindFramebuffer(GlNative.ReadFramebuffer, t.Framebuffer);
        // Waits until the GPU has finished the drawing that this texel depends on, so it is costly
        // in the middle of a frame.
        GlNative.ReadPixels(x, y, 1, 1, GlNative.DepthComponent, GlNative.Float, &depth);
        Rebind();
        return depth;
    }

    private void Rebind()
    {
        if (_color?.NativeData is GlTarget t) Rlgl.EnableFramebuffer(t.Framebuffer);
        else Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Sets every piece of state the pass describes, both on and off, so that nothing carries over
    /// from the previous draw. The caller must still send the matrices and bind a vertex array.
    /// </summary>
    private void Begin(ShaderPass pass, GlProgram program, Material material)
    {
        // With the depth test off GL writes no depth either, whatever the mask set below says.
        if (pass.ZTest) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        if (pass.ZWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (pass.CullBack) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        switch (pass.Blend)
        {
            case PassBlend.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case PassBlend.Alpha:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                break;
            case PassBlend.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Additive);
                break;
        }

        Rlgl.EnableShader(program.Id);
        var slot = 0;
        // Globals go first and the material second, so a property present in both ends with the
        // material's value. The slot counter is shared: if the globals used units 0 and 1, the
        // material's textures start at unit 2.
        Upload(program, EShader.Globals, ref slot);
        Upload(program, material.Properties, ref slot);
        for (var i = 0; i < pass.Keywords.Count; i++)
        {
            var loc = program.KeywordLocations[i];
            if (loc < 0) continue;
            var keyword = pass.Keywords[i];
            // Keywords are float uniforms tested at run time, not compiled variants: 1 when either
            // the material or the globals enable the keyword, else 0.
            float on = material.IsKeywordEnabled(keyword) || EShader.IsKeywordEnabled(keyword) ? 1f : 0f;
            Rlgl.SetUniform(loc, &on, (int)ShaderUniformDataType.Float, 1);
        }
    }

    /// <summary>
    /// Sends each value of the sheet that the program has a uniform for, and skips the rest at
    /// location -1. The program must already be in use. Only textures that are really bound take a
    /// unit, and slot hands the next free one back to the caller.
    /// </summary>
    private void Upload(GlProgram program, ShaderPropertySheet sheet, ref int slot)
    {
        foreach (var kv in sheet.Floats)
        {
            var loc = Location(program, kv.Key);
            if (loc < 0) continue;
            var v = kv.Value;
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
        }
        foreach (var kv in sheet.Vectors)
        {
            var loc = Location(program, kv.Key);
            if (loc < 0) continue;
            var v = kv.Value;
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        foreach (var kv in sheet.Matrices)
        {
            var loc = Location(program, kv.Key);
            if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(kv.Value));
        }
        foreach (var kv in sheet.Textures)
        {
            var loc = Location(program, kv.Key);
            if (loc < 0) continue;
            var unit = slot++;
            Rlgl.ActiveTextureSlot(unit);
            // TextureId may upload a texture first, which disturbs the binding of the active unit;
            // it runs before EnableTexture binds, so the right texture ends up there.
            Rlgl.EnableTexture(TextureId(kv.Value));
            Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Picks what a sampler sees. A render texture gives its colour, or its depth when it is
    /// depth-only; depth held in a renderbuffer cannot be sampled and gives white, as do null and
    /// render textures without GPU objects.
    /// </summary>
    private uint TextureId(ETexture? texture)
    {
        switch (texture)
        {
            case RenderTexture rt when rt.NativeData is GlTarget t:
                return t.ColorTexture != 0 ? t.ColorTexture : t.DepthIsTexture ? t.Depth : _whiteTexture;
            case RenderTextureDepth d when d.Owner.NativeData is GlTarget t:
                return t.DepthIsTexture ? t.Depth : _whiteTexture;
            case ETexture2D t2:
                return Upload(t2);
            default:
                return _whiteTexture;
        }
    }

    /// <summary>
    /// Returns the GL id, uploading first when the texture's Version has moved on. A new version
    /// gets a new GL texture and the old one is deleted, so the id must be asked for at each use
    /// and not kept.
    /// </summary>
    private uint Upload(ETexture2D texture)
    {
        if (texture.NativeData is not GlTexture gl || gl.Context != _context)
        {
            gl = new GlTexture { Context = _context };
            texture.NativeData = gl;
        }
        if (gl.Version == texture.Version) return gl.Id;
        if (gl.Id != 0) Rlgl.UnloadTexture(gl.Id);
        fixed (byte* p = texture.Pixels) gl.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        ApplySampling(gl.Id, texture);
        gl.Version = texture.Version;
        return gl.Id;
    }

    private static int Location(GlProgram program, int id)
    {
        if (program.Locations.TryGetValue(id, out var loc)) return loc;
        loc = Raylib_cs.Raylib.GetShaderLocation(program.Shader, EShader.IdToName(id));
        // A location of -1 is kept as well, so a name the shader lacks is looked up only once per
        // program.
        program.Locations[id] = loc;
        return loc;
    }

    /// <summary>
    /// Returns the program kept on the pass, compiling it on first use or when it came from another
    /// device. Null means the compile failed, and callers then draw nothing.
    /// </summary>
    private GlProgram? Program(ShaderPass pass)
    {
        if (pass.NativeData is GlProgram existing && existing.Context == _context) return existing.Failed ? null : existing;
        var program = new GlProgram { Context = _context };
        // Stored before compiling, so that a failure is remembered through Failed and the pass is
        // not compiled again on each draw.
        pass.NativeData = program;
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(pass.VertexSource, pass.FragmentSource);
        // Raylib can hand back its default shader when a compile fails, so that id counts as a
        // failure just like 0.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            program.Failed = true;
            if (_warnedPrograms.Add(pass.GetHashCode())) EngineLog.Error($"shader pass '{pass.Name}' ({pass.LightMode}) did not compile");
            return null;
        }
        program.Shader = shader;
        program.Id = shader.Id;
        program.ObjectToWorld = Raylib_cs.Raylib.GetShaderLocation(shader, "_ObjectToWorld");
        program.MatrixVP = Raylib_cs.Raylib.GetShaderLocation(shader, "_MatrixVP");
        program.KeywordLocations = new int[pass.Keywords.Count];
        for (var i = 0; i < pass.Keywords.Count; i++) program.KeywordLocations[i] = Raylib_cs.Raylib.GetShaderLocation(shader, pass.Keywords[i]);
        return program;
    }

    /// <summary>
    /// Shared by all mesh uploads, which works because they run on one thread and finish with it
    /// before returning. Entries past the current index count are leftovers from larger meshes and
    /// are not uploaded.
    /// </summary>
    private static uint[] _indexScratch = Array.Empty<uint>();

    /// <summary>
    /// Brings the GPU copy up to date in one of three ways: nothing when Version matches, positions
    /// and normals in place when only those changed, or a full rebuild. Changes to uvs, colours,
    /// indices or sub-meshes must therefore raise LayoutVersion too, or the second way leaves them
    /// stale.
    /// </summary>
    private GlMesh Upload(Mesh mesh)
    {
        if (mesh.NativeData is not GlMesh gl || gl.Context != _context)
        {
            gl = new GlMesh { Context = _context };
            mesh.NativeData = gl;
        }
        if (gl.Version == mesh.Version) return gl;
        var count = mesh.vertices.Length;
        if (gl.Vao != 0 && gl.LayoutVersion == mesh.LayoutVersion && gl.VertexCount == count)
        {
            // Only positions and normals were rewritten (a skinned mesh): refresh those buffers in place.
            fixed (Vector3* p = mesh.vertices) Rlgl.UpdateVertexBuffer(gl.Positions, p, count * sizeof(Vector3), 0);
            // Reads as many normals as there are vertices, so normals may be added or removed only
            // together with a new LayoutVersion. Without normals the zeros from the full upload
            // stay.
            if (gl.HasNormals)
                fixed (Vector3* p = mesh.normals) Rlgl.UpdateVertexBuffer(gl.Normals, p, count * sizeof(Vector3), 0);
            gl.Version = mesh.Version;
            return gl;
        }
        if (gl.Vao != 0)
        {
            Rlgl.UnloadVertexBuffer(gl.Positions);
            Rlgl.UnloadVertexBuffer(gl.Normals);
            Rlgl.UnloadVertexBuffer(gl.Uvs);
            if (gl.Colors != 0) Rlgl.UnloadVertexBuffer(gl.Colors);
            Rlgl.UnloadVertexBuffer(gl.Indices);
            Rlgl.UnloadVertexArray(gl.Vao);
            // The other ids are overwritten below in any case, but this one only when the mesh has
            // colours. A stale id would make the draws skip the white default.
            gl.Colors = 0;
        }

        gl.HasNormals = mesh.normals.Length == count;
        // Missing or wrongly sized normals and uvs are replaced by zeros, so attributes 1 and 2
        // have a full buffer behind them.
        var normals = gl.HasNormals ? mesh.normals : new Vector3[count];
        var uvs = mesh.uv.Length == count ? mesh.uv : new Vector2[count];
        // Every sub-mesh goes into one index buffer, one after the other.
        var subMeshes = mesh.subMeshCount;
        if (gl.SubMeshStart.Length != subMeshes)
        {
            gl.SubMeshStart = new int[subMeshes];
            gl.SubMeshCount = new int[subMeshes];
            gl.SubMeshLines = new bool[subMeshes];
        }
        var indexCount = 0;
        for (var m = 0; m < subMeshes; m++) indexCount += mesh.GetIndices(m).Length;
        // Grows to at least double, so rising sizes seldom allocate: with 100 entries held and 120
        // needed it becomes 200.
        if (_indexScratch.Length < indexCount) _indexScratch = new uint[Math.Max(indexCount, _indexScratch.Length * 2)];
        var indices = _indexScratch;
        var at = 0;
        for (var m = 0; m < subMeshes; m++)
        {
            var list = mesh.GetIndices(m);
            // Sub-meshes of 36 and 6 indices get starts 0 and 36 and counts 36 and 6, with 42
            // indices in the buffer.
            gl.SubMeshStart[m] = at;
            gl.SubMeshCount[m] = list.Length;
            gl.SubMeshLines[m] = mesh.GetTopology(m) == MeshTopology.Lines;
            for (var i = 0; i < list.Length; i++) indices[at + i] = (uint)list[i];
            at += list.Length;
        }

        gl.Vao = Rlgl.LoadVertexArray();
        // Bound before the buffers are made, because it records the attribute layouts and the
        // index buffer that are set while it is bound.
        Rlgl.EnableVertexArray(gl.Vao);
        fixed (Vector3* p = mesh.vertices) gl.Positions = Rlgl.LoadVertexBuffer(p, count * sizeof(Vector3), false);
        // Attaches the buffer loaded just before it, which is still bound, so each load and its
        // attribute call must stay paired. A stride of 0 means tightly packed.
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector3* p = normals) gl.Normals = Rlgl.LoadVertexBuffer(p, count * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(1, 3, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector2* p = uvs) gl.Uvs = Rlgl.LoadVertexBuffer(p, count * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(2, 2, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        if (mesh.colors.Length == count)
        {
            fixed (EColor* p = mesh.colors) gl.Colors = Rlgl.LoadVertexBuffer(p, count * sizeof(EColor), false);
            Rlgl.SetVertexAttribute(3, 4, 0x1406, false, 0, 0);
            Rlgl.EnableVertexAttribute(3);
        }
        // Must happen while the vertex array is bound, as that is what ties the index buffer to
        // it. The size comes from indexCount, since the scratch array can be longer.
        fixed (uint* p = indices) gl.Indices = Rlgl.LoadVertexBufferElement(p, indexCount * sizeof(uint), false);
        Rlgl.DisableVertexArray();
        gl.IndexCount = indexCount;
        // Recorded after the upload, so that the next call with the same Version returns early.
        gl.Version = mesh.Version;
        gl.LayoutVersion = mesh.LayoutVersion;
        gl.VertexCount = count;
        return gl;
    }

    /// <summary>
    /// The struct serves only as a handle: Raylib's filter and wrap calls go by its id and mip
    /// count, so the RGBA8 named here does not affect a half-float texture. Filters other than
    /// Point become bilinear, and wraps other than Clamp become repeat.
    /// </summary>
    private static void ApplySampling(uint textureId, ETexture texture)
    {
        var t = new Raylib_cs.Texture2D { Id = textureId, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(t, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(t, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    /// <summary>
    /// Frees the textures by id. A depth renderbuffer has no call of its own here, because rlgl
    /// deletes the framebuffer's depth attachment along with the framebuffer.
    /// </summary>
    private static void Unload(GlTarget target)
    {
        if (target.ColorTexture != 0) Rlgl.UnloadTexture(target.ColorTexture);
        if (target.DepthIsTexture && target.Depth != 0) Rlgl.UnloadTexture(target.Depth);
        Rlgl.UnloadFramebuffer(target.Framebuffer);
    }
}
