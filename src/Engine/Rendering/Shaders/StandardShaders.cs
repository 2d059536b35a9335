namespace Engine.Rendering;

/// <summary>
/// The engine's own GLSL 330 shaders: "Standard/Lit" (one directional light plus ambient, "_BaseColor"; the
/// keyword "_MASKTRANSPARENT" draws it see-through; the main light's shadow map sampled with a 3 x 3 filter and a
/// depth bias, and under "MAIN_LIGHT_HQSHADOWS" the character's map "_MainLightHQShadowmapTexture" inside the
/// character's shadow box; a depth-only "ShadowCaster" pass) and "Standard/UnlitTransparent" (flat "_BaseColor" with alpha,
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

    /// <summary>The vertex stage of full-screen passes: one triangle over the target from the vertex id, uv 0..1 in "v_uv".</summary>
    public const string FullScreenVertex = """
        #version 330
        out vec2 v_uv;
        void main() {
            vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            v_uv = p;
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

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
        out vec3 v_world;
        void main() {
            vec4 world = _ObjectToWorld * vec4(a_position, 1.0);
            v_normal = normalize(mat3(_ObjectToWorld) * a_normal);
            v_uv = a_uv;
            v_world = world.xyz;
            gl_Position = _MatrixVP * world;
        }
        """;

    private const string ShadowCasterVertex = """
        #version 330
        layout(location = 0) in vec3 a_position;
        uniform mat4 _ObjectToWorld;
        uniform mat4 _MatrixVP;
        void main() {
            gl_Position = _MatrixVP * (_ObjectToWorld * vec4(a_position, 1.0));
        }
        """;

    private const string ShadowCasterFragment = """
        #version 330
        void main() {
        }
        """;

    /// <summary>The shadow terms of "Standard/Lit", for shaders of other features that want the same shadows.</summary>
    public const string ShadowLibrary = """
        uniform sampler2D _MainLightShadowmapTexture;
        uniform mat4 _MainLightWorldToShadow;
        uniform vec4 _MainLightShadowParams;
        uniform sampler2D _MainLightHQShadowmapTexture;
        uniform mat4 _DirectionalShadowMatrices;
        uniform vec4 _BoundsCenter;
        uniform float _ShadowClipDistance;
        uniform float MAIN_LIGHT_HQSHADOWS;
        float shadowPcf(sampler2D map, vec3 c, float texel, float bias) {
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float lit = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    lit += (c.z - bias > texture(map, c.xy + vec2(x, y) * texel).r) ? 0.0 : 1.0;
            return lit / 9.0;
        }
        float mainLightShadow(vec3 world, vec3 normal) {
            if (MAIN_LIGHT_HQSHADOWS > 0.5) {
                vec4 hq = _DirectionalShadowMatrices * vec4(world + normal * 0.01, 1.0);
                vec3 c = hq.xyz / hq.w;
                bool inside = c.x > 0.0 && c.x < 1.0 && c.y > 0.0 && c.y < 1.0 && c.z > 0.0 && c.z < 1.0;
                if (inside && distance(world, _BoundsCenter.xyz) <= _ShadowClipDistance + 4.0)
                    return shadowPcf(_MainLightHQShadowmapTexture, c, 1.0 / 512.0, 0.002);
            }
            if (_MainLightShadowParams.x < 0.5) return 1.0;
            vec4 s = _MainLightWorldToShadow * vec4(world + normal * 0.04, 1.0);
            return shadowPcf(_MainLightShadowmapTexture, s.xyz / s.w, _MainLightShadowParams.y, _MainLightShadowParams.z);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 v_normal;
        in vec2 v_uv;
        in vec3 v_world;
        uniform vec4 _BaseColor;
        uniform vec4 _MainLightPosition;
        uniform vec4 _MainLightColor;
        uniform vec4 _AmbientColor;
        uniform float _MASKTRANSPARENT;
        out vec4 fragColor;
        """ + ShadowLibrary + """
        void main() {
            vec3 n = normalize(v_normal);
            float ndotl = max(dot(n, normalize(_MainLightPosition.xyz)), 0.0);
            float shadow = ndotl > 0.0 ? mainLightShadow(v_world, n) : 1.0;
            vec3 lit = _BaseColor.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * ndotl * shadow);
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

    /// <summary>The tag of the depth-only pass shadow maps draw casters with.</summary>
    public const string ShadowCasterTag = "ShadowCaster";

    public static Shader CreateLit() => new(LitName, 2000, 100,
        new ShaderPass("Forward", "UniversalForward", Vertex, LitFragment) { Keywords = new[] { "_MASKTRANSPARENT", "MAIN_LIGHT_HQSHADOWS" } },
        CreateShadowCasterPass());

    /// <summary>A depth-only pass tagged "ShadowCaster" (front faces, depth tested and written), for any shader that casts.</summary>
    public static ShaderPass CreateShadowCasterPass() => new("ShadowCaster", ShadowCasterTag, ShadowCasterVertex, ShadowCasterFragment);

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
