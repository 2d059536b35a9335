namespace Engine.Rendering;

/// <summary>
/// The engine's own GLSL 330 shaders: "Standard/Lit" (one directional light plus ambient, "_BaseColor"; the
/// keyword "_MASKTRANSPARENT" draws it see-through) and "Standard/UnlitTransparent" (flat "_BaseColor" with alpha,
/// queue 3000), "Standard/Colored" (vertex colour times "_Color", alpha-blended, for immediate lines) and
/// "Standard/Sprite" ("_MainTex" times "_Color", alpha-blended, for world sprites). Uniforms a material leaves
/// unset read as zero, except "_Color", which defaults to white. <see cref="RegisterAll"/> makes them findable by name.
/// </summary>
public static class StandardShaders
{
    public const string LitName = "Standard/Lit";
    public const string UnlitTransparentName = "Standard/UnlitTransparent";
    public const string ColoredName = "Standard/Colored";
    public const string SpriteName = "Standard/Sprite";

    private const string ColoredVertex = """
        #version 330
        layout(location = 0) in vec3 a_position;
        layout(location = 2) in vec2 a_uv;
        layout(location = 3) in vec4 a_color;
        uniform mat4 _ObjectToWorld;
        uniform mat4 _MatrixVP;
        out vec2 v_uv;
        out vec4 v_color;
        void main() {
            v_uv = a_uv;
            v_color = a_color;
            gl_Position = _MatrixVP * (_ObjectToWorld * vec4(a_position, 1.0));
        }
        """;

    private const string ColoredFragment = """
        #version 330
        in vec2 v_uv;
        in vec4 v_color;
        uniform vec4 _Color = vec4(1.0);
        out vec4 fragColor;
        void main() {
            fragColor = v_color * _Color;
        }
        """;

    private const string SpriteFragment = """
        #version 330
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        uniform vec4 _Color = vec4(1.0);
        out vec4 fragColor;
        void main() {
            fragColor = texture(_MainTex, v_uv) * v_color * _Color;
        }
        """;

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec3 a_normal;
        layout(location = 2) in vec2 a_uv;
        uniform mat4 _ObjectToWorld;
        uniform mat4 _MatrixVP;
        out vec3 v_normal;
        out vec2 v_uv;
        void main() {
            vec4 world = _ObjectToWorld * vec4(a_position, 1.0);
            v_normal = normalize(mat3(_ObjectToWorld) * a_normal);
            v_uv = a_uv;
            gl_Position = _MatrixVP * world;
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 v_normal;
        in vec2 v_uv;
        uniform vec4 _BaseColor;
        uniform vec4 _MainLightPosition;
        uniform vec4 _MainLightColor;
        uniform vec4 _AmbientColor;
        uniform float _MASKTRANSPARENT;
        out vec4 fragColor;
        void main() {
            float ndotl = max(dot(normalize(v_normal), normalize(_MainLightPosition.xyz)), 0.0);
            vec3 lit = _BaseColor.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * ndotl);
            fragColor = vec4(lit, _MASKTRANSPARENT > 0.5 ? 0.35 : 1.0);
        }
        """;

    private const string UnlitFragment = """
        #version 330
        in vec3 v_normal;
        in vec2 v_uv;
        uniform vec4 _BaseColor;
        out vec4 fragColor;
        void main() {
            fragColor = _BaseColor;
        }
        """;

    public static Shader CreateLit() => new(LitName, 2000, 100,
        new ShaderPass("Forward", "UniversalForward", Vertex, LitFragment) { Keywords = new[] { "_MASKTRANSPARENT" } });

    public static Shader CreateUnlitTransparent() => new(UnlitTransparentName, 3000, 100,
        new ShaderPass("Forward", "UniversalForward", Vertex, UnlitFragment) { Blend = PassBlend.Alpha, ZWrite = false, CullBack = false });

    public static Shader CreateColored() => new(ColoredName, 3000, 100,
        new ShaderPass("Forward", "UniversalForward", ColoredVertex, ColoredFragment) { Blend = PassBlend.Alpha, ZWrite = false, CullBack = false });

    public static Shader CreateSprite() => new(SpriteName, 3000, 100,
        new ShaderPass("Forward", "UniversalForward", ColoredVertex, SpriteFragment) { Blend = PassBlend.Alpha, ZWrite = false, CullBack = false });

    public static void RegisterAll()
    {
        Shader.Register(CreateColored());
        Shader.Register(CreateSprite());
        Shader.Register(CreateLit());
        Shader.Register(CreateUnlitTransparent());
    }
}
