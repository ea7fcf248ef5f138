using System.Runtime.InteropServices;
using System.Text;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

/// <summary>A load of a file must see the background saves of it that were asked for before the load.</summary>
public sealed partial class PersistQueuedSaveLoadTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose()
    {
        Persist.FlushPendingSaves(TimeSpan.FromSeconds(30));
        dir.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenFile(string path, int flags);

    [Fact]
    public void A_load_waits_for_a_queued_save_of_the_same_file()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = dir["held.tmp"];
        Assert.Equal(0, MakeFifo(fifo, Convert.ToUInt32("600", 8)));
        Assert.True(Persist.WriteAllText(dir["save.dat"], "ok:old", encrypted: false));

        // The writer blocks opening the pipe until it is read, so the second save is still queued behind it.
        Assert.True(Persist.SaveDataWithBackup(dir["held.dat"], fifo, dir["held.old"], Encoding.UTF8.GetBytes("x"), encrypted: false));
        Assert.True(Persist.SaveDataWithBackup(dir["save.dat"], dir["save.tmp"], dir["save.old"], Encoding.UTF8.GetBytes("ok:new"), encrypted: false));

        string? loaded = null;
        var result = false;
        var load = new Thread(() => result = Persist.LoadDataOrBackup(dir["save.dat"], dir["save.tmp"], dir["save.old"], stream =>
        {
            using var reader = new StreamReader(stream);
            loaded = reader.ReadToEnd();
            return true;
        }, encrypted: false));
        load.Start();

        // Gives a load that does not wait the chance to read the old payload before the writer is let go.
        load.Join(TimeSpan.FromMilliseconds(200));
        // Opened bare: a file stream's own lock on the pipe could meet the writer's, taken as its open returns.
        int fd = OpenFile(fifo, 0);
        Assert.True(fd >= 0, $"the pipe did not open: {Marshal.GetLastPInvokeError()}");
        using (var release = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read))
            release.CopyTo(Stream.Null);
        Assert.True(load.Join(TimeSpan.FromSeconds(30)));
        Assert.True(result);
        Assert.Equal("ok:new", loaded);
    }
}
