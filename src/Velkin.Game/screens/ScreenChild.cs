namespace Velkin.Game.Screens;

/// <summary>
/// Looks up the children a screen binds when it is created. A missing child is reported by its path and the
/// screen carries on without it, so one absent node costs one control, not the scene.
/// </summary>
internal static class ScreenChild
{
    public static Transform? Find(Transform root, string path)
    {
        var found = root.Find(path);
        if (found is null) Debug.LogWarning($"{root.name}: no child \"{path}\"");
        return found;
    }

    public static GameObject? Object(Transform root, string path) => Find(root, path)?.gameObject;

    public static T? Get<T>(Transform root, string path) where T : Component
    {
        if (Find(root, path) is not { } child) return null;
        var component = child.GetComponent<T>();
        if (component is null) Debug.LogWarning($"{root.name}: \"{path}\" has no {typeof(T).Name}");
        return component;
    }

    /// <summary>The button at <paramref name="path"/> with <paramref name="onClick"/> added to its clicks.</summary>
    public static Button? Button(Transform root, string path, Action onClick)
    {
        var button = Get<Button>(root, path);
        button?.onClick.AddListener(onClick);
        return button;
    }

    public static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go && go.activeSelf != active) go.SetActive(active);
    }

    public static void SetInteractable(Selectable? s, bool on)
    {
        if (s is not null && s) s.interactable = on;
    }

    public static void Sound(Velkin.Game.Run.Audio.AudioManager.SoundType type)
    {
        if (Velkin.Game.Run.Audio.AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(type);
    }

    /// <summary>Fires a trigger on an animator that has a controller; a bare one has nothing to play.</summary>
    public static void Trigger(Animator? animator, string trigger)
    {
        if (animator is not null && animator && animator.runtimeAnimatorController is not null) animator.SetTrigger(trigger);
    }
}
