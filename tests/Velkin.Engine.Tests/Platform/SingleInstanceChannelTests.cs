using System.Net.Sockets;
using System.Text;

namespace Velkin.Engine.Tests.Platform;

[Collection("Runtime")]
public sealed class SingleInstanceChannelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velkin-channel-").FullName;
    private readonly List<string> received = [];

    private string socketPath => Path.Combine(folder, SingleInstanceChannel.SocketName);

    public SingleInstanceChannelTests() => MainThread.RunPending();

    public void Dispose()
    {
        MainThread.RunPending();
        Directory.Delete(folder, recursive: true);
    }

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    [Fact]
    public void A_second_start_hands_its_link_to_the_listening_copy_which_alone_holds_the_socket()
    {
        using (var channel = SingleInstanceChannel.Listen(socketPath, received.Add))
        {
            Assert.NotNull(channel);
            Assert.Null(SingleInstanceChannel.Listen(socketPath, received.Add));
            Assert.Equal(ChannelOutcome.LinkTaken, SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/3", Patience).outcome);
            Assert.Equal(ChannelOutcome.LinkTaken, SingleInstanceChannel.HandOver(socketPath, "drovla://costume/7?a=1;b=2", Patience).outcome);
            // A start without a link only learns that a copy runs, and says nothing to it.
            Assert.Equal(ChannelOutcome.AlreadyRunning, SingleInstanceChannel.HandOver(socketPath, null, Patience).outcome);
            var second = SingleInstanceChannel.Start(socketPath, null, received.Add, Patience);
            Assert.Equal(ChannelOutcome.AlreadyRunning, second.outcome);
            Assert.Null(second.channel);
            // Delivered on the main thread, at its next frame.
            Assert.Empty(received);
            MainThread.RunPending();
            Assert.Equal(["drovla://vehicle/3", "drovla://costume/7?a=1;b=2"], received);
        }
        Assert.False(File.Exists(socketPath));
        Assert.Equal(ChannelOutcome.First, SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/1", Patience).outcome);
        var first = SingleInstanceChannel.Start(socketPath, "drovla://vehicle/1", received.Add, Patience);
        using (first.channel)
        {
            Assert.Equal(ChannelOutcome.First, first.outcome);
            Assert.True(first.channel!.listening);
        }
    }

    [Fact]
    public void A_socket_left_by_a_copy_that_died_is_taken_over()
    {
        // A closing socket removes its own file; one moved away first stays behind, as a killed copy leaves it.
        string bound = Path.Combine(folder, "bound.sock");
        using (var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            dead.Bind(new UnixDomainSocketEndPoint(bound));
            dead.Listen(1);
            File.Move(bound, socketPath);
        }
        Assert.True(File.Exists(socketPath));
        Assert.Equal(ChannelOutcome.First, SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/1", Patience).outcome);
        using var channel = SingleInstanceChannel.Listen(socketPath, received.Add);
        Assert.NotNull(channel);
        Assert.Equal(ChannelOutcome.LinkTaken, SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/1", Patience).outcome);
    }

    public static TheoryData<byte[], string> refused => new()
    {
        { Encoding.UTF8.GetBytes(new string('a', SingleInstanceChannel.MaxMessageBytes + 1)), "longer than 4095 bytes" },
        { Encoding.UTF8.GetBytes("drovla://vehicle/1\ndrovla://vehicle/2\n"), "more than one line" },
        { Encoding.UTF8.GetBytes("drovla://vehicle/\t3\n"), "a tab" },
        { Encoding.UTF8.GetBytes("drovla://vehicle/1\u0007"), "control character U+0007" },
        { new byte[] { 0x64, 0x72, 0xC3, 0x28 }, "not UTF-8" },
        { "\n"u8.ToArray(), "empty" },
    };

    [Theory]
    [MemberData(nameof(refused))]
    public void Oversized_multi_line_control_character_and_malformed_messages_are_answered_with_the_reason(byte[] message, string reason)
    {
        using var channel = SingleInstanceChannel.Listen(socketPath, received.Add);
        using var client = Connect();
        try
        {
            client.Send(message);
            client.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
            // An oversized message may be cut off once the copy has read enough of it.
        }
        string reply = ReadReply(client);
        Assert.StartsWith("refused ", reply, StringComparison.Ordinal);
        Assert.Contains(reason, reply, StringComparison.Ordinal);
        MainThread.RunPending();
        Assert.Empty(received);
    }

    [Theory]
    [InlineData("drovla://vehicle/\t3", "a tab")]
    [InlineData("drovla://vehicle/3\r", "control character U+000D")]
    public void A_second_start_learns_why_its_link_was_refused(string link, string reason)
    {
        using var channel = SingleInstanceChannel.Listen(socketPath, received.Add);
        var answer = SingleInstanceChannel.Start(socketPath, link, received.Add, Patience);
        Assert.Equal(ChannelOutcome.LinkRefused, answer.outcome);
        Assert.Contains(reason, answer.reason, StringComparison.Ordinal);
        Assert.True(answer.anotherCopyRuns);
    }

    [Fact]
    public void A_link_too_long_to_send_is_refused_once_a_copy_answers_and_starts_the_first_copy_otherwise()
    {
        string link = "drovla://vehicle/" + new string('a', SingleInstanceChannel.MaxMessageBytes);
        var alone = SingleInstanceChannel.Start(socketPath, link, received.Add, Patience);
        using (alone.channel)
        {
            Assert.Equal(ChannelOutcome.First, alone.outcome);
            var answer = SingleInstanceChannel.HandOver(socketPath, link, Patience);
            Assert.Equal(ChannelOutcome.LinkRefused, answer.outcome);
            Assert.Contains("longer than 4095 bytes", answer.reason, StringComparison.Ordinal);
            // 4,095 bytes and the newline fill a message exactly.
            Assert.Equal(ChannelOutcome.LinkTaken, SingleInstanceChannel.HandOver(socketPath, link[..(SingleInstanceChannel.MaxMessageBytes - 1)], Patience).outcome);
        }
    }

    [Fact]
    public async Task A_peer_trickling_a_byte_every_one_and_a_half_seconds_is_cut_off_at_one_deadline_and_holds_nobody_up()
    {
        using var channel = SingleInstanceChannel.Listen(socketPath, received.Add);
        using var trickler = Connect();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var cut = Task.Run(() =>
        {
            byte[] link = Encoding.UTF8.GetBytes("drovla://vehicle/3");
            try
            {
                foreach (byte b in link)
                {
                    trickler.Send([b]);
                    if (trickler.Poll(1_500_000, SelectMode.SelectRead)) return clock.Elapsed;
                }
            }
            catch (SocketException)
            {
                return clock.Elapsed;
            }
            return TimeSpan.MaxValue;
        });
        // Others are served while the trickler waits.
        Assert.Equal(ChannelOutcome.LinkTaken, SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/1", Patience).outcome);
        var held = await cut.WaitAsync(TimeSpan.FromSeconds(40));
        // Without one deadline per connection every byte would buy two more seconds, for all 18 bytes.
        Assert.True(held < TimeSpan.FromSeconds(6), $"the trickling peer held its connection for {held}");
        Assert.Contains("did not arrive within 2 s", ReadReply(trickler), StringComparison.Ordinal);
        MainThread.RunPending();
        Assert.Equal(["drovla://vehicle/1"], received);
    }

    [Fact]
    public async Task Two_hundred_simultaneous_second_starts_are_all_answered()
    {
        using var channel = SingleInstanceChannel.Listen(socketPath, received.Add);
        using var go = new ManualResetEventSlim();
        var starts = Enumerable.Range(0, 200).Select(i => Task.Factory.StartNew(() =>
        {
            go.Wait();
            return SingleInstanceChannel.Start(socketPath, "drovla://vehicle/" + i, _ => { }, TimeSpan.FromSeconds(30));
        }, TaskCreationOptions.LongRunning)).ToArray();
        go.Set();
        var answers = await Task.WhenAll(starts).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(answers, a => Assert.Equal(ChannelOutcome.LinkTaken, a.outcome));
        MainThread.RunPending();
        Assert.Equal(200, received.Count);
    }

    [Fact]
    public void A_copy_that_holds_the_channel_without_answering_keeps_a_later_start_from_running()
    {
        // The lock is held but nothing listens: as a copy between taking the lock and listening, stalled.
        using var held = new FileStream(socketPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var answer = SingleInstanceChannel.Start(socketPath, "drovla://vehicle/1", received.Add, TimeSpan.FromMilliseconds(300));
        Assert.Equal(ChannelOutcome.NoAnswer, answer.outcome);
        Assert.Null(answer.channel);
        Assert.True(answer.anotherCopyRuns);
    }

    private Socket Connect()
    {
        var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 10_000 };
        client.Connect(new UnixDomainSocketEndPoint(socketPath));
        return client;
    }

    private static string ReadReply(Socket client)
    {
        var reply = new byte[512];
        int got = 0;
        try
        {
            int n;
            while (got < reply.Length && (n = client.Receive(reply, got, reply.Length - got, SocketFlags.None)) > 0) got += n;
        }
        catch (SocketException)
        {
        }
        return Encoding.UTF8.GetString(reply, 0, got);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, true)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute, false)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute, false)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_fallback_folder_is_made_for_the_user_alone_and_a_wider_one_is_refused_untouched(UnixFileMode? existing, bool accepted)
    {
        string fallback = Path.Combine(folder, "fallback");
        if (existing is { } mode) Directory.CreateDirectory(fallback, mode);
        if (existing is { } set) File.SetUnixFileMode(fallback, set);
        Assert.Equal(accepted, SingleInstanceChannel.PrivateFolder(fallback));
        var expected = existing ?? (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Equal(expected, File.GetUnixFileMode(fallback));
    }
}
