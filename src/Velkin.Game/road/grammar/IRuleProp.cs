namespace Velkin.Game.Road.Grammar;

/// <summary>
/// A themed prop that a section dresses itself with once and bakes into its lighting (the rule props of the
/// roadside); the section finds them below itself by this contract.
/// </summary>
public interface IRuleProp
{
    /// <summary>Set when the prop's meshes were baked into the section's chunks, so it shows no renderer of its own.</summary>
    bool isBaked { get; set; }

    void Generate();

    void TearDown();
}
