using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>
/// The device identifier the user-id service is told: a random id made once and kept in the app's
/// files folder, never a hardware or machine id.
/// </summary>
public static class DeviceIdentity
{
    private const string FILE_NAME = "device_id";
    private static string? cached;

    public static string Get() => cached ??= ReadOrCreate(Path.Combine(android.app.Activity.current.getFilesDir(), FILE_NAME));

    internal static string ReadOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(stored, "N", out _))
                    return stored;
            }
            string made = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Guid.NewGuid().ToString("N");
        }
    }

    static DeviceIdentity() => ProcessState.Register(typeof(DeviceIdentity), ResetStatics);

    private static void ResetStatics()
    {
        cached = null;
    }
}
