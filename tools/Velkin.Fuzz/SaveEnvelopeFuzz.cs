/*
 * Each public method points a static path of the game at a fresh temporary folder, then hands Run
 * a base path, two serialized records and a delegate that loads and serializes again. For each
 * case Run rewrites the files, calls the delegate and sorts the returned bytes into the Tally by
 * comparing them with both records. Because the paths are process-wide statics, two runs must not
 * overlap.
 */
using Velkin.Game.Core;
using Velkin.Game.Progression;

namespace Velkin.Fuzz;

/// <summary>
/// Damaged save files through the game's own loads: the save record and the missions file, each a damaged current
/// file beside a good backup, sealed and in its encrypted envelope. Half the cases damage the file as stored, half
/// the payload before it was encrypted (as a faulty write would). A load must give the record that was saved in
/// the current file or the backup's, never a changed one.
/// </summary>
public static class SaveEnvelopeFuzz
{
    public static Tally RunRecord(Cases cases, bool sealedFiles)
    {
        string folder = Directory.CreateTempSubdirectory("velkin-fuzz-save-").FullName;
        try
        {
            GameData.ResetStatics();
            GameData.androidSavePath = folder;
            // The two records differ only in coins, 120 against 7, which is enough to tell from
            // the bytes which file was loaded. Equal records would hide a fall back to the backup,
            // as Run compares with the current one first.
            byte[] current = RecordBytes(120), backup = RecordBytes(7);
            return Run(sealedFiles ? "save record" : "save record, unsealed (from before the digest)", cases,
                Path.Combine(folder, "savegame"), current, backup, sealedFiles, () =>
                {
                    if (!GameData.Load()) return null;
                    var back = new MemoryStream();
                    // Serializing the loaded record again lets Run compare plain bytes, so only
                    // what SaveData writes is checked.
                    GameData.current!.SaveData(back);
                    return back.ToArray();
                });
        }
        finally
        {
            GameData.ResetStatics();
            Directory.Delete(folder, recursive: true);
        }
    }

    public static Tally RunMissions(Cases cases)
    {
        string folder = Directory.CreateTempSubdirectory("velkin-fuzz-missions-").FullName;
        // Kept so that the finally block can put the caller's path delegate back, even when a case
        // throws.
        var before = MissionsHost.persistentDataPath;
        try
        {
            MissionsHost.persistentDataPath = () => folder;
            return Run("missions file", cases, Path.Combine(folder, "user-missions"),
                UserBytes("r2"), UserBytes("r1"), sealedFiles: true,
                () => MissionsSystem.ReadUserFiles() is { } read ? MissionsSystem.Serialize(read) : null);
        }
        finally
        {
            MissionsHost.persistentDataPath = before;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] RecordBytes(int coins)
    {
        var record = new GameData { flags = 1, coinsByAd = coins, coinsCollectedTotal = 4321, vehicleIndex = 7, travelledDistanceMax = 812.5f, carFlipsTotal = 33 };
        record.vehiclesUnlocked[0] = 0x97;
        record.costumesUnlocked[1] = 0x0F;
        var bytes = new MemoryStream();
        record.SaveData(bytes);
        return bytes.ToArray();
    }

    private static byte[] UserBytes(string rank)
    {
        var user = new MissionsSystem.User { rankId_ = rank, round_ = 9, roundActive_ = true, rewardOfferedStr = "chest" };
        user.AddStat("distance", new MissionsSystem.UserStat { value_ = 5400, roundDay_ = 3 });
        return MissionsSystem.Serialize(user);
    }

    private static Tally Run(string target, Cases cases, string basePath, byte[] current, byte[] backup, bool sealedFiles, Func<byte[]?> load)
    {
        var tally = new Tally(target);
        string dat = basePath + ".dat", tmp = basePath + ".tmp", old = basePath + ".old";
        byte[] payload = sealedFiles ? PayloadSeal.Seal(current) : current;
        byte[] file = Persist.EncryptBytes(payload)!;
        foreach (int c in cases.numbers)
        {
            var rng = cases.For(c);
            tally.cases++;
            bool stored = rng.Next(2) == 0;
            // Only one layer is damaged per case: a stored case keeps the payload whole here and
            // mutates the encrypted bytes below.
            byte[] plain = stored ? payload : Mutator.Mutate(payload, rng);
            // A load may leave files behind, so each case clears .tmp and rewrites .dat and .old
            // before loading.
            File.Delete(tmp);
            File.WriteAllBytes(dat, stored ? Mutator.Mutate(file, rng) : Persist.EncryptBytes(plain)!);
            File.WriteAllBytes(old, Persist.EncryptBytes(sealedFiles ? PayloadSeal.Seal(backup) : backup)!);
            byte[]? loaded;
            try
            {
                loaded = load();
            }
            catch (Exception e)
            {
                tally.Crash($"case {c}: ", e);
                // A throw counts once, as a crash, and skips the comparison below.
                continue;
            }
            // Damage that still yields the 120-coin record counts as intact, and the 7-coin backup
            // counts as refused. Anything else, including null, raises acceptedDamaged, since the
            // good backup should at least have loaded.
            if (loaded is not null && loaded.AsSpan().SequenceEqual(current)) tally.acceptedIntact++;
            else if (loaded is not null && loaded.AsSpan().SequenceEqual(backup)) tally.refused++;
            else tally.Fault(ref tally.acceptedDamaged, loaded is null
                ? $"case {c}: neither file loaded"
                : $"case {c}: loaded a changed record ({(stored ? "file damaged" : $"payload damaged before encryption, {plain.Length} bytes")})");
        }
        return tally;
    }
}
