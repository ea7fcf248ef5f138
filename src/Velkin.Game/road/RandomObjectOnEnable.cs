using Velkin.Game.Base;

namespace Velkin.Game.Road;

/// <summary>Shows one of its objects, chosen afresh each time it is enabled, from a generator of the road seed.</summary>
public class RandomObjectOnEnable : Behaviour
{
    public GameObject[] objects = [];
    [NotCloned] public RandomSource? rng;

    protected override void Awake() => rng = RandomStreams.Seeded(WorldBuilder.rngSeed);

    protected override void OnEnable()
    {
        if (objects.Length == 0) return;
        rng ??= RandomStreams.Seeded(WorldBuilder.rngSeed);
        int pick = rng.Next(0, objects.Length);
        for (int i = 0; i < objects.Length; i++)
            if (objects[i] is not null && objects[i]) objects[i].SetActive(i == pick);
    }
}
