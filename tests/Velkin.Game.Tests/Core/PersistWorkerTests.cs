/*
 * Covers the background reads of Persist and its replaceable key. A read's callback waits in the
 * MainThread queue until RunPending is called, so nothing arrives unless the test pumps that
 * queue, which Deliver does until the handle is done. The constructor first runs callbacks left
 * over from earlier tests, and Dispose restores the built-in key, so neither leaks between tests.
 */
using System.Collections;
using System.Security.Cryptography;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

/// <summary>Worker reads hand back through the main-thread queue, and the key is process-wide: these run alone.</summary>
[Collection("Runtime")]
public sealed class PersistWorkerTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private readonly TempFolder dir = new();

    public PersistWorkerTests() => MainThread.RunPending();

    public void Dispose()
    {
        Persist.ResetCryptoKey();
        dir.Dispose();
    }

    /// <summary>
    /// Length 0 means up to the end, so offset 3 of 10 bytes gives 7. A length past the end is cut,
    /// so 20 from offset 6 gives 4, and an offset right at the end gives an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10)]
    [InlineData(3, 0, 3, 7)]
    [InlineData(3, 4, 3, 4)]
    [InlineData(6, 20, 6, 4)]
    [InlineData(10, 0, 10, 0)]
    public void AByteRangeIsCutAtTheEnd(int offset, int length, int expectedStart, int expectedCount)
    {
        // Steps of 11 make the ten values distinct, so a range read from the wrong offset cannot
        // match.
        var contents = Enumerable.Range(0, 10).Select(i => (byte)(i * 11)).ToArray();
        File.WriteAllBytes(dir["range.bin"], contents);

        var result = Deliver<byte[]>(callback => Persist.ReadByteRangeAsync(dir["range.bin"], offset, length, callback));

        Assert.Equal(contents.AsSpan(expectedStart, expectedCount).ToArray(), result);
    }

    /// <summary>
    /// Offset 10 is still valid for a 10-byte file, while 11 lies past the end; a negative offset
    /// or length is refused as well.
    /// </summary>
    [Theory]
    [InlineData(11, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, -2)]
    public void ARangeOutsideTheFileGivesNull(int offset, int length)
    {
        File.WriteAllBytes(dir["range.bin"], new byte[10]);

        Assert.Null(Deliver<byte[]>(callback => Persist.ReadByteRangeAsync(dir["range.bin"], offset, length, callback)));
    }

    [Fact]
    public void AMissingFileCallsBackWithNullOnTheMainThreadAfterTheFrameRunsPending()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = 0;
        var calledOn = -1;
        string? text = "not called";
        var handle = Persist.ReadAllTextAsync(dir["missing.txt"], t =>
        {
            calls++;
            calledOn = Environment.CurrentManagedThreadId;
            text = t;
        }, encrypted: true);

        // Waits until the result is queued but does not run it, as Deliver would, so the state in
        // between can be checked: no call yet, and the handle still tells a coroutine to keep
        // waiting.
        Assert.True(SpinWait.SpinUntil(() => MainThread.pendingCount > 0, Timeout));
        Assert.Equal(0, calls);
        Assert.False(handle.isDone);
        Assert.True(((IEnumerator)handle).MoveNext());

        MainThread.RunPending();

        Assert.Equal(1, calls);
        Assert.Equal(mainThread, calledOn);
        Assert.Null(text);
        Assert.True(handle.isDone);
        Assert.False(((IEnumerator)handle).MoveNext());
        // A second pump must not deliver the same result again.
        MainThread.RunPending();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void EncryptedFilesReadWholeOnAWorker()
    {
        var payload = RandomNumberGenerator.GetBytes(1000);
        Persist.WriteAllBytes(dir["enc.dat"], payload, encrypted: true);

        Assert.Equal(payload, Deliver<byte[]>(callback => Persist.ReadAllBytesAsync(dir["enc.dat"], callback, encrypted: true)));
        // Encrypted bytes read as text have no predictable content, so only the arrival of a text
        // is checked: the slice drops its characters, while null would still fail.
        Assert.Equal("", Deliver<string>(callback => Persist.ReadAllTextAsync(dir["enc.dat"], callback, encrypted: false))?[..0]);
    }

    [Fact]
    public void TheKeyIsASettingWhoseDefaultIsTheBuiltInKey()
    {
        var builtIn = Persist.GetCryptoKey();
        Assert.Equal(32, builtIn.Length);
        Persist.WriteAllText(dir["a.dat"], "written with the built-in key", encrypted: true);

        // The envelope carries no check of its own: a wrong key usually fails the padding, but one time in
        // about 256 it decrypts to garbage, so the sound assertion is that the text is not recovered.
        Persist.cryptoKey = RandomNumberGenerator.GetBytes(32);
        Assert.NotEqual("written with the built-in key", Persist.ReadAllText(dir["a.dat"], encrypted: true));
        Persist.WriteAllText(dir["b.dat"], "written with another key", encrypted: true);
        Assert.Equal("written with another key", Persist.ReadAllText(dir["b.dat"], encrypted: true));
        // 16 bytes would be a valid AES key size, but the setter accepts only the 32-byte length.
        Assert.Throws<ArgumentException>(() => Persist.cryptoKey = new byte[16]);

        Persist.ResetCryptoKey();
        Assert.Equal(builtIn, Persist.GetCryptoKey());
        Assert.Equal("written with the built-in key", Persist.ReadAllText(dir["a.dat"], encrypted: true));
        Assert.NotEqual("written with another key", Persist.ReadAllText(dir["b.dat"], encrypted: true));
    }

    /// <summary>
    /// Starts a read and pumps the queue on the calling thread until the handle is done, then
    /// returns what the callback received. Null is a valid delivery; a read that does not finish
    /// within Timeout fails the test instead.
    /// </summary>
    private static T? Deliver<T>(Func<Action<T?>, PersistReadHandle> start) where T : class
    {
        T? delivered = null;
        var handle = start(value => delivered = value);
        Assert.True(SpinWait.SpinUntil(() =>
        {
            MainThread.RunPending();
            return handle.isDone;
        }, Timeout));
        return delivered;
    }
}
