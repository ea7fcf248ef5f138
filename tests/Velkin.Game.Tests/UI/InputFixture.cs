using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.UI;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.GameInput;

/// <summary>A headless 1280×720 screen with the application object carrying the controller and steering components.</summary>
internal static class InputFixture
{
    public const float Step = 1f / 60f;

    public static void Reset()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        // Registers the engine's input before the first frame: registering inside a frame's module walk faults.
        VirtualInput.SetMousePresent(true);
        UiProbe.Log.Clear();
    }

    /// <summary>The application object with <see cref="Gamepad"/> and <see cref="InputManager"/>, as start-up leaves it.</summary>
    public static (Gamepad pad, InputManager steering) MakeApp()
    {
        var go = new GameObject("Global");
        EngineObject.DontDestroyOnLoad(go);
        Global.instance = go.AddComponent<Global>();
        Gamepad.Create();
        var steering = go.AddComponent<InputManager>();
        return (Gamepad.instance!, steering);
    }

    /// <summary>A running game scene: a run controller with a player vehicle, the run started.</summary>
    /// <remarks>The controller's object stays inactive, so it does not set up a scene of its own.</remarks>
    public static (GameManager manager, Vehicle vehicle) MakeRun()
    {
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var manager = go.AddComponent<GameManager>();
        var vehicle = new GameObject("Vehicle").AddComponent<Vehicle>();
        manager.playerVehicle = vehicle;
        GameManager.instance = manager;
        GameManager.gameStarted = true;
        return (manager, vehicle);
    }

    public static Velkin.Engine.UI.Canvas MakeCanvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Velkin.Engine.UI.Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A 100×40 button centred at (x, y) in screen pixels, with a probe.</summary>
    public static Velkin.Engine.UI.Button MakeButton(Velkin.Engine.UI.Canvas canvas, string name, float x, float y)
    {
        var go = new GameObject(name, canvas.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 40);
        rt.anchoredPosition = new Vector2(x, y);
        go.AddComponent<Image>();
        var button = go.AddComponent<Velkin.Engine.UI.Button>();
        go.AddComponent<UiProbe>();
        return button;
    }

    /// <summary>An event system with the touch module first and the standalone module second, as the scenes carry them.</summary>
    public static (EventSystem system, TarvexTouchInputModule touch, TarvexStandaloneInputModule standalone) MakeEventSystem()
    {
        var go = new GameObject("EventSystem");
        var system = go.AddComponent<EventSystem>();
        var touch = go.AddComponent<TarvexTouchInputModule>();
        var standalone = go.AddComponent<TarvexStandaloneInputModule>();
        return (system, touch, standalone);
    }

    public static void Frames(int count) => Runtime.RunFrames(count, Step);

    public static void Tap(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.Frame(Step);
        VirtualInput.ReleaseKey(key);
        Runtime.Frame(Step);
    }
}
