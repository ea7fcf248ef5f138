/*
 * Checks how the quality level is restored from its stored string, lowered by measured frame rate
 * and capped by device memory. The level tests override the reported memory first, create the
 * manager beside a Global object, switch on frame rate processing and run frames of a fixed
 * length. The override is static, so each of them clears it in a finally block.
 */
using Velkin.Game.App;

namespace Velkin.Game.Tests.App;

[Collection("Runtime")]
public sealed class QualityManagerTests : AppFixture
{
    private static QualityManager MakeManager()
    {
        new GameObject("Global").AddComponent<Global>();
        QualityManager.Create();
        return QualityManager.instance!;
    }

    /// <summary>
    /// A stored value is the version, a dollar sign and a level name. "1.2.3$Poor" gives Low and
    /// "1.2.3$High" gives Ultra, while an empty value, another version, or a missing name or prefix
    /// gives Ultra.
    /// </summary>
    [Theory]
    [InlineData("", QualityManager.Level.Ultra)]
    [InlineData("{v}$Poor", QualityManager.Level.Low)]
    [InlineData("{v}$Low", QualityManager.Level.Medium)]
    [InlineData("{v}$Medium", QualityManager.Level.High)]
    [InlineData("{v}$High", QualityManager.Level.Ultra)]
    [InlineData("{v}$", QualityManager.Level.Ultra)]
    [InlineData("0.0.1-other$Poor", QualityManager.Level.Ultra)]
    [InlineData("Poor", QualityManager.Level.Ultra)]
    public void Stored_level_comes_back_one_step_higher_for_this_version_only(string stored, QualityManager.Level expected)
    {
        Assert.Equal(expected, QualityManager.ParseStoredLevel(stored.Replace("{v}", "1.2.3"), "1.2.3"));
    }

    [Fact]
    public void A_sample_under_the_threshold_drops_one_level_and_is_saved()
    {
        SystemInfo.systemMemorySize = 8192;
        try
        {
            var quality = MakeManager();
            Assert.Equal(QualityManager.Level.Ultra, quality.level);
            Assert.Equal(2, QualitySettings.antiAliasing);
            quality.processFramerate = true;

            // 45 frames a second: below Ultra's 49, above High's 39.
            Runtime.RunFrames(60 * 12, 1f / 45f);
            // 720 frames of 1/45 s make 16 seconds, yet the level falls just once, because 45
            // satisfies High.
            Assert.Equal(QualityManager.Level.High, quality.level);
            Assert.Equal(45, quality.GetLastFrameRate());
            Assert.Equal(0, QualitySettings.antiAliasing);
            Assert.Equal(0.85f, quality.cameraDrawDistance);
            // By the parsing rule above, this saved High is read back as Ultra under the same
            // version.
            Assert.Equal(Application.version + "$High", PlayerPrefs.GetString(QualityManager.PrefKey, ""));
        }
        finally
        {
            SystemInfo.ClearOverrides();
        }
    }

    [Fact]
    public void Low_memory_device_is_poor_whatever_the_samples_say()
    {
        SystemInfo.systemMemorySize = 2048;
        try
        {
            var quality = MakeManager();
            quality.processFramerate = true;
            // 60 frames a second is above even Ultra's threshold of 49, so Poor here comes from
            // the 2048 of memory and not from the samples.
            Runtime.RunFrames(400, 1f / 60f);
            Assert.Equal(QualityManager.Level.Poor, quality.level);
            Assert.Equal(30, Application.targetFrameRate);
            Assert.Equal(1f / 30f, Time.fixedDeltaTime);
        }
        finally
        {
            SystemInfo.ClearOverrides();
        }
    }
}
