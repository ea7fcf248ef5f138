/*
 * Walks a transform tree lazily, parents before children, reading each child list only as the walk
 * moves on, so callers that change the tree meanwhile copy the result first.
 */
namespace Velkin.Engine.Scenes;

/// <summary>Depth-first walks in child order: the one order every lookup and activation follows.</summary>
internal static class Hierarchy
{
    public static IEnumerable<Transform> DepthFirst(Transform start, bool includeInactive)
    {
        if (!includeInactive && !start.gameObject.activeInHierarchy) yield break;
        var stack = new Stack<Transform>();
        stack.Push(start);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            var children = t.childList;
            // Pushed last to first so the first child pops next: A with children B and C gives A,
            // B, B's subtree, C.
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i];
                if (includeInactive || child.gameObject.activeSelf) stack.Push(child);
            }
        }
    }
}
