/*
 * Runs the prize stage from the filling of the crates to the framing of the won prize. Awake finds
 * the parts by name and hides the crates; Init, called by the prize screen, draws the contents and
 * allows picking. Update turns a controller press or a touch into Pick, which fixes
 * selectedPrizeIndex and winningRoot, starts the opening and raises onPrizeSelected.
 * PrizeOpeningSequece opens the crates while DelayEffects announces the reveal and hands over to
 * FocusOnPrize. The flags focusing and sequenceComplete tell UpdateOrientation, which recomputes
 * sizes and positions, whether the camera is at its start, on its way or attached to the prize.
 */
using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Rewards;

/// <summary>
/// The prize stage: three crates filled from the prizes the player may win, picked by controller or pointer,
/// opened in a fixed order from the picked one; the picked prize is revealed, spun, and the orthographic
/// camera moves onto it. The prize screen creates one for each visit and reacts to its two events.
/// </summary>
public class PrizeScreenCameraController : Behaviour
{
    /// <summary>
    /// The number of crates is also written out in prizeScalers, OpenOrder and the three
    /// Prize_0x_Revealed methods, so changing this constant alone is not enough.
    /// </summary>
    public const int PRIZE_COUNT = 3;
    public const float orthoStartBase = 26f;
    public const float ControllerThreshold = 0.25f;
    public const float TouchRayLength = 200f;
    public const float CelebrationAngle = 165f;
    public const string CarCratePath = "CarCrate";
    public const string TouchColliderPath = "TouchCollider";
    public const string FloorPath = "Floor";
    public const string RoofPath = "CraneAnchor/Roof";
    public const string DollName = "Doll";
    public const string DollPath = CarCratePath + "/" + DollName;
    public const string FXPath = "FX";
    public const string AudioPath = "Audio";
    public const string CameraPath = "CamRoot/Camera";
    public const string OpenTrigger = "Open";
    public const string CostumeWonTrigger = "OnCostumeWon";
    public static readonly Vector3 CostumeColliderSize = new(4f, 4f, 4f);
    public static readonly Vector3 CostumeColliderCenter = new(-2f, -0.5f, 0f);
    public static readonly Vector3 camOffsetPortrait = new(0f, 1f, 0f);
    public static readonly Vector3 camOffsetLandscape = new(0f, 0.75f, 0f);
    private static readonly Vector3 CostumeCamLocalPortrait = new(0f, 0.93f, 0f);
    private static readonly Vector3 CostumeCamLocalLandscape = new(0f, 0.7f, 0f);

    /// <summary>
    /// Crates are counted from 0 in code and from 1 in the scene's names: crate 0 stands in
    /// LS_Pos_01 or PT_Pos_01.
    /// </summary>
    public static string LandscapeSlotName(int i) => "LS_Pos_0" + (i + 1);
    public static string PortraitSlotName(int i) => "PT_Pos_0" + (i + 1);
    public static string CrateRootName(int i) => "PrizeRoot_0" + (i + 1);
    public static string TargetName(int i) => "Prize_0" + (i + 1) + "_xForm";
    /// <summary>
    /// Has to give the names of the public Prize_0x_Revealed methods below, for example
    /// Prize_01_Revealed for crate 0, because Awake hands this text to the crate as the message to
    /// send.
    /// </summary>
    public static string RevealedMessage(int i) => "Prize_0" + (i + 1) + "_Revealed";

    /// <summary>The stage of the moment.</summary>
    public static PrizeScreenCameraController? instance;

    /// <summary>Raised the moment the player picks a crate.</summary>
    public static event Action? onPrizeSelected;

    /// <summary>Raised when the picked prize is revealed.</summary>
    public static event Action? onPrizeRevealed;

    /// <summary>Uniform draws for the crates' contents; tests replace it.</summary>
    public static Func<int, int> randomIndex = DefaultRandom();

    public float transitionTime = 1f;
    public float secondCrateDelay = 5f;
    public float thirdCrateDelay = 0.5f;
    public float FXDelay = 3.5f;
    public float focusDelay = 1f;
    public float orthoStartMin;
    public float orthoStartMax;
    public float orthographicEndBaseWidth = 7.5f;
    public float minEndOrthoSize = 4.5f;
    /// <summary>The won costume's doll is life size in a crate built for a car; the stage scales it to fill the frame.</summary>
    public float costumeDollScale = 1f;
    public float orthoEndWidthCostumePortrait = 2.25f;
    public float minEndOrthoSizeCostumePortrait = 2.25f;
    public float orthoEndWidthCostumeLandscape = 3.5f;
    public float minEndOrthoSizeCostumeLandscape = 3.5f;
    public AnimationCurve transitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public int buttonMask = 1 << 5;

    public readonly PrizeInfo[] prizeInfo = new PrizeInfo[PRIZE_COUNT];
    public List<PrizeInfo> availablePrizes = new();
    public int selectedPrizeIndex = -1;
    public bool prizeIsCar;
    public bool selectingEnabled;
    public bool sequenceComplete;
    public bool focusing;
    public int gamepadSelectedPrize = 1;
    /// <summary>
    /// Starts true because the press that chose the kind may still be held down: ACTION has to be
    /// seen released before it can pick a crate.
    /// </summary>
    public bool gamepadActionNotHeldDownOnStart = true;
    public bool gamepadRepeatedInputBlocker = true;
    public readonly float[] prizeScalers = [1f, 1f, 1f];
    public Transform? winningRoot;
    public bool playJumpBuffer;
    public float orthographicStartBaseWidth = orthoStartBase;
    public float startOrthoSize;
    public float endOrthoSize;
    public GameObject? currentUIPrize;

    /// <summary>Crates that hold a prize this visit; fewer than three when the catalogue offers fewer.</summary>
    public int filledCount;

    public readonly Transform?[] landscapeSlots = new Transform?[PRIZE_COUNT];
    public readonly Transform?[] portraitSlots = new Transform?[PRIZE_COUNT];
    public readonly Transform?[] crateRoots = new Transform?[PRIZE_COUNT];
    public readonly Transform?[] crates = new Transform?[PRIZE_COUNT];
    public readonly Transform?[] cameraTargets = new Transform?[PRIZE_COUNT];
    public GameObject? fx;
    public GameObject? audioObject;
    public Transform? camRoot;
    public Camera? cam;

    /// <summary>
    /// World offset from each crate root to its camera target, measured in Awake before the crates
    /// are first moved to a slot; SetPrizePositions adds it to the slot's position to carry the
    /// target along.
    /// </summary>
    private readonly Vector3[] targetOffsets = new Vector3[PRIZE_COUNT];

    private static Func<int, int> DefaultRandom()
    {
        var draws = new DeferredRandomSource(RandomStream.Cosmetic);
        return n => draws.source.Next(n);
    }

    protected override void Awake()
    {
        instance = this;
        var root = transform;
        for (int i = 0; i < PRIZE_COUNT; i++)
        {
            prizeInfo[i] = new PrizeInfo();
            landscapeSlots[i] = ScreenChild.Find(root, LandscapeSlotName(i));
            portraitSlots[i] = ScreenChild.Find(root, PortraitSlotName(i));
            crateRoots[i] = ScreenChild.Find(root, CrateRootName(i));
            cameraTargets[i] = ScreenChild.Find(root, TargetName(i));
            if (crateRoots[i] is not { } crateRoot) continue;
            crates[i] = ScreenChild.Find(crateRoot, CarCratePath);
            if (cameraTargets[i] is { } target) targetOffsets[i] = target.position - crateRoot.position;
            if (crateRoot.GetComponent<Rotator>() is { } spin) spin.enabled = false;
            // The crate's sender is aimed at this object: its message calls the matching
            // Prize_0x_Revealed, which makes the contents visible.
            if (crates[i]?.GetComponent<AE_SendMessage>() is { } sender)
            {
                sender.reciever = gameObject;
                sender.message = RevealedMessage(i);
            }
            crateRoot.gameObject.SetActive(false);
        }
        fx = ScreenChild.Object(root, FXPath);
        audioObject = ScreenChild.Object(root, AudioPath);
        ScreenChild.SetActive(fx, false);
        ScreenChild.SetActive(audioObject, false);
        cam = ScreenChild.Get<Camera>(root, CameraPath);
        camRoot = cam?.transform.parent;
    }

    protected override void OnDestroy()
    {
        // A newer stage may already have put itself in instance, so only a reference to this one
        // is cleared.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnEnable()
    {
        selectedPrizeIndex = -1;
        gamepadSelectedPrize = 1;
        gamepadActionNotHeldDownOnStart = true;
        gamepadRepeatedInputBlocker = true;
        for (int i = 0; i < PRIZE_COUNT; i++) prizeScalers[i] = 1f;
        GameManager.onOrientationChanged += UpdateOrientation;
        UpdateOrientation();
    }

    protected override void OnDisable() => GameManager.onOrientationChanged -= UpdateOrientation;

    /// <summary>Prepares the crates for the kind of prize and fills them.</summary>
    public void Init(bool isCar)
    {
        selectingEnabled = true;
        prizeIsCar = isCar;
        if (!isCar) DressCostumeCrates();
        foreach (var root in crateRoots) ScreenChild.SetActive(root?.gameObject, true);
        CreatePrizes();
        // The highlight must rest on a filled crate: with one prize the starting 1 becomes min(1,
        // 0) = 0.
        gamepadSelectedPrize = Math.Min(gamepadSelectedPrize, Math.Max(0, filledCount - 1));
    }

    /// <summary>Costume crates are smaller: their floor and roof come from the costume crate template, and so does the touch box.</summary>
    private void DressCostumeCrates()
    {
        if (Resources.Load<GameObject>(ContentPaths.UnderRoot(ResourceRoot.name ?? "", ContentPaths.CostumeCrate)) is not { } template) return;
        var made = Instantiate(template);
        // The order counts: the template's first mesh becomes the floor and the second the roof.
        // With fewer than two the car crate's shapes stay, but the touch box is still changed.
        var meshes = made.GetComponentsInChildren<MeshFilter>(true);
        for (int i = 0; i < PRIZE_COUNT; i++)
        {
            if (crates[i] is { } crate && meshes.Length >= 2)
            {
                if (crate.Find(FloorPath)?.GetComponent<MeshFilter>() is { } floor) floor.sharedMesh = meshes[0].sharedMesh;
                if (crate.Find(RoofPath)?.GetComponent<MeshFilter>() is { } roof) roof.sharedMesh = meshes[1].sharedMesh;
            }
            if (crateRoots[i]?.Find(TouchColliderPath)?.GetComponent<BoxCollider>() is { } box)
            {
                box.size = CostumeColliderSize;
                box.center = CostumeColliderCenter;
            }
        }
        // Only the shared meshes were wanted and they outlive the copy; immediate removal keeps it
        // from being drawn on the stage.
        DestroyImmediate(made);
    }

    /// <summary>The prizes of a kind that the player may win, in catalogue order.</summary>
    public static List<PrizeInfo> Candidates(bool isCar)
    {
        var list = new List<PrizeInfo>();
        if (isCar)
        {
            var vehicles = VehicleInfoSet.instance?.data ?? [];
            int driving = GameData.GetVehicle();
            // Vehicle 0 is never offered, nor a special, purchased or currently driven one.
            for (int i = 1; i < vehicles.Length; i++)
                if (!vehicles[i].special && !GameData.GetVehiclePurchased(i) && i != driving) list.Add(new PrizeInfo(i, true));
            return list;
        }
        var costumes = CostumeInfoSet.instance?.data ?? [];
        int worn = GameData.GetCostume(GameData.GetDriver());
        // Costumes 0 and 1 are never offered, nor one that is purchased, worn by the current
        // driver or has a special ability.
        for (int i = 2; i < costumes.Length; i++)
            if (!GameData.GetCostumePurchased(i) && i != worn && costumes[i].specialAbility == CrashEffect.Effect.None) list.Add(new PrizeInfo(i, false));
        return list;
    }

    public void CreatePrizeList() => availablePrizes = Candidates(prizeIsCar);

    /// <summary>Draws up to three different prizes, one per crate; crates left without a prize are hidden.</summary>
    public void CreatePrizes()
    {
        CreatePrizeList();
        filledCount = 0;
        for (int i = 0; i < PRIZE_COUNT; i++)
        {
            // The list only shrinks, so the filled crates are the first filledCount ones: with two
            // candidates, crates 0 and 1 are filled and crate 2 is hidden. Pick, OpenCrate and the
            // controller's range rely on this.
            if (availablePrizes.Count == 0)
            {
                ScreenChild.SetActive(crateRoots[i]?.gameObject, false);
                continue;
            }
            // A replaced randomIndex may return a number out of range; with 3 candidates a 5
            // becomes 2 and a -1 becomes 0.
            int r = Math.Clamp(randomIndex(availablePrizes.Count), 0, availablePrizes.Count - 1);
            var drawn = availablePrizes[r];
            availablePrizes.RemoveAt(r);
            prizeInfo[i].index = drawn.index;
            prizeInfo[i].isCar = drawn.isCar;
            prizeInfo[i].meshes.Clear();
            // Counted before the crate and the model are looked up, so a prize whose model cannot
            // be loaded can still be won.
            filledCount++;
            if (crates[i] is not { } crate) continue;
            currentUIPrize = drawn.isCar ? CreateVehicle(drawn.index, crate) : CreateDoll(drawn.index, crate);
            if (currentUIPrize is null) continue;
            if (!drawn.isCar) currentUIPrize.transform.localScale = new Vector3(costumeDollScale, costumeDollScale, costumeDollScale);
            int uiLayer = LayerMask.NameToLayer("UI");
            foreach (var mesh in currentUIPrize.GetComponentsInChildren<MeshRenderer>(true))
            {
                mesh.gameObject.layer = uiLayer;
                // Hidden until the crate's revealed message; the list kept here also gives
                // FittingSize its shapes.
                mesh.enabled = false;
                prizeInfo[i].meshes.Add(mesh);
            }
        }
    }

    private static GameObject? CreateVehicle(int index, Transform crate)
    {
        if (VehicleInfoSet.Get(index) is not { } info || Resources.Load<GameObject>(info.GetPrefabPath()) is not { } template) return null;
        var made = Instantiate(template, crate.position, crate.rotation, crate);
        foreach (var body in made.GetComponentsInChildren<Rigidbody>(true))
        {
            // Kinematic bodies are not moved by forces or gravity, so the vehicle stays where the
            // crate holds it.
            body.isKinematic = true;
            body.interpolation = RigidbodyInterpolation.None;
        }
        made.GetComponent<Vehicle>()?.DisableEffects();
        made.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        return made;
    }

    /// <summary>The display doll of the costume's driver, dressed in the costume and playing its display animation.</summary>
    public static GameObject? CreateDoll(int index, Transform parent)
    {
        if (CostumeInfoSet.Get(index) is not { } costume || Resources.Load<GameObject>(costume.GetDollPath()) is not { } template) return null;
        var doll = Instantiate(template, parent.position, parent.rotation, parent);
        costume.ApplyCostume(doll);
        // DelayEffects and Celebrate find the doll by the path CarCrate/Doll, so the copy must
        // bear exactly this name.
        doll.name = DollName;
        if (doll.GetComponent<Animator>() is { } animator)
            animator.runtimeAnimatorController = Resources.Load<RuntimeAnimatorController>(costume.GetAnimationPath());
        return doll;
    }

    public void ShowPrizeMeshes(int index)
    {
        if (index < 0 || index >= PRIZE_COUNT) return;
        foreach (var mesh in prizeInfo[index].meshes)
            if (mesh) mesh.enabled = true;
    }

    /// <summary>
    /// Called by name through the message set in Awake, so a renamed method would leave its crate's
    /// prize invisible.
    /// </summary>
    public void Prize_01_Revealed() => ShowPrizeMeshes(0);

    public void Prize_02_Revealed() => ShowPrizeMeshes(1);

    public void Prize_03_Revealed() => ShowPrizeMeshes(2);

    /// <summary>The crates in the order they open after a pick.</summary>
    public static int[] OpenOrder(int picked) => picked switch
    {
        0 => [0, 1, 2],
        1 => [1, 0, 2],
        _ => [2, 1, 0],
    };

    private bool UsingController() => Gamepad.UsingGamepad();

    /// <summary>
    /// The game manager's orientation decides when there is one, with 3 counting as landscape;
    /// otherwise the screen's shape does, and a square one counts as portrait.
    /// </summary>
    private static bool Landscape() =>
        GameManager.instance is { } gm && gm ? gm.orientation == 3 : Screen.width > Screen.height;

    protected override void FixedUpdate() => UpdateSelectedScale();

    /// <summary>Grows the crate a controller highlights and shrinks the others, until a crate is picked.</summary>
    public void UpdateSelectedScale()
    {
        bool highlighting = UsingController() && selectedPrizeIndex < 0;
        for (int i = 0; i < PRIZE_COUNT; i++)
        {
            float target = highlighting ? i == gamepadSelectedPrize ? 1.1f : 0.9f : 1f;
            // Covers 45% of the remaining way at each fixed step: from 1 towards 1.1 it goes to
            // 1.045, then to about 1.07. After a pick all targets are 1 again.
            prizeScalers[i] += (target - prizeScalers[i]) * 0.45f;
            // The camera move shrinks the crates it leaves behind.
            if ((focusing || sequenceComplete) && i != selectedPrizeIndex) continue;
            if (crateRoots[i] is { } root) root.localScale = Vector3.One * prizeScalers[i];
        }
    }

    protected override void Update()
    {
        if (selectingEnabled && selectedPrizeIndex < 0) ReadPicks();
        if (sequenceComplete && !prizeIsCar) Celebrate();
    }

    private void ReadPicks()
    {
        if (UsingController())
        {
            float x = Gamepad.GetAxis(Gamepad.Axis.D_PAD_X) + Gamepad.GetAxis(Gamepad.Axis.L_JOYSTICK_X);
            // One push moves one crate: the blocker stays set until the input falls below the
            // threshold, and as it starts set, a stick already held over on arrival moves nothing.
            if (MathF.Abs(x) > ControllerThreshold && !gamepadRepeatedInputBlocker)
            {
                gamepadSelectedPrize = Math.Clamp(gamepadSelectedPrize + MathF.Sign(x), 0, Math.Max(0, filledCount - 1));
                gamepadRepeatedInputBlocker = true;
            }
            if (MathF.Abs(x) < ControllerThreshold) gamepadRepeatedInputBlocker = false;
            if (gamepadActionNotHeldDownOnStart)
            {
                if (!Gamepad.GetButton(Gamepad.Button.ACTION)) gamepadActionNotHeldDownOnStart = false;
            }
            else if (Gamepad.GetButtonDown(Gamepad.Button.ACTION))
            {
                Pick(gamepadSelectedPrize);
                return;
            }
        }
        if (Input.touchCount == 0 || cam is null) return;
        var touch = Input.GetTouch(0);
        if (touch.phase != TouchPhase.Began) return;
        if (TouchedCrate(touch.position) is { } id) Pick(id);
    }

    /// <summary>The crate under a screen point, along the camera's view.</summary>
    public int? TouchedCrate(Vector2 screenPoint)
    {
        if (cam is null) return null;
        // An orthographic camera's view lines are parallel, so the ray starts at the touched point
        // on the camera's plane and runs along its forward axis.
        var origin = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        if (!Physics.Raycast(new Ray(origin, cam.transform.forward), out var hit, TouchRayLength, buttonMask, QueryTriggerInteraction.Collide)) return null;
        // Callers use touchID as the crate number, counted from 0; null, not 0, stands for no
        // crate.
        return hit.collider?.GetComponent<Touchable>() is { } touchable ? touchable.touchID : null;
    }

    /// <summary>Picks a crate: the opening starts and the prize screen collects the prize at once.</summary>
    public void Pick(int index)
    {
        if (selectedPrizeIndex >= 0 || index < 0 || index >= filledCount) return;
        // Set before the coroutine and the event: StartCoroutine runs to the first wait at once
        // and OpenOrder needs the index, and the prize screen's handler reads it to find the
        // prize.
        selectedPrizeIndex = index;
        winningRoot = crateRoots[index];
        StartCoroutine(PrizeOpeningSequece());
        onPrizeSelected?.Invoke();
    }

    public IEnumerator PrizeOpeningSequece()
    {
        // With the default delays the picked crate opens at 0 s, the others at 5 and 5.5 s.
        // Alongside, the reveal comes at 3.5 s and the camera moves from 4.5 to 5.5 s, so the
        // second crate opens in the middle of that move.
        ScreenChild.SetActive(audioObject, true);
        StartCoroutine(DelayEffects());
        var order = OpenOrder(selectedPrizeIndex);
        OpenCrate(order[0]);
        yield return new WaitForSeconds(secondCrateDelay);
        OpenCrate(order[1]);
        yield return new WaitForSeconds(thirdCrateDelay);
        OpenCrate(order[2]);
    }

    private void OpenCrate(int i)
    {
        if (i >= filledCount || crates[i] is not { } crate) return;
        ScreenChild.Trigger(crate.GetComponent<Animator>(), OpenTrigger);
    }

    public IEnumerator DelayEffects()
    {
        yield return new WaitForSeconds(FXDelay);
        onPrizeRevealed?.Invoke();
        if (fx is not null && winningRoot is not null) fx.transform.position = winningRoot.position;
        ScreenChild.SetActive(fx, true);
        if (winningRoot?.GetComponent<Rotator>() is { } spin) spin.enabled = true;
        if (!prizeIsCar) ScreenChild.Trigger(winningRoot?.Find(DollPath)?.GetComponent<Animator>(), CostumeWonTrigger);
        yield return new WaitForSeconds(focusDelay);
        StartCoroutine(FocusOnPrize());
    }

    public IEnumerator FocusOnPrize()
    {
        if (cam is null || cameraTargets[selectedPrizeIndex] is not { } target) yield break;
        focusing = true;
        var camXForm = cam.transform;
        var start = camXForm.position;
        var end = target.position + (prizeIsCar ? Vector3.Zero : Landscape() ? camOffsetLandscape : camOffsetPortrait);
        float t = 0f;
        Apply(t);
        while (true)
        {
            yield return null;
            t = MathF.Min(1f, t + Time.deltaTime / transitionTime);
            // The last step is not applied: what follows hides the other crates, and
            // UpdateOrientation sets the final size and hangs the camera on the target.
            if (t >= 1f) break;
            Apply(t);
        }
        for (int i = 0; i < PRIZE_COUNT; i++)
            if (i != selectedPrizeIndex) ScreenChild.SetActive(crateRoots[i]?.gameObject, false);
        // Both flags change before the call, because CalculateOrthoSize leaves the camera alone
        // while focusing and SetPrizePositions attaches it only once the sequence is complete.
        sequenceComplete = true;
        focusing = false;
        UpdateOrientation();

        void Apply(float at)
        {
            // Clamped because 1 - e is used as a scale: a curve overshooting to 1.1 would turn the
            // other crates inside out at -0.1.
            float e = Mathf.Clamp01(transitionCurve.Evaluate(at));
            for (int i = 0; i < PRIZE_COUNT; i++)
                if (i != selectedPrizeIndex && crateRoots[i] is { } other) other.localScale = Vector3.One * (1f - e);
            camXForm.position = Vector3.Lerp(start, end, e);
            cam.orthographicSize = Mathf.Lerp(startOrthoSize, endOrthoSize, e);
            UpdateOrientation();
        }
    }

    /// <summary>Once a costume prize is framed, the doll jumps each time the spin turns it away.</summary>
    private void Celebrate()
    {
        if (winningRoot is null) return;
        float angle = Vector3.Angle(winningRoot.forward, Vector3.UnitZ);
        // The angle runs from 0 to 180 and back in a turn; the doll jumps when it passes 165, and
        // the buffer keeps it from being triggered again in the frames spent above that.
        if (angle > CelebrationAngle && !playJumpBuffer)
        {
            ScreenChild.Trigger(winningRoot.Find(DollPath)?.GetComponent<Animator>(), CostumeWonTrigger);
            playJumpBuffer = true;
        }
        else if (angle < CelebrationAngle) playJumpBuffer = false;
    }

    public void UpdateOrientation()
    {
        // The order matters: SetPrizePositions zeroes the camera's local position when it attaches
        // it, so the costume offset has to be written afterwards.
        CalculateOrthoSize();
        SetPrizePositions();
        if (sequenceComplete && !prizeIsCar && cam is not null)
            cam.transform.localPosition = Landscape() ? CostumeCamLocalLandscape : CostumeCamLocalPortrait;
    }

    public void CalculateOrthoSize()
    {
        float a = Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;
        bool landscape = Landscape();
        if (landscape)
        {
            orthographicStartBaseWidth = orthoStartBase;
            // Orthographic size is half the visible height: to show 26 units across at an aspect
            // of 1.6 it is 26 / 1.6 * 0.5 = 8.125.
            startOrthoSize = orthoStartBase / a * 0.5f;
        }
        else
        {
            float w = orthoStartBase + Mathf.Lerp(orthoStartMin, orthoStartMax, a);
            orthographicStartBaseWidth = w;
            // Only half the base width is fitted across a portrait screen: at an aspect of 0.5 and
            // w = 26 the size is 13, which shows 13 units across.
            startOrthoSize = w * 0.5f / a * 0.5f;
        }
        float width, least;
        if (prizeIsCar) (width, least) = (orthographicEndBaseWidth, minEndOrthoSize);
        else if (landscape) (width, least) = (orthoEndWidthCostumeLandscape, minEndOrthoSizeCostumeLandscape);
        else (width, least) = (orthoEndWidthCostumePortrait, minEndOrthoSizeCostumePortrait);
        // The largest of three demands wins. For a car at an aspect of 1.6 the width asks for
        // about 2.34, so the minimum of 4.5 holds; at 0.5 the width asks for 7.5 and wins, unless
        // FittingSize needs more.
        endOrthoSize = MathF.Max(MathF.Max(width / a * 0.5f, least), FittingSize(a));
        if (cam is null || focusing) return;
        cam.orthographicSize = sequenceComplete ? endOrthoSize : startOrthoSize;
    }

    /// <summary>Share of the screen's half-width and half-height the picked prize may fill as it spins.</summary>
    public const float FitWidth = 0.9f, FitHeight = 0.62f;

    /// <summary>
    /// The least end size at which the picked prize stays on the screen through a whole turn of its spin: its
    /// shown meshes' boxes swept round the crate's upright axis make a cylinder, measured along the end camera's axes.
    /// The catalogue's long vehicles (the bus, the limousine) need more than the end width gives.
    /// </summary>
    public float FittingSize(float aspect)
    {
        // A doll is framed by the costume sizes alone; it stands well inside them.
        if (!prizeIsCar || selectedPrizeIndex < 0 || winningRoot is null || cameraTargets[selectedPrizeIndex] is not { } target) return 0f;
        var axis = winningRoot.position;
        float radius = 0f, low = float.MaxValue, high = float.MinValue;
        var corners = new Vector3[8];
        foreach (var mesh in prizeInfo[selectedPrizeIndex].meshes)
        {
            // Renderers still switched off are measured too, since only the object's active state
            // is tested.
            if (!mesh || !mesh.gameObject.activeInHierarchy || mesh.GetComponent<MeshFilter>()?.sharedMesh is not { } shape) continue;
            var b = shape.bounds;
            var m = mesh.transform.localToWorldMatrix;
            for (int k = 0; k < 8; k++)
            {
                // The three bits of k choose minimum or maximum on X, Y and Z: k = 5 gives max X,
                // min Y, max Z.
                var local = new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z);
                corners[k] = Vector3.Transform(local, m) - axis;
                radius = MathF.Max(radius, MathF.Sqrt(corners[k].X * corners[k].X + corners[k].Z * corners[k].Z));
                low = MathF.Min(low, corners[k].Y);
                high = MathF.Max(high, corners[k].Y);
            }
        }
        // No corner was measured, so the start values still stand; 0 leaves the decision to the
        // other limits.
        if (low > high) return 0f;
        // Measured from the target, where the camera will end, and not from where it is now, so
        // the result can be used before the move.
        var eye = target.position;
        var rotation = target.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The furthest the cylinder reaches from the view's centre along one of the camera's axes.
        float Reach(Vector3 d)
        {
            // The cylinder's round section reaches radius times the horizontal length of d to
            // either side of its axis; a0 and a1 add the lower and upper end. The greater distance
            // of the two outer points from the view's centre counts.
            float centre = Vector3.Dot(axis - eye, d), across = radius * MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            float a0 = centre + low * d.Y, a1 = centre + high * d.Y;
            return MathF.Max(MathF.Abs(MathF.Min(a0, a1) - across), MathF.Abs(MathF.Max(a0, a1) + across));
        }
        // Size is half the height, and size times aspect half the width, so each reach is divided
        // by its allowed share. Reaches of 3.6 and 3.1 at an aspect of 0.5 give 3.6 / 0.45 = 8 and
        // 3.1 / 0.62 = 5; the result is 8.
        return MathF.Max(Reach(right) / (FitWidth * aspect), Reach(up) / FitHeight);
    }

    public void SetPrizePositions()
    {
        var slots = Landscape() ? landscapeSlots : portraitSlots;
        for (int i = 0; i < PRIZE_COUNT; i++)
        {
            if (crateRoots[i] is not { } root || slots[i] is not { } slot) continue;
            root.SetParent(slot, false);
            root.localPosition = Vector3.Zero;
            if (cameraTargets[i] is { } target) target.position = slot.position + targetOffsets[i];
        }
        if (winningRoot is null) return;
        if ((sequenceComplete || focusing) && fx is not null) fx.transform.position = winningRoot.position;
        // The camera joins the target once; from then on it is carried along when the target moves
        // to another slot.
        if (sequenceComplete && cam is not null && cameraTargets[selectedPrizeIndex] is { } picked && cam.transform.parent != picked)
        {
            cam.transform.SetParent(picked, false);
            cam.transform.localPosition = Vector3.Zero;
            cam.transform.localRotation = Quaternion.Identity;
        }
    }

    static PrizeScreenCameraController() => ProcessState.Register(typeof(PrizeScreenCameraController), ResetStatics);

    private static void ResetStatics()
    {
        // Also puts back the default draws, so that a replaced randomIndex does not stay in force.
        instance = null;
        onPrizeRevealed = null;
        onPrizeSelected = null;
        randomIndex = DefaultRandom();
    }
}
