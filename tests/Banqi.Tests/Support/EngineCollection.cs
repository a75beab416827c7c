namespace Banqi.Tests.Support;

/// <summary>Hosts share the process-wide current engine and the game's singletons: run them one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
