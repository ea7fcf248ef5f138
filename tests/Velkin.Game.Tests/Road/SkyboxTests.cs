using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class SkyboxTests : RoadFixture
{
    public override void Dispose()
    {
        SystemInfo.ClearOverrides();
        base.Dispose();
    }

    [Theory]
    [InlineData(768, 512)]
    [InlineData(769, 1024)]
    public void A_sky_loads_once_per_theme_at_the_size_memory_allows(int memory, int size)
    {
        SystemInfo.systemMemorySize = memory;
        ThemeInfo.SetTheme(1);
        int calls = 0;
        SkyboxRenderer.LoadFromResources(-1, false, () => calls++);
        SkyboxRenderer.LoadFromResources(1, false, () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(1, SkyboxRenderer.currentTheme);
        Assert.Equal(size, SkyboxRenderer.currentTex!.width);
        // The sky's horizon is brighter than straight down at the ground haze's darkest.
        Assert.NotEqual(SkyboxRenderer.currentTex.GetPixel(CubemapFace.PositiveY, size / 2, size / 2), SkyboxRenderer.currentTex.GetPixel(CubemapFace.NegativeY, size / 2, size / 2));

        SkyboxRenderer.Unload(-1);
        Assert.Equal(1, SkyboxRenderer.currentTheme);
        SkyboxRenderer.Unload(0);
        Assert.Equal(-1, SkyboxRenderer.currentTheme);
        Assert.Null(SkyboxRenderer.currentTex);
    }

    [Fact]
    public void Loads_asked_for_one_after_another_end_on_the_last_theme()
    {
        var done = new List<int>();
        SkyboxRenderer.LoadFromResources(0, true, () => done.Add(0));
        SkyboxRenderer.LoadFromResources(2, true, () => done.Add(2));
        SkyboxRenderer.LoadFromResources(3, true, () => done.Add(3));
        for (int i = 0; i < 60 && SkyboxRenderer.asyncLoadInProgress; i++) Runtime.Frame(Step);
        // A request made while a load runs waits for it and replaces any request still waiting.
        Assert.Equal(0, done[0]);
        Assert.Equal(3, done[^1]);
        Assert.Equal(done.Distinct(), done);
        Assert.Equal(3, SkyboxRenderer.currentTheme);
    }

    [Fact]
    public void Flipping_a_face_swaps_its_rows()
    {
        var face = new Color32[] { new(1, 0, 0, 255), new(2, 0, 0, 255), new(3, 0, 0, 255), new(4, 0, 0, 255) };
        SkyboxRenderer.FlipFace(face, 2);
        Assert.Equal([3, 4, 1, 2], face.Select(c => (int)c.r));
    }

    // The faces made on a worker must be the very pictures the texture path made: a player sees the same sky.
    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 5)]
    public void A_face_made_without_a_texture_is_the_textures_own_jpeg(int theme, int face)
    {
        const int size = 64;
        var pixels = SkyFaces.Paint(theme, face, size);
        var picture = new Texture2D(size, size);
        picture.SetPixels32(pixels);
        Assert.Equal(picture.EncodeToJPG(88), SkyFaces.Encode(pixels, size));
    }

    [Fact]
    public void Faces_started_on_the_loading_screen_are_served_as_made()
    {
        SkyFaces.StartMaking(1);
        var served = SkyFaces.Jpeg(1, 4);
        Assert.Same(served, SkyFaces.Jpeg(1, 4));
        Assert.Equal(SkyFaces.Encode(SkyFaces.Paint(1, 4, SkyFaces.FaceSize), SkyFaces.FaceSize), served);
    }

    // A later start reads the face an earlier one painted; a damaged file is never shown, but painted again and kept.
    [Fact]
    public void A_face_kept_in_the_cache_is_read_back_and_a_damaged_one_is_painted_again()
    {
        string root = Path.Combine(Path.GetTempPath(), "velkin-sky-" + Guid.NewGuid().ToString("N"));
        AppFolders.Configure(root);
        try
        {
            var painted = SkyFaces.Encode(SkyFaces.Paint(2, 0, SkyFaces.FaceSize), SkyFaces.FaceSize);
            Assert.Equal(painted, SkyFaces.Make(2, 0));
            string file = SkyFaces.CacheFile(2, 0);
            Assert.True(File.Exists(file));
            var kept = File.ReadAllBytes(file);
            // Read, not painted and written again.
            var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(file, longAgo);
            Assert.Equal(painted, SkyFaces.Make(2, 0));
            Assert.Equal(longAgo, File.GetLastWriteTimeUtc(file));

            var damaged = (byte[])kept.Clone();
            damaged[damaged.Length / 2] ^= 0x40;
            File.WriteAllBytes(file, damaged);
            Assert.Equal(painted, SkyFaces.Make(2, 0));
            Assert.Equal(kept, File.ReadAllBytes(file));
        }
        finally
        {
            AppFolders.Configure(null);
            Directory.Delete(root, recursive: true);
        }
    }
    // A later start reads the decoded face back; a damaged, cut or empty file, or one kept for another picture under
    // the same name, is decoded again from the picture and kept again, never shown. Both ways in: to an array of its
    // own, and straight into a face of the cube map's size.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_decoded_face_is_read_back_and_a_damaged_or_stale_one_is_decoded_again(bool intoFace)
    {
        string root = Path.Combine(Path.GetTempPath(), "velkin-skypx-" + Guid.NewGuid().ToString("N"));
        AppFolders.Configure(root);
        try
        {
            var picture = SkyFaces.Encode(SkyFaces.Paint(2, 0, 64), 64);
            var other = SkyFaces.Encode(SkyFaces.Paint(1, 5, 64), 64);
            Assert.Equal(Decoded(picture), DecodeAndKeep(picture, intoFace));
            string file = Path.Combine(BuildCache.Folder(SkyFacePixels.CacheName), SkyFacePixels.FileName("face"));
            var kept = File.ReadAllBytes(file);
            var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(file, longAgo);
            Assert.Equal(Decoded(picture), DecodeAndKeep(picture, intoFace));
            Assert.Equal(longAgo, File.GetLastWriteTimeUtc(file));

            var flipped = (byte[])kept.Clone();
            flipped[flipped.Length / 2] ^= 0x40;
            (string what, byte[] stored, byte[] asked)[] cases =
            [
                ("a flipped bit", flipped, picture),
                ("cut short", kept[..(kept.Length / 2)], picture),
                ("empty", [], picture),
                ("kept for another picture", kept, other),
            ];
            foreach (var (what, stored, asked) in cases)
            {
                File.WriteAllBytes(file, stored);
                Assert.True(Decoded(asked).SequenceEqual(DecodeAndKeep(asked, intoFace)), what);
                Assert.NotEqual(stored, File.ReadAllBytes(file));
                Assert.True(Decoded(asked).SequenceEqual(DecodeAndKeep(asked, intoFace)), what + ", read back");
            }
            // A picture of another size than the face is left to the caller, kept or not.
            Assert.False(FitsFaceOf(picture, 32));
            File.Delete(file);
            Assert.False(FitsFaceOf(picture, 32));
        }
        finally
        {
            AppFolders.Configure(null);
            Directory.Delete(root, recursive: true);
        }
    }

    private static bool FitsFaceOf(byte[] jpeg, int side)
    {
        bool written = SkyFacePixels.DecodeInto("face", jpeg, new Color32[side * side]);
        SkyFacePixels.pendingStore.Wait();
        return written;
    }

    private static Color32[] DecodeAndKeep(byte[] jpeg, bool intoFace)
    {
        if (intoFace)
        {
            var face = new Color32[64 * 64];
            Assert.True(SkyFacePixels.DecodeInto("face", jpeg, face));
            SkyFacePixels.pendingStore.Wait();
            return face;
        }
        var pixels = SkyFacePixels.Decode("face", jpeg, out int width, out int height);
        SkyFacePixels.pendingStore.Wait();
        Assert.Equal((64, 64), (width, height));
        return pixels!;
    }

    private static Color32[] Decoded(byte[] jpeg)
    {
        var texture = new Texture2D(2, 2);
        Assert.True(texture.LoadImage(jpeg));
        return texture.GetPixels32();
    }
}
