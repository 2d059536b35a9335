using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// The composite shader of the scene capture, "Hidden/ExternalRTComposite": one full-screen triangle that samples
/// "_SceneCopyTex", flipped vertically when "_FlipY" is 1 (APIs whose texture origin is at the top).
/// </summary>
public static class ExternalRTCompositeShader
{
    public const string Name = "Hidden/ExternalRTComposite";

    private const string Fragment = """
        #version 330
        in vec2 v_uv;
        uniform sampler2D _SceneCopyTex;
        uniform float _FlipY;
        out vec4 fragColor;
        void main() {
            vec2 uv = vec2(v_uv.x, _FlipY > 0.5 ? 1.0 - v_uv.y : v_uv.y);
            fragColor = vec4(texture(_SceneCopyTex, uv).rgb, 1.0);
        }
        """;

    public static Shader Create() => new(Name, 2000, 100,
        new ShaderPass("Composite", null, StandardShaders.FullScreenVertex, Fragment) { ZTest = false, ZWrite = false, CullBack = false });
}
