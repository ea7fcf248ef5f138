using Velkin.Game.Content;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Screens;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A run started from the title's drive button, its car steered off the road straight at a roadside rock, tree or
/// cactus, a farm yard's shed or a sign: unprotected it crashes there and the crash screen follows; under the shield or armour it drives through.
/// </summary>
public sealed class SolidPropsRunTests : SeededRunFixture
{
    public enum Guard { None, Shield, Armor }

    [Theory]
    [InlineData(0, "Rock_B", Guard.None)]
    [InlineData(0, "Cactus_A", Guard.None)]
    [InlineData(0, "Cactus_A", Guard.Shield)]
    [InlineData(1, "Tree_Oak", Guard.None)]
    [InlineData(1, "Rock_A", Guard.None)]
    [InlineData(1, "Tree_Oak", Guard.Armor)]
    [InlineData(ThemeInfo.SNOW_INDEX, "Tree_PineSnow", Guard.None)]
    [InlineData(ThemeInfo.SNOW_INDEX, "Rock_Snow", Guard.None)]
    [InlineData(ThemeInfo.SNOW_INDEX, "Rock_Snow", Guard.Shield)]
    [InlineData(1, "Farm_Shed", Guard.None)]
    [InlineData(1, "Farm_Shed", Guard.Shield)]
    [InlineData(0, "Sign_Curve", Guard.None)]
    [InlineData(0, "Sign_Curve", Guard.Armor)]
    public void A_car_steered_off_the_road_into_a_roadside_prop_crashes_there_unless_shield_or_armour_let_it_through(int theme, string prop, Guard guard)
    {
        UseTheme(theme);
        var vehicle = StartFromTitle(23);
        var body = vehicle.rBody!;
        var (target, from) = NextClearProp(vehicle, prop);
        var solid = target.transform.Find(PropTemplates.SolidName)!.GetComponent<Collider>()!;
        var aim = solid.bounds.center with { Y = from.Y };
        var along = Vector3.Normalize((aim - from) with { Y = 0f });
        float reach = Vector3.Distance(from, aim);

        var abilities = vehicle.abilityManager!;
        if (guard == Guard.Shield) abilities.ActivateAbility(Vehicle.Ability.Shield);
        if (guard == Guard.Armor) abilities.ActivateAbility(Vehicle.Ability.Armor);
        Assert.Equal(guard == Guard.None, GameManager.GetPropCollisionsEnabled());

        // Off the road at speed, heading for the prop, and steered at it as a player would.
        body.isKinematic = false;
        body.position = from;
        body.rotation = Quaternion.LookRotation(along, Vector3.UnitY);
        body.velocity = along * 20f;
        body.angularVelocity = Vector3.Zero;
        float passed = 0f, nearest = float.MaxValue;
        for (int f = 0; f < 60 * 3 && !vehicle.crashed && passed < reach + 4f; f++)
        {
            var to = (aim - body.position) with { Y = 0f };
            InputManager.steeringInputValue = passed < reach ? Math.Clamp(3f * Vector3.Dot(Vector3.Normalize(to), body.transform.right), -1f, 1f) : 0f;
            Runtime.Frame(Step);
            passed = Vector3.Dot(body.position - from, along);
            nearest = MathF.Min(nearest, (body.position - aim with { Y = body.position.Y }).Length());
        }
        string at = $"{target.name} at {target.transform.position}, car at {body.position}, {passed:F1} of {reach:F1} m, nearest {nearest:F1} m";
        if (guard == Guard.None)
        {
            Assert.True(vehicle.crashed, $"the car went through {at}");
            Assert.True(passed < reach, $"the car crashed past {at}");
            var hud = HUDManager.instance!;
            Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Crashed, 60 * 4), $"no crash screen: {hud.currentScreen}");
            return;
        }
        Assert.False(vehicle.crashed, $"the guarded car crashed at {at}");
        Assert.True(passed >= reach + 4f && nearest < 1.5f, $"the guarded car did not drive through {at}");
    }

    /// <summary>
    /// Carries the held car down the road, high above it, until a prop named <paramref name="name"/> is laid well
    /// ahead beside the road with open ground before it: what it returns is the prop and a start on the ground 22 m
    /// short of it, from which nothing solid but the prop stands in a car's way.
    /// </summary>
    private static (DisableCollidersOnShieldActive prop, Vector3 from) NextClearProp(Vehicle vehicle, string name)
    {
        var body = vehicle.rBody!;
        body.isKinematic = true;
        // What a car meets: not itself, its driver, nor a crown the cameras alone look for.
        int mask = ~(1 << GameLayers.Vehicle | 1 << GameLayers.Driver | 1 << GameLayers.CameraSight);
        for (int i = 0; i < 2000; i++)
        {
            foreach (var prop in EngineObject.FindObjectsOfType<DisableCollidersOnShieldActive>())
            {
                if (!IsCopyOf(prop, name)) continue;
                var p = prop.transform.position;
                if (p.Z < body.position.Z + 60f || prop.transform.Find(PropTemplates.SolidName)?.GetComponent<Collider>() is not { enabled: true } solid) continue;
                var start = p - new Vector3(0f, 0f, 22f);
                if (!Physics.Raycast(start + Vector3.UnitY * 30f, -Vector3.UnitY, out var ground, 60f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore)) continue;
                var from = ground.point + Vector3.UnitY * 0.7f;
                var aim = solid.bounds.center with { Y = from.Y };
                var line = aim - from;
                // Nothing else solid on the way, and ground even enough that the car meets the prop with its body.
                if (MathF.Abs(line.Y) > 1f) continue;
                if (!Physics.SphereCast(from, 0.6f, Vector3.Normalize(line), out var hit, line.Length() + 1f, mask, QueryTriggerInteraction.Ignore) || hit.collider != solid) continue;
                return (prop, from);
            }
            body.position = new Vector3(0f, 40f, body.position.Z + 8f);
            Runtime.Frame(Step);
        }
        throw new InvalidOperationException($"no {name} with open ground before it was laid in 16 km");
    }
}
