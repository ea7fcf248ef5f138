using Velkin.Game.Road;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class BakeCacheTests : RoadFixture
{
    private static Mesh Chunk(string name, int vertices)
    {
        var positions = Enumerable.Range(0, vertices).Select(i => new Vector3(i, i * 0.5f, -i)).ToArray();
        var colors = Enumerable.Range(0, vertices).Select(i => new Color32((byte)i, (byte)(2 * i), 200, 17)).ToArray();
        var triangles = Enumerable.Range(0, vertices / 3 * 3).ToArray();
        return new Mesh { name = name, vertices = positions, colors32 = colors, triangles = triangles };
    }

    private static byte[] Saved(Dictionary<string, Mesh[]?> table)
    {
        WorldBuilder.bakedSectionMeshes = new Dictionary<string, Mesh[]?>?[WorldBuilder.themeCount];
        WorldBuilder.bakedSectionMeshes[Math.Max(0, ThemeInfo.currentIndex)] = table;
        using var stream = new MemoryStream();
        WorldBuilder.SaveSectionMeshes(stream);
        return stream.ToArray();
    }

    private static (bool ok, Dictionary<string, Mesh[]?>? table) Loaded(byte[] bytes)
    {
        WorldBuilder.bakedSectionMeshes = new Dictionary<string, Mesh[]?>?[WorldBuilder.themeCount];
        WorldBuilder.bakedSectionMeshes[2] = new Dictionary<string, Mesh[]?>(StringComparer.Ordinal);
        WorldBuilder.bakedSectionTheme = 2;
        bool ok = WorldBuilder.LoadSectionMeshes(new MemoryStream(bytes));
        WorldBuilder.bakedSectionTheme = -1;
        return (ok, WorldBuilder.bakedSectionMeshes[2]);
    }

    [Fact]
    public void A_saved_table_reads_back_whole_with_opaque_colours()
    {
        var bytes = Saved(new Dictionary<string, Mesh[]?>
        {
            ["Straight"] = [Chunk("Straight_B0", 6), Chunk("Straight_B1", 9)],
            ["Empty"] = null,
        });
        var (ok, table) = Loaded(bytes);
        Assert.True(ok);
        Assert.Equal(["Straight", "Empty"], table!.Keys);
        Assert.Empty(table["Empty"]!);
        var back = table["Straight"]!;
        Assert.Equal(["Straight_B0", "Straight_B1"], back.Select(m => m.name));
        var original = Chunk("x", 9);
        Assert.Equal(original.vertices, back[1].vertices);
        Assert.Equal(original.triangles, back[1].triangles);
        Assert.Equal(original.colors32.Select(c => c with { a = 255 }), back[1].colors32);
    }

    [Fact]
    public void A_three_by_three_record_has_a_59_byte_body_sealed_by_its_trailer()
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            VertexFilteredMeshInfo.FromMesh(Chunk("A", 3)).Write(writer);
        var bytes = stream.ToArray();
        // Tag, a one-byte length and "A", the body, the trailer.
        Assert.Equal(4 + 2 + 59 + 4, bytes.Length);
        Assert.Equal(59u ^ VertexFilteredMeshInfo.MAGIC_NONCE1, BitConverter.ToUInt32(bytes, bytes.Length - 4));
    }

    [Theory]
    [InlineData("count 0")]
    [InlineData("count 1025")]
    [InlineData("trailer")]
    [InlineData("tag")]
    [InlineData("truncated")]
    [InlineData("zero vertices")]
    public void A_damaged_file_is_refused_and_leaves_the_table_empty(string damage)
    {
        var bytes = Saved(new Dictionary<string, Mesh[]?> { ["Hill"] = [Chunk("Hill_B0", 3)] });
        // Layout: count (4), key "Hill" (5), n (1), tag (4), name "Hill_B0" (8), i (4), v (4), body, trailer (4).
        switch (damage)
        {
            case "count 0": BitConverter.GetBytes(0).CopyTo(bytes, 0); break;
            case "count 1025": BitConverter.GetBytes(1025).CopyTo(bytes, 0); break;
            case "trailer": bytes[^1] ^= 0x40; break;
            case "tag": bytes[10] ^= 1; break;
            case "truncated": bytes = bytes[..^6]; break;
            case "zero vertices": BitConverter.GetBytes(0).CopyTo(bytes, 26); break;
        }
        var (ok, table) = Loaded(bytes);
        Assert.False(ok);
        Assert.Empty(table!);
    }

    [Fact]
    public void A_flipped_colour_byte_still_loads_since_the_trailer_seals_only_the_length()
    {
        var bytes = Saved(new Dictionary<string, Mesh[]?> { ["Hill"] = [Chunk("Hill_B0", 3)] });
        bytes[^5] ^= 0xFF;
        Assert.True(Loaded(bytes).ok);
    }

    [Fact]
    public void A_table_the_format_cannot_hold_is_not_written()
    {
        var big = new Mesh { name = "Big_B0", vertices = new Vector3[Mesh.MaxVertices], colors32 = new Color32[Mesh.MaxVertices], triangles = [0, 1, 2] };
        Assert.True(WorldBuilder.Storable(new() { ["Big"] = [big] }));
        Assert.Empty(Saved(new Dictionary<string, Mesh[]?> { ["Many"] = Enumerable.Range(0, 256).Select(i => Chunk("M" + i, 3)).ToArray() }));
        Assert.Empty(Saved(new Dictionary<string, Mesh[]?>()));
        Assert.Empty(Saved(Enumerable.Range(0, 1025).ToDictionary(i => "S" + i, _ => (Mesh[]?)null)));
    }

    [Fact]
    public void The_first_start_stores_the_theme_file_and_the_next_reads_it_back()
    {
        StartRoad(seed: 3);
        string file = WorldBuilder.cache!.GetPath() + "/" + ThemeInfoSet.instance!.data[Math.Max(0, ThemeInfo.currentIndex)].name + ".vfm";
        Assert.True(File.Exists(file));
        var baked = WorldBuilder.CurrentSectionTable().ToDictionary(e => e.Key, e => e.Value!.Select(m => m.vertices.Length).ToArray());

        WorldBuilder.ResetStatics();
        var stamp = File.GetLastWriteTimeUtc(file);
        StartRoad(seed: 3);
        var read = WorldBuilder.CurrentSectionTable();
        Assert.Equal(baked.Keys.Order(), read.Keys.Order());
        Assert.All(baked, e => Assert.Equal(e.Value, read[e.Key]!.Select(m => m.vertices.Length)));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
    }
}
