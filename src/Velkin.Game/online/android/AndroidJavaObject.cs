namespace Velkin.Game.Online.android;

/// <summary>
/// A handle of a Java object, as the platform's Java bridge gives. On the desktop the classes the game uses are
/// stand-ins registered by name; creating an unknown class fails as the bridge does.
/// </summary>
public sealed class AndroidJavaObject
{
    private static readonly Dictionary<string, Func<IJavaClass>> DesktopClasses = new(StringComparer.Ordinal)
    {
        [OrivovirStandIn.CLASS_NAME] = static () => OrivovirStandIn.instance,
    };

    private readonly IJavaClass target;

    /// <exception cref="InvalidOperationException">No class of that name exists.</exception>
    public AndroidJavaObject(string className)
    {
        if (!DesktopClasses.TryGetValue(className, out var make))
            throw new InvalidOperationException("java.lang.ClassNotFoundException: " + className);
        target = make();
    }

    public void CallStatic(string methodName, params object?[] args) => target.CallStatic(methodName, args);

    /// <summary>Puts a class stand-in under a name, or removes it with null; tests use it to make creation fail.</summary>
    internal static void SetDesktopClass(string className, Func<IJavaClass>? make)
    {
        if (make is null) DesktopClasses.Remove(className);
        else DesktopClasses[className] = make;
    }

    public interface IJavaClass
    {
        void CallStatic(string methodName, object?[] args);
    }
}
