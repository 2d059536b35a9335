namespace Platform.Packages;

/// <summary>An operation whose work runs when it starts; it reports on the next frame like every other.</summary>
internal sealed class CompletedOperation : PackageOperation
{
    private readonly Func<string?> _work;

    public CompletedOperation(Func<string?> work) => _work = work;

    private protected override void OnStart() => Finish(_work());

    private protected override void OnUpdate()
    {
    }
}
