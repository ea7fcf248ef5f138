namespace Velkin.PrefsKillProbe;

/// <summary>What one generation of the probe writes, shared with the test that checks it.</summary>
public static class ProbeState
{
    public const string GenerationKey = "generation";
    public const int KeyCount = 40;

    // Long enough values that a save takes a while, so kills land inside writes.
    public static string Payload(int generation, int key) => $"{generation}:{key}:" + new string((char)('a' + key % 26), 200);

    public static void Write(int generation)
    {
        PlayerPrefs.SetInt(GenerationKey, generation);
        PlayerPrefs.SetFloat("half", generation * 0.5f);
        for (int k = 0; k < KeyCount; k++)
            PlayerPrefs.SetString("key" + k, Payload(generation, k));
    }

    /// <summary>Null when the stored keys form one whole generation; otherwise what is wrong.</summary>
    public static string? Check(int generation)
    {
        if (generation == 0)
            return PlayerPrefs.HasKey("half") || PlayerPrefs.HasKey("key0") ? "keys without a generation" : null;
        if (PlayerPrefs.GetFloat("half", -1f) != generation * 0.5f)
            return $"half is {PlayerPrefs.GetFloat("half", -1f)} in generation {generation}";
        for (int k = 0; k < KeyCount; k++)
        {
            if (PlayerPrefs.GetString("key" + k) != Payload(generation, k))
                return $"key{k} does not belong to generation {generation}";
        }
        return null;
    }
}
