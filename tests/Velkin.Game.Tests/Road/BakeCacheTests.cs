/*
 * Checks the file cache of baked road section meshes: what is written, what reads back, and that a
 * damaged file is refused as a whole. Saved and Loaded pass a table through WorldBuilder's static
 * fields to bytes and back, and the damage tests alter those bytes at known offsets, with or
 * without sealing them again. The last tests run a real road start against the file on disk. Both
 * helpers replace the static table, so a test must take what it needs from the current table
 * before calling them. The shared collection keeps these tests from running in parallel over that
 * state.
 */
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class BakeCacheTests : RoadFixture
{
    /// <summary>
    /// Makes a mesh whose content depends only on the vertex count, so a second call gives the
    /// expected values. The integer division keeps whole triangles only: 8 vertices give 6 indices.
    /// Alpha is 17 so that a stored alpha could be told from the 255 a read returns.
    /// </summary>
    private static Mesh Chunk(string name, int vertices)
    {
        var positions = Enumerable.Range(0, vertices).Select(i => new Vector3(i, i * 0.5f, -i)).ToArray();
        var colors = Enumerable.Range(0, vertices).Select(i => new Color32((byte)i, (byte)(2 * i), 200, 17)).ToArray();
        var triangles = Enumerable.Range(0, vertices / 3 * 3).ToArray();
        return new Mesh { name = name, vertices = positions, colors32 = colors, triangles = triangles };
    }

    /// <summary>
    /// Writes the table from the current theme's slot, or slot 0 while the index is negative. An
    /// empty result means that the table was not written.
    /// </summary>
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
        // The slot starts with an empty table, so whatever a refused file left behind would show
        // up in it.
        WorldBuilder.bakedSectionMeshes[2] = new Dictionary<string, Mesh[]?>(StringComparer.Ordinal);
        WorldBuilder.bakedSectionTheme = 2;
        bool ok = WorldBuilder.LoadSectionMeshes(new MemoryStream(bytes));
        // Set back to -1 so that slot 2 does not remain the chosen theme for later code.
        WorldBuilder.bakedSectionTheme = -1;
        return (ok, WorldBuilder.bakedSectionMeshes[2]);
    }

    // The file's body without its digest, and the body sealed again: damage behind a digest that matches.
    private static byte[] Body(byte[] file) => file[..^PayloadSeal.TrailerSize];

    private static byte[] Sealed(byte[] body) => PayloadSeal.Seal(body);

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
        // A section with nothing baked has nothing to keep.
        Assert.Equal(["Straight"], table!.Keys);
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
        // The 59 bytes are two 4-byte counts, 3 indices of 2 bytes, 3 positions of 12 and 3
        // colours of 3, that is 8 + 6 + 36 + 9. The trailer is this length XORed with a constant,
        // so it depends on no content.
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
        // Adding up the layout below gives the offsets used: the tag starts at 4 + 5 + 1 = 10 and
        // the vertex count at 10 + 4 + 8 + 4 = 26.
        var bytes = Saved(new Dictionary<string, Mesh[]?> { ["Hill"] = [Chunk("Hill_B0", 3)] });
        // Layout: count (4), key "Hill" (5), n (1), tag (4), name "Hill_B0" (8), i (4), v (4), body, trailer (4).
        switch (damage)
        {
            case "count 0": BitConverter.GetBytes(0).CopyTo(bytes, 0); break;
            case "count 1025": BitConverter.GetBytes(1025).CopyTo(bytes, 0); break;
            // The saved file ends with the digest over its body, so this last byte belongs to the
            // digest and not to the record's own trailer.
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
    public void A_flipped_colour_byte_is_found_by_the_digest_over_the_content()
    {
        var bytes = Saved(new Dictionary<string, Mesh[]?> { ["Hill"] = [Chunk("Hill_B0", 3)] });
        Assert.True(Loaded(bytes).ok);
        // The record's own trailer seals only its length: the last colour byte before it changes nothing there.
        bytes[^(PayloadSeal.TrailerSize + 5)] ^= 0xFF;
        // Counting back over the digest and the record's 4-byte trailer lands on the last colour
        // byte. With a new digest the changed file loads; with the old one it is refused, so only
        // the digest notices.
        Assert.True(Loaded(Sealed(Body(bytes))).ok);
        Assert.False(Loaded(bytes).ok);
    }

    [Theory]
    [InlineData("a Straight entry of no meshes")]
    [InlineData("an index past the vertices")]
    [InlineData("a broken triangle")]
    [InlineData("a NaN position")]
    [InlineData("an infinite position")]
    [InlineData("a position 20 km out")]
    [InlineData("a key twice")]
    [InlineData("bytes after the entries")]
    [InlineData("a key length of more than five bytes")]
    [InlineData("no digest")]
    public void Damaged_content_is_refused_even_behind_a_matching_digest(string damage)
    {
        // The digest is taken off here and made anew after the damage, so a refusal has to come
        // from checking the content itself.
        var bytes = Body(Saved(new Dictionary<string, Mesh[]?> { ["Hill"] = [Chunk("Hill_B0", 6)] }));
        // Layout: count (4), key "Hill" (5), n (1), tag (4), name "Hill_B0" (8), i (4), v (4), 6 indices, 6 positions.
        const int indices = 30, positions = indices + 12;
        switch (damage)
        {
            // One entry whose key is 8 bytes long and whose mesh count is 0.
            case "a Straight entry of no meshes": bytes = [1, 0, 0, 0, 8, .. "Straight"u8, 0]; break;
            // Six vertices allow indices 0 to 5, so 6 is the first value out of range.
            case "an index past the vertices": BitConverter.GetBytes((ushort)6).CopyTo(bytes, indices + 2); break;
            case "a broken triangle":
                // Lowers the index count to 5, drops the last index and recomputes the length
                // trailer. The record is then consistent in size, and only the count not divisible
                // by 3 is left to refuse.
                BitConverter.GetBytes(5).CopyTo(bytes, 22);
                bytes = [.. bytes[..(indices + 10)], .. bytes[(indices + 12)..]];
                BitConverter.GetBytes((uint)VertexFilteredMeshInfo.BodyLength(5, 6) ^ VertexFilteredMeshInfo.MAGIC_NONCE1).CopyTo(bytes, bytes.Length - 4);
                break;
            case "a NaN position": BitConverter.GetBytes(float.NaN).CopyTo(bytes, positions + 4); break;
            case "an infinite position": BitConverter.GetBytes(float.NegativeInfinity).CopyTo(bytes, positions); break;
            case "a position 20 km out": BitConverter.GetBytes(20_000f).CopyTo(bytes, positions + 8); break;
            // Raises the entry count to 2 and repeats the whole entry, so the count is right and
            // only the key clashes.
            case "a key twice": bytes = [2, 0, 0, 0, .. bytes[4..], .. bytes[4..]]; break;
            case "bytes after the entries": bytes = [.. bytes, 0]; break;
            // BinaryReader's 7-bit length takes at most five bytes, and each 0xFF says that
            // another follows, so reading the key throws.
            case "a key length of more than five bytes": bytes = [.. bytes[..4], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, .. bytes[4..]]; break;
        }
        bool ok = false;
        Dictionary<string, Mesh[]?>? table = null;
        // Catches whatever escapes, since a reader error must end in a plain false. The case
        // without a digest passes the bare body.
        var escaped = Record.Exception(() => (ok, table) = Loaded(damage == "no digest" ? bytes : Sealed(bytes)));
        Assert.Null(escaped);
        Assert.False(ok);
        Assert.Empty(table!);
    }

    [Fact]
    public void A_table_the_format_cannot_hold_is_not_written()
    {
        var big = new Mesh { name = "Big_B0", vertices = new Vector3[Mesh.MaxVertices], colors32 = new Color32[Mesh.MaxVertices], triangles = [0, 1, 2] };
        // A mesh of the greatest vertex count is still accepted, which marks the upper edge.
        Assert.True(WorldBuilder.Storable(new() { ["Big"] = [big] }));
        // The number of meshes per section is stored in one byte, so 256 do not fit.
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
        // Keeps vertex counts rather than the table itself, because the statics are reset next.
        var baked = WorldBuilder.CurrentSectionTable().ToDictionary(e => e.Key, e => e.Value!.Select(m => m.vertices.Length).ToArray());

        // Drops the tables in memory while the file stays on disk, as at a new start of the game.
        WorldBuilder.ResetStatics();
        var stamp = File.GetLastWriteTimeUtc(file);
        StartRoad(seed: 3);
        var read = WorldBuilder.CurrentSectionTable();
        Assert.Equal(baked.Keys.Order(), read.Keys.Order());
        // The start section is baked after the file is written, with rule props of its own drawing.
        Assert.All(baked.Where(e => e.Key != WorldBuilder.StartSectionName), e => Assert.Equal(e.Value, read[e.Key]!.Select(m => m.vertices.Length)));
        // An unchanged write time shows that the second start did not write the file again.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
    }

    /// <summary>
    /// Depends on static state, so it works only after StartRoad has set up the cache and the
    /// theme.
    /// </summary>
    private static string ThemeFile() =>
        WorldBuilder.cache!.GetPath() + "/" + ThemeInfoSet.instance!.data[Math.Max(0, ThemeInfo.currentIndex)].name + ".vfm";

    [Theory]
    [InlineData("the crafted 14-byte file")]
    [InlineData("Straight moved 1 km, sealed again")]
    public void A_refused_cache_is_baked_again_written_again_and_every_straight_draws(string damage)
    {
        StartRoad(seed: 3);
        string file = ThemeFile();
        byte[] bad;
        if (damage == "the crafted 14-byte file") bad = [1, 0, 0, 0, 8, .. "Straight"u8, 0];
        else
        {
            var (ok, table) = Loaded(File.ReadAllBytes(file));
            Assert.True(ok);
            // Shifts every vertex and saves through the normal path, which seals the file
            // correctly; the refusal must therefore come from where the mesh lies.
            foreach (var mesh in table!["Straight"]!) mesh.vertices = mesh.vertices.Select(v => v + new Vector3(1000f, 0f, 0f)).ToArray();
            bad = Saved(table);
        }
        File.WriteAllBytes(file, bad);

        WorldBuilder.ResetStatics();
        var (builder, body) = StartRoad(seed: 3);
        // Taken before the final Loaded call, which replaces the static table.
        var straight = WorldBuilder.CurrentSectionTable()["Straight"]!;
        Assert.NotEmpty(straight);
        // In place: the hills beyond the plain below the rim reach some 600 m out, a mesh moved 1 km reaches past them.
        Assert.All(straight, m => Assert.InRange(m.bounds.max.X, 0f, 700f));
        // Down the road until a plain straight is laid.
        bool StraightLaid()
        {
            bool any = false;
            builder.ForEachActiveSection(s => any |= WorldSection.TableKey(s.name) == "Straight");
            return any;
        }
        // Moves the body 4 units a frame, at most 6000 in all, so the search ends even if no
        // straight turns up.
        for (int i = 0; i < 1500 && !StraightLaid(); i++)
        {
            body.position += new Vector3(0f, 0f, 4f);
            Runtime.Frame(Step);
        }
        int straights = 0;
        builder.ForEachActiveSection(s =>
        {
            if (WorldSection.TableKey(s.name) != "Straight") return;
            straights++;
            // Compares references: a laid straight shares the table's mesh and does not hold a
            // copy.
            Assert.Same(straight[0], s.transform.Find(WorldSection.BakeChunkName(0))?.GetComponent<MeshFilter>()?.sharedMesh);
        });
        // Without this count the check inside the callback could pass by never running.
        Assert.True(straights > 0, "no straight was laid");

        // Written again, whole: the next start reads it and bakes nothing.
        byte[] rewritten = File.ReadAllBytes(file);
        Assert.NotEqual(bad, rewritten);
        Assert.True(Loaded(rewritten).ok);
    }
}
