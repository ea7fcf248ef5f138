namespace Velkin.Game.Tests;

/// <summary>The engine's state is static: tests that drive the runtime run one at a time.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection
{
}
