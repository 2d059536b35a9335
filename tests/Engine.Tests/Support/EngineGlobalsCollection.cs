namespace Engine.Tests.Support;

/// <summary>Tests that change process-wide engine state (log sinks, default stores, providers, the current loop) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineGlobalsCollection
{
    public const string Name = "Engine globals";
}
