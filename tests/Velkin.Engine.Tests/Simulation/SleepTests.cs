/*
 * Steps whole scenes through Runtime until the bodies report sleep, disturbs them in one way, and
 * checks what the next steps do. Stacks builds the piles and PhysicsKit the single bodies, while
 * StayProbe counts the callbacks a sleeping box still gets. The order inside a test matters: the
 * sleep must be reached and asserted first, or the later checks would hold for a body that had
 * merely stayed awake. World and settings are static state in Runtime, which the constructor
 * resets.
 */
namespace Velkin.Engine.Tests.Simulation;

/// <summary>
/// Bodies at rest go to sleep, also when they rest on each other, and wake when pushed. The step's passes skip
/// sleepers, so a sleeper must still follow every way the game moves it, show its final pose, and keep its contacts.
/// </summary>
[Collection("Runtime")]
public sealed class SleepTests
{
    public SleepTests()
    {
        // xUnit makes a new instance for each case, theory rows included, so every case starts
        // from a reset world.
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// Stacks stand in rows of three, 3 m apart: for nine, x and z each run over -3, 0 and 3.
    /// Centres rise by 1.001 for unit boxes, so a 1 mm gap keeps neighbours from starting in
    /// overlap. The list runs bottom to top within a stack, and callers index it by that.
    /// </summary>
    private static List<Rigidbody> Stacks(int stacks, int height, bool onMesh)
    {
        if (onMesh) PhysicsKit.MeshSection(-20f, 40f, 40f, 10f);
        else PhysicsKit.Ground();
        var boxes = new List<Rigidbody>();
        for (int s = 0; s < stacks; s++)
            for (int k = 0; k < height; k++)
                boxes.Add(PhysicsKit.Box(new Vector3((s % 3) * 3f - 3f, 0.5f + k * 1.001f, (s / 3) * 3f - 3f), Vector3.One, 5f, $"Box{s}.{k}"));
        return boxes;
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(9, 2, false)]
    [InlineData(4, 4, false)]
    [InlineData(9, 2, true)]
    public void Stacked_boxes_fall_asleep_once_still(int stacks, int height, bool onMesh)
    {
        var boxes = Stacks(stacks, height, onMesh);
        // Waits for all boxes to be asleep in the same step, so one box that keeps waking its
        // neighbours fails the case. The message names those still awake.
        Assert.True(Runtime.RunUntil(() => boxes.All(b => b.IsSleeping()), 600),
            "awake after 600 steps: " + string.Join(", ", boxes.Where(b => !b.IsSleeping()).Select(b => b.name)));
    }

    [Fact]
    public void A_sleeping_stack_wakes_when_its_top_is_pushed_and_settles_again()
    {
        var boxes = Stacks(1, 3, onMesh: false);
        Assert.True(Runtime.RunUntil(() => boxes.All(b => b.IsSleeping()), 600), "the stack never slept");
        // With a single stack the last box in the list is the top one.
        var top = boxes[^1];
        top.AddForce(new Vector3(300f, 0f, 0f));
        PhysicsKit.Steps(1);
        Assert.False(top.IsSleeping(), "the push left the top asleep");
        // 300 N on 5 kg for a step of 1/60 s gives 1 m/s, less what friction takes, so 0.5 tells a
        // real push from a wake-up that lost the force.
        Assert.True(top.velocity.X > 0.5f, $"the top moves at {top.velocity}");
        Assert.True(Runtime.RunUntil(() => boxes.All(b => b.IsSleeping()), 900), "the stack never slept again");
    }
    /// <summary>
    /// Transform and Ancestor write to the scene graph, Position and MovePosition go through the
    /// body, and Force leaves the pose alone and changes only the velocity.
    /// </summary>
    public enum Move { Transform, Ancestor, Position, MovePosition, Force }

    /// <summary>A sleeping box lifted by any of the game's means is simulated from where it was put: it falls back.</summary>
    [Theory]
    [InlineData(Move.Transform)]
    [InlineData(Move.Ancestor)]
    [InlineData(Move.Position)]
    [InlineData(Move.MovePosition)]
    [InlineData(Move.Force)]
    public void A_sleeping_box_moved_by_the_game_is_simulated_from_there(Move how)
    {
        PhysicsKit.Ground();
        var holder = new GameObject("Holder");
        var box = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, 5f);
        // Keeps the world pose while parenting, so the box stays at 0.5 above the ground under a
        // holder at the origin.
        box.transform.SetParent(holder.transform, true);
        Assert.True(Runtime.RunUntil(box.IsSleeping, 600), "the box never slept");
        var lifted = new Vector3(2f, 3.5f, 0f);
        switch (how)
        {
            case Move.Transform: box.transform.position = lifted; break;
            // The box rests at (0, 0.5, 0) under the holder, so moving the holder to (2, 3, 0)
            // carries it to (2, 3.5, 0).
            case Move.Ancestor: holder.transform.position = lifted - new Vector3(0f, 0.5f, 0f); break;
            // Only this case wakes the body by hand; in the others the move itself has to do it.
            case Move.Position: box.position = lifted; box.WakeUp(); break;
            case Move.MovePosition: box.MovePosition(lifted); break;
            case Move.Force: box.AddForce(new Vector3(0f, 2000f, 0f)); break;
        }
        PhysicsKit.Steps(1);
        Assert.False(box.IsSleeping(), "still asleep after the move");
        // 2000 N on 5 kg for one step gives about 6.7 m/s, less 0.16 for gravity. The other cases
        // may fall for a step, a few millimetres, well within the 0.1 m allowed.
        if (how == Move.Force) Assert.True(box.velocity.Y > 5f, $"the push left it at {box.velocity}");
        else Assert.True(Vector3.Distance(box.position, lifted) < 0.1f, $"the body is at {box.position}, not at {lifted}");
        Assert.True(Runtime.RunUntil(() => box.transform.position.Y < 0.6f, 300), $"it never came down: {box.transform.position}");
        Assert.Equal(box.position, box.transform.position);
    }

    [Fact]
    public void A_sleeping_kinematic_body_moved_pushes_a_sleeping_box()
    {
        PhysicsKit.Ground();
        var box = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, 5f);
        var pusher = PhysicsKit.Box(new Vector3(-1.6f, 0.5f, 0f), Vector3.One, 1f, "Pusher");
        pusher.isKinematic = true;
        Assert.True(Runtime.RunUntil(() => box.IsSleeping() && pusher.IsSleeping(), 600), "the bodies never slept");
        // The faces start 0.6 m apart, so the first 20 moves of 0.03 only close the gap. After 60
        // the pusher has gone 1.8 m, from -1.6 to 0.2, with its front face at 0.7.
        for (int i = 0; i < 60; i++)
        {
            // The target is built on the body's present position, so a move the sleeping body
            // ignored would be missing from the final sum.
            pusher.MovePosition(pusher.position + new Vector3(0.03f, 0f, 0f));
            PhysicsKit.Steps(1);
        }
        Assert.InRange(pusher.transform.position.X, 0.15f, 0.25f);
        Assert.True(box.position.X > 0.5f, $"the box was not pushed: {box.position}");
        Assert.Equal(box.position, box.transform.position);
    }

    /// <summary>Frames between steps show an interpolated box that fell asleep at the pose it sleeps in.</summary>
    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    [InlineData(RigidbodyInterpolation.Extrapolate)]
    public void An_interpolated_box_shows_its_final_pose_once_asleep(RigidbodyInterpolation mode)
    {
        PhysicsKit.Ground();
        var box = PhysicsKit.Box(new Vector3(0f, 1.5f, 0f), Vector3.One, 5f);
        box.interpolation = mode;
        box.angularVelocity = new Vector3(0.5f, 1f, 0.3f);
        Assert.True(Runtime.RunUntil(box.IsSleeping, 900), "the box never slept");
        for (int i = 0; i < 20; i++)
        {
            // Frames of 0.4 of a step land at changing fractions between steps, where a blend of
            // stale poses would show.
            Runtime.Frame(PhysicsKit.Step * 0.4f);
            Assert.True(Vector3.Distance(box.transform.position, box.position) < 1e-5f, $"frame {i}: shown at {box.transform.position}, asleep at {box.position}");
            // A quaternion and its negative are the same rotation, hence the absolute value.
            Assert.True(MathF.Abs(Quaternion.Dot(box.transform.rotation, box.rotation)) > 1f - 1e-6f, $"frame {i}: shown turned away from its pose");
        }
    }

    /// <summary>A sleeping stack keeps its contacts (a stay every step, no exit), and a trigger moved onto it finds it.</summary>
    [Fact]
    public void A_sleeping_stack_keeps_its_contacts_and_a_trigger_moved_onto_it_finds_it()
    {
        var boxes = Stacks(1, 2, onMesh: false);
        var zone = PhysicsKit.TriggerBox(new Vector3(10f, 1.5f, 0f), new Vector3(3f, 3f, 3f), "Zone");
        var probe = boxes[1].gameObject.AddComponent<StayProbe>();
        Assert.True(Runtime.RunUntil(() => boxes.All(b => b.IsSleeping()), 600), "the stack never slept");
        // Drops the counts from landing and settling, so the 30 steps below are counted from zero.
        probe.Clear();
        PhysicsKit.Steps(30);
        // One stay per step from the box below, although both are asleep.
        Assert.Equal((30, 0, 0), (probe.collisionStays, probe.triggerEnters, probe.exits));
        zone.transform.position = boxes[1].position;
        PhysicsKit.Steps(1);
        Assert.Equal(1, probe.triggerEnters);
        zone.transform.position = new Vector3(10f, 1.5f, 0f);
        PhysicsKit.Steps(1);
        // Both kinds of exit share this counter, so 1 leaves no room for a lost collision besides
        // the trigger's exit.
        Assert.Equal(1, probe.exits);
        Assert.All(boxes, b => Assert.True(b.IsSleeping()));
    }

    /// <summary>
    /// Counts calls without looking at the other collider; collision and trigger exits go into one
    /// number.
    /// </summary>
    private sealed class StayProbe : ContactBehaviour
    {
        public int collisionStays, triggerEnters, exits;

        public void Clear() => collisionStays = triggerEnters = exits = 0;

        protected internal override void OnCollisionStay(Collision collision) => collisionStays++;

        protected internal override void OnTriggerEnter(Collider other) => triggerEnters++;

        protected internal override void OnCollisionExit(Collision collision) => exits++;

        protected internal override void OnTriggerExit(Collider other) => exits++;
    }
}
