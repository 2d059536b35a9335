namespace Tessaloom2;

/// <summary>Which kind of run the streamer's loading manager starts next.</summary>
public enum LoadingState
{
    Loading = 0,
    Unloading = 1,
}
