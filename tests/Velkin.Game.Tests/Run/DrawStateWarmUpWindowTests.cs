using Velkin.Game.Road.Themes;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A run begun at the title's drive button, in the window: every effect the run can show, set off in front of the
/// run's camera as a coin, a smash or a crash sets it off, draws in a state the renderer drew before (a shader variant
/// with the kinds of image its samplers read), so software GL builds none of their code in a driving frame. The
/// title's first frames drew the game scene's looks, its effect templates' among them, hidden.
/// </summary>
[Collection("Window")]
public sealed class DrawStateWarmUpWindowTests : SeededWindowFixture
{
    private readonly WindowFixture window;

    public DrawStateWarmUpWindowTests(WindowFixture window) : base(window) => this.window = window;

    [WindowFact]
    public void Every_effect_set_off_in_a_run_draws_in_a_state_drawn_before_it()
    {
        window.host.drawsEveryFrame = true;
        StartFromTitle(11);
        Runtime.RunFrames(30, Step);
        var fx = FXManager.instance!;
        var eye = Camera.main!.transform;
        int before = Graphics.firstDrawnStates;
        var firsts = new List<string>();
        foreach (var type in Enum.GetValues<FXManager.FXType>())
        {
            if (type == FXManager.FXType.None) continue;
            int drawn = Graphics.firstDrawnStates;
            Assert.NotNull(fx.CreateFX(type, eye.position + eye.forward * 6f, Quaternion.Identity, Vector3.UnitY * 3f));
            Runtime.RunFrames(6, Step);
            Assert.True(Graphics.lastFrameStats.drawCalls > 0);
            if (Graphics.firstDrawnStates > drawn) firsts.Add($"{type}: {Graphics.firstDrawnStates - drawn}");
        }
        Assert.True(before > 0, "nothing counted as drawn first, even in the title");
        Assert.Empty(firsts);

        // A coin's glow and a spark's, one over the other, for the eye.
        fx.CreateFX(FXManager.FXType.CoinCollect, eye.position + eye.forward * 6f, Quaternion.Identity, Vector3.UnitY * 3f);
        fx.CreateFX(FXManager.FXType.Spark, eye.position + eye.forward * 6f, Quaternion.Identity, Vector3.UnitY * 3f);
        Runtime.RunFrames(3, Step);
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", "effects-in-run.png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, Screenshots.Capture().EncodeToPNG());
    }
}
