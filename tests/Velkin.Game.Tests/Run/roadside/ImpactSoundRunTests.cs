using Velkin.Game.Base;
using FXType = Velkin.Game.Road.Themes.FXManager.FXType;
using Velkin.Game.Content.Road;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Tests.Run;

/// <summary>The bodies that knock on impact, in the game scene a player reaches from the title: the wreck, the traffic cars and the loose road drums.</summary>
[Collection("Runtime")]
public sealed class ImpactSoundRunTests : TitleRunFixture
{
    [Fact]
    public void The_wreck_knocks_as_it_tumbles_down_the_road_after_the_crash()
    {
        var vehicle = DriveFromTitle();
        var sound = vehicle.rBody!.GetComponent<CollisionSound>()!;
        Assert.Same(vehicle.rBody.transform.Find(VehicleKit.ImpactSoundName)!.GetComponent<AudioSource>(), sound.source);
        CrashIntoBarrier(vehicle);
        float loudest = 0f;
        GameSeconds(3f, () =>
        {
            if (sound.source!.isPlaying) loudest = MathF.Max(loudest, sound.source.volume);
        });
        Assert.True(loudest > 0.1f, $"the wreck knocked at most at {loudest}");
    }

    /// <summary>The pooled effects of a kind playing within 3 m of a point.</summary>
    private static int PlayingNear(FXType fx, Vector3 at) =>
        FXManager.instance!.effectPools[(int)fx - 1].Count(p => p.isPlaying && Vector3.Distance(p.transform.position, at) < 3f);

    private const float DropHeight = 0.4f;

    // Dropped onto the road at a speed: a soft knock below the effect's threshold, a hard one above it.
    [Theory]
    [InlineData("traffic", 4f, false)]
    [InlineData("traffic", 14f, true)]
    [InlineData("drum", 3f, false)]
    [InlineData("drum", 9f, true)]
    public void A_body_knocks_as_loud_as_it_hits_and_a_hard_hit_throws_up_its_effect(string kind, float speed, bool effect)
    {
        var vehicle = DriveFromTitle();
        var template = kind == "traffic"
            ? TrafficCars.Build(0)
            : Resources.Load<GameObject>(ContentPaths.CommonPropsFolder + "/" + HazardTemplates.LooseDrumName)!;
        var road = vehicle.rBody!.position + new Vector3(0f, 0f, 40f);
        var made = EngineObject.Instantiate(template, road + new Vector3(0f, DropHeight, 0f), Quaternion.Identity);
        made.SetActive(true);
        var sound = made.GetComponentInChildren<CollisionSound>()!;
        var body = sound.GetComponent<Rigidbody>()!;
        if (made.GetComponent<VehicleTraffic>() is { } traffic) traffic.enabled = false;
        body.velocity = new Vector3(0f, -speed, 0f);
        int before = PlayingNear(sound.fx, road);
        float volume = 0f;
        Assert.True(StepUntil(() =>
        {
            if (sound.source!.isPlaying) volume = MathF.Max(volume, sound.source.volume);
            return volume > 0f;
        }, 60), $"the {kind} never knocked");
        // It lands a little faster than it was sent, having fallen from its height.
        float landing = MathF.Sqrt(speed * speed + 2f * 9.81f * DropHeight);
        Assert.InRange(volume, speed * 0.6f * sound.velToVol, landing * 1.2f * sound.velToVol);
        Assert.Equal(effect, PlayingNear(sound.fx, road) > before);
    }
}
