namespace Velkin.Engine.Inputs;

/// <summary>
/// Reads the devices once at the start of each frame, so every query in the frame sees the same reading
/// and down/up edges last exactly one frame. The presses and releases a device queued since the last frame are
/// taken one per key and frame (<see cref="KeyTransitions"/>), so none is lost to a long frame. Headless runs (and windows a harness drives) read <see cref="VirtualInput"/>, windowed runs Raylib.
/// </summary>
internal sealed class InputModule : EngineModule
{
    public static readonly InputModule Instance = new();

    private static bool registered;

    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> lastFingers = new();

    public readonly InputState now = new();
    public readonly InputState before = new();

    public override int order => -1000;

    public IReadOnlyList<Touch> currentTouches => touches;

    public bool anyKey { get; private set; }
    public bool anyKeyDown { get; private set; }

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        WindowEvents.polled = RaylibInputSource.Pump;
        Runtime.RegisterModule(Instance);
    }

    public override void BeginFrame()
    {
        before.CopyFrom(now);
        if (Runtime.isHeadless || VirtualInput.drivesWindow) VirtualInput.ReadInto(now);
        else RaylibInputSource.Read(now);
        now.DeriveAnyJoystickButtons();

        anyKey = anyKeyDown = false;
        for (int i = 1; i < InputState.KeySlots; i++)
        {
            if (!now.keys[i]) continue;
            anyKey = true;
            if (!before.keys[i]) anyKeyDown = true;
        }

        UpdateTouches();
        InputAxisTable.Step(now, Time.unscaledDeltaTime);
    }

    public override void Reset()
    {
        now.Clear();
        before.Clear();
        touches.Clear();
        lastFingers.Clear();
        anyKey = anyKeyDown = false;
        VirtualInput.Clear();
        RaylibInputSource.Clear();
        InputAxisTable.ResetValues();
        Input.ResetSettings();
    }

    // Scratch lists kept between frames: this runs every frame and should allocate nothing.
    private readonly List<(int id, Vector2 position)> fingerScratch = new();
    private readonly List<int> liftedScratch = new();

    private void UpdateTouches()
    {
        touches.Clear();
        var fingers = fingerScratch;
        fingers.Clear();
        fingers.AddRange(now.fingers);
        if (Input.mouseAsTouch && now.keys[(int)KeyCode.Mouse0] && !HasFinger(fingers, 0))
            fingers.Add((0, now.mousePosition));
        if (!Input.multiTouchEnabled && fingers.Count > 1)
        {
            var first = fingers[0];
            foreach (var f in fingers)
                if (f.id < first.id) first = f;
            fingers.Clear();
            fingers.Add(first);
        }
        fingers.Sort(static (a, b) => a.id.CompareTo(b.id));

        float dt = Time.unscaledDeltaTime;
        foreach (var (id, position) in fingers)
        {
            var touch = new Touch { fingerId = id, position = position, rawPosition = position, tapCount = 1, pressure = 1f, deltaTime = dt };
            if (!lastFingers.TryGetValue(id, out var last))
            {
                touch.phase = TouchPhase.Began;
            }
            else
            {
                touch.deltaPosition = position - last;
                touch.phase = touch.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            touches.Add(touch);
        }
        // A lifted finger is reported once more, as ended, at its last position.
        if (lastFingers.Count > 0)
        {
            liftedScratch.Clear();
            foreach (var id in lastFingers.Keys)
                if (!HasFinger(fingers, id)) liftedScratch.Add(id);
            liftedScratch.Sort();
            foreach (var id in liftedScratch)
                touches.Add(new Touch { fingerId = id, position = lastFingers[id], rawPosition = lastFingers[id], tapCount = 1, deltaTime = dt, phase = TouchPhase.Ended });
        }

        lastFingers.Clear();
        foreach (var (id, position) in fingers) lastFingers[id] = position;
    }

    private static bool HasFinger(List<(int id, Vector2 position)> fingers, int id)
    {
        foreach (var f in fingers)
            if (f.id == id) return true;
        return false;
    }
}
