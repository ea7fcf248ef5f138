/*
 * Samples the frame rate, lowers the graphics level after a slow sample and applies whatever level
 * is current. Update calls UpdateFPS, Process and Refresh in that order, because Process acts only
 * in the frame in which UpdateFPS has just closed a sample. Init loads the stored level and runs
 * the last two steps once. Refresh compares level with levelLastProcessed, so a level set from
 * outside takes effect at the next Update.
 */
using Velkin.Game.Base;

namespace Velkin.Game.App;

/// <summary>
/// Chooses the graphics level, applies its rendering settings and steps it down when five-second frame-rate
/// samples fall short of the level's threshold. The level is remembered per application version, and a
/// remembered level comes back one step higher so that a device gets another try.
/// </summary>
public partial class QualityManager : Behaviour
{
    public const string PrefKey = "QUALITY";
    public const float SampleSeconds = 5f;
    /// <summary>
    /// Caps what one frame adds to the sampled time, so a 3 s hitch counts as 0.2 s and weighs
    /// little on the average.
    /// </summary>
    private const float MaxSampleFrameTime = 0.2f;

    public static QualityManager? instance;

    public static event Action? onRefresh;
    public static event Action? onRefreshFPS;

    public Level level { get; set; } = Level.Ultra;

    /// <summary>
    /// Starts as Invalid, which loading does not return, so the first Refresh applies the settings.
    /// </summary>
    public Level levelLastProcessed = Level.Invalid;
    public bool processFramerate;
    public int fpsSampledFrames;
    public float fpsSampledTime;
    /// <summary>
    /// Zero means there is no finished sample to judge; lastAverageFramerate keeps its value
    /// through ResetFPS.
    /// </summary>
    public int averageFramerate;
    public int lastAverageFramerate;

    /// <summary>Draw-distance factor of the level, for cameras to read.</summary>
    public float cameraDrawDistance = 1f;

    public static void Create()
    {
        if (Global.instance is not { } app || !app) return;
        instance = app.gameObject.AddComponent<QualityManager>();
        instance.Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Init()
    {
        LoadLastLevel();
        ResetFPS();
        // Must precede Refresh, so that a low-memory device is already at Poor when settings are
        // first applied.
        Process();
        Refresh();
    }

    protected override void Update()
    {
        UpdateFPS();
        Process();
        Refresh();
    }

    public void ResetFPS()
    {
        fpsSampledFrames = 0;
        fpsSampledTime = 0f;
        averageFramerate = 0;
    }

    public int GetLastFrameRate() => lastAverageFramerate;

    public int GetTargetAverageFPS() => level switch
    {
        Level.Poor or Level.Low => 20,
        Level.Medium or Level.High => 40,
        Level.Ultra => 50,
        _ => 0,
    };

    /// <summary>A completed sample below this drops one level; 0 means the level never drops.</summary>
    public static int StepDownThreshold(Level level) => level switch
    {
        Level.Low => 19,
        Level.Medium or Level.High => 39,
        Level.Ultra => 49,
        _ => 0,
    };

    public void LoadLastLevel() => level = ParseStoredLevel(PlayerPrefs.GetString(PrefKey, ""), Application.version);

    /// <summary>The level a stored preference gives back: one step above the stored one, Ultra when unreadable or of another version.</summary>
    public static Level ParseStoredLevel(string stored, string version)
    {
        // For version 1.2, "1.2$Low" gives Medium, while "1.1$Low" gives Ultra because the version
        // differs.
        int dollar = stored.IndexOf('$');
        if (dollar < 0 || stored[..dollar] != version || dollar == stored.Length - 1) return Level.Ultra;
        return stored[(dollar + 1)..] switch
        {
            "Poor" => Level.Low,
            "Low" => Level.Medium,
            "Medium" => Level.High,
            _ => Level.Ultra,
        };
    }

    public void SaveLastLevel() => PlayerPrefs.SetString(PrefKey, string.Format("{0}${1}", Application.version, level));

    public void UpdateFPS()
    {
        if (!processFramerate)
        {
            // Clears the average too, so an old sample cannot cause a drop once sampling is
            // switched on again.
            ResetFPS();
            return;
        }
        float dt = MathF.Min(Time.unscaledDeltaTime, MaxSampleFrameTime);
        if (fpsSampledTime < SampleSeconds)
        {
            fpsSampledTime += dt;
            fpsSampledFrames++;
            return;
        }
        // Runs on the frame after the sum reaches five seconds, and that frame is not counted. The
        // cast drops the fraction: 247 frames in 5.02 s give 49, which keeps Ultra, while 245 give
        // 48, which drops it to High.
        averageFramerate = lastAverageFramerate = (int)(fpsSampledFrames / fpsSampledTime);
        onRefreshFPS?.Invoke();
        fpsSampledFrames = 0;
        fpsSampledTime = 0f;
    }

    public void Process()
    {
        if (Global.lowMemoryDevice)
        {
            level = Level.Poor;
            return;
        }
        // A zero frame count with a positive average marks a sample that has just closed; from the
        // next sampled frame on, the old average is ignored.
        if (level < Level.Low || level >= Level.Invalid || fpsSampledFrames != 0 || averageFramerate <= 0) return;
        if (averageFramerate < StepDownThreshold(level))
        {
            level--;
            // Zeroing the average makes a further drop wait for a new sample taken under the lower
            // settings.
            ResetFPS();
        }
    }

    public void Refresh()
    {
        if (level == levelLastProcessed) return;
        // Comes before the event, so listeners already read the new cameraDrawDistance.
        Apply(level);
        onRefresh?.Invoke();
        levelLastProcessed = level;
        // Loading raises what is saved here: a stored Poor starts as Low and is saved as Low, so
        // the next launch tries Medium unless a drop intervenes.
        SaveLastLevel();
    }

    private void Apply(Level l)
    {
        if (l is Level.Poor or Level.Low or Level.Medium) QualitySettings.anisotropicFiltering = AnisotropicFiltering.Disable;
        QualitySettings.lodBias = l switch { Level.Poor => 0.1f, Level.Low => 0.3f, Level.Medium => 0.7f, Level.High => 0.9f, _ => 1f };
        QualitySettings.antiAliasing = l == Level.Ultra ? 2 : 0;
        QualitySettings.skinWeights = l switch { Level.Poor => SkinWeights.OneBone, Level.Low or Level.Medium => SkinWeights.TwoBones, _ => SkinWeights.FourBones };
        QualitySettings.shadows = l switch { Level.Poor => ShadowQuality.Disable, Level.Ultra => ShadowQuality.All, _ => ShadowQuality.HardOnly };
        QualitySettings.shadowResolution = l switch { Level.Poor or Level.Low => ShadowResolution.Low, Level.Medium => ShadowResolution.Medium, _ => ShadowResolution.High };
        bool slow = l is Level.Poor or Level.Low;
        Application.targetFrameRate = slow ? 30 : 60;
        // Medium therefore takes 30 fixed steps a second although its frame target is 60.
        Time.fixedDeltaTime = l <= Level.Medium ? 1f / 30f : 1f / 60f;
        cameraDrawDistance = l switch { Level.Poor => 0.35f, Level.Low => 0.45f, Level.Medium => 0.65f, Level.High => 0.85f, _ => 1f };
    }

    static QualityManager() => ProcessState.Register(typeof(QualityManager), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
        // Drops all subscribers, so listeners have to subscribe again after a reset.
        onRefresh = null;
        onRefreshFPS = null;
    }
}
