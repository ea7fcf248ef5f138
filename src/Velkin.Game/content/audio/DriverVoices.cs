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
    public static IEnumerable<string> Names(string driver) =>
        Kinds.SelectMany(k => Enumerable.Range(1, VariantsPerKind).Select(i => $"{driver}_{k.kind}_{i}"));

    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        .. Voices.SelectMany(v => Kinds.SelectMany((k, kindIndex) => Enumerable.Range(1, VariantsPerKind).Select(i =>
        {
            string name = $"{v.driver}_{k.kind}_{i}";
            // The second of each pair starts a little higher and glides less, so a repeat does not sound copied.
            float lift = i == 1 ? 1f : 1.12f;
            uint seed = v.seed + (uint)(kindIndex * 10 + i);
            return ContentEntry.Audio(ContentPaths.SoundsFolder + "/" + name,
                () => SoundBank.Voice(name, k.seconds, k.fromHz * v.pitch * lift, k.toHz * v.pitch * (i == 1 ? 1f : 1.05f), seed));
        }))),
    ];
}
