/*
 * Exercises the application object's main-thread callbacks and its cached answers about the
 * device. Tests of waiters, selection and delayed callbacks call MakeApp first and then step
 * frames by hand, since their effects arrive during a frame. The device tests need no such object:
 * they replace static queries such as sdkQuery and cutoutQuery with lambdas and, where caching
 * matters, count the calls. AppFixture resets the runtime and process state around each test, so
 * one test's queries do not reach the next.
 */
using Velkin.Game.App;

namespace Velkin.Game.Tests.App;

[Collection("Runtime")]
public sealed class GlobalTests : AppFixture
{
    private static Global MakeApp()
    {
        new GameObject("Global").AddComponent<Global>();
        return Global.instance!;
    }

    [Fact]
    public void Waiter_released_by_a_worker_calls_back_on_the_main_thread_at_the_next_step_and_an_unreleased_one_never_does()
    {
        MakeApp();
        int mainThread = Environment.CurrentManagedThreadId;
        int? calledOn = null;
        bool otherCalled = false;
        var released = Global.CreateWaiter(() => calledOn = Environment.CurrentManagedThreadId, out var routine);
        Global.CreateWaiter(() => otherCalled = true);

        Runtime.Frame(Step);
        Assert.Null(calledOn);
        // The join makes sure the release has happened before the next frame. The second release,
        // from the main thread, shows that releasing a waiter twice is tolerated.
        var worker = new Thread(() => Global.ReleaseWaiter(released));
        worker.Start();
        worker.Join();
        Global.ReleaseWaiter(released);
        Runtime.Frame(Step);
        Assert.Equal(mainThread, calledOn);
        Assert.True(routine!.isFinished);

        Runtime.RunFrames(30, Step);
        Assert.False(otherCalled);
    }

    [Fact]
    public void Selection_left_without_a_touch_or_a_controller_is_cleared_at_the_next_frame()
    {
        MakeApp();
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var button = new GameObject("Button");
        button.AddComponent<RectTransform>();
        events.SetSelectedGameObject(button);
        // Nothing here supplies a touch or a controller, so one frame of the Global component is
        // enough to drop the selection.
        Runtime.Frame(Step);
        Assert.Null(events.currentSelectedGameObject);
    }

    [Fact]
    public void After_runs_the_callback_once_the_wait_is_over()
    {
        MakeApp();
        bool ready = false, called = false;
        var routine = Global.After(new WaitUntil(() => ready), () => called = true);
        Runtime.RunFrames(3, Step);
        Assert.False(called);
        ready = true;
        Runtime.Frame(Step);
        Assert.True(called);
        Assert.True(routine!.isFinished);
    }

    [Fact]
    public void Safe_margins_are_copies_and_are_read_again_after_a_rotation()
    {
        var host = new HeadlessHost(1280, 720);
        // The test keeps its own host so that it can change the screen size later. Replacing the
        // runtime comes before the queries are set.
        Runtime.Reset(host);
        Global.sdkQuery = static () => 28;
        int reads = 0;
        Global.cutoutQuery = () => { reads++; return [10f, 0f, 0f, 20f]; };

        var a = Global.GetSafeMargins();
        var b = Global.GetSafeMargins();
        Assert.NotSame(a, b);
        // Writing into a returned array must not reach the cached margins. The three calls so far
        // cost one read, and only the swap to 720 by 1280 causes a second.
        a[0] = 99f;
        Assert.Equal([10f, 0f, 0f, 20f], Global.GetSafeMargins());
        Assert.Equal(1, reads);
        host.screenWidth = 720;
        host.screenHeight = 1280;
        Global.GetSafeMargins();
        Assert.Equal(2, reads);
    }

    [Theory]
    [InlineData(27, false)]
    [InlineData(28, true)]
    public void Cut_out_is_read_only_above_level_27_and_zeros_without_one(int sdk, bool read)
    {
        Global.sdkQuery = () => sdk;
        Global.cutoutQuery = static () => [0f, 0f, 0f, 80f];
        Assert.Equal(read ? [0f, 0f, 0f, 80f] : new float[4], Global.GetSafeMargins());
        // Margins are cached, so without this reset the level 28 case would still answer 80 from
        // the first query. Both queries are then set again, this time with a cut-out query that
        // returns null, which must give four zeros.
        Global.ResetDeviceState();
        Global.sdkQuery = () => sdk;
        Global.cutoutQuery = static () => null;
        Assert.Equal(new float[4], Global.GetSafeMargins());
    }

    /// <summary>
    /// Zero does not count as low memory, while the upper bound of 2048 is included.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2048, true)]
    [InlineData(2049, false)]
    public void Low_memory_device_is_above_zero_and_at_most_2048_megabytes(int megabytes, bool low)
    {
        SystemInfo.systemMemorySize = megabytes;
        try
        {
            Assert.Equal(low, Global.lowMemoryDevice);
        }
        finally
        {
            // The override is static, so it is cleared even when the assertion fails, or later
            // tests would see this memory size.
            SystemInfo.ClearOverrides();
        }
    }

    [Fact]
    public void Screen_dimmer_requests_are_counted_and_never_go_below_zero()
    {
        Global.DisableScreenDimmer();
        Global.DisableScreenDimmer();
        Global.EnableScreenDimmer();
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Global.EnableScreenDimmer();
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);
        // Two requests and two releases bring the count from 2 to 0. This extra release must leave
        // it there: at -1, the next request would only reach 0 and would not keep the screen
        // awake.
        Global.EnableScreenDimmer();
        Assert.Equal(0, Global.screenDimmerRequests);
    }

    [Fact]
    public void Television_answer_is_asked_once_and_cached()
    {
        int asks = 0;
        Global.televisionQuery = () => { asks++; return true; };
        Assert.True(Global.UsingAndroidTV());
        Assert.True(Global.UsingAndroidTV());
        Assert.Equal(1, asks);
    }
}
