using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Selection;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// In every language the screens' texts show whole: none wraps onto a line its box cuts off, none runs out of it,
/// every letter draws from a font the game ships instead of as a box (CJK comes from the system's fonts), and no
/// two texts shown together on a screen draw over each other.
/// </summary>
[Collection("Runtime")]
public sealed class TranslatedTextFitTests : RunFixture
{
    [Fact]
    public void Every_shown_text_fits_its_box_and_draws_its_letters_in_every_language()
    {
        var systemLanguage = TranslationHost.systemLanguage;
        var problems = new List<string>();
        try
        {
            foreach (string code in Translation.GetValidLanguages())
            {
                string device = code switch { "zh-CN" => "zh-Hans-CN", "zh-TW" => "zh-Hant-TW", "no" => "nb-NO", _ => code };
                TranslationHost.systemLanguage = () => device;
                Translation.Forget();
                Runtime.Reset(new HeadlessHost(1280, 720));
                Runtime.rethrowExceptions = true;
                // A present taken: the game-over screen counts down to the next one.
                LoadGameScene(GameData.SetPresentCollected);
                Assert.Equal(code, Translation.Language);
                var hud = HUDManager.instance!;
                var overlay = CommonScreen.instance!;
                foreach (var screen in ScreenLayoutTests.Shown)
                {
                    hud.GoToScreen(screen);
                    Runtime.RunFrames(40, Step);
                    var shown = hud.GetScreenObject(screen)!.transform;
                    Check(shown, $"{code} {screen}");
                    // The throw's length stays up over the crash and game-over screens, among their own texts.
                    bool thrown = screen is HUDManager.Screen.Crashed or HUDManager.Screen.GameOver;
                    overlay.driverDistanceLabel!.text = "+188";
                    overlay.driverDistanceLabel.gameObject.SetActive(thrown);
                    Runtime.RunFrames(2, Step);
                    problems.AddRange(ShownTextOverlaps.Find($"{code} {screen}", shown, overlay.transform));
                    overlay.driverDistanceLabel.gameObject.SetActive(false);
                }
                Check(CommonScreen.instance!.transform, $"{code} overlay");
                // A translated label a screen shows only now and then (the new best's reward) waits hidden on the canvas.
                Check(hud.transform, $"{code} hidden", hidden: true);
                hud.GoToScreen(HUDManager.Screen.Start);
                Runtime.RunFrames(2, Step);
                var main = hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath)!;
                main.Find(StartScreen.ThemeMenuPath)!.gameObject.SetActive(true);
                Check(main.Find(StartScreen.ThemeMenuPath)!, $"{code} theme menu");

                var vehicles = ControlLayout.Open<VehicleScreen>(SceneCatalog.VehicleSelect, 1280, 720, s => !s.inTransition).transform;
                Check(vehicles, $"{code} vehicles");
                problems.AddRange(ShownTextOverlaps.Find($"{code} vehicles", vehicles));
                var costumes = ControlLayout.Open<CostumeScreen>(SceneCatalog.CostumeSelect, 1280, 720, s => !s.inTransition).transform;
                Check(costumes, $"{code} costumes");
                problems.AddRange(ShownTextOverlaps.Find($"{code} costumes", costumes));
            }
        }
        finally
        {
            TranslationHost.systemLanguage = systemLanguage;
            Translation.Forget();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        void Check(Transform root, string where, bool hidden = false)
        {
            bool shippedScript = !where.StartsWith("ja ") && !where.StartsWith("ko ") && !where.StartsWith("zh-");
            foreach (var text in root.GetComponentsInChildren<Text>(hidden))
            {
                if (!text.enabled || text.text.Length == 0 || hidden && (text.gameObject.activeInHierarchy || text.GetComponent<TranslationText>() is null)) continue;
                var box = text.rectTransform.rect;
                string what = $"{where}: {text.transform.parent?.name}/{text.name} \"{text.text}\"";
                if (shippedScript && text.text.FirstOrDefault(c => !char.IsWhiteSpace(c) && !text.font.CanDraw(c)) is var missing and not '\0')
                    problems.Add($"{what} draws U+{(int)missing:X4} as a box");
                if (text.resizeTextForBestFit)
                {
                    // Best fit ends at its smallest size also when that size still does not fit.
                    if (text.fontSizeUsed <= text.resizeTextMinSize) problems.Add($"{what} shrinks to its smallest size");
                }
                else if (text.horizontalOverflow == HorizontalWrapMode.Wrap && text.verticalOverflow == VerticalWrapMode.Truncate && text.preferredHeight > box.height + 0.5f)
                    problems.Add($"{what} needs {text.preferredHeight:0} px of its box's {box.height:0}: a line is cut off");
                else if (text.horizontalOverflow == HorizontalWrapMode.Overflow && text.preferredWidth > box.width + 0.5f)
                    problems.Add($"{what} runs {text.preferredWidth - box.width:0} px out of its box");
            }
        }
    }
}
