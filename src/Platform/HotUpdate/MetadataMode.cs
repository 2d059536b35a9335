namespace Platform.HotUpdate;

/// <summary>How supplementary metadata of an ahead-of-time compiled module is matched to the running one.</summary>
public enum MetadataMode
{
    Consistent,
    SuperSet,
}
