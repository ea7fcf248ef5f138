using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Grammar;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.App;

/// <summary>A player's start over damaged files: a save record with a flipped bit beside a good backup, and a crafted bake cache.</summary>
[Collection("Runtime")]
public sealed class DamagedFilesBootTests : AppFixture
{
    private static int activeIndex => SceneManager.GetActiveScene().buildIndex;

    private static byte[] Record(int coinsByAd)
    {
        var record = new GameData { coinsByAd = coinsByAd };
        var bytes = new MemoryStream();
        record.SaveData(bytes);
        return PayloadSeal.Seal(bytes.ToArray());
    }

    [Fact]
    public void A_start_over_a_damaged_save_and_cache_loads_the_backup_and_bakes_the_road_again()
    {
        string files = AppFolders.filesDir, dat = Path.Combine(files, "savegame.dat"), old = Path.Combine(files, "savegame.old");
        Directory.CreateDirectory(files);
        Assert.True(Persist.WriteAllBytes(old, Record(77), encrypted: true));
        Assert.True(Persist.WriteAllBytes(dat, Record(99), encrypted: true));
        var damaged = File.ReadAllBytes(dat);
        damaged[40] ^= 0x08;
        File.WriteAllBytes(dat, damaged);

        // The 14-byte file of one "Straight" entry with no meshes, for every theme the start may choose.
        ContentManifest.RegisterAll();
        string bakes = new FileCache("lightbake", WorldBuilder.LIGHTBAKE_VERSION).GetPath();
        Directory.CreateDirectory(bakes);
        byte[] crafted = [1, 0, 0, 0, 8, .. "Straight"u8, 0];
        foreach (var theme in ThemeInfoSet.instance!.data) File.WriteAllBytes(Path.Combine(bakes, theme.name + WorldBuilder.CacheFileExtension), crafted);

        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 600), "the game scene never activated");

        Assert.Equal(77, GameData.current!.coinsByAd);
        Assert.False(GameData.IsNewSaveGame());
        var straight = WorldBuilder.CurrentSectionTable()["Straight"];
        Assert.NotNull(straight);
        Assert.NotEmpty(straight);
        string file = Path.Combine(bakes, ThemeInfoSet.instance!.data[Math.Max(0, ThemeInfo.currentIndex)].name + WorldBuilder.CacheFileExtension);
        Assert.NotEqual(crafted, File.ReadAllBytes(file));
        Assert.Equal(PayloadSeal.Kind.Sealed, PayloadSeal.Open(File.ReadAllBytes(file), out _));

        // The game's own grammars: the road's may run for ever, the props' and filters' must end.
        Assert.False(WorldBuilder.rules!.mustEnd);
        Assert.True(PropRules.rules!.mustEnd);
        Assert.True(VertexFilter.rules!.mustEnd);

        // The next save keeps the good backup rather than rotating the damaged file into its place.
        GameData.current.coinsByAd = 78;
        Assert.True(GameData.Save());
        Assert.True(Persist.FlushPendingSaves(TimeSpan.FromSeconds(5)));
        Assert.Equal(77, GameData.ReadSealed(new MemoryStream(Persist.ReadAllBytes(old, encrypted: true)!))!.coinsByAd);
        Assert.True(GameData.Load());
        Assert.Equal(78, GameData.current!.coinsByAd);
    }
}
