using Velkin.Game.Core;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    public const string SAVE_BASE_NAME = "/user-missions";

    internal static string SavePath(string ending) => MissionsHost.persistentDataPath() + SAVE_BASE_NAME + ending;

    /// <summary>The current, temporary, then backup file; a fresh record when none reads.</summary>
    private static User LoadUser() => ReadUserFiles() ?? FreshUser();

    /// <summary>The user record of the current, temporary or backup file; null when none reads.</summary>
    internal static User? ReadUserFiles() => PayloadSeal.LoadWithBackup(SavePath(".dat"), SavePath(".tmp"), SavePath(".old"), ReadUser);

    /// <summary>One user record from a payload stream; null when the tag, a version or the body is not readable.</summary>
    internal static User? ReadUser(Stream stream)
    {
        try
        {
            using var reader = new BinaryReader(stream, RecordIO.Utf8, leaveOpen: true);
            return new User(reader);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// One file's user record: sealed with a matching digest, or, when <paramref name="unsealedAllowed"/>, written
    /// before the seal and holding the record and nothing after it; null for anything else (the next file is
    /// tried). The next save writes it sealed.
    /// </summary>
    internal static User? ReadSealedUser(Stream stream, bool unsealedAllowed = true) => PayloadSeal.Read(stream, ReadUser, unsealedAllowed);

    internal static User FreshUser() => new() { rankId_ = config_.usingRanks ? config_.ranks_![0].id_ : "" };

    /// <summary>The user record's payload, as written inside the encrypted file before its seal.</summary>
    internal static byte[] Serialize(User user)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, RecordIO.Utf8, leaveOpen: true))
            user.Save(writer);
        return buffer.ToArray();
    }

    /// <summary>Writes the user record now: serialised here, written with a backup on the persistence worker.</summary>
    private static void Save_()
    {
        bSavingRequired = false;
        if (user_ == null) return;
        byte[] payload = Serialize(user_);
        PayloadSeal.SaveWithBackup(SavePath(".dat"), SavePath(".tmp"), SavePath(".old"), stream => stream.Write(payload));
    }
}
