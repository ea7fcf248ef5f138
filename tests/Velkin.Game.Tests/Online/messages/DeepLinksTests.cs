using Velkin.Game.Base;
using Activity = Velkin.Game.Online.android.app.Activity;
using Intent = Velkin.Game.Online.android.content.Intent;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Tests.Online;

[Collection("Runtime")]
public sealed class DeepLinksTests : IDisposable
{
    private readonly List<string> ran = [];

    public DeepLinksTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        DeepLinks.deeplinkProtocol = "drovla";
        DeepLinks.RegisterDeeplinkHandler("vehicle", Record("vehicle"));
        DeepLinks.RegisterDeeplinkHandler("costume", Record("costume"));
    }

    public void Dispose()
    {
        ProcessState.Reset();
        Activity.launchIntent = new Intent(Intent.ACTION_MAIN);
    }

    private Action<string, IReadOnlyDictionary<string, string>?> Record(string command) =>
        (path, args) => ran.Add(command + "|" + path + "|" + (args is null ? "none" : string.Join(",", args.Select(a => a.Key + "=" + a.Value))));

    private static void Launch(string? link) =>
        Activity.launchIntent = new Intent(Intent.ACTION_VIEW) { data = link };

    private void Frame()
    {
        Runtime.Frame(0.1f);
        DeepLinks.DoDeepPendingDeeplinks();
    }

    [Theory]
    [InlineData("drovla://vehicle/3", "vehicle|3|none")]
    [InlineData("drovla://costume/7?a=1;b=2", "costume|7|a=1,b=2")]
    [InlineData("drovla://costume/7?a=1&b", "costume|7|none")]
    [InlineData("drovla://vehicle/v?a=b=c=d", "vehicle|v|a=b,c=d")]
    [InlineData("drovla://vehicle", "vehicle||none")]
    [InlineData("DROVLA://vehicle/2", "vehicle|2|none")]
    [InlineData("drovla://vehicle/a%20b", "vehicle|a%20b|none")]
    public void Link_runs_its_handler_with_path_and_arguments(string link, string expected)
    {
        Launch(link);
        Frame();
        Assert.Equal([expected], ran);
    }

    [Theory]
    [InlineData("drovla://pack/x")]
    [InlineData("https://vehicle/3")]
    [InlineData("not a uri")]
    [InlineData("")]
    [InlineData("drovla://vehicle/1?a=1&a=2")]
    public void Dropped_link_runs_nothing(string link)
    {
        Launch(link);
        Frame();
        Assert.Empty(ran);
    }

    [Fact]
    public void An_intent_is_taken_once_and_a_new_one_runs_again()
    {
        Launch("drovla://vehicle/3");
        Frame();
        Frame();
        DeepLinks.ResumeApplication();
        Frame();
        Assert.Single(ran);

        Launch("drovla://costume/1");
        DeepLinks.ResumeApplication();
        Frame();
        Assert.Equal("costume|1|none", ran[^1]);
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void Foreign_scheme_is_stamped_and_not_examined_again()
    {
        Launch("other://vehicle/3");
        Frame();
        DeepLinks.deeplinkProtocol = "other";
        DeepLinks.ResumeApplication();
        Frame();
        Assert.Empty(ran);
    }

    [Fact]
    public void Second_registration_keeps_the_first_handler()
    {
        Assert.False(DeepLinks.RegisterDeeplinkHandler("vehicle", (_, _) => ran.Add("second")));
        DeepLinks.ExecuteDeeplink("vehicle", "9", null);
        Assert.Equal(["vehicle|9|none"], ran);
    }
}
