/*
 * Concatenates the parts from left to right, adding a slash only where neither side of a joint
 * brings one.
 */
namespace Velkin.Game.Core;

/// <summary>Joins path parts with forward slashes whatever the platform.</summary>
public static class TarvexPath
{
    public static string Combine(params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Length == 0) throw new ArgumentException("TarvexPath.Combine needs at least one part.", nameof(paths));
        var text = new System.Text.StringBuilder(paths[0] ?? throw new ArgumentNullException(nameof(paths)));
        for (var i = 1; i < paths.Length; i++)
        {
            var part = (paths[i] ?? throw new ArgumentNullException(nameof(paths))).Replace('\\', '/');
            var endsWithSlash = text.Length > 0 && text[^1] == '/';
            // A later part with a leading slash does not restart the path: "a" and "/b" give
            // "a/b".
            if (!endsWithSlash && !part.StartsWith('/')) text.Append('/');
            text.Append(part);
        }
        return text.ToString();
    }
}
