/*
 * Plays weapons and crash effects in a real window and saves pictures of them, along with a few
 * checks that the effects really happened. Each test steps the game to the moment of interest,
 * points the view with Look, runs one more frame and then calls Save. That frame belongs between
 * the two, so that the saved picture is taken from the new view.
 */
using Velkin.TestKit;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>Missiles and machine guns in flight, and each crash effect on the thrown driver, seen in a window.</summary>
[Collection("Window")]
public sealed class WeaponWindowTests : WeaponFixture
{
    public WeaponWindowTests(WindowFixture window) => window.Reset(drawsEveryFrame: false);

    [WindowFact]
    public void Missiles_and_machine_guns_fire_down_the_road_with_tracers_flashes_and_explosions()
    {
        var vehicle = StartRun();
        var abilities = vehicle.abilityManager!;
        abilities.ActivateAbility(Vehicle.Ability.Missiles);
        abilities.ActivateAbility(Vehicle.Ability.LMG);
        abilities.ActivateAbility(Vehicle.Ability.Shield);
        abilities.ActivateAbility(Vehicle.Ability.Armor);
        // Searches inactive objects too, so the missile is found whatever its launcher's state.
        var missile = vehicle.GetComponentInChildren<MissileLauncher>(true)!.missile!;
        Assert.True(StepUntil(() => missile.launched, 120));
        Runtime.RunFrames(12, Step);
        var car = vehicle.rBody!.position;
        Look(car + new Vector3(-4f, 2.2f, 5f), car + new Vector3(0f, 1f, 2f));
        Runtime.Frame(Step);
        Save("weapons-firing");
        int blasts = 0;
        var at = Vector3.Zero;
        // The handler keeps the point of the latest blast for the view below, and is removed even
        // when the wait fails because the event is static.
        Missile.onExploded += Count;
        try
        {
            Assert.True(StepUntil(() => blasts > 0, 240));
        }
        finally
        {
            Missile.onExploded -= Count;
        }
        Runtime.RunFrames(6, Step);
        Look(at + new Vector3(-6f, 4f, -12f), at);
        Runtime.Frame(Step);
        Save("weapons-explosion");
        void Count(Vector3 point)
        {
            blasts++;
            at = point;
        }
    }

    [WindowFact]
    public void Each_crash_effect_shows_on_the_thrown_driver()
    {
        // Steps through the enum by number, so an effect declared outside HamsterBall to BombBoost
        // is not shown here.
        for (var effect = CrashEffect.Effect.HamsterBall; effect <= CrashEffect.Effect.BombBoost; effect++)
        {
            var vehicle = StartRun();
            Runtime.RunFrames(20, Step);
            var driver = vehicle.myDriver!;
            // Added before the crash, by its enum name, so the effect is already on the driver
            // when he is thrown.
            driver.AddCrashEffect(effect.ToString(), false);
            vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
            GameSeconds(1.2f);
            if (effect == CrashEffect.Effect.BombBoost)
            {
                // Brought to rest at once: the driver's own rest check drops the bomb beside it.
                driver.SetPhysicsState(true, Vector3.Zero, true, false);
                GameSeconds(1.5f);
                Assert.True(((BombBoost)CrashEffect.GetEffectData(effect)!).firing);
            }
            Assert.True(CrashEffect.GetEffectData(effect)!.gameObject.activeInHierarchy);
            var body = driver.mainBody!.position;
            // The bomb lies apart from the driver, so for that effect the view is aimed at the
            // bomb.
            var subject = effect == CrashEffect.Effect.BombBoost ? ((BombBoost)CrashEffect.GetEffectData(effect)!).bomb!.position : body;
            Look(subject + new Vector3(-3f, 1.8f, -4.5f), subject);
            Runtime.Frame(Step);
            Save("crash-effect-" + effect);
        }
    }
}
