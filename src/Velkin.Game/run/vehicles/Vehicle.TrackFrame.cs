namespace Velkin.Game.Run.Vehicles;

/// <summary>
/// The road's own frame, in which the vehicle's turn away from the road's direction is read. On flat road it is
/// the world's; a track that climbs and turns over (a loop) hands the vehicle its frame while it holds it, since
/// upside down over the top the world's heading reads as turned right round.
/// </summary>
public partial class Vehicle
{
    // A track hands its frame on every physics step while the vehicle rides it; a few steps without, and the
    // vehicle has left it.
    private const int TrackFrameSteps = 3;

    private Quaternion trackFrame = Quaternion.Identity;
    private int trackFrameLeft;

    /// <summary>Called each physics step by a track that turns the road's frame away from the world's.</summary>
    public void HoldTrackFrame(Quaternion frame)
    {
        trackFrame = frame;
        trackFrameLeft = TrackFrameSteps;
    }

    /// <summary>Whether a track's frame holds the vehicle now.</summary>
    public bool onTrackFrame => trackFrameLeft > 0;

    /// <summary>The body's rotation in the road's frame.</summary>
    public Quaternion RoadRotation(Rigidbody body) =>
        onTrackFrame ? Quaternion.Normalize(Quaternion.Inverse(trackFrame) * body.rotation) : body.rotation;

    /// <summary>The body's heading from the road's direction, 0 to 360 degrees, as the flip and steering rules read it.</summary>
    public float RoadYaw(Rigidbody body) => onTrackFrame ? RoadRotation(body).eulerAngles.Y : body.transform.eulerAngles.Y;

    private void AgeTrackFrame()
    {
        if (trackFrameLeft > 0) trackFrameLeft--;
    }
}
