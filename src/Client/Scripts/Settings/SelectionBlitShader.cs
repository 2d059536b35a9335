using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// The selection outline shader, "SelectionRendering/SelectionBlit", pass 0: over the camera image it reads the
/// selection target ("_MainTex", "_BlitTextureSize" texels) and, where the selection's coverage changes within
/// "_SampleDistance" pixels, draws "_OutlineColor"; over selected pixels it blends "_SelectionColor"; elsewhere
/// it leaves the image as it is.
/// </summary>
public static class SelectionBlitShader
{
    private const string Fragment = """
        #version 330
        in vec2 v_uv;
        uniform sampler2D _MainTex;
        uniform vec4 _BlitTextureSize;
        uniform float _SampleDistance;
        uniform vec4 _OutlineColor;
        uniform vec4 _SelectionColor;
        out vec4 fragColor;
        void main() {
            vec2 texel = _SampleDistance / max(_BlitTextureSize.xy, vec2(1.0));
            float c = texture(_MainTex, v_uv).a > 0.0 ? 1.0 : 0.0;
            float lo = c;
            float hi = c;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++) {
                    float s = texture(_MainTex, v_uv + vec2(x, y) * texel).a > 0.0 ? 1.0 : 0.0;
                    lo = min(lo, s);
                    hi = max(hi, s);
                }
            if (hi - lo > 0.5) fragColor = _OutlineColor;
            else if (c > 0.5) fragColor = _SelectionColor;
            else fragColor = vec4(0.0);
        }
        """;

    public static Shader Create() => new(SelectionRendering.BlitShaderName, 3000, 100,
        new ShaderPass("SelectionBlit", null, StandardShaders.FullScreenVertex, Fragment) { Blend = PassBlend.Alpha, ZTest = false, ZWrite = false, CullBack = false });
}
