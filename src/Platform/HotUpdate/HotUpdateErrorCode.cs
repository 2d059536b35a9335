namespace Platform.HotUpdate;

/// <summary>Result codes of <see cref="IHotUpdateRuntime.RegisterSupplementaryMetadata"/>.</summary>
public static class HotUpdateErrorCode
{
    public const int OK = 0;
    public const int NotManagedImage = 1;
    public const int Empty = 2;
}
