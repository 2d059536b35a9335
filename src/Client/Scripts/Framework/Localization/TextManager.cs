using System.Text;
using Engine.IO;

namespace Client.Framework;

/// <summary>
/// The localized text table: key to text, loaded synchronously from the built-in resource "Databin/Text" when the
/// singleton is created. Each line of the table is "key = text" ("\n" in a text stands for a line break; lines
/// starting with "//" are comments; a later line wins over an earlier one with the same key). A key that is
/// missing or whose text is empty reads as the key itself. Main thread.
/// </summary>
public class TextManager : Singleton<TextManager>
{
    /// <summary>Name of the built-in table.</summary>
    public const string TextResourceName = "Databin/Text";

    private int m_offset;
    private byte[] m_buffer = Array.Empty<byte>();
    private Dictionary<string, string>? m_textMap;
    private bool m_loaded;

    public override void Init()
    {
        base.Init();
        Load();
    }

    /// <summary>Loads the built-in table; when it is missing, logs an error and leaves an empty table.</summary>
    public void Load()
    {
        var asset = BuiltinResources.LoadText(TextResourceName);
        if (asset == null)
        {
            Log.Error("TextManager: the built-in text table \"" + TextResourceName + "\" is missing; texts read as their keys");
            m_textMap ??= new Dictionary<string, string>(StringComparer.Ordinal);
            return;
        }
        LoadText(asset.Bytes);
    }

    /// <summary>Replaces the table with the one in <paramref name="datas"/>; null changes nothing.</summary>
    public void LoadText(byte[]? datas)
    {
        if (datas == null) return;
        m_offset = 0;
        m_buffer = datas;
        m_textMap = new Dictionary<string, string>(datas.AsSpan().Count((byte)'\n') + 1, StringComparer.Ordinal);
        var length = m_buffer.Length;
        while (m_offset < length)
        {
            while (m_offset < length && m_buffer[m_offset] < 0x20) m_offset++;
            if (m_offset >= length) break;
            var start = m_offset;
            var end = m_buffer.AsSpan(start).IndexOfAny((byte)'\r', (byte)'\n');
            end = end < 0 ? length : start + end;
            m_offset = end + 1;
            ReadLine(m_buffer.AsSpan(start, end - start));
        }
        m_buffer = Array.Empty<byte>();
        m_offset = 0;
        m_loaded = true;
    }

    /// <summary>A table was loaded from text (a missing built-in table leaves only an empty stand-in).</summary>
    public bool IsTextLoaded() => m_loaded;

    /// <summary>The key's text, or the key itself when it has none (also before any table is loaded).</summary>
    public string GetText(string key)
    {
        if (m_textMap != null && m_textMap.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text)) return text;
        return key;
    }

    /// <summary>
    /// The key's text from the singleton used as a composite format with <paramref name="args"/>; a text that is not
    /// a valid format is logged and returned unformatted.
    /// </summary>
    public static string GetText(string key, params string[] args)
    {
        var format = GetInstance().GetText(key);
        try
        {
            return string.Format(format, args);
        }
        catch (FormatException ex)
        {
            Log.Error("TextManager: text of \"" + key + "\" is not a valid format: " + ex.Message);
            return format;
        }
    }

    /// <summary>One table line: split at the first "=" (runs of "=" count as one, leading ones are dropped), both parts trimmed.</summary>
    private void ReadLine(ReadOnlySpan<byte> line)
    {
        if (line.Length >= 2 && line[0] == (byte)'/' && line[1] == (byte)'/') return;
        var i = 0;
        while (i < line.Length && line[i] == (byte)'=') i++;
        var keyStart = i;
        var separator = line[keyStart..].IndexOf((byte)'=');
        if (separator < 0) return;
        var keyEnd = keyStart + separator;
        i = keyEnd;
        while (i < line.Length && line[i] == (byte)'=') i++;
        if (i >= line.Length) return;

        var key = Decode(line[keyStart..keyEnd]);
        var text = Decode(line[i..]);
        if (text.Contains('\\')) text = text.Replace("\\n", "\n", StringComparison.Ordinal);
        m_textMap![key] = text;
    }

    private static string Decode(ReadOnlySpan<byte> piece)
    {
        var start = 0;
        var end = piece.Length;
        while (start < end && IsAsciiSpace(piece[start])) start++;
        while (end > start && IsAsciiSpace(piece[end - 1])) end--;
        return Encoding.UTF8.GetString(piece[start..end]).Trim();
    }

    private static bool IsAsciiSpace(byte b) => b is (byte)' ' or (byte)'\t' or 0x0B or 0x0C or (byte)'\r' or (byte)'\n' or 0x1C or 0x1D or 0x1E or 0x1F;
}
