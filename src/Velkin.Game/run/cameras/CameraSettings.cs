/*
 * Holds one camera state's follow values as plain serialized data, with separate distance, field
 * of view and height for portrait and landscape; the initial values stand wherever nothing
 * overwrites them.
 */
namespace Velkin.Game.Run.Cameras;

/// <summary>How the chase camera follows in one camera state.</summary>
[Serializable]
public sealed class CameraSettings
{
    public CameraManager.CameraState state = CameraManager.CameraState.None;
    public bool doTrack = true;
    public float portraitDistance = 8f, landscapeDistance = 8f;
    public float portraitFOV = 90f, landscapeFOV = 70f;
    public float portraitHeight = 10f, landscapeHeight = 8f;
    public float heightDamping = 3f;
    public float rotationDamping = 3f;
    public float horizontalRate = 0.5f;
}
