/*
 * Turns JSON bytes into checked values, routing every refusal through one exception type that
 * callers such as AnimationClipFile.TryRead catch. Parse comes first and hands over a document the
 * caller must dispose; the other helpers check single elements of it, which are readable only
 * until then. Their "what" text names the offending place in the message.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>Checked reads of the JSON the ".anim" and ".controller" readers share; every violation throws <see cref="InvalidDataException"/> with the reason.</summary>
internal static class AnimationJson
{
    public static JsonDocument Parse(ReadOnlySpan<byte> json, int maxBytes, string what)
    {
        // Checked before the copy below, so an oversized input costs no allocation; exactly
        // maxBytes passes.
        if (json.Length > maxBytes) Fail($"{json.Length} bytes is over the {maxBytes}-byte cap of a {what}");
        try
        {
            // The document keeps reading from its buffer, so it needs an array that outlives the
            // span. Nesting deeper than 16 throws JsonException, translated below.
            var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The caller never receives this document, so it is released here.
                doc.Dispose();
                Fail($"the {what} is not a JSON object");
            }
            return doc;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"not valid JSON: {ex.Message}");
        }
    }

    public static float Number(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Number) Fail($"{what} is not a number");
        var f = e.GetSingle();
        // An overflowing literal such as 1e39 parses to infinity and is refused here.
        if (!float.IsFinite(f)) Fail($"{what} is not a finite number");
        return f;
    }

    public static string Text(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.String) Fail($"{what} is not a text");
        return e.GetString()!;
    }

    public static bool Flag(JsonElement e, string what)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail($"{what} is not true or false");
        return e.GetBoolean();
    }

    /// <summary>The list's items; more than <paramref name="max"/> of them is refused.</summary>
    public static JsonElement.ArrayEnumerator List(JsonElement e, int max, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) Fail($"{what} is not a list");
        if (e.GetArrayLength() > max) Fail($"{what} has {e.GetArrayLength()} entries, over the cap of {max}");
        return e.EnumerateArray();
    }

    public static void RequireObject(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) Fail($"{what} is not an object");
    }

    /// <summary>
    /// The attribute tells null analysis that code after a failed check is unreachable.
    /// </summary>
    [DoesNotReturn]
    public static void Fail(string reason) => throw new InvalidDataException(reason);
}
