using Velkin.Game.App;
using Velkin.Game.Base;

namespace Velkin.Game.Tests.App;

/// <summary>
/// A link handed over by a second start is checked before it is taken: the running game answers with a reason for
/// every link its dispatcher would drop or its command would ignore, and takes only one it acts on.
/// </summary>
[Collection("Runtime")]
public sealed class LinkIntentsTests : IDisposable
{
    public LinkIntentsTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
    }

    public void Dispose() => ProcessState.Reset();

    public static TheoryData<string, string?> links => new()
    {
        { "drovla://vehicle/0", null },
        { "drovla://vehicle/45", null },
        { "drovla://vehicle/v.tank", null },
        { "DROVLA://vehicle/3", null },
        { "drovla://costume/qz.brob.pirate?a=1;b=2", null },
        { "drovla://costume/0?a=1&b", null },
        { "drovla://facebook?token=t", null },
        { "drovla://vehicle/99999999999999999999", "no vehicle is called \"99999999999999999999\"" },
        { "drovla://vehicle/46", "no vehicle is called \"46\"" },
        { "drovla://vehicle", "no vehicle is called \"\"" },
        { "drovla://vehicle/" + new string('7', 100), "no vehicle is called \"" + new string('7', 40) + "...\"" },
        { "drovla://costume/q.nobody", "no costume is called \"q.nobody\"" },
        { "drovla://vehicle/1?a=1&a=2", "a key of its query repeats" },
        { "drovla://pack/x", "the game has no \"pack\" link" },
        { "http://example.com", "its scheme is not \"drovla\"" },
        { "mailto:someone@example.com", "its scheme is not \"drovla\"" },
        { "not a link", "it is not a link" },
    };

    [Theory]
    [MemberData(nameof(links))]
    public void A_handed_over_link_is_taken_only_when_a_command_acts_on_it(string link, string? reason)
    {
        Assert.Equal(reason, LinkIntents.Arrive(link));
        // Only a taken link becomes the intent the title screen reads.
        Assert.Equal(reason is null ? link : null, Velkin.Game.Online.android.app.Activity.launchIntent?.getDataString());
    }
}
