using Velkin.Game.Base;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Audio;

/// <summary>
/// Each driver's own voice, synthesised: short cries, long screams and hurt groans, two of each, named as the
/// driver catalogue names them ("Brob_Scream_1"). Brob's voice sits low, Zeela's high.
/// </summary>
internal static class DriverVoices
{
    private sealed record Voice(string driver, float pitch, uint seed);

    private static readonly Voice[] Voices = [new("Brob", 0.62f, 300), new("Zeela", 1.15f, 400)];

    /// <summary>Length in seconds, start and end frequency at pitch 1, per kind.</summary>
    private static readonly (string kind, float seconds, float fromHz, float toHz)[] Kinds =
    [
        ("Short", 0.55f, 700f, 540f),
        ("Scream", 1.3f, 560f, 330f),
        ("Hurt", 0.32f, 340f, 240f),
    ];

    public const int VariantsPerKind = 2;

    /// <summary>Every clip name of a driver, as the catalogue lists them.</summary>
    public static IEnumerable<string> Names(string driver)
    {
        foreach (var k in Kinds)
            for (int i = 1; i <= VariantsPerKind; i++) yield return $"{driver}_{k.kind}_{i}";
    }

    public static IReadOnlyList<ContentEntry> entries { get; } = Entries();

    // Plain loops: the queries over the kinds' tuples compiled about 15 methods at the manifest's registering.
    private static ContentEntry[] Entries()
    {
        var entries = new List<ContentEntry>();
        foreach (var v in Voices)
            for (int kindIndex = 0; kindIndex < Kinds.Length; kindIndex++)
                for (int i = 1; i <= VariantsPerKind; i++)
                {
                    var k = Kinds[kindIndex];
                    var voice = v;
                    int variant = i;
                    string name = $"{voice.driver}_{k.kind}_{variant}";
                    // The second of each pair starts a little higher and glides less, so a repeat does not sound copied.
                    float lift = variant == 1 ? 1f : 1.12f;
                    uint seed = voice.seed + (uint)(kindIndex * 10 + variant);
                    entries.Add(ContentEntry.Audio(ContentPaths.SoundsFolder + "/" + name,
                        () => SoundBank.Voice(name, k.seconds, k.fromHz * voice.pitch * lift, k.toHz * voice.pitch * (variant == 1 ? 1f : 1.05f), seed)));
                }
        return entries.ToArray();
    }
}
