using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// The building-grid shader, "PLVK/Grid": on a quad whose uv spans "_linesWCount" x "_linesHCount" world units it
/// paints a line every "_lineCount" units, "_LargeWidth" pixels wide whatever the distance, in "_Color" over a
/// faint cell fill, alpha-blended. Depth-tested without writing, pulled slightly toward the camera so a quad lying
/// on the ground does not fight it.
/// </summary>
public static class GridShader
{
    public const string Name = "PLVK/Grid";

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 a_position;
        layout(location = 2) in vec2 a_uv;
        uniform mat4 _ObjectToWorld;
        uniform mat4 _MatrixVP;
        out vec2 v_uv;
        void main() {
            v_uv = a_uv;
            gl_Position = _MatrixVP * (_ObjectToWorld * vec4(a_position, 1.0));
            gl_Position.z -= 0.0004 * gl_Position.w;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 v_uv;
        uniform vec4 _Color;
        uniform float _LargeWidth;
        uniform float _linesWCount;
        uniform float _linesHCount;
        uniform float _lineCount;
        out vec4 fragColor;
        void main() {
            vec2 cells = v_uv * vec2(_linesWCount, _linesHCount) / max(_lineCount, 0.0001);
            vec2 width = fwidth(cells) * max(_LargeWidth, 0.5);
            vec2 d = abs(fract(cells + 0.5) - 0.5);
            vec2 on = 1.0 - smoothstep(width * 0.5, width * 0.5 + fwidth(cells), d);
            float line = max(on.x, on.y);
            fragColor = vec4(_Color.rgb, _Color.a * max(line * 0.9, 0.08));
        }
        """;

    public static Shader Create() => new(Name, 3000, 100,
        new ShaderPass("Grid", null, Vertex, Fragment) { Blend = PassBlend.Alpha, ZWrite = false, CullBack = false });
}
