namespace Velkin.Game.Road;

/// <summary>One member of the title-screen road ring.</summary>
public sealed class SectionLink
{
    public GameObject? mySection;

    /// <summary>The section this one is put in front of when it wraps.</summary>
    public GameObject? nextSection;

    public GameObject? prevSection;

    /// <summary>The section's colliders that the loop switched off.</summary>
    public List<Collider> colliders = [];
}
