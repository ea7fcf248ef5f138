/*
 * Checks how the Android-style classes behave on the desktop: bundles and parcels, the current
 * activity, service connections, toasts, intents and the device id. The tests are independent, but
 * some touch static state, namely the wall clock, the toast board and the URL opener. The toast
 * and intent test therefore clears the board before it starts and puts the opener back when it
 * ends.
 */
using Velkin.Game.Base;
using Velkin.Game.Online.android.app;
using Velkin.Game.Online.android.content;
using Velkin.Game.Online.android.os;
using Velkin.Game.Online.android.widget;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Tests.Online;

public sealed class AndroidWrapperTests : OnlineTestBase
{
    [Fact]
    public void Bundles_answer_zero_for_a_missing_response_code_and_survive_a_parcel()
    {
        var bundle = new Bundle();
        Assert.Equal(0, bundle.getResponseCode());
        // Text under the response key must read as 0, just as the missing key does, and not throw.
        bundle.PutString("RESPONSE_CODE", "not a number");
        Assert.Equal(0, bundle.getResponseCode());
        bundle.PutInt("RESPONSE_CODE", 7);
        bundle.putStringArrayList("ids", ["a", "b"]);

        Parcel parcel = Parcel.obtain();
        bundle.writeToParcel(parcel, 0);
        Bundle copy = Bundle.createFromParcel(parcel);

        Assert.Equal(7, copy.getResponseCode());
        Assert.Equal(new string?[] { "a", "b" }, copy.getStringArrayList("ids"));
    }

    [Fact]
    public void The_activity_is_made_once_and_services_never_bind_on_the_desktop()
    {
        Assert.Same(Activity.current, Activity.current);
        var connection = new ServiceConnection();

        // Binding reports failure, and the Unbind that follows must be harmless on a connection
        // that was never bound.
        Assert.False(connection.Bind(Activity.current, "com.example.SERVICE", "com.example"));
        connection.Unbind(Activity.current);
        Assert.False(connection.bound);
        Assert.Equal(Build.GetSdkVersion(), Build.GetSdkVersion());
    }

    [Fact]
    public void Toasts_show_from_the_ui_thread_and_intents_open_only_https_addresses()
    {
        // A clock that stands still keeps real time from playing a part in what the toast board
        // shows.
        WallClock.provider = new ManualClock();
        // Another test's toast (the photo's saved place, say) may still be on show.
        ToastBoard.Clear();
        Toast.showText("Error: disk full", Toast.LENGTH_SHORT);
        // showText only queues the toast; it appears once the main thread's pending work runs.
        Assert.Null(ToastBoard.current);
        MainThread.RunPending();
        Assert.Equal("Error: disk full", ToastBoard.current);

        Action<string> original = DesktopIntents.openUrl;
        var opened = new List<string>();
        DesktopIntents.openUrl = opened.Add;
        try
        {
            Activity.current.startActivity(new Intent(Intent.ACTION_VIEW) { data = "https://example.invalid/page" });
            Activity.current.startActivity(new Intent(Intent.ACTION_VIEW) { data = "file:///etc/passwd" });
            Activity.current.startActivity(new Intent(Intent.ACTION_VIEW) { data = "http://example.invalid/plain" });
        }
        finally
        {
            // The opener is static, so it is restored even when an assertion or call fails, or
            // later tests would write to this list.
            DesktopIntents.openUrl = original;
        }
        Assert.Equal(["https://example.invalid/page"], opened);
    }

    [Fact]
    public void The_device_id_is_random_and_kept()
    {
        string path = Path.Combine(temp, "device_id");

        string first = DeviceIdentity.ReadOrCreate(path);

        Assert.Equal(first, DeviceIdentity.ReadOrCreate(path));
        // "N" is the form of 32 hexadecimal digits without hyphens or braces.
        Assert.True(Guid.TryParseExact(first, "N", out _));
    }
}
