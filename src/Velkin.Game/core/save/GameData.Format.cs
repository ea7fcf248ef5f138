namespace Velkin.Game.Core;

/// <summary>The record's binary format (version 0.12 written; 0.0 to 0.12 read) and its sealed save files.</summary>
public sealed partial class GameData
{
    public static bool IsLoaded() => current is not null;

    public static bool IsNewSaveGame() => newSaveGame;

    /// <summary>The app's internal files folder, looked up once.</summary>
    public static string GetSaveGamePath() => androidSavePath ??= AppFolders.filesDir;

    private static (string dat, string tmp, string old) SaveFiles()
    {
        string basePath = GetSaveGamePath() + "/savegame";
        return (basePath + ".dat", basePath + ".tmp", basePath + ".old");
    }

    /// <summary>Loads the record from the save files, or starts a fresh one; true when a saved record was read.</summary>
    public static bool Load()
    {
        var (dat, tmp, old) = SaveFiles();
        current = null;
        // Each attempt parses into a fresh record: a rejected file must leave nothing behind in the one accepted.
        var loaded = PayloadSeal.LoadWithBackup(dat, tmp, old, ParseRecord);
        current = loaded ?? new GameData();
        newSaveGame = loaded is null;
        gameLoaded?.Invoke();
        return loaded is not null;
    }

    /// <summary>Serialises now and writes in the background; true when the write was queued.</summary>
    public static bool Save()
    {
        if (current is null) return false;
        var (dat, tmp, old) = SaveFiles();
        // The record's bytes, then the seal's digest of them: a file that a flipped bit left readable is still refused.
        return PayloadSeal.SaveWithBackup(dat, tmp, old, current.SaveData);
    }

    /// <summary>
    /// One save file's record: a sealed one whose digest matches, or, when <paramref name="unsealedAllowed"/>, one
    /// written before the seal that holds the record and nothing after it; null for anything else. The next save
    /// writes it sealed.
    /// </summary>
    internal static GameData? ReadSealed(Stream input, bool unsealedAllowed = true) => PayloadSeal.Read(input, ParseRecord, unsealedAllowed);

    private static GameData? ParseRecord(Stream input)
    {
        var attempt = new GameData();
        return attempt.LoadData(input) ? attempt : null;
    }

    public void SaveData(Stream output)
    {
        using var w = new BinaryWriter(output, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(MAGIC_NONCE);
        w.Write(VERSION_MAJOR);
        w.Write(VERSION_MINOR);
        w.Write(flags);
        w.Write(prizesCollected);
        w.Write(presentsCollected);
        w.Write(presentLastAwardedTime.Ticks);
        w.Write(presentsForSeasonCollected);
        w.Write(presentForSeasonLastAwardedTime.Ticks);
        w.Write(trialsUsed);
        w.Write(trialOfferRunsTilNext);
        w.Write(trialRunsRemaining);
        w.Write(trialVehicleIndex);
        w.Write(coinsSpentPrizes);
        w.Write(coinsSpentProducts);
        w.Write(coinsCollectedTotal);
        w.Write(coinsByAd);
        w.Write(coinsByPresent);
        w.Write(coinsByMission);
        w.Write(coinsfromcarsforcoins);
        w.Write(driverIndex);
        w.Write(costumeIndex[0]);
        w.Write(costumeIndex[1]);
        w.Write(costumesUnlocked, 0, COSTUME_BYTES);
        w.Write(vehicleIndex);
        w.Write(vehiclesUnlocked, 0, VEHICLE_BYTES);
        w.Write(travelledDistanceMax);
        w.Write(travelledDistanceTotal);
        w.Write(thrownDistanceMax);
        w.Write(thrownDistanceTotal);
        w.Write(thrownHeightMax);
        w.Write(carFlipsMax);
        w.Write(carFlipsTotal);
        w.Write(treesHitTotal);
        w.Write(MAGIC_NONCE);
    }

    /// <summary>Reads a record into this object; false for a wrong magic word or version. A short read raises.</summary>
    public bool LoadData(Stream input)
    {
        using var r = new BinaryReader(input, System.Text.Encoding.UTF8, leaveOpen: true);
        if (r.ReadUInt32() != MAGIC_NONCE) return false;
        ushort major = r.ReadUInt16(), minor = r.ReadUInt16();
        if (major != 0 || minor > VERSION_MINOR) return false;
        if (!Load_v_0_X(r, major, minor)) return false;
        return r.ReadUInt32() == MAGIC_NONCE;
    }

    public bool Load_v_0_X(BinaryReader reader, ushort versionMajor, ushort versionMinor)
    {
        int m = versionMinor;
        flags = reader.ReadUInt32();
        prizesCollected = reader.ReadInt32();
        presentsCollected = reader.ReadInt32();
        presentLastAwardedTime = ReadTime(reader);
        if (m >= 11)
        {
            presentsForSeasonCollected = reader.ReadInt32();
            presentForSeasonLastAwardedTime = ReadTime(reader);
        }
        if (m >= 2)
        {
            trialsUsed = reader.ReadInt32();
            trialOfferRunsTilNext = reader.ReadInt32();
            trialRunsRemaining = reader.ReadInt32();
        }
        if (m >= 6) trialVehicleIndex = reader.ReadInt32();
        coinsSpentPrizes = reader.ReadInt32();
        if (m >= 10) coinsSpentProducts = reader.ReadInt32();
        coinsCollectedTotal = reader.ReadInt32();
        coinsByAd = reader.ReadInt32();
        coinsByPresent = reader.ReadInt32();
        if (m >= 7) coinsByMission = reader.ReadInt32();
        if (m >= 12) coinsfromcarsforcoins = reader.ReadInt32();
        if (m >= 3) driverIndex = reader.ReadInt32();
        if (m >= 4)
        {
            costumeIndex[0] = reader.ReadInt32();
            costumeIndex[1] = reader.ReadInt32();
            BufferRead(reader, costumesUnlocked, m >= 9 ? 16 : m == 8 ? 12 : 8);
        }
        vehicleIndex = reader.ReadInt32();
        BufferRead(reader, vehiclesUnlocked, m >= 9 ? 16 : m >= 5 ? 12 : 8);
        travelledDistanceMax = reader.ReadSingle();
        travelledDistanceTotal = reader.ReadSingle();
        thrownDistanceMax = reader.ReadSingle();
        thrownDistanceTotal = reader.ReadSingle();
        thrownHeightMax = reader.ReadSingle();
        carFlipsMax = reader.ReadInt32();
        carFlipsTotal = reader.ReadInt32();
        treesHitTotal = reader.ReadInt32();

        if (m < 6 && trialRunsRemaining > 0)
        {
            trialVehicleIndex = vehicleIndex;
            vehicleIndex = 0;
        }
        else if (m == 8 && trialRunsRemaining > 0 && trialVehicleIndex < 0)
        {
            trialRunsRemaining = 0;
        }
        return true;
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes into the start of <paramref name="buffer"/>; raises on a short read.</summary>
    public static void BufferRead(BinaryReader reader, byte[] buffer, int count)
    {
        int done = 0;
        while (done < count)
        {
            int n = reader.Read(buffer, done, count - done);
            if (n <= 0) throw new EndOfStreamException($"GameData: save record ends {count - done} bytes early");
            done += n;
        }
    }

    private static DateTime ReadTime(BinaryReader r)
    {
        long ticks = r.ReadInt64();
        // Out-of-range ticks raise here, which the persistence layer turns into a failed load.
        return new DateTime(ticks, DateTimeKind.Utc);
    }

}
