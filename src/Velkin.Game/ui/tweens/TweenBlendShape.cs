/*
 * Drives one blend shape weight of a mesh; a null mesh is skipped.
 */
namespace Velkin.Game.UI;

public class TweenBlendShape : BaseTween
{
    public Mesh? blendShape;
    public int blendShapeIndex;
    public float from, to;

    /// <summary>
    /// Halfway from 0 to 10 writes a weight of 50.
    /// </summary>
    protected override void Apply(float value) => blendShape?.SetBlendShapeWeight(blendShapeIndex, (from + (to - from) * value) * 10f);
}
