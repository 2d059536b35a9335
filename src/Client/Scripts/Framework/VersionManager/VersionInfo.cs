using System.Globalization;
using System.Text;
using System.Xml;

namespace Client.Framework;

/// <summary>
/// The versions of one resource set as its "version.xml" records them: the app version, the full package and the
/// incremental package on top of it, with their MD5s, zip sizes and unpacked sizes. <see cref="Parse"/> reads the
/// file with DTD processing prohibited and no resolver; <see cref="ToXml"/> writes the elements in their fixed
/// order, "version" first. Plain data; any thread.
/// </summary>
public class VersionInfo
{
    /// <summary>The longest "version.xml" text read: 64 KiB (the file is a few hundred bytes).</summary>
    public const int MaxXmlChars = 64 * 1024;

    public int appVersion;
    public int wholePackageVersion;
    public int incrementalVersion;
    public string zipWholeFileMD5 = "";
    public long zipWholeFileSize;
    public long zipWholeFileZipSize;
    public string zipIncrementalMD5 = "";
    public long zipIncrementalFileSize;
    public long zipIncrementalFileZipSize;

    public VersionInfo()
    {
    }

    public VersionInfo(int appVersion, int wholePackageVersion, int incrementalVersion, string zipWholeFileMD5, long zipWholeFileSize,
        long zipWholeFileZipSize, string zipIncrementalMD5, long zipIncrementalFileSize, long zipIncrementalFileZipSize)
    {
        this.appVersion = appVersion;
        this.wholePackageVersion = wholePackageVersion;
        this.incrementalVersion = incrementalVersion;
        this.zipWholeFileMD5 = zipWholeFileMD5;
        this.zipWholeFileSize = zipWholeFileSize;
        this.zipWholeFileZipSize = zipWholeFileZipSize;
        this.zipIncrementalMD5 = zipIncrementalMD5;
        this.zipIncrementalFileSize = zipIncrementalFileSize;
        this.zipIncrementalFileZipSize = zipIncrementalFileZipSize;
    }

    /// <summary>
    /// Reads a "version.xml" text; null with the reason in <paramref name="error"/> when it is too long, not XML,
    /// has another root, or lacks an element or attribute, or a number does not read as one.
    /// </summary>
    public static VersionInfo? Parse(string text, out string? error)
    {
        error = null;
        if (text.Length > MaxXmlChars)
        {
            error = $"longer than {MaxXmlChars} characters";
            return null;
        }
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxXmlChars };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            document.Load(reader);
        }
        catch (XmlException ex)
        {
            error = "not valid XML: " + ex.Message;
            return null;
        }
        var root = document.DocumentElement;
        if (root == null || root.Name != "updateConfig")
        {
            error = "the root element is not updateConfig";
            return null;
        }
        try
        {
            return new VersionInfo(
                Int(root, "version", "appVersion"), Int(root, "version", "wholePackageVersion"), Int(root, "version", "incrementalVersion"),
                Attr(root, "zipWholeFileMD5", "MD5"), Long(root, "zipWholeFileSize", "Size"), Long(root, "zipWholeFileZipSize", "ZipSize"),
                Attr(root, "zipIncrementalFileMD5", "MD5"), Long(root, "zipIncrementalFileSize", "Size"), Long(root, "zipIncrementalFileZipSize", "ZipSize"));
        }
        catch (FormatException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The "version.xml" text of these values, with the two versions given in place of the fields.</summary>
    public string ToXml(int wholeVersion, int incremental)
    {
        var document = new XmlDocument();
        document.AppendChild(document.CreateXmlDeclaration("1.0", "utf-8", null));
        var root = document.CreateElement("updateConfig");
        document.AppendChild(root);
        Add(document, root, "version", ("appVersion", Text(appVersion)), ("wholePackageVersion", Text(wholeVersion)), ("incrementalVersion", Text(incremental)));
        Add(document, root, "zipWholeFileMD5", ("MD5", zipWholeFileMD5 ?? ""));
        Add(document, root, "zipWholeFileSize", ("Size", Text(zipWholeFileSize)));
        Add(document, root, "zipWholeFileZipSize", ("ZipSize", Text(zipWholeFileZipSize)));
        Add(document, root, "zipIncrementalFileMD5", ("MD5", zipIncrementalMD5 ?? ""));
        Add(document, root, "zipIncrementalFileSize", ("Size", Text(zipIncrementalFileSize)));
        Add(document, root, "zipIncrementalFileZipSize", ("ZipSize", Text(zipIncrementalFileZipSize)));
        using var output = new MemoryStream();
        using (var writer = XmlWriter.Create(output, new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) }))
            document.Save(writer);
        return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Add(XmlDocument document, XmlElement root, string name, params (string Name, string Value)[] attributes)
    {
        var element = document.CreateElement(name);
        foreach (var (key, value) in attributes) element.SetAttribute(key, value);
        root.AppendChild(element);
    }

    private static string Attr(XmlElement root, string element, string attribute)
    {
        if (root[element] is not { } child) throw new FormatException($"element {element} is missing");
        if (child.GetAttributeNode(attribute) is not { } node) throw new FormatException($"attribute {element}/@{attribute} is missing");
        return node.Value;
    }

    private static int Int(XmlElement root, string element, string attribute) =>
        int.TryParse(Attr(root, element, attribute), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"{element}/@{attribute} is not a whole number");

    private static long Long(XmlElement root, string element, string attribute) =>
        long.TryParse(Attr(root, element, attribute), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"{element}/@{attribute} is not a whole number");
}
