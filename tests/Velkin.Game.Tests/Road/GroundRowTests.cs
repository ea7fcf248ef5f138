using Velkin.Game.Content.Road;

namespace Velkin.Game.Tests.Road;

public sealed class GroundRowTests
{
    // The ridge's four edges join the ground's rows where they fall inside the section; the rows stay ascending with
    // no row twice, so the sweep between them never folds back.
    [Theory]
    [InlineData(60f, 2f)]
    [InlineData(24f, 1f)]
    [InlineData(9f, 4f)]
    public void The_ridge_edges_join_the_rows_in_order_once_each(float length, float spacing)
    {
        var shape = new SectionShape("Straight", length, 0f, 0f, SectionFeatures.None);
        var rows = shape.Rows(spacing);
        var withRidge = GroundEdge.WithRidgeRows(shape, rows);

        for (int i = 1; i < withRidge.Length; i++) Assert.True(withRidge[i] > withRidge[i - 1], $"row {i} at {withRidge[i]} after {withRidge[i - 1]}");
        Assert.All(rows, r => Assert.Contains(r, withRidge));
        float z = GroundEdge.RidgeZ(shape);
        foreach (float edge in new[] { z - GroundEdge.RidgeCrest - GroundEdge.RidgeFoot, z - GroundEdge.RidgeCrest, z + GroundEdge.RidgeCrest, z + GroundEdge.RidgeCrest + GroundEdge.RidgeFoot })
        {
            float t = edge / length;
            if (t > 0f && t < 1f) Assert.Contains(t, withRidge);
            else Assert.True(Array.IndexOf(withRidge, t) < 0 || Array.IndexOf(rows, t) >= 0, $"edge {t} outside the section kept");
        }
    }
}
