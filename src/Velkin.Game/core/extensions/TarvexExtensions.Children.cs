/*
 * Queries and switches the direct children of a transform, does the same switching for arrays of
 * objects, and places or re-parents transforms. The queries go by a child's own active flag, so
 * their answers are the same under an inactive parent. The switching methods visit every entry and
 * set it on or off, so no earlier active state survives a call. Grandchildren are never visited
 * directly.
 */
namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    /// <summary>The direct children in sibling order; only the self-active ones unless <paramref name="includeInactive"/>.</summary>
    public static Transform[] GetChildren(this Transform transform, bool includeInactive)
    {
        var children = new List<Transform>(transform.childCount);
        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (includeInactive || child.gameObject.activeSelf)
                children.Add(child);
        }
        return children.ToArray();
    }

    /// <summary>
    /// Goes through the Transform overload, so order and filter are the same, then maps the result
    /// into a second array.
    /// </summary>
    public static GameObject[] GetChildren(this GameObject gameObject, bool includeInactive) =>
        gameObject.transform.GetChildren(includeInactive).Select(t => t.gameObject).ToArray();

    public static int GetSelfActiveChildCount(this Transform transform)
    {
        int count = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).gameObject.activeSelf)
                count++;
        }
        return count;
    }

    /// <summary>
    /// The first in sibling order whose own flag is on; null when there are no children or all are
    /// switched off.
    /// </summary>
    public static Transform? GetFirstActiveChild(this Transform transform)
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).gameObject.activeSelf)
                return transform.GetChild(i);
        }
        return null;
    }

    /// <summary>Activates exactly the child at <paramref name="index"/>; an index outside the children deactivates them all.</summary>
    public static void EnableOnlyChild(this Transform transform, int index)
    {
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.SetActive(i == index);
    }

    /// <summary>Activates exactly the children named <paramref name="name"/> (ordinal match).</summary>
    public static void EnableOnlyChild(this Transform transform, string name)
    {
        // Names need not be unique: every match is activated, and with no match all the children
        // end up inactive.
        for (int i = 0; i < transform.childCount; i++)
        {
            GameObject child = transform.GetChild(i).gameObject;
            child.SetActive(string.Equals(child.name, name, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The objects need not share a parent; an index outside the array, such as -1, deactivates
    /// them all.
    /// </summary>
    public static void EnableOnly(this GameObject[] array, int index)
    {
        for (int i = 0; i < array.Length; i++)
            array[i].SetActive(i == index);
    }

    public static void EnableOnly(this GameObject[] array, string name)
    {
        foreach (GameObject item in array)
            item.SetActive(string.Equals(item.name, name, StringComparison.Ordinal));
    }

    /// <summary>Activates the children before position <paramref name="childIndex"/> and deactivates the rest.</summary>
    public static void EnableUpToChild(this Transform transform, int childIndex)
    {
        // With five children, 2 activates positions 0 and 1; 0 or less activates none, and 5 or
        // more activates all.
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.SetActive(i < childIndex);
    }

    /// <summary>Moves <paramref name="child"/> under <paramref name="parent"/> keeping its former local position and rotation.</summary>
    public static void ReparentKeepLocals(this Transform child, Transform parent)
    {
        // Both values must be read before SetParent, which with true keeps the world pose and so
        // rewrites the local one. Scale is not put back: it stays as SetParent adjusted it to hold
        // the world size.
        Vector3 position = child.localPosition;
        Quaternion rotation = child.localRotation;
        child.SetParent(parent, true);
        child.localPosition = position;
        child.localRotation = rotation;
    }

    public static void Set(this Transform transform, Vector3 position, Quaternion rotation, Vector3 scale, Space space)
    {
        if (space == Space.Self)
            transform.SetLocalPositionAndRotation(position, rotation);
        else
            transform.SetPositionAndRotation(position, rotation);
        // Scale is local whichever space was asked for, so a parent's scale still applies after a
        // world-space call.
        transform.localScale = scale;
    }

    public static void Clear(this Transform transform, Space space) => transform.Set(Vector3.Zero, Quaternion.Identity, Vector3.One, space);
}
