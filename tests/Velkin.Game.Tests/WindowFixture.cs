namespace Velkin.Game.Tests;

/// <summary>One window for the whole test run (Raylib allows one per process), opened on first use.</summary>
public sealed class WindowFixture : IDisposable
{
    private WindowHost? host;

    public WindowHost Host => host ??= new WindowHost(640, 360, "Velkin game tests", resizable: false);

    /// <summary>A fresh runtime on the window: no objects, default settings.</summary>
    public void Reset()
    {
        Runtime.Reset(Host);
        Runtime.rethrowExceptions = true;
    }

    public void Dispose()
    {
        host?.Close();
        Runtime.Reset();
    }
}

/// <summary>Every windowed test of this project, one at a time on the shared window.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}
