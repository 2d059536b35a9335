using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// The shell-fur shader, "PLVK/Fur": pass "FurRendererBase" draws the skin, pass "FurRendererLayer" one shell
/// pushed out along the normal by "_FUR_OFFSET" (0 to below 1) times "_FurLength" and sagging by "_FurGravity".
/// Strands are where "_NoiseTex" (tiled "_FurDensity" times over the uv) is above a threshold that rises toward
/// the tips; the colour "_BaseColor" darkens toward the root ("_FurShadow") and is lit by the main light with
/// ambient. A "ShadowCaster" pass lets the skin cast.
/// </summary>
public static class FurShader
{
    public const string Name = "PLVK/Fur";

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec3 a_normal;
        layout(location = 2) in vec2 a_uv;
        uniform mat4 _ObjectToWorld;
        uniform mat4 _MatrixVP;
        uniform float _FUR_OFFSET;
        uniform float _FurLength;
        uniform float _FurGravity;
        out vec3 v_normal;
        out vec2 v_uv;
        void main() {
            vec3 n = normalize(mat3(_ObjectToWorld) * a_normal);
            vec4 world = _ObjectToWorld * vec4(a_position, 1.0);
            world.xyz += n * (_FUR_OFFSET * _FurLength);
            world.y -= _FurGravity * _FUR_OFFSET * _FUR_OFFSET * _FurLength;
            v_normal = n;
            v_uv = a_uv;
            gl_Position = _MatrixVP * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 v_normal;
        in vec2 v_uv;
        uniform sampler2D _NoiseTex;
        uniform vec4 _BaseColor;
        uniform float _FUR_OFFSET;
        uniform float _FurDensity;
        uniform float _FurShadow;
        uniform vec4 _MainLightPosition;
        uniform vec4 _MainLightColor;
        uniform vec4 _AmbientColor;
        out vec4 fragColor;
        void main() {
            float strand = texture(_NoiseTex, v_uv * max(_FurDensity, 1.0)).r;
            if (_FUR_OFFSET > 0.0 && strand < mix(0.35, 0.95, _FUR_OFFSET)) discard;
            float ndotl = max(dot(normalize(v_normal), normalize(_MainLightPosition.xyz)), 0.0) * 0.75 + 0.25;
            float root = mix(1.0 - _FurShadow, 1.0, _FUR_OFFSET);
            vec3 lit = _BaseColor.rgb * root * (_AmbientColor.rgb + _MainLightColor.rgb * ndotl);
            fragColor = vec4(lit, 1.0);
        }
        """;

    public static Shader Create() => new(Name, 2000, 100,
        new ShaderPass("FurBase", "FurRendererBase", Vertex, Fragment),
        new ShaderPass("FurLayer", "FurRendererLayer", Vertex, Fragment) { CullBack = false },
        StandardShaders.CreateShadowCasterPass());

    /// <summary>A fur material of <paramref name="color"/> with a run-time strand texture.</summary>
    public static Material CreateMaterial(Shader shader, Color color, Texture noise, float length = 0.25f, float density = 6f)
    {
        var m = new Material(shader) { name = "Fur" };
        m.SetColor("_BaseColor", color);
        m.SetTexture("_NoiseTex", noise);
        m.SetFloat("_FurLength", length);
        m.SetFloat("_FurDensity", density);
        m.SetFloat("_FurGravity", 0.3f);
        m.SetFloat("_FurShadow", 0.6f);
        return m;
    }
}
