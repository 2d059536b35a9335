using System.Text.Json;
using Engine.Logging;

namespace Engine.Rendering;

/// <summary>
/// A list of shader variants (shader name and keyword set) to compile ahead of use, read from JSON:
/// <c>{ "variants": [ { "shader": "Standard/Lit", "keywords": ["_MASKTRANSPARENT"] } ] }</c>.
/// <see cref="WarmUpProgressively"/> warms the next variants in list order; each is handed to
/// <see cref="Warmer"/>, which a graphics backend sets while it has a context; with none the variants are only
/// counted. Main thread only.
/// </summary>
public sealed class ShaderVariantCollection
{
    private readonly List<(string Shader, string[] Keywords)> _variants;
    private int _warmed;

    public ShaderVariantCollection(IEnumerable<(string Shader, string[] Keywords)> variants) => _variants = variants.ToList();

    /// <summary>Compiles one variant on the current graphics context; null when there is no context.</summary>
    public static Action<string, string[]>? Warmer { get; set; }

    public int variantCount => _variants.Count;

    public int warmedVariantCount => _warmed;

    public bool isWarmedUp => _warmed >= _variants.Count;

    /// <summary>Warms up to <paramref name="variantCount"/> more variants; true once every variant is warmed.</summary>
    public bool WarmUpProgressively(int variantCount)
    {
        var end = Math.Min(_variants.Count, _warmed + Math.Max(0, variantCount));
        var warmer = Warmer;
        for (; _warmed < end; _warmed++)
            warmer?.Invoke(_variants[_warmed].Shader, _variants[_warmed].Keywords);
        return isWarmedUp;
    }

    /// <summary>The collection in the JSON text; null (logged) when the text is not one.</summary>
    public static ShaderVariantCollection? Parse(string json, string address = "")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("variants", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                EngineLog.Error($"shader variant collection '{address}' has no \"variants\" list");
                return null;
            }
            var variants = new List<(string, string[])>();
            foreach (var v in list.EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("shader", out var s) || s.ValueKind != JsonValueKind.String)
                {
                    EngineLog.Error($"shader variant collection '{address}': a variant has no shader name");
                    return null;
                }
                var keywords = v.TryGetProperty("keywords", out var k) && k.ValueKind == JsonValueKind.Array
                    ? k.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToArray()
                    : Array.Empty<string>();
                variants.Add((s.GetString()!, keywords));
            }
            return new ShaderVariantCollection(variants);
        }
        catch (JsonException ex)
        {
            EngineLog.Error($"shader variant collection '{address}' is not valid JSON: {ex.Message}");
            return null;
        }
    }
}
