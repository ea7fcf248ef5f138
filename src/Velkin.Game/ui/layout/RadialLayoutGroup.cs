namespace Velkin.Game.UI;

/// <summary>Places the layout children on a circle, the first at the top, the rest clockwise over the arc.</summary>
public class RadialLayoutGroup : UIBehaviour
{
    public float arc = 360f;
    public float offset;
    public bool alignToDirection;

    protected override void Update() => Arrange();

    public void Arrange()
    {
        var r = rectTransform.rect;
        float radius = MathF.Min(r.width, r.height);
        var children = LayoutChildren.Of(transform);
        int n = children.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            float theta = (-arc / n * i + 90f + offset) * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f);
            children[i].localPosition = dir * (radius / 2f);
            if (alignToDirection) children[i].up = dir;
            else children[i].localRotation = Quaternion.Identity;
        }
    }
}
