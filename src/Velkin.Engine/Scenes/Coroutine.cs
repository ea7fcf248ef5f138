using System.Collections;

namespace Velkin.Engine.Scenes;

/// <summary>A running routine: a stack of enumerators (nested routines run inline) and what it waits for.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    internal Behaviour owner { get; }

    internal IEnumerator root { get; }

    internal object? waitingOn;

    internal int resumeFrame;

    internal float resumeTime;

    internal bool finished;

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool isFinished => finished;
}
