namespace Velkin.Engine.Animation;

/// <summary>
/// Plays a controller's states on its object: each frame (after LateUpdate) the current state's time
/// advances by the frame time × <see cref="speed"/> × the state's speed, the motion is sampled (a blend tree
/// by its parameters' weights), the events passed over fire once each, and then at most one transition is taken.
/// After each sample, enabled behaviours on the animator's object get <see cref="Behaviour.OnAnimatorIK"/>, so a
/// solver can correct the animated pose in the same frame. Parameters are per animator. Unknown parameters and
/// states are reported as warnings and ignored, as content may lag behind code.
/// </summary>
public sealed class Animator : Behaviour
{
    private RuntimeAnimatorController? controller;

    [NotCloned] private Dictionary<int, ParameterSlot> parameterValues = new();
    [NotCloned] private Dictionary<AnimationClip, ClipBinding> bindings = new();
    [NotCloned] private Dictionary<BlendTree, TreeBinding> treeBindings = new();
    [NotCloned] private Func<int, float>? floatReader;
    [NotCloned] private AnimatorState? current;
    [NotCloned] private float stateTime;
    [NotCloned] private bool entered;
    [NotCloned] private int stateVersion;
    [NotCloned] private bool firstStepInState;
    [NotCloned] private bool boundAhead;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            bindings.Clear();
            treeBindings.Clear();
            boundAhead = false;
            ResetParameters();
            LeaveState();
        }
    }

    public float speed { get; set; } = 1f;

    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>When false (the default) disabling puts the state and parameters back to the controller's start.</summary>
    public bool keepAnimatorControllerStateOnDisable { get; set; }

    public bool fireEvents { get; set; } = true;

    /// <summary>Accepted and ignored: clips move only what their tracks name.</summary>
    public bool applyRootMotion { get; set; }

    public bool hasBoundPlayables => controller is AnimatorController;

    public bool isInitialized => hasBoundPlayables;

    public int layerCount => controller is null ? 0 : 1;

    public int parameterCount => animatorController?.parameterEntries.Count ?? 0;

    public AnimatorControllerParameter[] parameters => animatorController?.parameters ?? Array.Empty<AnimatorControllerParameter>();

    private AnimatorController? animatorController => controller as AnimatorController;

    /// <summary>A stable 32-bit hash (FNV-1a over UTF-16 code units) for parameter and state names.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "")
            {
                h = (h ^ (uint)(c & 0xFF)) * 16777619;
                h = (h ^ (uint)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    public string GetLayerName(int layerIndex) => CheckLayer(layerIndex, nameof(GetLayerName)) ? AnimatorController.BaseLayerName : "";

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), true, name);
    public void SetTrigger(int id) => SetTrigger(id, true, null);
    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), false, name);
    public void ResetTrigger(int id) => SetTrigger(id, false, null);

    /// <summary>Moves the float towards <paramref name="value"/> with a first-order lag of <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        float now = GetFloat(name);
        float k = dampTime > 0f ? Mathf.Clamp01(deltaTime / dampTime) : 1f;
        SetFloat(name, now + (value - now) * k);
    }

    public bool GetBool(string name) => Slot(StringToHash(name), name, nameof(GetBool))?.b ?? false;
    public bool GetBool(int id) => Slot(id, null, nameof(GetBool))?.b ?? false;
    public int GetInteger(string name) => Slot(StringToHash(name), name, nameof(GetInteger))?.i ?? 0;
    public int GetInteger(int id) => Slot(id, null, nameof(GetInteger))?.i ?? 0;
    public float GetFloat(string name) => Slot(StringToHash(name), name, nameof(GetFloat))?.f ?? 0f;
    public float GetFloat(int id) => Slot(id, null, nameof(GetFloat))?.f ?? 0f;

    public bool HasState(int layerIndex, int stateId) => layerIndex == 0 && animatorController?.FindState(stateId) is not null;

    /// <summary>
    /// Jumps to a state. With the default time a state already playing carries on; otherwise it starts at
    /// <paramref name="normalizedTime"/> (0 to 1 of its clip). Takes effect at once; the pose follows at the next animator step.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>Clips are not blended, so a cross-fade is a jump to the state.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Play(stateName, layer, normalizedTimeOffset);

    /// <summary>Back to the default state at its start, with the controller's parameter values.</summary>
    public void Rebind()
    {
        ResetParameters();
        LeaveState();
        bindings.Clear();
        treeBindings.Clear();
        boundAhead = false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex, nameof(GetCurrentAnimatorStateInfo));
        var state = current ?? animatorController?.defaultState;
        if (state is null) return default;
        float length = ClipLength(state);
        float stateSpeed = StateSpeed(state);
        float normalized = length > 0f ? (entered ? stateTime : 0f) / length : 0f;
        float seconds = state.motion is BlendTree tree ? TreeSeconds(tree) : length;
        float shown = stateSpeed != 0f ? seconds / MathF.Abs(stateSpeed) : float.PositiveInfinity;
        return new AnimatorStateInfo(state, normalized, shown, stateSpeed, state.motion?.isLooping ?? false);
    }

    /// <summary>No blending, so there is never a next state.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex, nameof(GetNextAnimatorStateInfo));
        return default;
    }

    public bool IsInTransition(int layerIndex)
    {
        CheckLayer(layerIndex, nameof(IsInTransition));
        return false;
    }

    internal override void EngineEnable() => AnimatorModule.Instance.Add(this);

    internal override void EngineDisable()
    {
        AnimatorModule.Instance.Remove(this);
        if (!keepAnimatorControllerStateOnDisable)
        {
            ResetParameters();
            LeaveState();
        }
    }

    internal override void EngineDestroy() => AnimatorModule.Instance.Remove(this);

    internal override void EngineAfterClone(Component source)
    {
        parameterValues = new Dictionary<int, ParameterSlot>();
        bindings = new Dictionary<AnimationClip, ClipBinding>();
        treeBindings = new Dictionary<BlendTree, TreeBinding>();
        boundAhead = false;
        floatReader = null;
        if (source is Animator a)
            foreach (var (hash, slot) in a.parameterValues) parameterValues[hash] = slot with { };
    }

    /// <summary>One animator step of the frame.</summary>
    internal void Step()
    {
        var ctrl = animatorController;
        if (ctrl is null) return;
        if (!boundAhead) BindAhead(ctrl);
        if (!entered)
        {
            var start = current ?? ctrl.defaultState;
            if (start is null) return;
            Enter(start, current is null ? 0f : stateTime);
        }
        var state = current!;

        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        float from = stateTime;
        stateTime += dt * speed * StateSpeed(state) * Pace(state);
        int version = stateVersion;

        // Pace has just weighed a tree state at these parameters.
        Sample(state, stateTime, weighed: true);
        FireEvents(state, from, stateTime, version, includeStart: firstStepInState);
        firstStepInState = false;
        if (version != stateVersion || !isActiveAndEnabled) return;

        var next = PickTransition(ctrl, state);
        if (next is null) return;
        Enter(next, 0f);
        Sample(next, 0f);
        FireEvents(next, 0f, 0f, stateVersion, includeStart: true);
        firstStepInState = false;
    }


    // At the first step, each of the controller's clips whose every track finds its target now: a state first entered
    // later (a hint shown seconds into the title) then makes no binding in its frame. A clip that misses a target is
    // bound at its first sample, as before, when the target may have come.
    private void BindAhead(AnimatorController ctrl)
    {
        boundAhead = true;
        var states = ctrl.stateEntries;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].motion is not AnimationClip clip || bindings.ContainsKey(clip)) continue;
            var binding = ClipBinding.Bind(clip, gameObject);
            if (binding.complete) bindings[clip] = binding;
        }
    }

    private void Enter(AnimatorState state, float time)
    {
        current = state;
        stateTime = time;
        entered = true;
        firstStepInState = true;
        stateVersion++;
    }

    private void LeaveState()
    {
        current = null;
        stateTime = 0f;
        entered = false;
        stateVersion++;
    }

    private void Play(int hash, int layer, float normalizedTime, string? shownName)
    {
        CheckLayer(layer, nameof(Play));
        var ctrl = animatorController;
        if (ctrl is null)
        {
            Debug.LogWarning($"Animator.Play: '{name}' has no controller");
            return;
        }
        var state = ctrl.FindState(hash);
        if (state is null)
        {
            Debug.LogWarning($"Animator.Play: controller '{ctrl.name}' has no state '{shownName ?? hash.ToString()}'");
            return;
        }
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (entered && current == state) return;
            normalizedTime = 0f;
        }
        Enter(state, normalizedTime * ClipLength(state));
    }

    private void Sample(AnimatorState state, float time, bool weighed = false)
    {
        switch (state.motion)
        {
            case AnimationClip clip:
                if (!bindings.TryGetValue(clip, out var binding))
                {
                    binding = ClipBinding.Bind(clip, gameObject);
                    bindings[clip] = binding;
                }
                binding.Apply(clip.WrapTime(time));
                break;
            case BlendTree tree:
                var treeBinding = TreeBindingOf(tree);
                if (!weighed) treeBinding.Weigh(tree, readFloat);
                treeBinding.Apply(time);
                break;
            default:
                return;
        }
        AnimatorIK();
    }

    // A tree state's time runs in passes (1 per pass), so its weighted length sets the pace.
    private float Pace(AnimatorState state)
    {
        if (state.motion is not BlendTree tree) return 1f;
        float seconds = TreeSeconds(tree);
        return seconds > 0f ? 1f / seconds : 0f;
    }

    private float TreeSeconds(BlendTree tree) => BlendTree.Length(TreeBindingOf(tree).Weigh(tree, readFloat));

    private TreeBinding TreeBindingOf(BlendTree tree)
    {
        if (!treeBindings.TryGetValue(tree, out var binding))
        {
            binding = TreeBinding.Bind(tree, gameObject);
            treeBindings[tree] = binding;
        }
        return binding;
    }

    private Func<int, float> readFloat => floatReader ??= hash => parameterValues.TryGetValue(hash, out var slot) ? slot.f : 0f;

    private void AnimatorIK()
    {
        var components = gameObject.componentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !ReferenceEquals(b, this) && b.isActiveAndEnabled)
                Guard.Call(b, static x => x.OnAnimatorIK(0));
    }

    // Events with a time in (from, to], or [from, to] on the first step in a state; a looping clip's
    // events fire once per pass, however many passes one frame covers.
    private void FireEvents(AnimatorState state, float from, float to, int version, bool includeStart)
    {
        if (state.motion is not AnimationClip clip || !fireEvents || clip.eventsInOrder.Count == 0 || to < from) return;
        float length = clip.length;
        // Handlers may change the clip's events: they are walked from a copy, made only when one is due.
        if (clip.isLooping && length > 0f)
        {
            if (!LoopedDue(clip.eventsInOrder, length, from, to, includeStart)) return;
            var events = clip.eventsInOrder.ToArray();
            for (int pass = (int)MathF.Floor(from / length); pass * length <= to; pass++)
                foreach (var e in events)
                {
                    float at = pass * length + e.time;
                    if ((at > from || (includeStart && at == from)) && at <= to && !Send(e, version)) return;
                }
            return;
        }
        float end = length > 0f ? length : float.PositiveInfinity;
        float a = MathF.Min(from, end), b = MathF.Min(to, end);
        if (a == b && !includeStart) return;
        if (!OnceDue(clip.eventsInOrder, a, b, includeStart)) return;
        foreach (var e in clip.eventsInOrder.ToArray())
            if ((e.time > a || (includeStart && e.time == a)) && e.time <= b && !Send(e, version)) return;
    }

    private static bool LoopedDue(List<AnimationEvent> events, float length, float from, float to, bool includeStart)
    {
        for (int pass = (int)MathF.Floor(from / length); pass * length <= to; pass++)
            foreach (var e in events)
            {
                float at = pass * length + e.time;
                if ((at > from || (includeStart && at == from)) && at <= to) return true;
            }
        return false;
    }

    private static bool OnceDue(List<AnimationEvent> events, float a, float b, bool includeStart)
    {
        foreach (var e in events)
            if ((e.time > a || (includeStart && e.time == a)) && e.time <= b) return true;
        return false;
    }

    // False once a handler has moved the animator on (another state, disabled, destroyed): the rest of the old pass is dropped.
    private bool Send(AnimationEvent e, int version)
    {
        AnimationEventDispatch.Send(gameObject, e);
        return version == stateVersion && isActiveAndEnabled;
    }

    private AnimatorState? PickTransition(AnimatorController ctrl, AnimatorState state)
    {
        foreach (var t in ctrl.anyStateInOrder)
            if ((t.canTransitionToSelf || t.destinationState != state) && Ready(t, state)) return Take(t);
        foreach (var t in state.transitionsInOrder)
            if (Ready(t, state)) return Take(t);
        return null;
    }

    private bool Ready(AnimatorStateTransition t, AnimatorState state)
    {
        if (!t.hasExitTime && t.conditionsInOrder.Count == 0) return false;
        if (t.hasExitTime)
        {
            float length = ClipLength(state);
            float normalized = length > 0f ? stateTime / length : 1f;
            if (normalized < t.exitTime) return false;
        }
        foreach (var c in t.conditionsInOrder)
            if (!Holds(c)) return false;
        return true;
    }

    private AnimatorState Take(AnimatorStateTransition t)
    {
        foreach (var c in t.conditionsInOrder)
            if (parameterValues.TryGetValue(StringToHash(c.parameter), out var slot) && slot.type == AnimatorControllerParameterType.Trigger)
                slot.b = false;
        return t.destinationState;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!parameterValues.TryGetValue(StringToHash(c.parameter), out var p)) return false;
        float v = p.type switch
        {
            AnimatorControllerParameterType.Float => p.f,
            AnimatorControllerParameterType.Int => p.i,
            _ => p.b ? 1f : 0f,
        };
        return c.mode switch
        {
            AnimatorConditionMode.If => p.b,
            AnimatorConditionMode.IfNot => !p.b,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            AnimatorConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }

    private float StateSpeed(AnimatorState state)
    {
        float s = state.speed;
        if (state.speedParameter is { } p && parameterValues.TryGetValue(StringToHash(p), out var slot)) s *= slot.f;
        return s;
    }

    // A tree's state time is counted in passes.
    private static float ClipLength(AnimatorState state) => state.motion switch
    {
        AnimationClip clip => clip.length,
        BlendTree => 1f,
        _ => 0f,
    };

    private void ResetParameters()
    {
        parameterValues.Clear();
        var ctrl = animatorController;
        if (ctrl is null) return;
        foreach (var p in ctrl.parameterEntries)
            parameterValues[p.nameHash] = new ParameterSlot(p.type) { f = p.defaultFloat, i = p.defaultInt, b = p.defaultBool };
    }

    private void EnsureParameters()
    {
        if (parameterValues.Count == 0 && animatorController is { } c && c.parameterEntries.Count > 0) ResetParameters();
    }

    private ParameterSlot? Slot(int hash, string? shownName, string member)
    {
        EnsureParameters();
        if (parameterValues.TryGetValue(hash, out var slot)) return slot;
        Debug.LogWarning($"Animator.{member}: parameter '{shownName ?? hash.ToString()}' does not exist on '{name}'");
        return null;
    }

    private ParameterSlot? Typed(int hash, string? shownName, string member, AnimatorControllerParameterType type)
    {
        var slot = Slot(hash, shownName, member);
        if (slot is null) return null;
        if (slot.type == type) return slot;
        Debug.LogWarning($"Animator.{member}: parameter '{shownName ?? hash.ToString()}' on '{name}' is a {slot.type}");
        return null;
    }

    private void SetBool(int id, bool value, string? shownName)
    {
        if (Typed(id, shownName, nameof(SetBool), AnimatorControllerParameterType.Bool) is { } s) s.b = value;
    }

    private void SetInteger(int id, int value, string? shownName)
    {
        if (Typed(id, shownName, nameof(SetInteger), AnimatorControllerParameterType.Int) is { } s) s.i = value;
    }

    private void SetFloat(int id, float value, string? shownName)
    {
        if (Typed(id, shownName, nameof(SetFloat), AnimatorControllerParameterType.Float) is { } s) s.f = value;
    }

    private void SetTrigger(int id, bool value, string? shownName)
    {
        if (Typed(id, shownName, value ? nameof(SetTrigger) : nameof(ResetTrigger), AnimatorControllerParameterType.Trigger) is { } s) s.b = value;
    }

    private static bool CheckLayer(int layer, string member)
    {
        if (layer is -1 or 0) return true;
        throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Animator.{member}: animators have one layer (0, or -1 for any)");
    }

    private sealed record ParameterSlot(AnimatorControllerParameterType type)
    {
        public float f;
        public int i;
        public bool b;
    }
}
