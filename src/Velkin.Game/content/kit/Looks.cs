namespace Velkin.Game.Content.Kit;

/// <summary>
/// The shared materials: one per look (shader and tint), made once, so every renderer of a look draws with
/// the same material and the renderer batches them. The kit's meshes carry their colours in the vertices,
/// so most content needs only <see cref="lit"/> and <see cref="unlit"/>.
/// </summary>
public static class Looks
{
    private static readonly Dictionary<(string shader, Color tint), Material> Made = new();

    /// <summary>Vertex-coloured, lit by the sun and the ambient, fogged.</summary>
    public static Material lit => Get(Shader.LitName, Color.white);

    /// <summary>Vertex-coloured at full brightness (paint, lights, the sun's disc), fogged.</summary>
    public static Material unlit => Get(Shader.UnlitName, Color.white);

    /// <summary>The material of a shader and tint; the same instance for the same look.</summary>
    public static Material Get(string shaderName, Color tint)
    {
        if (Made.TryGetValue((shaderName, tint), out var material) && material) return material;
        var shader = Shader.Find(shaderName) ?? throw new ArgumentException($"Looks.Get: no shader named \"{shaderName}\"", nameof(shaderName));
        material = new Material(shader) { name = shaderName + " " + tint, color = tint };
        Made[(shaderName, tint)] = material;
        return material;
    }

    /// <summary>How many distinct materials the looks hold (for the batching tests).</summary>
    internal static int count => Made.Values.Count(static m => m);
}
