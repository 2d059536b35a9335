namespace Engine.Rendering;

/// <summary>
/// One pass of a <see cref="Shader"/>: its "LightMode" tag (what the renderer draws it for), its GLSL programs and
/// its fixed-function state. The keywords it lists reach GLSL as float uniforms of the keyword's name, 1 when
/// enabled on the material or globally and 0 otherwise. Uniform names equal the property names the render code sets.
/// </summary>
public sealed class ShaderPass
{
    /// <summary>The tag a pass without a "LightMode" answers to.</summary>
    public const string DefaultLightMode = "SRPDefaultUnlit";

    public ShaderPass(string name, string? lightMode, string vertexSource, string fragmentSource)
    {
        Name = name;
        LightMode = string.IsNullOrEmpty(lightMode) ? DefaultLightMode : lightMode;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string Name { get; }

    public string LightMode { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    public PassBlend Blend { get; init; } = PassBlend.Opaque;

    public bool ZWrite { get; init; } = true;

    public bool ZTest { get; init; } = true;

    public bool CullBack { get; init; } = true;

    /// <summary>The keywords this pass reads, each as a float uniform of that name (1 enabled, 0 not).</summary>
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();

    /// <summary>The device's compiled program for this pass, made on first use.</summary>
    public object? NativeData { get; set; }
}
