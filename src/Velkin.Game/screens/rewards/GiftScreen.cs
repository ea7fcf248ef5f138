/*
 * Draws a gift while its box is still closed and hands it over when the box opens. OnEnable
 * instantiates the stage giftUI, which holds the box, the camera and the spawn points, and Init
 * then picks a locked item and places its model there, hidden. CollectGift starts the open
 * animation, whose event calls OpenGift to reveal, unlock and save the gift; coroutines then drop
 * the vehicle or make the doll jump, and zoom the camera. UsePrize and OnBackPressed lead out, and
 * OnDisable undoes what OnEnable set up. With nothing left to give, the season's present is
 * stamped and the end screen follows.
 */
using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Rewards;

/// <summary>
/// The seasonal gift: on the first run of each day of a gift season the player opens a box and receives,
/// free, a vehicle or a costume still locked, which the screen can put into use at once.
/// </summary>
public class GiftScreen : Behaviour
{
    public const string ResultBannerPath = "ResultBanner";
    public const string GiftLabelPath = "Text";
    public const string AcceptPath = "Accept";
    public const string BackPath = "Back";
    public const string OpenGiftPath = "OpenGift";
    public const string GreetingsPath = "GreetingsBanner";
    public const string YouWonPath = "Text_YouWon";
    public const string AudioPath = "Audio";
    public const string VehicleSpawnPath = "FX/SpawnPointVehicles";
    public const string CostumeSpawnPath = "FX/SpawnPointCostumes";
    public const string OpenTrigger = "Open";
    public const string CostumeWonTrigger = "OnCostumeWon";
    /// <summary>
    /// Applied to the vehicle's local scale before it is parented to the spawn point.
    /// </summary>
    public const float GiftVehicleScale = 1.5f;
    public const float FallSeconds = 1f;
    /// <summary>
    /// Degrees between the doll's forward and world +Z beyond which it jumps.
    /// </summary>
    public const float JumpAngle = 150f;

    /// <summary>Orthographic size and camera height by gift kind and orientation.</summary>
    public static (float size, float height) ZoomTarget(bool vehicle, bool landscape) => (vehicle, landscape) switch
    {
        (true, false) => (7f, 2f),
        (true, true) => (6f, 2.5f),
        (false, false) => (2.5f, 1.9f),
        _ => (4f, 2.1f),
    };

    /// <summary>Uniform values in [0, 1) for the draw; tests replace it.</summary>
    public static Func<double> randomValue = DefaultRandom();

    public Transform? resultBanner;
    public Text? giftLabel;
    public Button? accept;
    public Button? back;
    public Button? openButton;
    public GameObject? greetingsBanner;
    public GameObject? giftUIObj;
    public GameObject? giftUI;
    public GameObject? gift;
    public Animator? giftAnim;
    public Camera? cam;
    public Transform? camXForm;
    public AnimationCurve zoomCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>
    /// Index into the vehicle set or the costume set, as giftIsCar tells; -1 until Init has drawn.
    /// </summary>
    public int selection = -1;
    public string giftName = "";
    public bool giftIsCar;
    /// <summary>
    /// Vehicle indices followed by costume indices. A 3 may be either kind, so Init uses only the
    /// count here and draws from the separate lists.
    /// </summary>
    public List<int> prizePool = new();
    public bool allVehiclesCollected;
    public bool allCostumesCollected;
    public bool collecting;
    public bool collected;
    /// <summary>
    /// False while ZoomIn moves the camera; once true, CalculateOrthoSize may write to the camera
    /// directly.
    /// </summary>
    public bool zoomed;
    /// <summary>
    /// Targets set by CalculateOrthoSize, here and in camYPos, which ZoomIn moves towards.
    /// </summary>
    public float orthoSize;
    public float camYPos;

    private GameObject? youWon;
    /// <summary>
    /// OnEnable can return before it subscribes, so OnDisable unsubscribes only when this is set.
    /// </summary>
    private bool orientationSubscribed;
    private static Func<double> DefaultRandom()
    {
        // The returned function reads draws.source at each draw and does not hold on to the source
        // itself.
        var draws = new DeferredRandomSource(RandomStream.Cosmetic);
        return () => draws.source.NextDouble();
    }

    protected override void Awake()
    {
        var t = transform;
        resultBanner = ScreenChild.Find(t, ResultBannerPath);
        if (resultBanner is not null) giftLabel = ScreenChild.Get<Text>(resultBanner, GiftLabelPath);
        accept = ScreenChild.Button(t, AcceptPath, UsePrize);
        back = ScreenChild.Button(t, BackPath, OnBackPressed);
        openButton = ScreenChild.Button(t, OpenGiftPath, CollectGift);
        greetingsBanner = ScreenChild.Object(t, GreetingsPath);
        youWon = ScreenChild.Object(t, YouWonPath);
    }

    protected override void OnEnable()
    {
        ScreenChild.SetActive(youWon, false);
        ScreenChild.SetActive(resultBanner?.gameObject, false);
        ScreenChild.SetActive(accept?.gameObject, false);
        ScreenChild.SetActive(back?.gameObject, false);
        ScreenChild.SetActive(openButton?.gameObject, true);
        ScreenChild.SetActive(greetingsBanner, true);
        zoomed = false;
        // Has to come before Init, which looks up the spawn points under this object.
        if (giftUIObj is not null) giftUI = Instantiate(giftUIObj);
        if (!Init())
        {
            // An empty pool still uses up the season's present, and this is saved before the
            // hand-over.
            GameData.SetPresentForSeasonCollected();
            GameData.Save();
            HUDManager.instance?.GoToEndScreen();
            // The hand-over may have hidden this screen already; then the overlay stays as the next screen set it.
            if (!isActiveAndEnabled)
            {
                FadeIn();
                return;
            }
        }
        if (giftUI is not null)
        {
            // Lets the open animation reach OpenGift on this object; the reveal and the grant both
            // depend on that call.
            if (giftUI.GetComponentInChildren<AE_SendMessage>(true) is { } sender) sender.reciever = gameObject;
            giftAnim = giftUI.GetComponentInChildren<Animator>(true);
            cam = giftUI.GetComponentInChildren<Camera>(true);
            camXForm = cam?.transform;
        }
        GameManager.onOrientationChanged += CalculateOrthoSize;
        orientationSubscribed = true;
        if (CommonScreen.instance is { } overlay && overlay)
        {
            overlay.ToggleDistances(false);
            overlay.ToggleCoin(false);
            ScreenChild.SetActive(overlay.endScreenfade, false);
        }
        Gamepad.SetFirstButtonForNavigation(openButton);
        FadeIn();
    }

    private static void FadeIn()
    {
        if (Fader.instance is { } fader && fader && fader.isActiveAndEnabled) fader.FadeIn(HUDManager.EndScreenFadeTime, false, null);
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        // A gift parented to a spawn point goes with the stage, so it needs no Destroy of its own.
        if (giftUI is not null && giftUI) Destroy(giftUI);
        giftUI = null;
        if (CommonScreen.instance is { } overlay && overlay)
        {
            overlay.ToggleDistances(true);
            overlay.ToggleCoin(true);
            ScreenChild.SetActive(overlay.endScreenfade, true);
        }
        if (orientationSubscribed) GameManager.onOrientationChanged -= CalculateOrthoSize;
        orientationSubscribed = false;
    }

    /// <summary>The locked vehicles (from 0, specials too) and the locked costumes from 2 upwards.</summary>
    public static (List<int> vehicles, List<int> costumes) Pool()
    {
        var vehicles = new List<int>();
        // A missing set counts as empty, which Init treats as that kind being all collected.
        int vehicleCount = VehicleInfoSet.instance?.data.Length ?? 0;
        for (int i = 0; i < vehicleCount; i++)
            if (!GameData.GetVehicleAvailable(i)) vehicles.Add(i);
        var costumes = new List<int>();
        int costumeCount = CostumeInfoSet.instance?.data.Length ?? 0;
        for (int i = 2; i < costumeCount; i++)
            if (!GameData.GetCostumeUnlocked(i)) costumes.Add(i);
        return (vehicles, costumes);
    }

    /// <summary>Builds the pool, draws the gift and puts it hidden on its spawn point; false when nothing is left to give.</summary>
    public bool Init()
    {
        collecting = false;
        collected = false;
        var (vehicles, costumes) = Pool();
        prizePool = [.. vehicles, .. costumes];
        allVehiclesCollected = vehicles.Count == 0;
        allCostumesCollected = costumes.Count == 0;
        if (prizePool.Count == 0) return false;
        // When both kinds remain, the kind is an even toss whatever the list sizes: with 1 vehicle
        // and 30 costumes locked, the vehicle comes up half the time and each costume one time in
        // 60. When one kind is used up, no random value is drawn for this step.
        giftIsCar = allCostumesCollected || (!allVehiclesCollected && randomValue() < 0.5);
        var part = giftIsCar ? vehicles : costumes;
        // With 4 candidates a draw of 0.75 gives index 3. The clamp keeps a replaced randomValue
        // that returns 1.0 on the last entry, where 4 would be out of range.
        selection = part[Math.Clamp((int)(randomValue() * part.Count), 0, part.Count - 1)];
        var spawn = giftUI?.transform.Find(giftIsCar ? VehicleSpawnPath : CostumeSpawnPath);
        gift = giftIsCar ? CreateVehicle(spawn) : CreateDoll(spawn);
        giftName = (giftIsCar ? VehicleInfoSet.Get(selection)?.label : CostumeInfoSet.Get(selection)?.label) ?? "";
        // Still true: the pool was not empty, so OpenGift grants the item even though there is no
        // model to show.
        if (gift is null) return true;
        // Keeps the world pose and scale, so the spawn point's own scale does not change the
        // gift's size.
        if (spawn is not null) gift.transform.SetParent(spawn, true);
        int layer = LayerMask.NameToLayer("UI");
        // Children do not take over a parent's layer, so each mesh object is set, inactive ones
        // included.
        foreach (var mesh in gift.GetComponentsInChildren<MeshRenderer>(true)) mesh.gameObject.layer = layer;
        gift.SetActive(false);
        return true;
    }

    private GameObject? CreateVehicle(Transform? spawn)
    {
        // Null when the index has no entry or its prefab does not load; Init then goes on without
        // a model.
        if (VehicleInfoSet.Get(selection) is not { } info || Resources.Load<GameObject>(info.GetPrefabPath()) is not { } template) return null;
        var made = spawn is not null ? Instantiate(template, spawn.position, spawn.rotation) : Instantiate(template);
        made.GetComponent<Vehicle>()?.DisableEffects();
        foreach (var body in made.GetComponentsInChildren<Rigidbody>(true))
        {
            // Free of the run's constraints but held upright as it drops: a unicycle or a trike freed of them all
            // toppled off its tyres onto the pedestal.
            body.constraints = RigidbodyConstraints.FreezeRotation;
            body.interpolation = RigidbodyInterpolation.None;
        }
        made.transform.localScale = Vector3.One * GiftVehicleScale;
        return made;
    }

    /// <summary>
    /// A doll needs a spawn point, while a vehicle without one is made at the prefab's own pose.
    /// </summary>
    private GameObject? CreateDoll(Transform? spawn) =>
        spawn is not null ? PrizeScreenCameraController.CreateDoll(selection, spawn) : null;

    /// <summary>Opens the box; a second press while it opens, or after, changes nothing.</summary>
    public void CollectGift()
    {
        if (collecting || collected) return;
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        collecting = true;
        if (giftUI?.transform.Find(AudioPath)?.GetComponent<AudioSource>() is { } source) source.Play();
        ScreenChild.Trigger(giftAnim, OpenTrigger);
    }

    /// <summary>Called by the box's open animation: shows and grants the gift, stamps the season's present and saves.</summary>
    public void OpenGift()
    {
        // A repeated animation event must not grant or start the coroutines twice.
        if (collected) return;
        collecting = false;
        collected = true;
        if (gift is not null && gift)
        {
            gift.SetActive(true);
            // The Rotator may sit on the gift or on a parent such as the spawn point. Its turning
            // is what CostumeGiftJumpAnim watches.
            if (gift.GetComponentInParent<Rotator>(true) is { } spin) spin.enabled = true;
        }
        if (giftIsCar)
        {
            // Only the drop needs a body; the unlock below happens without a model too.
            if (gift?.GetComponentInChildren<Rigidbody>(true) is { } body) StartCoroutine(SetVehicleKinematic(body));
            GameData.SetVehicleUnlocked(selection);
        }
        else
        {
            StartCoroutine(CostumeGiftJumpAnim());
            GameData.SetCostumeUnlocked(selection);
        }
        // The unlock above and this stamp share the one Save below, so they are stored together.
        GameData.SetPresentForSeasonCollected();
        GameData.Save();
        ScreenChild.SetActive(youWon, true);
        ScreenChild.SetActive(greetingsBanner, false);
        ScreenChild.SetActive(openButton?.gameObject, false);
        ScreenChild.SetActive(accept?.gameObject, true);
        ScreenChild.SetActive(back?.gameObject, true);
        ScreenChild.SetActive(giftLabel?.gameObject, true);
        ScreenChild.SetActive(resultBanner?.gameObject, true);
        if (giftLabel is not null) giftLabel.text = giftName.ToUpper(Translation.CultureInfo);
        Gamepad.SetFirstButtonForNavigation(accept);
        if (accept is not null) Gamepad.SetCurrentlySelected(accept);
        // Has to start after collected is set, since CalculateOrthoSize gives no zoom target
        // before that.
        StartCoroutine(ZoomIn());
    }

    /// <summary>The vehicle drops freely for a second of game time onto the stand, then holds still.</summary>
    public IEnumerator SetVehicleKinematic(Rigidbody body)
    {
        // Hands the body to physics; the constraints set in CreateVehicle stop it from tipping
        // over as it falls.
        body.isKinematic = false;
        yield return new WaitForSeconds(FallSeconds);
        // The body may have been destroyed during the wait.
        if (body) body.isKinematic = true;
    }

    /// <summary>The doll faces right, and jumps each time the spin turns it away from the camera.</summary>
    public IEnumerator CostumeGiftJumpAnim()
    {
        if (gift is null) yield break;
        // The parent is turned, not the doll: a doll aligned with it then faces +X, 90 degrees
        // from +Z and so below JumpAngle.
        if (gift.transform.parent is { } spawn) spawn.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Set at first, so no jump comes until the angle has been below JumpAngle once.
        bool latch = true;
        var animator = gift.GetComponent<Animator>();
        while (gift)
        {
            // The angle runs from 0 to 180 and is the same on either side, so in a full level turn
            // it exceeds 150 over one stretch of 60 degrees. The latch allows a single jump in
            // that stretch and is released once the angle drops below 150 again.
            float angle = Vector3.Angle(Vector3.UnitZ, gift.transform.forward);
            if (angle > JumpAngle && !latch)
            {
                ScreenChild.Trigger(animator, CostumeWonTrigger);
                latch = true;
            }
            else if (angle < JumpAngle) latch = false;
            yield return null;
        }
    }

    /// <summary>
    /// With a manager, only orientation 3 counts as landscape. Without one the window's shape
    /// decides, and a square window counts as portrait.
    /// </summary>
    private static bool Landscape() => GameManager.instance is { } gm && gm ? gm.orientation == 3 : Screen.width > Screen.height;

    /// <summary>
    /// Called on orientation changes and by ZoomIn. Before the box is open it does nothing, during
    /// the zoom it only refreshes the targets, and afterwards it also moves the camera to them at
    /// once.
    /// </summary>
    public void CalculateOrthoSize()
    {
        if (!collected) return;
        (orthoSize, camYPos) = ZoomTarget(giftIsCar, Landscape());
        if (!zoomed || cam is null || camXForm is null) return;
        cam.orthographicSize = orthoSize;
        var p = camXForm.position;
        camXForm.position = new Vector3(p.X, camYPos, p.Z);
    }

    public IEnumerator ZoomIn()
    {
        if (cam is null || camXForm is null) yield break;
        float startSize = cam.orthographicSize, startHeight = camXForm.position.Y;
        float t = 0f;
        while (t < 1f)
        {
            // Refreshed each frame, so turning the device during the zoom bends the move towards
            // the new target.
            CalculateOrthoSize();
            float e = zoomCurve.Evaluate(t);
            // From a start size of 10 towards 6 (vehicle, landscape), an eased value of 0.5 gives
            // 8.
            cam.orthographicSize = Mathf.Lerp(startSize, orthoSize, e);
            var p = camXForm.position;
            camXForm.position = new Vector3(p.X, Mathf.Lerp(startHeight, camYPos, e), p.Z);
            // The zoom lasts one second of game time, as t runs from 0 to 1 with no scaling.
            t += Time.deltaTime;
            yield return null;
        }
        // The loop stops before showing t = 1; with the flag set, the call below puts the camera
        // exactly on its target.
        zoomed = true;
        CalculateOrthoSize();
    }

    public void UsePrize()
    {
        StopAllCoroutines();
        // The item was already unlocked in OpenGift; this puts it into use, and the Save below
        // stores the choice before the screen is left.
        PrizeUse.Select(giftIsCar, selection);
        if (giftIsCar) Analytics.VehicleSelected(selection);
        else Analytics.CostumeSelected(selection);
        GameData.Save();
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        PrizeUse.Leave(giftIsCar);
    }

    public void OnBackPressed()
    {
        StopAllCoroutines();
        if (giftUI is not null && giftUI) Destroy(giftUI);
        // Cleared so that OnDisable finds no stage left to destroy.
        giftUI = null;
        HUDManager.instance?.GoToEndScreen();
        ScreenChild.Sound(AudioManager.SoundType.UI_Button_Back);
        if (AudioManager.instance is { } audio && audio) audio.DipMusic();
    }

    protected override void Update()
    {
        // Works only while the box is closed; once it is open, ACTION is left to the focused
        // button.
        if (!collecting && !collected && Gamepad.GetButtonDown(Gamepad.Button.ACTION)) CollectGift();
    }

    static GiftScreen() => ProcessState.Register(typeof(GiftScreen), ResetStatics);

    private static void ResetStatics()
    {
        // Drops a replaced source and starts again with a fresh default one.
        randomValue = DefaultRandom();
    }
}
