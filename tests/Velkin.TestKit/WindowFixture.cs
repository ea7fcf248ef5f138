using Velkin.Engine;

namespace Velkin.TestKit;

/// <summary>
/// One window for a whole test run (Raylib allows one per process), opened on first use. Each test project
/// shares it through its own "Window" collection definition.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private WindowHost? cachedHost;

    public WindowHost host => cachedHost ??= new WindowHost(640, 360, "Velkin tests", resizable: false);

    /// <summary>A fresh runtime on the window: no objects, default settings.</summary>
    public void Reset()
    {
        Runtime.Reset(host);
        Runtime.rethrowExceptions = true;
    }

    public void Dispose()
    {
        cachedHost?.Close();
        Runtime.Reset();
    }
}
