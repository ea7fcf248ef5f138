namespace Velkin.Engine.Simulation;

/// <summary>World settings, the layer collision matrix, pair ignores and queries.</summary>
public static partial class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    private static Vector3 gravityValue = new(0f, -9.81f, 0f);
    private static int substepCount = 1;
    private static int solverIterationCount = 6;

    public static Vector3 gravity
    {
        get => gravityValue;
        set { PhysicsWorld.EnsureRegistered(); gravityValue = value; }
    }

    /// <summary>Jitter2 substeps per fixed step: 1 at 1/60 s, 2 when the game runs physics at 1/30 s.</summary>
    public static int substeps
    {
        get => substepCount;
        set
        {
            if (value is < 1 or > 16) throw new ArgumentOutOfRangeException(nameof(value), $"Physics.substeps must be 1..16, got {value}");
            PhysicsWorld.EnsureRegistered();
            substepCount = value;
        }
    }

    /// <summary>Constraint solver iterations per substep; more make stiff joint chains hold under hard hits.</summary>
    public static int defaultSolverIterations
    {
        get => solverIterationCount;
        set
        {
            if (value is < 1 or > 64) throw new ArgumentOutOfRangeException(nameof(value), $"Physics.defaultSolverIterations must be 1..64, got {value}");
            PhysicsWorld.EnsureRegistered();
            solverIterationCount = value;
        }
    }

    /// <summary>Sliding friction of bodies made from now on (0.6, like rubber or cloth on asphalt; Jitter2's own 0.2 lets a thrown body slide a hundred metres).</summary>
    public static float defaultFriction
    {
        get => frictionValue;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Physics.defaultFriction must be a finite non-negative number, got {value}");
            frictionValue = value;
        }
    }

    private static float frictionValue = 0.6f;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Selects the fixed step: 1/60 s with one substep, or 1/30 s with two.</summary>
    public static void UseStepRate(bool thirtyHertz)
    {
        Time.fixedDeltaTime = thirtyHertz ? 1f / 30f : 1f / 60f;
        substeps = thirtyHertz ? 2 : 1;
    }

    internal static void ResetSettings()
    {
        gravityValue = new Vector3(0f, -9.81f, 0f);
        substepCount = 1;
        solverIterationCount = 6;
        queriesHitTriggers = true;
        frictionValue = 0.6f;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(IgnoreLayerCollision));
        CheckLayer(layer2, nameof(IgnoreLayerCollision));
        PhysicsWorld.EnsureRegistered();
        Layers.SetCollide(layer1, layer2, !ignore);
        PhysicsWorld.Instance.FiltersChanged();
    }

    /// <summary>
    /// Until the matching <see cref="EndDeferringMeshTrees"/>, static meshes switched on build their collision trees
    /// only when first used (a query or a step), or at the end if still switched on: for a copy woken up and
    /// switched off again at once, whose trees would stand where it never plays. Pairs nest.
    /// </summary>
    public static void BeginDeferringMeshTrees() => PhysicsWorld.Instance.BeginDeferringMeshTrees();

    public static void EndDeferringMeshTrees() => PhysicsWorld.Instance.EndDeferringMeshTrees();

    /// <summary>How many static collision trees the world has built (for tests and profiles of where they are built).</summary>
    public static long meshTreesBuilt => PhysicsWorld.Instance.meshTreesBuilt;

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(GetIgnoreLayerCollision));
        CheckLayer(layer2, nameof(GetIgnoreLayerCollision));
        return !Layers.Collide(layer1, layer2);
    }

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with, as a mask: none for a layer only casts find.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(GetLayerCollisionMask));
        return Layers.Row(layer);
    }

    /// <summary>Makes two colliders ignore each other (contacts, triggers, wheel rays) until undone.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1, nameof(collider1));
        ArgumentNullException.ThrowIfNull(collider2, nameof(collider2));
        var world = PhysicsWorld.Instance;
        world.EnsureWorld();
        if (collider1.colliderId == 0) collider1.colliderId = world.NextId();
        if (collider2.colliderId == 0) collider2.colliderId = world.NextId();
        world.filter.SetColliderPair(collider1.colliderId, collider2.colliderId, ignore);
        world.FiltersChanged();
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        collider1.colliderId != 0 && collider2.colliderId != 0 && PhysicsWorld.Instance.filter.IsColliderPairIgnored(collider1.colliderId, collider2.colliderId);

    private static void CheckLayer(int layer, string member)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"Physics.{member}: layer must be 0..31, got {layer}");
    }
}
