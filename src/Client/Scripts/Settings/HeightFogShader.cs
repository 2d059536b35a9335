using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// The height fog's shader, "PLVK/HeightFog", pass 0: a full-screen triangle over "_MainTex" (the scene colour)
/// that rebuilds each pixel's world position from "_CameraDepthTexture" and "_MatrixInvVP" and mixes toward
/// "_FogColor" below "_FogEnd", fully at "_FogStart" and lower, times "_FogDensity". The fog's strength is broken up
/// by "_NoiseTex" at a scale of "_NoiseAmount" per 50 world units, drifting by "_FogXSpeed" and "_FogYSpeed" per
/// second of "_Time", weighted by "_NoiseWeight". Sky pixels (depth 1) get the height of the view ray at the far
/// plane.
/// </summary>
public static class HeightFogShader
{
    public const string Name = "PLVK/HeightFog";

    private const string Fragment = """
        #version 330
        in vec2 v_uv;
        uniform sampler2D _MainTex;
        uniform sampler2D _CameraDepthTexture;
        uniform sampler2D _NoiseTex;
        uniform mat4 _MatrixInvVP;
        uniform vec4 _Time;
        uniform float _FogDensity;
        uniform float _FogStart;
        uniform float _FogEnd;
        uniform vec4 _FogColor;
        uniform float _FogXSpeed;
        uniform float _FogYSpeed;
        uniform float _NoiseWeight;
        uniform float _NoiseAmount;
        out vec4 fragColor;
        void main() {
            vec4 scene = texture(_MainTex, v_uv);
            float depth = texture(_CameraDepthTexture, v_uv).r;
            vec4 world = _MatrixInvVP * vec4(v_uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
            vec3 p = world.xyz / world.w;
            float range = max(_FogEnd - _FogStart, 0.0001);
            float fog = clamp((_FogEnd - p.y) / range, 0.0, 1.0);
            vec2 drift = _Time.y * vec2(_FogXSpeed, _FogYSpeed);
            float noise = texture(_NoiseTex, p.xz * (_NoiseAmount * 0.02) + drift).r;
            fog *= clamp(1.0 + (noise - 0.5) * _NoiseWeight, 0.0, 2.0);
            fog = clamp(fog * _FogDensity, 0.0, 1.0) * _FogColor.a;
            fragColor = vec4(mix(scene.rgb, _FogColor.rgb, fog), scene.a);
        }
        """;

    public static Shader Create() => new(Name, 2000, 100,
        new ShaderPass("HeightFog", null, StandardShaders.FullScreenVertex, Fragment) { ZTest = false, ZWrite = false, CullBack = false });
}
