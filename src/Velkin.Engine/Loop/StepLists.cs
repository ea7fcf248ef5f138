using System.Collections.Concurrent;
using System.Reflection;

namespace Velkin.Engine.Loop;

/// <summary>
/// The per-frame and per-step lists of behaviours, in enable order (which, for a subtree enabled at once,
/// is hierarchy order). Removal leaves a hole that is compacted after the walk, so a list never changes
/// order under iteration and two identical runs make identical calls.
/// </summary>
internal sealed class StepLists
{
    private static readonly ConcurrentDictionary<Type, StepMask> Overrides = new();

    private readonly SlotList update = new(static b => ref b.updateSlot);
    private readonly SlotList fixedStep = new(static b => ref b.fixedSlot);
    private readonly SlotList late = new(static b => ref b.lateSlot);
    private readonly List<Behaviour> pendingStart = new();

    public int updateCount => update.liveCount;

    public void Register(Behaviour b)
    {
        if (b.steps == StepMask.Unknown) b.steps = Overrides.GetOrAdd(b.GetType(), FindOverrides);
        if ((b.steps & StepMask.Update) != 0) update.Add(b);
        if ((b.steps & StepMask.FixedUpdate) != 0) fixedStep.Add(b);
        if ((b.steps & StepMask.LateUpdate) != 0) late.Add(b);
        if (!b.started) pendingStart.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        update.Remove(b);
        fixedStep.Remove(b);
        late.Remove(b);
    }

    /// <summary>Start, once, for every behaviour enabled since the last call and still enabled.</summary>
    public void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.started || !b.isActiveAndEnabled) continue;
                b.started = true;
                if ((b.steps & StepMask.Start) != 0) Guard.Call(b, static x => x.Start());
            }
        }
    }

    public void RunUpdate() => update.Run(StepKind.Update);

    public void RunFixedUpdate() => fixedStep.Run(StepKind.FixedUpdate);

    public void RunLateUpdate() => late.Run(StepKind.LateUpdate);

    public void Clear()
    {
        update.Clear();
        fixedStep.Clear();
        late.Clear();
        pendingStart.Clear();
    }

    /// <summary>
    /// Works out ahead, for each behaviour class of <paramref name="types"/> and their nested types, which steps it
    /// takes, so its first enable (a screen or an effect first shown in play) does not look its methods up by
    /// reflection in that frame. Safe on a worker; how many classes were new.
    /// </summary>
    internal static int Learn(IEnumerable<Type> types)
    {
        int learnt = 0;
        foreach (var type in types) learnt += LearnTree(type);
        return learnt;
    }

    private static int LearnTree(Type type)
    {
        int learnt = 0;
        if (type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && type.IsSubclassOf(typeof(Behaviour)) && !Overrides.ContainsKey(type)
            && Overrides.TryAdd(type, FindOverrides(type))) learnt++;
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) learnt += LearnTree(nested);
        return learnt;
    }

    private static StepMask FindOverrides(Type type)
    {
        var mask = StepMask.None;
        if (IsOverridden(type, "Update")) mask |= StepMask.Update;
        if (IsOverridden(type, "FixedUpdate")) mask |= StepMask.FixedUpdate;
        if (IsOverridden(type, "LateUpdate")) mask |= StepMask.LateUpdate;
        if (IsOverridden(type, "Start")) mask |= StepMask.Start;
        return mask;
    }

    private static bool IsOverridden(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    internal delegate ref int SlotAccessor(Behaviour b);

    private enum StepKind
    {
        Update,
        FixedUpdate,
        LateUpdate,
    }

    private sealed class SlotList(SlotAccessor slot)
    {
        private readonly List<Behaviour?> items = new();
        private int holes;
        private int walking;

        public int liveCount => items.Count - holes;

        public void Add(Behaviour b)
        {
            ref int index = ref slot(b);
            if (index >= 0) return;
            index = items.Count;
            items.Add(b);
        }

        public void Remove(Behaviour b)
        {
            ref int index = ref slot(b);
            if (index < 0) return;
            items[index] = null;
            index = -1;
            holes++;
        }

        public void Run(StepKind kind)
        {
            walking++;
            int n = items.Count;
            int i = 0;
            // One protected region around the whole walk, re-entered after a fault: a guard per call
            // costs as much as the call itself.
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        var b = items[i];
                        // Enabled mid-frame (say in Update): its Start comes first, at the next start pass.
                        if (b is null || !b.started) continue;
                        switch (kind)
                        {
                            case StepKind.Update: b.Update(); break;
                            case StepKind.FixedUpdate: b.FixedUpdate(); break;
                            default: b.LateUpdate(); break;
                        }
                    }
                }
                catch (Exception e) when (!Runtime.rethrowExceptions)
                {
                    Debug.LogException(e, items[i]);
                    i++;
                }
            }
            walking--;
            if (walking == 0 && holes > 0) Compact();
        }

        private void Compact()
        {
            int write = 0;
            for (int read = 0; read < items.Count; read++)
            {
                var b = items[read];
                if (b is null) continue;
                items[write] = b;
                slot(b) = write;
                write++;
            }
            items.RemoveRange(write, items.Count - write);
            holes = 0;
        }

        public void Clear()
        {
            foreach (var b in items)
                if (b is not null) slot(b) = -1;
            items.Clear();
            holes = 0;
        }
    }
}
