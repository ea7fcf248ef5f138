using Velkin.Game.Core;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    public const string SAVE_BASE_NAME = "/user-missions";

    internal static string SavePath(string ending) => MissionsHost.persistentDataPath() + SAVE_BASE_NAME + ending;

    /// <summary>The current, temporary, then backup file; a fresh record when none reads.</summary>
    private static User LoadUser()
    {
        User? loaded = null;
        bool ok = Persist.LoadDataOrBackup(SavePath(".dat"), SavePath(".tmp"), SavePath(".old"), stream =>
        {
            loaded = ReadUser(stream);
            return loaded != null;
        }, true);
        return ok && loaded != null ? loaded : FreshUser();
    }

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

    internal static User FreshUser() => new() { rankId_ = config_.usingRanks ? config_.ranks_![0].id_ : "" };

    /// <summary>The user record's payload, as written inside the encrypted file.</summary>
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
        Persist.SaveDataWithBackup(SavePath(".dat"), SavePath(".tmp"), SavePath(".old"), stream => stream.Write(payload), true);
    }
}
