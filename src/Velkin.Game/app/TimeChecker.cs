using System.Buffers.Binary;
using System.Globalization;
using Velkin.Game.Base;
using Velkin.Game.Online.Http;
using Velkin.Game.Online.Services;

namespace Velkin.Game.App;

/// <summary>
/// Measures how far the device clock is off: once an hour it reads the "date" header of a response from
/// the time server and keeps server time minus device time, with differences under two minutes counted as
/// none. The difference is kept in "time.dat" so it is known before the first check of the next launch.
/// </summary>
public sealed class TimeChecker : Behaviour
{
    public const int THRESHOLD_IN_SECONDS = 120;
    public const string DatePattern = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";
    public const string FileName = "time.dat";

    public static TimeChecker? instance;

    /// <summary>The server whose "date" header is read.</summary>
    public static string serverUri { get; set; } = OnlineSettings.configEndpoint + "/";

    private static DateTime utcNow() => WallClock.utcNow;

    public TimeSpan cachedDifference { get; private set; }

    public DateTime expiry { get; private set; }

    private static string filePath => Application.temporaryCachePath + "/" + FileName;

    public static void Create()
    {
        if (Global.instance is { } app && app) app.gameObject.AddComponent<TimeChecker>();
    }

    public static TimeSpan GetDifference() => instance is { } checker && checker ? checker.cachedDifference : TimeSpan.Zero;

    protected override void Awake()
    {
        instance = this;
        cachedDifference = TimeSpan.Zero;
        LoadData();
        expiry = utcNow();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        DateTime now = utcNow();
        if (expiry >= now) return;
        GetNistTime(ApplyServerTime);
        expiry = now.AddHours(1);
    }

    /// <summary>One check: the handler gets the server's UTC time when the answer is a 200 with a readable "date".</summary>
    public static void GetNistTime(Action<DateTime> onResult)
    {
        var http = TarvexHttp.Request(new HttpRequestMessage(HttpMethod.Get, serverUri), null, null);
        http.onResponse = done =>
        {
            if (done.response is { StatusCode: System.Net.HttpStatusCode.OK } response
                && response.Headers.TryGetValues("date", out var values)
                && ParseDate(values.FirstOrDefault()) is { } serverTime)
                onResult(serverTime);
        };
    }

    public static DateTime? ParseDate(string? header) =>
        DateTime.TryParseExact(header, DatePattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed)
            ? parsed
            : null;

    public void ApplyServerTime(DateTime serverUtc)
    {
        var difference = serverUtc - utcNow();
        cachedDifference = Math.Abs(difference.TotalSeconds) < THRESHOLD_IN_SECONDS ? TimeSpan.Zero : difference;
        SaveData();
    }

    public bool LoadData()
    {
        try
        {
            if (!File.Exists(filePath)) return false;
            byte[] bytes = File.ReadAllBytes(filePath);
            if (bytes.Length < 8) throw new InvalidDataException(FileName + " holds fewer than 8 bytes");
            cachedDifference = TimeSpan.FromTicks(BinaryPrimitives.ReadInt64LittleEndian(bytes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Analytics.LogException(e, false);
            return false;
        }
    }

    public bool SaveData()
    {
        try
        {
            var bytes = new byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(bytes, cachedDifference.Ticks);
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            File.WriteAllBytes(filePath, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Analytics.LogException(e, false);
            return false;
        }
    }

    static TimeChecker() => ProcessState.Register(typeof(TimeChecker), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
        serverUri = OnlineSettings.configEndpoint + "/";
    }
}
