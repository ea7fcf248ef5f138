using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Screens;

/// <summary>The coin counter's glow in a run of a player with many coins: it flares as coins land and clears after.</summary>
[Collection("Runtime")]
public sealed class CoinGlowTests : RunFixture
{
    [Fact]
    public void The_glow_flares_when_coins_land_and_is_clear_once_its_flare_has_run()
    {
        LoadGameScene(() => GameData.AddPresentCoins(150));
        RemoveIntroCutscene();
        PressDrive(600);
        var overlay = CommonScreen.instance!;
        var glow = overlay.coinGlow!;
        var flare = glow.GetComponent<CoinGlowFlare>()!;
        var image = glow.GetComponent<Image>()!;
        Assert.True(glow.activeInHierarchy, "a player with 150 coins has no glow");

        Runtime.RunFrames(60, Step);
        Assert.Equal(0f, image.color.a, 3);

        // A burst flies from the middle of the screen to the counter.
        int before = overlay.coinCount;
        CoinBlinger.instance!.SpawnBling(new Vector3(640f, 360f, 0f), 3);
        float brightest = 0f;
        Assert.True(StepUntil(() =>
        {
            brightest = MathF.Max(brightest, image.color.a);
            return overlay.coinCount == before + 3;
        }, 600), "the coins never reached the counter");
        Assert.True(brightest > 0.5f, $"the glow never flared ({brightest:F2})");
        Runtime.RunFrames((int)(CoinGlowFlare.Seconds * 60f) + 5, Step);
        Assert.Equal(0f, image.color.a, 3);
        Assert.True(glow.activeInHierarchy);
    }
}
