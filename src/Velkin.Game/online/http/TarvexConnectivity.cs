using System.Net.NetworkInformation;

namespace Velkin.Game.Online.Http;

/// <summary>Reachability of the internet and the test exchange with the remote store.</summary>
public static class TarvexConnectivity
{
    public const string PING_PATH = "/tarvex-config/common/Test.json";

    /// <summary>0 not reachable, 1 through a carrier's data network, 2 through a local network.</summary>
    public static int Reachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? 2 : 0;
        }
        catch (NetworkInformationException)
        {
            return 0;
        }
    }

    public static bool Reachable() => Reachability() != 0;

    /// <summary>Fetches the test file from the store; true exactly when its fixed body arrives.</summary>
    public static void PingTest(Action<bool> onResult)
    {
        TarvexHttp? http = TarvexHttp.Request("GET", OnlineSettings.configEndpoint + PING_PATH, new Dictionary<string, string>());
        if (http == null)
        {
            onResult(false);
            return;
        }
        http.onResponse = done => onResult(done.errorMessage == null && done.text == OnlineSettings.pingBody);
    }
}
