namespace Velkin.Game.Content;

/// <summary>A scene of the manifest: its build index, name and builder.</summary>
public sealed record SceneEntry(int index, string name, Action<Scene> build);
