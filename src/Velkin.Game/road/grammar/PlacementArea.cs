namespace Velkin.Game.Road.Grammar;

/// <summary>
/// The world box of a placement area as its transform stands now. A collider's own bounds follow its physics pose,
/// which catches up with the transform only at the next physics step, so a section moved into place and dressed in
/// the same frame would put its props where the section was before (the pool's spot, far from the road).
/// </summary>
public static class PlacementArea
{
    public static Bounds WorldBounds(BoxCollider box)
    {
        var m = box.transform.localToWorldMatrix;
        var half = box.size * 0.5f;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = box.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }
}
