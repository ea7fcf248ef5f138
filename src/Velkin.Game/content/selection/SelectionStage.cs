namespace Velkin.Game.Content.Selection;

/// <summary>The built turntable stage: its root, the turning plate, the pose a display stands at, the camera and the sun.</summary>
public sealed record SelectionStage(Transform root, Transform turntable, Transform pose, Camera camera, Light sun);
