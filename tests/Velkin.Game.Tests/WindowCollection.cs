using Velkin.TestKit;

namespace Velkin.Game.Tests;

/// <summary>Every windowed test of this project, one at a time on the shared window.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}
