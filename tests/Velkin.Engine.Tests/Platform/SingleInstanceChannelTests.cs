using System.Net.Sockets;
using System.Text;

namespace Velkin.Engine.Tests.Platform;

[Collection("Runtime")]
public sealed class SingleInstanceChannelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velkin-channel-").FullName;
    private readonly List<string> received = [];

    private string SocketPath => Path.Combine(folder, SingleInstanceChannel.SocketName);

    public SingleInstanceChannelTests() => MainThread.RunPending();

    public void Dispose()
    {
        MainThread.RunPending();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_second_start_hands_its_link_to_the_listening_copy_which_alone_holds_the_socket()
    {
        using (var channel = SingleInstanceChannel.Listen(SocketPath, received.Add))
        {
            Assert.NotNull(channel);
            Assert.Null(SingleInstanceChannel.Listen(SocketPath, received.Add));
            Assert.True(SingleInstanceChannel.TryHandOver(SocketPath, "drovla://vehicle/3"));
            Assert.True(SingleInstanceChannel.TryHandOver(SocketPath, "drovla://costume/7?a=1;b=2"));
            // Delivered on the main thread, at its next frame.
            Assert.Empty(received);
            MainThread.RunPending();
            Assert.Equal(["drovla://vehicle/3", "drovla://costume/7?a=1;b=2"], received);
        }
        Assert.False(File.Exists(SocketPath));
        Assert.False(SingleInstanceChannel.TryHandOver(SocketPath, "drovla://vehicle/1"));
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
            File.Move(bound, SocketPath);
        }
        Assert.True(File.Exists(SocketPath));
        Assert.False(SingleInstanceChannel.TryHandOver(SocketPath, "drovla://vehicle/1"));
        using var channel = SingleInstanceChannel.Listen(SocketPath, received.Add);
        Assert.NotNull(channel);
        Assert.True(SingleInstanceChannel.TryHandOver(SocketPath, "drovla://vehicle/1"));
    }

    public static TheoryData<byte[]> Refused => new()
    {
        Encoding.UTF8.GetBytes(new string('a', SingleInstanceChannel.MaxMessageBytes + 1)),
        Encoding.UTF8.GetBytes("drovla://vehicle/1\ndrovla://vehicle/2\n"),
        Encoding.UTF8.GetBytes("drovla://vehicle/1\u0007"),
        new byte[] { 0x64, 0x72, 0xC3, 0x28 },
        Array.Empty<byte>(),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Oversized_multi_line_control_character_and_malformed_messages_are_dropped_unanswered(byte[] message)
    {
        using var channel = SingleInstanceChannel.Listen(SocketPath, received.Add);
        using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 3000 };
        client.Connect(new UnixDomainSocketEndPoint(SocketPath));
        client.Send(message);
        client.Shutdown(SocketShutdown.Send);
        var reply = new byte[8];
        int got;
        try
        {
            got = client.Receive(reply);
        }
        catch (SocketException)
        {
            got = 0;
        }
        Assert.Equal(0, got);
        MainThread.RunPending();
        Assert.Empty(received);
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
