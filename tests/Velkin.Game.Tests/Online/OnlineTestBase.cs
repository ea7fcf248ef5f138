using Velkin.Game.Base;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Tests.Online;

[CollectionDefinition("Online", DisableParallelization = true)]
public sealed class OnlineCollection
{
}

/// <summary>Puts the online layer's process-wide state in a known form for each test.</summary>
[Collection("Online")]
public abstract class OnlineTestBase : IDisposable
{
    protected OnlineTestBase()
    {
        ProcessState.Reset();
        OnlineRoutines.Clear();
        TarvexHttpCert.SetTrustedAnchors([TestCertificates.authority]);
        temp = Path.Combine(Path.GetTempPath(), "velkin-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
    }

    /// <summary>A folder of this test's own, deleted afterwards.</summary>
    protected string temp { get; }

    public virtual void Dispose()
    {
        OnlineRoutines.Clear();
        ProcessState.Reset();
        try
        {
            Directory.Delete(temp, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Sends a request and steps frames until its handler has run.</summary>
    protected static TarvexHttp Exchange(TarvexHttp? http, Action<TarvexHttp>? inHandler = null)
    {
        Assert.NotNull(http);
        bool called = false;
        http.onResponse = done =>
        {
            called = true;
            inHandler?.Invoke(done);
        };
        Assert.True(Frames.Until(() => called), "the handler was never called");
        return http;
    }
}
