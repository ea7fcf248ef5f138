// Saves preferences in a tight loop until killed. Each generation rewrites every key, so a reader can
// tell a complete state (all keys of one generation) from a torn one.
using Velkin.PrefsKillProbe;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Velkin.PrefsKillProbe <prefs file>");
    return 2;
}

PlayerPrefs.Configure(args[0]);
int generation = PlayerPrefs.GetInt(ProbeState.GenerationKey);
Console.WriteLine("ready");
Console.Out.Flush();

while (true)
{
    generation++;
    ProbeState.Write(generation);
    if (!PlayerPrefs.Save())
        return 1;
}
