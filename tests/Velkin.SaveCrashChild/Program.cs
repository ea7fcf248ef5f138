using Velkin.Game.Core;

namespace Velkin.SaveCrashChild;

/// <summary>
/// Saves numbered payloads through the backed-up write in a loop until it is killed, printing each sequence
/// number once its save has returned. Arguments: folder, first sequence number.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !long.TryParse(args[1], out var sequence)) return 2;
        var folder = args[0];
        var (dat, tmp, old) = Paths(folder);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            var payload = CrashPayload.Build(sequence);
            if (!Persist.SaveDataWithBackupSync(dat, tmp, old, stream => stream.Write(payload), encrypted: true)) return 1;
            Console.Out.WriteLine(sequence);
            Console.Out.Flush();
            sequence++;
        }
    }

    public static (string dat, string tmp, string old) Paths(string folder) =>
        (Path.Combine(folder, "save.dat"), Path.Combine(folder, "save.tmp"), Path.Combine(folder, "save.old"));
}
