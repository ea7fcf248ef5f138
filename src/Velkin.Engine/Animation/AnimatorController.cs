/*
 * Holds the graph an animator runs on: parameters, states and any-state transitions sit in three
 * private lists, in the order they were added. AddState creates the states, which then take their
 * own outgoing transitions through AnimatorState.AddTransition, while transitions from any state
 * are added here. Public getters return new arrays, so changing a returned array leaves the
 * controller as it was.
 */
namespace Velkin.Engine.Animation;

/// <summary>
/// A one-layer state machine built in code: parameters, states with clips, transitions between states and
/// from any state. The first state added is the default unless <see cref="defaultState"/> is set.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    /// <summary>
    /// AnimatorState puts this and a dot before its name to get fullPathHash, so "Run" is hashed as
    /// "Base Layer.Run"; changing the text changes those hashes.
    /// </summary>
    internal const string BaseLayerName = "Base Layer";

    private readonly List<AnimatorControllerParameter> parameterList = new();
    private readonly List<AnimatorState> stateList = new();
    private readonly List<AnimatorStateTransition> anyStateList = new();
    private AnimatorState? defaultStateValue;

    public AnimatorController() { }

    public AnimatorController(string name) => this.name = name;

    public AnimatorControllerParameter[] parameters => parameterList.ToArray();

    public AnimatorState[] states => stateList.ToArray();

    public AnimatorStateTransition[] anyStateTransitions => anyStateList.ToArray();

    public AnimatorState? defaultState
    {
        get => defaultStateValue ?? (stateList.Count > 0 ? stateList[0] : null);
        set
        {
            // Null passes and brings back the first-state fallback. Contains compares references
            // here, so a state of another controller is refused even if its name matches.
            if (value is not null && !stateList.Contains(value))
                throw new ArgumentException($"AnimatorController.defaultState: '{value.name}' is not a state of '{name}'", nameof(value));
            defaultStateValue = value;
        }
    }

    public override AnimationClip[] animationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            // Clips shared by several states are listed once, in first-met order; states with no
            // motion add nothing. The braces around the inner if keep the else tied to the motion
            // test.
            foreach (var s in stateList)
                if (s.motion is AnimationClip clip) { if (!clips.Contains(clip)) clips.Add(clip); }
                else if (s.motion is BlendTree tree) tree.CollectClips(clips);
            return clips.ToArray();
        }
    }

    internal IReadOnlyList<AnimatorControllerParameter> parameterEntries => parameterList;
    internal IReadOnlyList<AnimatorState> stateEntries => stateList;
    /// <summary>
    /// The live list, not a copy: changes made through it alter the controller.
    /// </summary>
    internal List<AnimatorStateTransition> anyStateInOrder => anyStateList;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("AnimatorController.AddParameter: the name is empty", nameof(name));
        // Names compare case-sensitively, so "Speed" and "speed" can coexist.
        if (parameterList.Exists(p => p.name == name))
            throw new ArgumentException($"AnimatorController.AddParameter: '{this.name}' already has a parameter '{name}'", nameof(name));
        var p = new AnimatorControllerParameter(name, type);
        parameterList.Add(p);
        return p;
    }

    public AnimatorState AddState(string name, Motion? clip = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("AnimatorController.AddState: the name is empty", nameof(name));
        // A second state of the same name would share its hashes and stay hidden, since FindState
        // returns the first match.
        if (stateList.Exists(s => s.name == name))
            throw new ArgumentException($"AnimatorController.AddState: '{this.name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(name, clip);
        stateList.Add(s);
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination, nameof(destination));
        var t = new AnimatorStateTransition(destination);
        anyStateList.Add(t);
        return t;
    }

    /// <summary>The state with this short-name or full-path hash, or null.</summary>
    public AnimatorState? FindState(int hash) => stateList.Find(s => s.nameHash == hash || s.fullPathHash == hash);
}
