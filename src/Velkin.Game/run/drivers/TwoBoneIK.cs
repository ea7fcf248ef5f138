namespace Velkin.Game.Run.Drivers;

/// <summary>
/// Bends a two-bone limb (upper → lower → end) so its end reaches a point, with the middle joint turned towards
/// a pole direction. Each bone is turned by the least rotation that aims it, so the animated twist stays.
/// A point out of reach leaves the limb straight towards it.
/// </summary>
public static class TwoBoneIK
{
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 pole)
    {
        var root = upper.position;
        float a = Vector3.Distance(root, lower.position);
        float b = Vector3.Distance(lower.position, end.position);
        var toTarget = target - root;
        float d = toTarget.Length();
        if (a < 1e-5f || b < 1e-5f || d < 1e-5f) return;
        var dir = toTarget / d;
        d = Math.Clamp(d, MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);

        var bend = pole - dir * Vector3.Dot(pole, dir);
        if (bend.LengthSquared() < 1e-10f)
        {
            // The pole lies on the line to the target: keep the limb's present bend.
            var mid = lower.position - root;
            bend = mid - dir * Vector3.Dot(mid, dir);
            if (bend.LengthSquared() < 1e-10f) return;
        }
        bend = Vector3.Normalize(bend);
        float cos = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        var joint = root + a * (dir * cos + bend * MathF.Sqrt(1f - cos * cos));

        upper.rotation = Quaternion.Normalize(Quaternion.FromToRotation(lower.position - root, joint - root) * upper.rotation);
        var reach = root + dir * d;
        lower.rotation = Quaternion.Normalize(Quaternion.FromToRotation(end.position - lower.position, reach - lower.position) * lower.rotation);
    }
}
