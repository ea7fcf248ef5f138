using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Run.Drivers;

/// <summary>The driver's faces, costume, big head and carried crash effect.</summary>
public partial class Driver
{
    /// <summary>The ghost's costume mesh template, under the resource root.</summary>
    public const string GhostMeshPath = "Ghosts/GhostBlue_M";

    /// <summary>Raised when a pickup hands the driver a crash effect; the screens show its icon.</summary>
    public static event Action<CrashEffect.Effect>? onCrashEffectAdded;

    /// <summary>A figure's mesh filters in hierarchy order, without the faces under the head and the head's shadow.</summary>
    public static MeshFilter[] DollMeshes(GameObject figure) =>
        figure.GetComponentsInChildren<MeshFilter>(true)
            .Where(f => f.transform.parent?.name != "Head" && f.gameObject.name != "HeadShadow")
            .ToArray();

    /// <summary>Dresses the rig in its costume: the ghost's look, a watched run's costume, or the saved one.</summary>
    public void ApplyCostume()
    {
        GameObject? template;
        var set = CostumeInfoSet.instance;
        if (bGhost)
        {
            costume = set?.GetCostume(0);
            template = Resources.Load<GameObject>(ResourceRoot.name + "/" + GhostMeshPath);
        }
        else
        {
            int index = VelkinReplayManager.bReplayNext && VelkinReplayManager.currentReplay is { } replay
                ? replay.costumeID
                : GameData.current is null ? -1 : GameData.GetCostume(myInfo?.index ?? 0);
            costume = set?.GetCostume(index) ?? set?.GetCostume(myInfo is { index: > 0 } ? 1 : 0);
            template = costume?.LoadPrefab();
        }
        if (template is null) return;
        var instance = Instantiate(template);
        var sources = instance.GetComponentsInChildren<MeshFilter>(true);
        if (sources.Length != dollMeshes.Length)
        {
            DestroyImmediate(instance);
            return;
        }
        for (int i = 0; i < sources.Length; i++) dollMeshes[i].sharedMesh = sources[i].sharedMesh;
        DestroyImmediate(instance);
        if (costume is null) return;
        crashEffect = costume.specialAbility;
        objectTrail = costume.objectTrail;
    }

    /// <summary>Hides the last face and shows the new one; a wince returns after <see cref="winceDuration"/>.</summary>
    public void ChangeExpression(FaceExpression expression)
    {
        lastFace?.SetActive(false);
        var face = expression switch
        {
            FaceExpression.Happy => happyFace,
            FaceExpression.Shock => shockFace,
            FaceExpression.Wince => winceFace,
            FaceExpression.Relief => reliefFace,
            _ => null,
        };
        if (face is not null)
        {
            face.SetActive(true);
            lastFace = face;
        }
        if (expression == FaceExpression.Wince) endWinceTime = Time.time + winceDuration;
        currentExpresion = expression;
    }

    public void BigHeadMode() => BigHeadMode(true);

    /// <summary>Switches the big head on (never off), with a scream and the shocked face when asked.</summary>
    public void BigHeadMode(bool playAudio)
    {
        if (driversHead is not null) driversHead.transform.localScale = new Vector3(2f, 2f, 2f);
        if (playAudio) PlaySound(AudioManager.SoundType.PlayerScream, false);
        ChangeExpression(FaceExpression.Shock);
        bBigHead = true;
    }

    /// <summary>A pickup's crash effect by name; an unknown name changes nothing.</summary>
    public void AddCrashEffect(string a, bool activateNow)
    {
        if (!Enum.TryParse<CrashEffect.Effect>(a, false, out var effect) || !Enum.IsDefined(effect)) return;
        crashEffect = effect;
        onCrashEffectAdded?.Invoke(effect);
        if (activateNow && !starsCreated) CrashEffect.Activate(effect);
    }
}
