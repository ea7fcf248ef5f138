namespace Velkin.Engine.Animation;

/// <summary>
/// The distinct properties a set of tracks animates (a track's property without its component suffix, on its child
/// path and component type), in the order of each one's first track.
/// </summary>
internal sealed class AnimatedProperties
{
    public readonly List<string> paths = new();
    public readonly List<Type> types = new();
    public readonly List<string> names = new();

    public int count => paths.Count;

    public void Add(IReadOnlyList<AnimationTrack> tracks)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            string name = ClipBinding.Base(track.property);
            if (IndexOf(track.path, track.type, name) < 0)
            {
                paths.Add(track.path);
                types.Add(track.type);
                names.Add(name);
            }
        }
    }

    private int IndexOf(string path, Type type, string name)
    {
        for (int i = 0; i < paths.Count; i++)
            if (paths[i] == path && types[i] == type && names[i] == name) return i;
        return -1;
    }
}
