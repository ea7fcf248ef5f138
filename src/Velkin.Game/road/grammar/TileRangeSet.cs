/*
 * Keeps the open columns as flat low, high pairs beside a running total, so that a caller can draw
 * an index below total, turn it into a column with GetTile and close that column and its
 * neighbours with Remove.
 */
namespace Velkin.Game.Road.Grammar;

/// <summary>The free columns of one field row: sorted, disjoint, inclusive intervals.</summary>
public sealed class TileRangeSet
{
    public readonly List<int> ranges = new(8);
    public int total;

    public TileRangeSet(int min, int max)
    {
        ranges.Add(min);
        ranges.Add(max);
        total = max - min + 1;
    }

    public void Remove(int min, int max)
    {
        for (int i = 0; i < ranges.Count; i += 2)
        {
            int lo = ranges[i], hi = ranges[i + 1];
            if (lo > max) break;
            if (hi < min) continue;
            // Taking 2 to 4 out of 0 to 9 leaves 0 to 1 and 5 to 9, and total falls from 10 to 7.
            if (lo < min && max < hi)
            {
                ranges[i + 1] = min - 1;
                ranges.Insert(i + 2, max + 1);
                ranges.Insert(i + 3, hi);
                total -= max - min + 1;
                return;
            }
            if (lo < min)
            {
                ranges[i + 1] = min - 1;
                total -= hi - min + 1;
            }
            else if (max < hi)
            {
                ranges[i] = max + 1;
                total -= max - lo + 1;
            }
            else
            {
                ranges.RemoveRange(i, 2);
                total -= hi - lo + 1;
                // Steps back so that the loop's i += 2 lands on the pair that moved into this
                // slot.
                i -= 2;
            }
        }
    }

    /// <summary>The index-th free number, ascending; -1 past the end.</summary>
    public int GetTile(int index)
    {
        if (index < 0 || index >= total) return -1;
        for (int i = 0; i < ranges.Count; i += 2)
        {
            int span = ranges[i + 1] - ranges[i] + 1;
            if (index < span) return ranges[i] + index;
            index -= span;
        }
        return -1;
    }
}
