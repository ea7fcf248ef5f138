/*
 * Starts the real executable as separate processes to check that one data folder has one running
 * game. A headless copy, shared by the class as a fixture, listens on a Unix socket whose path
 * follows from the runtime folder and the data folder. Tests launch later starts against it and
 * read their exit code, error text and printed scene lines: 0 means the link was handed over, 1
 * that the start was refused. Scene lines of the running copy show whether the link took effect.
 * Most tests check that copy before and after, since the next test depends on it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;

namespace Velkin.Game.Tests.App;

/// <summary>
/// The real executable started twice: a later start on the same data folder hands its link to the running copy, or
/// learns why it was refused, and always leaves; it never boots a second game on that folder. A start on another
/// folder runs beside it.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SecondStartTests(SecondStartTests.RunningCopy copy) : IClassFixture<SecondStartTests.RunningCopy>
{
    /// <summary>One headless copy for the whole class, in its own runtime and data folders.</summary>
    public sealed class RunningCopy : IDisposable
    {
        public readonly string root = Directory.CreateTempSubdirectory("velkin-second-start-").FullName;
        /// <summary>
        /// Lines are added from the process's output callbacks while tests wait on them from their
        /// own threads, hence a blocking, thread-safe collection.
        /// </summary>
        public readonly BlockingCollection<string> scenes = new();
        public readonly string runtime;
        public readonly string data;
        public readonly Process process;

        public RunningCopy()
        {
            // The runtime folder is open to its owner alone, as the XDG rules for such a folder
            // require.
            runtime = Directory.CreateDirectory(Path.Combine(root, "runtime"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName;
            data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
            process = Boot(runtime, data, scenes);
            // The result is stored and not asserted here; AssertRunning reports it, so each test
            // that needs the copy fails with a readable message.
            reachedGame = GameExecutable.WaitForLine(scenes, "scene 1 ", TimeSpan.FromSeconds(90));
        }

        public readonly bool reachedGame;

        public string socket => SocketOf(runtime, data);

        /// <summary>
        /// Called first to make sure there is a game to talk to, and again at the end to show that
        /// what the test did neither stopped it nor removed its socket.
        /// </summary>
        public void AssertRunning()
        {
            Assert.True(reachedGame, "the first copy never reached the game scene");
            Assert.False(process.HasExited, "the first copy stopped");
            Assert.True(File.Exists(socket), "the first copy does not listen");
        }

        /// <summary>
        /// The process must be gone before the folder is deleted, because its socket and data lie
        /// inside it.
        /// </summary>
        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
            process.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Starts given the same runtime folder look for sockets in the same place. That lets a later
    /// start find the running copy, and keeps both away from a game the user has open.
    /// </summary>
    private static Process Start(string runtimeFolder, params string[] args) =>
        GameExecutable.Start(new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtimeFolder }, args);

    /// <summary>A headless copy on <paramref name="data"/> whose scene loads arrive in <paramref name="scenes"/>.</summary>
    private static Process Boot(string runtimeFolder, string data, BlockingCollection<string> scenes)
    {
        var process = Start(runtimeFolder, "--headless", "--data-dir", data, "--log-scenes");
        // A null line marks the end of the stream and is not a scene, so it is dropped.
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) scenes.Add(line); };
        process.BeginOutputReadLine();
        // The error text is thrown away but still has to be read, or the copy would block once the
        // pipe is full.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Where the copy that owns <paramref name="data"/> listens.</summary>
    private static string SocketOf(string runtimeFolder, string data) =>
        Path.Combine(runtimeFolder, SingleInstanceChannel.SocketName(AppFolders.FilesDirFor(data)));

    /// <summary>A later start, run to its end: its exit code, what it said, and what it printed (scene loads, were it to boot).</summary>
    private (int code, string said, string printed) SecondStart(params string[] args)
    {
        using var later = Start(copy.runtime, args);
        // Output is read in the background while the error stream is read here. Reading one after
        // the other could hang, with the child blocked on the pipe nobody empties.
        var printed = later.StandardOutput.ReadToEndAsync();
        string said = later.StandardError.ReadToEnd();
        if (!later.WaitForExit(60_000))
        {
            later.Kill(entireProcessTree: true);
            Assert.Fail("the second start did not leave: " + said);
        }
        return (later.ExitCode, said, printed.Result);
    }

    [Fact]
    public void A_second_start_with_a_vehicle_link_makes_the_running_game_open_the_vehicle_selection()
    {
        copy.AssertRunning();
        // Scene logging is on for the later start as well, so if it booted a game, "scene " would
        // appear in its own output.
        var (code, said, printed) = SecondStart("--data-dir", copy.data, "--log-scenes", "drovla://vehicle/0");
        Assert.Equal(0, code);
        Assert.Contains("running game opens the link", said, StringComparison.Ordinal);
        Assert.DoesNotContain("scene ", printed, StringComparison.Ordinal);
        // This waits on the running copy's lines, not the later start's: scene 3 there shows that
        // the link was carried out and not merely accepted.
        Assert.True(GameExecutable.WaitForLine(copy.scenes, "scene 3 ", TimeSpan.FromSeconds(60)), "the running copy never opened the vehicle selection");
    }

    [Fact]
    public async Task Copies_on_two_data_folders_run_side_by_side_and_each_keeps_its_own_folder()
    {
        copy.AssertRunning();
        // The same folder spelt through a link is the same folder.
        string alias = Path.Combine(copy.root, "alias");
        if (!Directory.Exists(alias)) Directory.CreateSymbolicLink(alias, copy.data);
        // The path differs from the first copy's by the link and by a trailing slash, yet must
        // lead to the same socket, so the start is refused with 1.
        var (sameCode, sameSaid, samePrinted) = SecondStart("--headless", "--data-dir", alias + "/", "--log-scenes");
        Assert.Equal(1, sameCode);
        Assert.Contains("already running", sameSaid, StringComparison.Ordinal);
        Assert.DoesNotContain("scene ", samePrinted, StringComparison.Ordinal);

        // A fresh name gives a folder no copy owns. It lies under the shared root and is deleted
        // with it.
        string other = Path.Combine(copy.root, "other-" + Guid.NewGuid().ToString("N"));
        var scenes = new BlockingCollection<string>();
        // The runtime folder is the shared one, so the data folder alone must keep the two copies'
        // sockets apart.
        using var beside = Boot(copy.runtime, other, scenes);
        try
        {
            Assert.True(GameExecutable.WaitForLine(scenes, "scene 1 ", TimeSpan.FromSeconds(20)), "a copy on another folder did not run");
            var (code, said, printed) = SecondStart("--headless", "--data-dir", other, "--log-scenes");
            Assert.Equal(1, code);
            Assert.Contains("already running", said, StringComparison.Ordinal);
            Assert.DoesNotContain("scene ", printed, StringComparison.Ordinal);
            // The link names the other folder and must reach the copy there: scene 4 is awaited in
            // that copy's own lines.
            var (linkCode, linkSaid, _) = SecondStart("--headless", "--data-dir", other, "drovla://costume/0");
            Assert.True(linkCode == 0, linkSaid);
            Assert.True(GameExecutable.WaitForLine(scenes, "scene 4 ", TimeSpan.FromSeconds(20)), "the copy on the other folder never opened the costume selection");
            copy.AssertRunning();
            // A termination signal must lead to an orderly end: exit code 0 and, as checked below,
            // no socket left behind. The kill in the finally block serves a test that failed
            // earlier.
            GameExecutable.Signal(beside, GameExecutable.Sigterm);
            await beside.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(0, beside.ExitCode);
        }
        finally
        {
            if (!beside.HasExited) beside.Kill(entireProcessTree: true);
        }
        Assert.False(File.Exists(SocketOf(copy.runtime, other)), "the stopped copy left its socket");
        copy.AssertRunning();
    }

    /// <summary>
    /// Each row is the link, the expected reason and whether the start is headless. The long links
    /// are filled to exactly 4096 bytes: the 17 of the prefix and 4079 sevens, one more than the
    /// limit of 4095.
    /// </summary>
    public static TheoryData<string, string, bool> refusedLinks => new()
    {
        { "drovla://vehicle/\t3", "the link holds a tab", true },
        { "drovla://vehicle/\t3", "the link holds a tab", false },
        { "drovla://vehicle/" + new string('7', 4096 - "drovla://vehicle/".Length), "the link is longer than 4095 bytes", true },
        { "drovla://vehicle/" + new string('7', 4096 - "drovla://vehicle/".Length), "the link is longer than 4095 bytes", false },
        // Well formed, but the running game would do nothing with them.
        { "drovla://vehicle/99999999999999999999", "no vehicle is called \"99999999999999999999\"", true },
        { "http://example.com", "its scheme is not \"drovla\"", true },
        { "drovla://pack/x", "the game has no \"pack\" link", false },
    };

    [Theory]
    [MemberData(nameof(refusedLinks))]
    public void A_second_start_on_the_same_data_folder_whose_link_is_refused_says_why_and_leaves(string link, string reason, bool headless)
    {
        copy.AssertRunning();
        // The two argument lists differ just in --headless, so a windowed start must also refuse
        // before it boots.
        string[] args = headless ? ["--headless", "--data-dir", copy.data, "--log-scenes", link] : ["--data-dir", copy.data, "--log-scenes", link];
        var (code, said, printed) = SecondStart(args);
        Assert.Equal(1, code);
        Assert.Contains("refused the link: " + reason, said, StringComparison.Ordinal);
        Assert.DoesNotContain("scene ", printed, StringComparison.Ordinal);
        copy.AssertRunning();
    }

    /// <summary>
    /// With no link there is nothing to hand over, so the start counts as refused and exits with 1,
    /// where a delivered link gives 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_start_without_a_link_leaves_the_game_to_the_running_copy(bool headless)
    {
        copy.AssertRunning();
        string[] args = headless ? ["--headless", "--data-dir", copy.data, "--log-scenes"] : ["--data-dir", copy.data, "--log-scenes"];
        var (code, said, printed) = SecondStart(args);
        Assert.Equal(1, code);
        Assert.Contains("already running", said, StringComparison.Ordinal);
        Assert.DoesNotContain("scene ", printed, StringComparison.Ordinal);
        copy.AssertRunning();
    }

    [Fact]
    public async Task A_peer_trickling_bytes_is_cut_off_and_a_second_start_is_still_answered()
    {
        copy.AssertRunning();
        using var trickler = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 10_000 };
        trickler.Connect(new UnixDomainSocketEndPoint(copy.socket));
        var clock = Stopwatch.StartNew();
        // Runs beside the second start below, so the slow connection is open while that start asks
        // for an answer. The task returns how long the connection lasted.
        var cut = Task.Run(() =>
        {
            try
            {
                foreach (byte b in "drovla://vehicle/0"u8.ToArray())
                {
                    trickler.Send([b]);
                    // Waits up to 1.5 s after each byte. The socket becomes readable when the game
                    // answers or closes, and either counts as being cut off.
                    if (trickler.Poll(1_500_000, SelectMode.SelectRead)) return clock.Elapsed;
                }
            }
            catch (SocketException)
            {
                // Sending on a connection the game has already closed throws, which is the same
                // result seen from the other side.
                return clock.Elapsed;
            }
            // All 18 bytes went through, about 27 s in the slowest case. The maximum value then
            // fails the six-second check; the 40 s wait leaves room to get here.
            return TimeSpan.MaxValue;
        });
        var (code, said, _) = SecondStart("--headless", "--data-dir", copy.data, "drovla://vehicle/0");
        Assert.Equal(0, code);
        Assert.Contains("running game opens the link", said, StringComparison.Ordinal);
        var held = await cut.WaitAsync(TimeSpan.FromSeconds(40));
        Assert.True(held < TimeSpan.FromSeconds(6), $"the trickling peer held its connection for {held}");
        copy.AssertRunning();
    }

    [Fact]
    public void A_second_start_gets_through_a_crowd_of_idle_connections()
    {
        copy.AssertRunning();
        var idle = new List<Socket>();
        try
        {
            for (int i = 0; i < 150; i++)
            {
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Listed before connecting, so a socket whose connection fails is disposed too.
                idle.Add(socket);
                socket.Connect(new UnixDomainSocketEndPoint(copy.socket));
            }
            // The 150 connections stay open and silent while this start runs, so it must be served
            // without waiting for them to finish.
            var (code, said, _) = SecondStart("--headless", "--data-dir", copy.data, "drovla://vehicle/1");
            Assert.True(code == 0, said);
            Assert.Contains("running game opens the link", said, StringComparison.Ordinal);
        }
        finally
        {
            foreach (var socket in idle) socket.Dispose();
        }
        copy.AssertRunning();
    }

    [Fact]
    public async Task Two_hundred_simultaneous_second_starts_all_hand_over_and_leave()
    {
        copy.AssertRunning();
        var starts = new List<Process>();
        try
        {
            for (int i = 0; i < 200; i++) starts.Add(Start(copy.runtime, "--headless", "--data-dir", copy.data, "--log-scenes", "drovla://vehicle/0"));
            // ToArray runs the lazy query at once, and just once, so the pipes of all 200
            // processes are being read together. Without that, a process could block on a full
            // pipe while an earlier one is awaited.
            var ends = starts.Select(async p =>
            {
                var printed = p.StandardOutput.ReadToEndAsync();
                string said = await p.StandardError.ReadToEndAsync();
                await p.WaitForExitAsync();
                return (code: p.ExitCode, said, printed: await printed);
            }).ToArray();
            var results = await Task.WhenAll(ends).WaitAsync(TimeSpan.FromMinutes(4));
            Assert.All(results, r =>
            {
                Assert.True(r.code == 0, r.said);
                Assert.Contains("running game opens the link", r.said, StringComparison.Ordinal);
                Assert.DoesNotContain("scene ", r.printed, StringComparison.Ordinal);
            });
        }
        finally
        {
            foreach (var p in starts)
            {
                // Processes still alive after a failure or the four-minute limit are ended here,
                // so they cannot disturb the shared copy in later tests.
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.Dispose();
            }
        }
        copy.AssertRunning();
    }
}
