namespace Client.Framework;

/// <summary>How an editor offers a settings asset for creation: its menu entry and the default file name.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AssetMenuAttribute : Attribute
{
    public AssetMenuAttribute(string menuName, string fileName)
    {
        MenuName = menuName;
        FileName = fileName;
    }

    public string MenuName { get; }

    public string FileName { get; }
}
