/*
 * Builds one sound bake cache from random meshes, then for each case damages a copy, loads it
 * through WorldBuilder and counts the outcome in the tally. Table makes the meshes and Write turns
 * them into bytes; Unsound and BakeCacheCheck then judge what a resealed file got past the reader.
 * Reader and writer work on static fields of WorldBuilder, so the sound bytes must be written
 * before the loop, and cases have to run one after another.
 */
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Road.Bake;

namespace Velkin.Fuzz;

/// <summary>
/// Damaged bake-cache files through the game's reader. Half the cases are sealed again after the damage, as a
/// hand-made file would be, so the content checks are reached behind a digest that matches; what those accept is
/// then checked where the game uses it, against the section the entry names.
/// </summary>
public static class BakeCacheFuzz
{
    private const int Theme = 0;

    public static Tally Run(Cases cases, int seed)
    {
        var tally = new Tally("bake cache");
        // The sources depend on the seed alone, not on a case's generator, so a case run alone
        // damages the same file as in the whole pass.
        var sources = Table(new System.Random(seed ^ 0x5EC7));
        byte[] sound = Write(sources);
        foreach (int c in cases.numbers)
        {
            var rng = cases.For(c);
            tally.cases++;
            byte[] damaged = Mutator.Mutate(sound, rng);
            // A cut can leave fewer bytes than the trailer, and the slice below would then get a
            // negative length.
            bool resealed = rng.Next(2) == 0 && damaged.Length >= PayloadSeal.TrailerSize;
            if (resealed) damaged = PayloadSeal.Seal(damaged.AsSpan(0, damaged.Length - PayloadSeal.TrailerSize));
            // Compared after resealing, because an edit may change nothing and a new seal can undo
            // damage that lay only in the trailer.
            bool same = damaged.AsSpan().SequenceEqual(sound);
            // A new table for each case, so entries left by an earlier one can't be taken for this
            // load's.
            WorldBuilder.bakedSectionMeshes = new Dictionary<string, Mesh[]?>?[WorldBuilder.themeCount];
            WorldBuilder.bakedSectionMeshes[Theme] = new Dictionary<string, Mesh[]?>(StringComparer.Ordinal);
            WorldBuilder.bakedSectionTheme = Theme;
            bool ok;
            try
            {
                ok = WorldBuilder.LoadSectionMeshes(new MemoryStream(damaged));
            }
            catch (Exception e)
            {
                tally.Crash($"case {c}: ", e);
                continue;
            }
            finally
            {
                WorldBuilder.bakedSectionTheme = -1;
            }
            var table = WorldBuilder.bakedSectionMeshes[Theme]!;
            // The order of these tests matters: a refusal must leave the table empty, and a
            // changed file that kept its old seal is a fault however good its content. Only
            // resealed files are judged by their meshes. An unknown key or a poor fit counts as
            // refused at use, not as a fault, while an empty table passes as sound.
            if (!ok)
            {
                if (table.Count > 0) tally.Fault(ref tally.acceptedDamaged, $"case {c}: refused but left {table.Count} entries");
                else tally.refused++;
            }
            else if (same) tally.acceptedIntact++;
            else if (!resealed) tally.Fault(ref tally.acceptedDamaged, $"case {c}: damage accepted past the digest");
            else if (Unsound(table) is { } why) tally.Fault(ref tally.acceptedDamaged, $"case {c}: {why}");
            else if (table.All(e => sources.TryGetValue(e.Key, out var from) && BakeCacheCheck.Fits(e.Value, from!.Select(Source))))
                tally.acceptedSound++;
            else tally.refusedAtUse++;
            // Frees only what this case loaded; the sources sit in their own dictionary and later
            // cases still compare against them.
            foreach (var meshes in table.Values)
                foreach (var mesh in meshes ?? [])
                    if (mesh is not null && mesh) EngineObject.DestroyImmediate(mesh);
        }
        return tally;
    }

    /// <summary>
    /// The identity transform leaves the vertices where the source mesh has them.
    /// </summary>
    private static CombineInstance Source(Mesh mesh) => new() { mesh = mesh, transform = Matrix4x4.Identity };

    // What a loaded table may never hold, whatever the file said.
    private static string? Unsound(Dictionary<string, Mesh[]?> table)
    {
        foreach (var (key, meshes) in table)
        {
            if (meshes is not { Length: > 0 }) return $"'{key}' has no meshes";
            foreach (var mesh in meshes)
            {
                var v = mesh.vertices;
                var t = mesh.triangles;
                // Three indices make a triangle, so 5 indices fail, and with 10 vertices the
                // highest valid index is 9.
                if (t.Length == 0 || t.Length % 3 != 0 || t.Any(i => i < 0 || i >= v.Length)) return $"'{key}' has indices outside its vertices";
                // The sum turns NaN or infinite if any coordinate is; the length test alone would
                // miss NaN, which compares false.
                int far = Array.FindIndex(v, p => !float.IsFinite(p.X + p.Y + p.Z) || p.Length() > 2 * VertexFilteredMeshInfo.MaxCoordinate);
                if (far >= 0) return $"'{key}' has a vertex at {v[far]}";
            }
        }
        return null;
    }

    // Sections the size of the road's: 260 m of ground across, up to 150 m long, a few chunks each.
    private static Dictionary<string, Mesh[]?> Table(System.Random rng)
    {
        var table = new Dictionary<string, Mesh[]?>(StringComparer.Ordinal);
        foreach (string key in new[] { "Straight", "Hill", "BendLeft", "Bridge" })
        {
            var meshes = new Mesh[rng.Next(1, 4)];
            for (int m = 0; m < meshes.Length; m++)
            {
                int vertices = rng.Next(3, 200);
                var positions = new Vector3[vertices];
                for (int i = 0; i < vertices; i++) positions[i] = new Vector3(rng.NextSingle() * 260f - 130f, rng.NextSingle() * 27f - 1f, rng.NextSingle() * 150f);
                var triangles = new int[rng.Next(1, 100) * 3];
                // Drawn below the vertex count, so the sound meshes pass the index test in
                // Unsound.
                for (int i = 0; i < triangles.Length; i++) triangles[i] = rng.Next(vertices);
                var colors = Enumerable.Range(0, vertices).Select(i => new Color32((byte)i, (byte)(3 * i), 90, 255)).ToArray();
                meshes[m] = new Mesh { name = key + "_B" + m, vertices = positions, colors32 = colors, triangles = triangles };
                meshes[m].RecalculateBounds();
            }
            table[key] = meshes;
        }
        return table;
    }

    /// <summary>
    /// Goes through the game's own writer, which takes its table from the static field, so the
    /// field is filled first and cleared afterwards.
    /// </summary>
    private static byte[] Write(Dictionary<string, Mesh[]?> table)
    {
        WorldBuilder.bakedSectionMeshes = new Dictionary<string, Mesh[]?>?[WorldBuilder.themeCount];
        WorldBuilder.bakedSectionMeshes[Theme] = table;
        using var output = new MemoryStream();
        WorldBuilder.SaveSectionMeshes(output);
        WorldBuilder.bakedSectionMeshes = null;
        return output.ToArray();
    }
}
