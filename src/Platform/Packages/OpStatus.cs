namespace Platform.Packages;

/// <summary>The state of a package operation.</summary>
public enum OpStatus
{
    None,
    Running,
    Succeeded,
    Failed,
}
