namespace Velkin.Game.Online.Http;

/// <summary>Remote settings: nothing is fetched, so every getter answers with the caller's default.</summary>
public static class CloudSettings
{
    public static void Refresh()
    {
    }

    public static void Setup()
    {
    }

    public static int GetInt(string key, int defaultValue) => defaultValue;

    public static float GetFloat(string key, float defaultValue) => defaultValue;

    public static string GetString(string key, string defaultValue) => defaultValue;

    public static bool GetBoolean(string key, bool defaultValue) => defaultValue;
}
