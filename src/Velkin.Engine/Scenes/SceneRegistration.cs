namespace Velkin.Engine.Scenes;

/// <summary>A scene index, its name and the builder that creates its objects.</summary>
internal sealed record SceneRegistration(int index, string name, Action<Scene> build);
