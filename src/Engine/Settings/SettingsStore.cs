using System.Globalization;
using System.Text.Json;
using Engine.IO;
using Engine.Logging;

namespace Engine.Settings;

/// <summary>
/// The app's small key-value store (quality choices, first-install time and the like), kept in one JSON file.
/// Each key holds one typed value (int, float or string); reading it as another type gives the caller's default,
/// and setting it with another type replaces it. Changes live in memory until <see cref="Save"/>, which replaces
/// the file atomically (temp file, flushed to disk, renamed over the old one), so a crash mid-save leaves either the
/// old or the new file. A file that cannot be parsed at all is reported once, moved aside as
/// "&lt;file&gt;.damaged-&lt;UTC stamp&gt;" and the store starts empty; a file that parses but holds invalid
/// entries (a wrong type, a section that is not an object) keeps every valid key, reports the bad entries in one
/// line and is moved aside the same way, so the next save writes only the valid keys.
/// Main thread only.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>File name of the default store inside <see cref="AppPaths.PersistentData"/>.</summary>
    public const string DefaultFileName = "settings.json";

    private static SettingsStore? _default;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    private SettingsStore(string path)
    {
        FilePath = path;
    }

    /// <summary>The store in the user's data folder, opened on first use; tests replace it with their own.</summary>
    public static SettingsStore Default
    {
        get => _default ??= Open(Path.Combine(AppPaths.PersistentData, DefaultFileName));
        set => _default = value;
    }

    /// <summary>The file this store reads and saves.</summary>
    public string FilePath { get; }

    /// <summary>Keys currently held, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>True when there are changes not yet written by <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>Opens the store kept in <paramref name="path"/>; a missing file gives an empty store.</summary>
    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(Path.GetFullPath(path));
        store.Load();
        return store;
    }

    /// <summary>Saves <see cref="Default"/> when it was opened and has changes; the app calls this when it quits.</summary>
    public static void SaveDefaultIfOpen()
    {
        if (_default is { HasUnsavedChanges: true } store) store.Save();
    }

    /// <summary>Forgets <see cref="Default"/>, so the next use opens it again from the data folder.</summary>
    public static void ResetDefault() => _default = null;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes pending changes to <see cref="FilePath"/>; does nothing when there are none.
    /// Returns false (and logs an error) when the file could not be written; the changes stay pending.
    /// </summary>
    public bool Save()
    {
        if (!_dirty) return true;
        var temp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                stream.Flush(true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings could not be saved to '{FilePath}': {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings could not be read from '{FilePath}': {ex.Message}");
            return;
        }

        var (problem, kept) = Parse(bytes);
        if (problem == null) return;
        if (!kept) _values.Clear();
        var aside = MoveAside();
        var outcome = kept ? $"keeping its {_values.Count} valid keys" : "starting empty";
        EngineLog.Error(aside != null
            ? $"Settings file '{FilePath}' is damaged ({problem}); kept as '{aside}', {outcome}"
            : $"Settings file '{FilePath}' is damaged ({problem}); {outcome}");
        // The valid keys are written back on the next save.
        if (kept && _values.Count > 0) _dirty = true;
    }

    /// <summary>
    /// Fills the store from the file's bytes with every valid entry. Returns what is wrong with them (null when
    /// nothing is) and whether the valid entries could be kept (false when the text is not a JSON object at all).
    /// </summary>
    private (string? Problem, bool Kept) Parse(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException ex)
        {
            return (ex.Message, false);
        }

        var bad = new List<string>();
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return ("the top level is not an object", false);
            foreach (var section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    bad.Add($"section '{section.Name}' is not an object");
                    continue;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var value = ReadValue(section.Name, entry.Value);
                    if (value == null) bad.Add($"'{section.Name}.{entry.Name}' does not hold a valid value");
                    else _values[entry.Name] = value;
                }
            }
        }
        return bad.Count == 0 ? (null, true) : (string.Join("; ", bad.Take(5)) + (bad.Count > 5 ? $"; {bad.Count - 5} more" : ""), true);
    }

    private static object? ReadValue(string section, JsonElement e) => section switch
    {
        "ints" when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) => i,
        "floats" when e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) => f,
        "floats" when e.ValueKind == JsonValueKind.String && TryParseSpecialFloat(e.GetString(), out var f) => f,
        "strings" when e.ValueKind == JsonValueKind.String => e.GetString(),
        _ => null,
    };

    private void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        WriteSection<int>(w, "ints", (wr, v) => wr.WriteNumberValue(v));
        WriteSection<float>(w, "floats", (wr, v) =>
        {
            if (float.IsFinite(v)) wr.WriteNumberValue(v);
            else wr.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
        });
        WriteSection<string>(w, "strings", (wr, v) => wr.WriteStringValue(v));
        w.WriteEndObject();
    }

    private void WriteSection<T>(Utf8JsonWriter w, string name, Action<Utf8JsonWriter, T> write)
    {
        w.WriteStartObject(name);
        foreach (var pair in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (pair.Value is not T value) continue;
            w.WritePropertyName(pair.Key);
            write(w, value);
        }
        w.WriteEndObject();
    }

    private static bool TryParseSpecialFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !float.IsFinite(value);

    private string? MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++)
            target = $"{FilePath}.damaged-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Damaged settings file '{FilePath}' could not be moved aside: {ex.Message}");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Temporary settings file '{path}' could not be removed: {ex.Message}");
        }
    }
}
