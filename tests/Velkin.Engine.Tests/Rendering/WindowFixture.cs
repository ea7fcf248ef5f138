namespace Velkin.Engine.Tests.Rendering;

/// <summary>One window for the whole test run (Raylib allows one per process), opened on first use.</summary>
public sealed class WindowFixture : IDisposable
{
    private WindowHost? host;

    public WindowHost Host => host ??= new WindowHost(640, 360, "Velkin tests", resizable: false);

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

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}
