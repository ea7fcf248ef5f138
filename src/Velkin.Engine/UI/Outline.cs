namespace Velkin.Engine.UI;

/// <summary>A shadow in the four diagonal directions, drawn behind the mesh.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var original = Snapshot(vh);
        vh.Clear();
        var d = effectDistance;
        AppendCopy(vh, original, new Vector2(d.X, d.Y));
        AppendCopy(vh, original, new Vector2(d.X, -d.Y));
        AppendCopy(vh, original, new Vector2(-d.X, d.Y));
        AppendCopy(vh, original, new Vector2(-d.X, -d.Y));
        AppendCopy(vh, original, null);
    }
}
