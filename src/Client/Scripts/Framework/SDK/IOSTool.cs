namespace Client.Framework;

/// <summary>Clipboard helpers of the iOS build; on this platform they do nothing.</summary>
public static class IOSTool
{
    public static void SetiOSClipboard(string text)
    {
    }

    public static string GetiOSClipboard() => "";
}
