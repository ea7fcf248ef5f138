/*
 * Pins how BitMask packs bits eight to an array element, grows its array on demand, and behaves
 * when copied.
 */
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

public sealed class BitMaskTests
{
    [Fact]
    public void SettingABitGrowsTheMaskAndAskingGrowsItToo()
    {
        var mask = new BitMask();
        Assert.Equal(0, mask.mask.Length);

        mask.Set(9, true);
        // Bit 9 is bit 1 of element 1, so that element holds 2.
        Assert.Equal([0, 2], mask.mask.ToArray());

        // Asking grows too: 20 / 8 = 2, so three elements are needed.
        Assert.False(mask.Has(20));
        Assert.Equal(3, mask.mask.Length);
        Assert.True(mask.Has(9));
        Assert.False(mask.Has(8));

        mask.Set(9, false);
        Assert.False(mask.Has(9));
        mask.ExpandIfNeeded(0);
        Assert.Equal(3, mask.mask.Length);
    }

    [Fact]
    public void CopiesShareBitsUntilOneGrows()
    {
        var a = new BitMask();
        a.Set(3, true);
        var b = a;

        b.Set(4, true);
        Assert.True(a.Has(4));

        // Bit 100 lies in element 12, so b moves to a larger array of its own and bit 5 stays out
        // of a.
        b.Set(100, true);
        b.Set(5, true);
        Assert.False(a.Has(5));
        Assert.True(b.Has(3));
    }

    [Fact]
    public void NegativeIndexesAreRefused() => Assert.Throws<ArgumentOutOfRangeException>(() => new BitMask().Set(-1, true));
}
