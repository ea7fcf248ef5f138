/*
 * Crashes the vehicle so that its driver is thrown with a chosen effect, then samples that effect
 * over game time. Most of the work starts in Thrown, which gives the driver the effect before the
 * crash and returns both once the effect is active. From there the tests compare scale, parentage,
 * velocity or drag with the effect's own duration and limits, allowing a few frames of slack.
 * Effects are looked up through CrashEffect.GetEffectData, which is filled when a run starts, so a
 * run has to be started first.
 */
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Tests.Run;

/// <summary>The four driver crash effects on the player's thrown driver in the game scene, headless.</summary>
public sealed class CrashEffectTests : WeaponFixture
{
    /// <summary>A run whose driver carries <paramref name="effect"/> and is thrown by a crash at cruise speed.</summary>
    private static (Driver driver, T effect) Thrown<T>(CrashEffect.Effect effect, Action? before = null) where T : CrashEffect
    {
        // The order is fixed: the effect must be added while the driver is still seated, since it
        // has to stay inactive until the crash activates it. The optional callback runs before the
        // crash, for scene objects that must exist by then.
        var vehicle = StartRun();
        before?.Invoke();
        Frames(0.3f);
        var driver = vehicle.myDriver!;
        driver.AddCrashEffect(effect.ToString(), false);
        var component = (T)CrashEffect.GetEffectData(effect)!;
        Assert.False(component.gameObject.activeSelf);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Assert.True(driver.ejected);
        Assert.True(component.gameObject.activeSelf);
        return (driver, component);
    }

    [Fact]
    public void Every_effect_is_loaded_once_inactive_with_its_icon_message_and_duration()
    {
        StartRun();
        // The range runs over the enum values from HamsterBall to BombBoost, so None is left out
        // and gets its own check for null below.
        for (var e = CrashEffect.Effect.HamsterBall; e <= CrashEffect.Effect.BombBoost; e++)
        {
            var data = CrashEffect.GetEffectData(e)!;
            Assert.False(data.gameObject.activeSelf);
            Assert.NotNull(data.icon);
            // The message key is built from the enum name in lower case, for example LowGravity
            // gives game.pickup.lowgravity; renaming an enum member therefore moves its key.
            Assert.Equal("game.pickup." + e.ToString().ToLowerInvariant(), data.pickupMessage);
            Assert.True(data.duration > 1f);
        }
        Assert.Null(CrashEffect.GetEffectData(CrashEffect.Effect.None));
    }

    [Fact]
    public void A_driver_who_catches_the_effect_in_flight_gets_it_at_once()
    {
        var vehicle = StartRun();
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Frames(0.2f);
        // Here the crash comes first, so no later crash can start the effect; the true argument,
        // where Thrown passes false, goes with immediate activation.
        vehicle.myDriver!.AddCrashEffect(nameof(CrashEffect.Effect.LowGravity), true);
        Assert.True(CrashEffect.GetEffectData(CrashEffect.Effect.LowGravity)!.gameObject.activeSelf);
    }

    [Fact]
    public void The_hamster_ball_grows_in_a_second_carries_the_driver_until_a_second_before_its_end_then_shrinks_away_in_0_2_s()
    {
        var (driver, ball) = Thrown<HamsterBall>(CrashEffect.Effect.HamsterBall);
        var pelvis = driver.pelvis!;
        float start = Time.time, duration = ball.duration;
        Assert.False(GameManager.GetPropCollisionsEnabled());
        Assert.All(ball.ragdollLimbs, l => Assert.False(l.useGravity));
        // One sample per frame records the time since the throw, the ball's scale and whether the
        // pelvis still hangs under the ball. The growth, release and removal times are all read
        // from this list afterwards.
        var samples = new List<(float t, float scale, bool inside)>();
        float cappedAt = -1f;
        GameSeconds(duration + 0.5f, () =>
        {
            // The ball is destroyed before the sampling window closes, and an engine object
            // converts to false from then on, so the last sample marks its last living frame.
            if (!ball) return;
            samples.Add((Time.time - start, ball.transform.localScale.X, pelvis.transform.parent == ball.transform));
            // A shove far past the limit is cut back within the frame.
            if (cappedAt < 0f && Time.time - start > 2f)
            {
                // The shove comes once, after 2 s, when the ball is fully grown. The speed is then
                // checked for the next 0.1 s, from the following callback on.
                ball.ballRB!.velocity = new Vector3(0f, 0f, 90f);
                cappedAt = Time.time;
            }
            else if (cappedAt > 0f && Time.time - cappedAt < 0.1f) Assert.True(ball.ballRB!.velocity.Length() <= HamsterBall.MaxSpeed);
        });
        Assert.True(!ball, "the ball was not destroyed");
        float grown = samples.First(s => s.scale >= 1f).t;
        Assert.InRange(grown, 1f - 2 * Step, 1f + 2 * Step);
        // The last sample with the driver inside gives the release time, which may fall anywhere
        // in the ball's final second.
        float left = samples.Last(s => s.inside).t;
        Assert.InRange(left, duration - 1f - 2 * Step, duration + 2 * Step);
        float gone = samples[^1].t;
        // Shrinking starts at the release, so the gap between the last inside sample and the last
        // sample of all is the 0.2 s shrink, give or take frames.
        Assert.InRange(gone - left, 0.2f - 2 * Step, 0.2f + 3 * Step);
        Assert.All(samples.Where(s => s.t > grown + Step && s.t < left - Step), s => Assert.True(s.inside, $"out at {s.t}"));
        // Prop collisions were off during the ride and must be back on afterwards, as must the
        // limbs' gravity and layer; otherwise the driver would go on ignoring the world.
        Assert.True(GameManager.GetPropCollisionsEnabled());
        Assert.False(pelvis.isKinematic);
        Assert.All(ball.ragdollLimbs, l => Assert.True(l.useGravity && l.gameObject.layer == ball.driverLayer));
    }

    [Fact]
    public void The_bomb_holds_the_run_at_the_first_rest_drops_behind_the_body_and_relaunches_it_forwards_and_up()
    {
        var (driver, bomb) = Thrown<BombBoost>(CrashEffect.Effect.BombBoost);
        GameSeconds(0.5f);
        Assert.NotNull(Driver.OnBecameRested);
        var body = driver.mainBody!;
        // Raising the event by hand stands for the driver coming to rest, so the test need not
        // wait for the body to settle.
        Driver.OnBecameRested!.Invoke();
        Assert.True(bomb.firing);
        Assert.Equal(body.position + BombBoost.DropOffset, bomb.bomb!.position);
        float fused = Time.time;
        var fuse = bomb.bomb.Find("Fuse")!;
        Assert.True(StepUntil(() => !bomb.bomb.gameObject.activeSelf, 3000));
        Assert.InRange(Time.time - fused, bomb.duration, bomb.duration + 3 * Step);
        Assert.Equal(0.15f, fuse.localPosition.Y, 3);
        // The forward speed follows the bomb's force, with a band for what gravity and contacts
        // take or add in the frames before it is read.
        Assert.InRange(body.velocity.Z, bomb.force * 0.8f, bomb.force * 1.1f);
        Assert.True(body.velocity.Y > bomb.force * 0.15f, $"relaunch {body.velocity}");
        // The bomb must take itself off the static event once it has fired, or a second rest would
        // reach it again. A null event counts as an empty list.
        Assert.DoesNotContain(Driver.OnBecameRested?.GetInvocationList() ?? [], d => ReferenceEquals(d.Target, bomb));
        Assert.False(driver.starsCreated);
    }

    /// <summary>
    /// With a ceiling of 7 the factor falls in a line from 1 at the ground to 0 at 7 * 2 / 3 = 4.67
    /// and -0.5 at 7. The case at 20 shows that it stops at -0.5; the line alone would give about
    /// -3.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(7f * 2f / 3f, 0f)]
    [InlineData(7f, -0.5f)]
    [InlineData(20f, -0.5f)]
    public void The_rocket_climbs_below_two_thirds_of_its_ceiling_and_sinks_above(float height, float factor) =>
        Assert.Equal(factor, RocketPack.ClimbFactor(height, 7f), 4);

    [Fact]
    public void The_rocket_pack_never_leaves_the_body_above_its_speed_limit_and_stalls_while_photo_mode_is_open()
    {
        GameObject? photo = null;
        var (driver, rocket) = Thrown<RocketPack>(CrashEffect.Effect.RocketPack, () =>
        {
            var canvas = GameObject.Find("Canvas")!.transform;
            // The screen is reused if the scene has one and created otherwise, and it starts
            // hidden so that the pack burns normally at first.
            photo = canvas.Find("ScreenshotScreen")?.gameObject ?? new GameObject("ScreenshotScreen", canvas);
            photo.SetActive(false);
        });
        var body = driver.mainBody!;
        Assert.Same(body.transform, rocket.transform.parent);
        var flame = rocket.GetComponentInChildren<ParticleSystem>()!;
        float fastest = 0f;
        GameSeconds(1.5f, () => fastest = MathF.Max(fastest, body.velocity.Length()));
        Assert.True(fastest <= rocket.maxSpeed + 0.5f, $"the body reached {fastest} m/s");
        // A lower bound as well, so that a pack which never pushes the body cannot pass the speed
        // limit check.
        Assert.True(fastest > 10f);
        // With the photo screen up the pack's clock stands still, so it burns past its duration.
        photo!.SetActive(true);
        // The pack has already burnt for 1.5 s, so a clock that kept running would end it within
        // this wait; a flame still playing shows that it stood still.
        GameSeconds(rocket.duration);
        Assert.True(flame.isPlaying);
        photo.SetActive(false);
        Assert.True(StepUntil(() => !flame.isPlaying, 3000));
    }

    [Fact]
    public void Low_gravity_ends_after_its_duration_of_game_time_and_leaves_the_limbs_without_angular_drag()
    {
        var (driver, low) = Thrown<LowGravity>(CrashEffect.Effect.LowGravity);
        Assert.All(low.ragdollLimbs, l => Assert.Equal(LowGravity.FloatAngularDrag, l.angularDrag));
        Assert.Same(driver.mainBody!.transform, low.transform.parent);
        float start = Time.time;
        // Drag falling to 0 on the first limb is taken as the end of the effect; the check on the
        // other limbs follows in the same frame.
        Assert.True(StepUntil(() => low.ragdollLimbs[0].angularDrag == 0f, 4000));
        Assert.InRange(Time.time - start, low.duration, low.duration + 2 * Step);
        Assert.All(low.ragdollLimbs, l => Assert.Equal(0f, l.angularDrag));
    }
}
