/*
 * Binds a handful of OpenGL functions straight to the system's GL library, together with the
 * numeric constants they take. The imports act on whatever context is current on the calling
 * thread, so a window has to exist before the first call. GetText and GetInt wrap the two raw
 * queries, so callers receive a managed string or an int instead of handling pointers.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib.Rendering;

/// <summary>The few OpenGL entry points rlgl does not wrap, called directly in libGL once a context exists.</summary>
internal static unsafe partial class GlNative
{
    private const string Lib = "libGL.so.1";

    public const uint Renderer = 0x1F01;
    public const uint Version = 0x1F02;
    public const uint MaxTextureSize = 0x0D33;
    public const uint ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const uint UnsignedInt = 0x1405;
    public const uint Lines = 0x0001;
    public const uint Triangles = 0x0004;

    [LibraryImport(Lib, EntryPoint = "glGetString")]
    public static partial byte* GetString(uint name);

    [LibraryImport(Lib, EntryPoint = "glGetIntegerv")]
    public static partial void GetIntegerv(uint name, int* data);

    [LibraryImport(Lib, EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [LibraryImport(Lib, EntryPoint = "glClearColor")]
    public static partial void ClearColor(float r, float g, float b, float a);

    [LibraryImport(Lib, EntryPoint = "glBindFramebuffer")]
    public static partial void BindFramebuffer(uint target, uint framebuffer);

    [LibraryImport(Lib, EntryPoint = "glBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, int filter);

    /// <summary>
    /// With an element buffer bound through the vertex array, indices is a byte offset into that
    /// buffer and not a memory address.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glDrawElements")]
    public static partial void DrawElements(uint mode, int count, uint type, void* indices);

    [LibraryImport(Lib, EntryPoint = "glDrawArrays")]
    public static partial void DrawArrays(uint mode, int first, int count);

    public const uint Clockwise = 0x0900;
    public const uint CounterClockwise = 0x0901;

    [LibraryImport(Lib, EntryPoint = "glFrontFace")]
    public static partial void FrontFace(uint mode);

    [LibraryImport(Lib, EntryPoint = "glDrawElementsInstanced")]
    public static partial void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances);

    /// <summary>
    /// Sets the constant that the shader reads for an attribute whose array is disabled; it belongs
    /// to the context, not to a vertex array.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glVertexAttrib4f")]
    public static partial void VertexAttrib4f(uint index, float x, float y, float z, float w);

    public const uint None = 0;
    public const uint DepthComponent = 0x1902;
    public const uint Float = 0x1406;
    public const uint Rgba = 0x1908;
    public const uint UnsignedByte = 0x1401;
    public const uint PackAlignment = 0x0D05;

    [LibraryImport(Lib, EntryPoint = "glDrawBuffer")]
    public static partial void DrawBuffer(uint mode);

    [LibraryImport(Lib, EntryPoint = "glReadBuffer")]
    public static partial void ReadBuffer(uint mode);

    [LibraryImport(Lib, EntryPoint = "glReadPixels")]
    public static partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);

    [LibraryImport(Lib, EntryPoint = "glFinish")]
    public static partial void Finish();

    /// <summary>
    /// GL owns the returned bytes, so they are copied into a string and not freed. A null pointer,
    /// which GL gives for a name it rejects, becomes an empty string.
    /// </summary>
    public static string GetText(uint name)
    {
        var p = GetString(name);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>
    /// Only for names that answer with a single integer, because GL writes through the address of
    /// one local. The result stays 0 when GL rejects the name and writes nothing.
    /// </summary>
    public static int GetInt(uint name)
    {
        int value = 0;
        GetIntegerv(name, &value);
        return value;
    }
}
