namespace Velkin.Engine.Scenes;

/// <summary>
/// Told once when a watched transform is written by hand (itself or through an ancestor), until it takes the
/// transform back (<see cref="Transform.poseQueued"/>): the physics then looks only at bodies that were moved,
/// instead of every body's stamp each step.
/// </summary>
internal interface IPoseListener
{
    void PoseWritten(Transform t);
}
