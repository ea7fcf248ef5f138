using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>The games-service platform, made on first use. The desktop has no such service: it holds no player details.</summary>
public sealed class PlayGamesPlatform
{
    private static PlayGamesPlatform? _instance;

    public static PlayGamesPlatform instance => _instance ??= new PlayGamesPlatform();

    internal static bool created => _instance is not null;

    static PlayGamesPlatform() => ProcessState.Register(typeof(PlayGamesPlatform), ResetState);

    internal static void ResetState() => _instance = null;
}
