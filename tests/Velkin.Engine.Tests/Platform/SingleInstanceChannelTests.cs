/*
 * Tests how a second start of the program passes its link over a Unix socket to the copy already
 * running. Listen opens the channel and HandOver sends to it, while Start hands over if a copy
 * answers and otherwise listens itself. A well-formed link is decided by a callback on the main
 * thread, so tests that expect such a decision wrap the call in Pumped, which keeps running the
 * MainThread queue. Accepted links gather in received, which lets a test prove that a refused one
 * was not taken. Each test has its own temporary folder and socket, but the queue is static and is
 * drained before and after.
 */
using System.Net.Sockets;
using System.Text;

namespace Velkin.Engine.Tests.Platform;

[Collection("Runtime")]
public sealed class SingleInstanceChannelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velkin-channel-").FullName;
    private readonly List<string> received = [];

    private string socketPath => Path.Combine(folder, "test.sock");

    /// <summary>What the copy's main thread says of each link: null takes it.</summary>
    private Func<string, string?> decide = _ => null;

    /// <summary>
    /// The callback given to the channel: null accepts the link, and any other text goes back to
    /// the sender as the reason for refusing. Only accepted links are recorded.
    /// </summary>
    private string? Take(string text)
    {
        string? refusal = decide(text);
        if (refusal is null) lock (received) received.Add(text);
        return refusal;
    }

    /// <summary>Runs <paramref name="call"/> on another thread while this one serves as the copy's main thread, as its frame loop does.</summary>
    private static T Pumped<T>(Func<T> call)
    {
        var task = Task.Run(call);
        // Without this loop a hand-over with a valid link would wait for a decision that nobody
        // makes, because the calling thread is the one that runs the queue.
        while (!task.IsCompleted)
        {
            MainThread.RunPending();
            Thread.Sleep(1);
        }
        // Catches actions posted between the last pass and the end of the task.
        MainThread.RunPending();
        // GetResult rethrows the call's own exception, where Result would wrap it in an
        // AggregateException.
        return task.GetAwaiter().GetResult();
    }

    public SingleInstanceChannelTests() => MainThread.RunPending();

    public void Dispose()
    {
        MainThread.RunPending();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// How long a hand-over may wait for its answer. Tests about time limits pass their own value.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    [Fact]
    public void A_second_start_hands_its_link_to_the_listening_copy_which_alone_holds_the_socket()
    {
        using (var channel = SingleInstanceChannel.Listen(socketPath, Take))
        {
            Assert.NotNull(channel);
            // A path already held gives null, not an exception.
            Assert.Null(SingleInstanceChannel.Listen(socketPath, Take));
            Assert.Equal(ChannelOutcome.LinkTaken, Pumped(() => SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/3", Patience)).outcome);
            Assert.Equal(ChannelOutcome.LinkTaken, Pumped(() => SingleInstanceChannel.HandOver(socketPath, "drovla://costume/7?a=1;b=2", Patience)).outcome);
            // A start without a link only learns that a copy runs, and says nothing to it.
            Assert.Equal(ChannelOutcome.AlreadyRunning, SingleInstanceChannel.HandOver(socketPath, null, Patience).outcome);
            // Needs no Pumped: without a link there is nothing for the main thread to decide.
            var second = SingleInstanceChannel.Start(socketPath, null, Take, Patience);
            Assert.Equal(ChannelOutcome.AlreadyRunning, second.outcome);
            Assert.Null(second.channel);
            // Decided on the main thread before the start is answered.
            Assert.Equal(["drovla://vehicle/3", "drovla://costume/7?a=1;b=2"], received);
        }
        // Leaving the using block closed the channel, which must also remove the socket file.
        Assert.False(File.Exists(socketPath));
        // HandOver only reports that nobody answers and opens nothing, so the Start that follows
        // can still become the first copy.
        Assert.Equal(ChannelOutcome.First, SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/1", Patience).outcome);
        var first = SingleInstanceChannel.Start(socketPath, "drovla://vehicle/1", Take, Patience);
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
        // The file exists but nobody listens behind it, so it must not count as a running copy.
        Assert.Equal(ChannelOutcome.First, SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/1", Patience).outcome);
        using var channel = SingleInstanceChannel.Listen(socketPath, Take);
        Assert.NotNull(channel);
        Assert.Equal(ChannelOutcome.LinkTaken, Pumped(() => SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/1", Patience)).outcome);
    }

    /// <summary>
    /// Each row pairs the raw bytes of a message with a part of the reason expected in the reply.
    /// In the malformed row, 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue.
    /// </summary>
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
        using var channel = SingleInstanceChannel.Listen(socketPath, Take);
        // Uses a bare socket because HandOver takes a string, which could not carry the malformed
        // bytes.
        using var client = Connect();
        try
        {
            client.Send(message);
            // Marks the end of the message, since some rows have no closing newline.
            client.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
            // An oversized message may be cut off once the copy has read enough of it.
        }
        string reply = ReadReply(client);
        Assert.StartsWith("refused ", reply, StringComparison.Ordinal);
        Assert.Contains(reason, reply, StringComparison.Ordinal);
        // Runs whatever was posted, so that a message let through by mistake would show up in
        // received.
        MainThread.RunPending();
        Assert.Empty(received);
    }

    [Theory]
    [InlineData("drovla://vehicle/\t3", "a tab")]
    [InlineData("drovla://vehicle/3\r", "control character U+000D")]
    public void A_second_start_learns_why_its_link_was_refused(string link, string reason)
    {
        using var channel = SingleInstanceChannel.Listen(socketPath, Take);
        // Runs without Pumped: a link with forbidden characters is refused before the main thread
        // is asked.
        var answer = SingleInstanceChannel.Start(socketPath, link, Take, Patience);
        Assert.Equal(ChannelOutcome.LinkRefused, answer.outcome);
        Assert.Contains(reason, answer.reason, StringComparison.Ordinal);
        // A refusal still means that a copy is running, so the caller must not carry on as the
        // first.
        Assert.True(answer.anotherCopyRuns);
    }

    [Fact]
    public void A_link_too_long_to_send_is_refused_once_a_copy_answers_and_starts_the_first_copy_otherwise()
    {
        // The 17 characters of the prefix and 4,096 more make 4,113 bytes, too many for one
        // message.
        string link = "drovla://vehicle/" + new string('a', SingleInstanceChannel.MaxMessageBytes);
        var alone = SingleInstanceChannel.Start(socketPath, link, Take, Patience);
        using (alone.channel)
        {
            // With no copy to send to, the length does not matter and the start becomes the first
            // copy.
            Assert.Equal(ChannelOutcome.First, alone.outcome);
            var answer = SingleInstanceChannel.HandOver(socketPath, link, Patience);
            Assert.Equal(ChannelOutcome.LinkRefused, answer.outcome);
            Assert.Contains("longer than 4095 bytes", answer.reason, StringComparison.Ordinal);
            // 4,095 bytes and the newline fill a message exactly.
            Assert.Equal(ChannelOutcome.LinkTaken, Pumped(() => SingleInstanceChannel.HandOver(socketPath, link[..(SingleInstanceChannel.MaxMessageBytes - 1)], Patience)).outcome);
        }
    }

    [Fact]
    public async Task A_peer_trickling_a_byte_every_one_and_a_half_seconds_is_cut_off_at_one_deadline_and_holds_nobody_up()
    {
        using var channel = SingleInstanceChannel.Listen(socketPath, Take);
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
                    // Poll counts in microseconds. It waits up to 1.5 s between bytes but returns
                    // at once when a reply or a close arrives, so the cut is timed closely. With a
                    // 2 s deadline that falls in the wait after the second byte.
                    if (trickler.Poll(1_500_000, SelectMode.SelectRead)) return clock.Elapsed;
                }
            }
            catch (SocketException)
            {
                // Sending on a connection the copy has closed can throw, which counts as being cut
                // off too.
                return clock.Elapsed;
            }
            // Every byte went out uncut; this value makes the time check below fail.
            return TimeSpan.MaxValue;
        });
        // Others are served while the trickler waits.
        Assert.Equal(ChannelOutcome.LinkTaken, Pumped(() => SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/1", Patience)).outcome);
        // All 18 bytes at 1.5 s take 27 s, so within 40 s even a peer that is never cut off
        // finishes and reports its time.
        var held = await cut.WaitAsync(TimeSpan.FromSeconds(40));
        // Without one deadline per connection every byte would buy two more seconds, for all 18 bytes.
        Assert.True(held < TimeSpan.FromSeconds(6), $"the trickling peer held its connection for {held}");
        Assert.Contains("did not arrive within 2 s", ReadReply(trickler), StringComparison.Ordinal);
        MainThread.RunPending();
        // The half-sent link must not be taken; only the other start's link is.
        Assert.Equal(["drovla://vehicle/1"], received);
    }

    [Fact]
    public async Task Two_hundred_simultaneous_second_starts_are_all_answered()
    {
        using var channel = SingleInstanceChannel.Listen(socketPath, Take);
        // Holds the tasks back so that they start together.
        using var go = new ManualResetEventSlim();
        // LongRunning gives each start a thread of its own, so 200 blocked waits do not use up the
        // thread pool that Pumped and the channel's work may need.
        var starts = Enumerable.Range(0, 200).Select(i => Task.Factory.StartNew(() =>
        {
            go.Wait();
            return SingleInstanceChannel.Start(socketPath, "drovla://vehicle/" + i, _ => null, TimeSpan.FromSeconds(30));
        }, TaskCreationOptions.LongRunning)).ToArray();
        go.Set();
        // Allows twice the 30 s that a single start may wait, so a start's own outcome is seen
        // before this limit ends the test.
        var answers = Pumped(() => Task.WhenAll(starts).WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult());
        // The starts bring their own callback, which would matter only if one of them became the
        // first copy. That would give First and fail here.
        Assert.All(answers, a => Assert.Equal(ChannelOutcome.LinkTaken, a.outcome));
        Assert.Equal(200, received.Count);
    }

    [Fact]
    public void A_copy_that_holds_the_channel_without_answering_keeps_a_later_start_from_running()
    {
        // The lock is held but nothing listens: as a copy between taking the lock and listening, stalled.
        using var held = new FileStream(socketPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // The wait is short because the test expects it to run out. The start can neither reach a
        // listener nor take the lock, so it must give up without a channel.
        var answer = SingleInstanceChannel.Start(socketPath, "drovla://vehicle/1", Take, TimeSpan.FromMilliseconds(300));
        Assert.Equal(ChannelOutcome.NoAnswer, answer.outcome);
        Assert.Null(answer.channel);
        Assert.True(answer.anotherCopyRuns);
    }

    [Fact]
    public void A_link_the_main_thread_refuses_is_answered_with_its_reason_and_a_reason_too_long_for_the_answer_is_cut_to_fit()
    {
        // Links ending in "long" get a reason of over 2,000 characters, the others a short one.
        decide = text => text.EndsWith("long", StringComparison.Ordinal) ? "no vehicle " + new string('9', 2000) : "no vehicle is called 99";
        using var channel = SingleInstanceChannel.Listen(socketPath, Take);
        var answer = Pumped(() => SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/99", Patience));
        Assert.Equal(ChannelOutcome.LinkRefused, answer.outcome);
        // The reason arrives word for word, without the "refused " that starts the raw reply.
        Assert.Equal("no vehicle is called 99", answer.reason);
        var cut = Pumped(() => SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/long", Patience));
        Assert.Equal(ChannelOutcome.LinkRefused, cut.outcome);
        // Only the beginning is compared, as the exact place of the cut is not fixed here.
        Assert.StartsWith("no vehicle 999", cut.reason, StringComparison.Ordinal);
        Assert.Empty(received);
    }

    [Fact]
    public void A_link_the_main_thread_does_not_reach_in_time_is_refused_as_busy_and_never_taken_later()
    {
        // The third argument limits the wait for the main thread. At 300 ms it ends long before
        // the sender's 5 s, so the refusal comes from the copy and not from the sender giving up.
        using var channel = SingleInstanceChannel.Listen(socketPath, Take, TimeSpan.FromMilliseconds(300));
        // Nothing runs the main thread's queue: a copy stuck in a long frame.
        var answer = SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/1", Patience);
        Assert.Equal(ChannelOutcome.LinkRefused, answer.outcome);
        Assert.Contains("busy", answer.reason, StringComparison.Ordinal);
        // The queue is run only after the refusal. A link still taken now would contradict the
        // answer its sender already has.
        MainThread.RunPending();
        Assert.Empty(received);
    }

    [Fact]
    public void Two_hundred_idle_connections_neither_keep_a_start_waiting_nor_stay_past_their_deadline()
    {
        using var channel = SingleInstanceChannel.Listen(socketPath, Take);
        var idle = new List<Socket>();
        try
        {
            for (int i = 0; i < 200; i++) idle.Add(Connect());
            // Well inside the idle ones' deadline, so only pushing them out lets the start in.
            var answer = Pumped(() => SingleInstanceChannel.HandOver(socketPath, "drovla://vehicle/1", TimeSpan.FromSeconds(1)));
            Assert.Equal(ChannelOutcome.LinkTaken, answer.outcome);
            Assert.Equal(["drovla://vehicle/1"], received);
            // Each is closed, pushed out or cut off at its deadline, whatever it was told.
            Assert.All(idle, socket =>
            {
                // Waits up to 10 s for each socket. A closed connection also polls as readable, so
                // this passes with or without a reply.
                Assert.True(socket.Poll(10_000_000, SelectMode.SelectRead), "an idle connection was kept");
                // The text is ignored, and ReadReply also swallows the error of a connection that
                // was reset.
                ReadReply(socket);
            });
        }
        finally
        {
            // Runs after a failed assertion too, or the open sockets would outlive the test.
            foreach (var socket in idle) socket.Dispose();
        }
    }

    [Fact]
    public void Every_spelling_of_one_data_folder_names_one_socket_and_another_folder_another()
    {
        string data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        string link = Path.Combine(folder, "link");
        File.CreateSymbolicLink(link, data);
        string name = SingleInstanceChannel.SocketName(data);
        // A trailing slash, dot segments through a folder x that does not exist, a symbolic link
        // and a relative path must all give the same name. If they differed, two copies could run
        // on one data folder without meeting.
        Assert.All(new[] { data + "/", Path.Combine(folder, "data", ".", "x", ".."), link, Path.GetRelativePath(Environment.CurrentDirectory, data) },
            spelling => Assert.Equal(name, SingleInstanceChannel.SocketName(spelling)));
        // A folder not made yet, reached through a link, is named as the folder it will be.
        Assert.Equal(SingleInstanceChannel.SocketName(Path.Combine(data, "files")), SingleInstanceChannel.SocketName(Path.Combine(link, "files")));
        Assert.NotEqual(name, SingleInstanceChannel.SocketName(Path.Combine(folder, "other")));
        Assert.NotEqual(name, SingleInstanceChannel.SocketName(Path.Combine(data, "files")));
        // Systems cap the path of a Unix socket at little more than 100 bytes, 108 on Linux and
        // 104 on macOS, so folder and name together must stay below that.
        Assert.True(Path.Combine(Path.GetTempPath(), "velkin-1000", name).Length < 100, "too long for a socket path");
    }

    /// <summary>
    /// Opens a client that speaks to the channel directly. The receive timeout turns a missing
    /// reply into a SocketException, so a test cannot hang on it.
    /// </summary>
    private Socket Connect()
    {
        var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 10_000 };
        client.Connect(new UnixDomainSocketEndPoint(socketPath));
        return client;
    }

    /// <summary>
    /// Collects the reply until the copy closes the connection, the 512 bytes are full or receiving
    /// fails, and returns what has arrived so far. One reply may come in several pieces, hence the
    /// loop.
    /// </summary>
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

    /// <summary>
    /// Null means that the folder does not exist yet. The modes are 0700, which is accepted, and
    /// 0755 and 0703, which are refused because others than the owner have access.
    /// </summary>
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
        // The mode given on creation is narrowed by the process's umask, so it is set again to get
        // exactly the bits of the row.
        if (existing is { } set) File.SetUnixFileMode(fallback, set);
        Assert.Equal(accepted, SingleInstanceChannel.PrivateFolder(fallback));
        // An existing folder must keep its mode, refused or not, and a new one must come out as
        // 0700.
        var expected = existing ?? (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Equal(expected, File.GetUnixFileMode(fallback));
    }
}
