/*
 * Tests the timed lists of a replay: the generic list, the effects and the pickups. Items are
 * added with a time, Reset rewinds the list and makes it active, and Update then delivers the
 * items whose time has passed. The second half of the tests fixes the byte layout of Write and
 * checks that Read restores it. Stored recordings depend on that layout, so a change in the
 * expected bytes is a change of format.
 */
using Velkin.Game.Replay;

namespace Velkin.Game.Tests.Replay;

public class RecordingSystemTests
{
    [Fact]
    public void DispatchDeliversItemsStrictlyBeforeTheTimeInOrderIncludingEqualTimes()
    {
        var delivered = new List<string>();
        var list = new GenericRecordingSystem<string>(delivered.Add, null, null);
        list.AddItem(1f, "a");
        list.AddItem(1f, "b");
        list.AddItem(2f, "c");
        // Adding items does not activate a list; Reset must come before the first Update.
        Assert.False(list.active);
        list.Reset();

        // An item at exactly the given time is not yet due, so both items at 1 wait for a later
        // update.
        list.Update(1f);
        Assert.Empty(delivered);
        list.Update(1.5f);
        Assert.Equal(["a", "b"], delivered);
        list.Update(5f);
        Assert.Equal(["a", "b", "c"], delivered);
        Assert.False(list.active);

        // Delivery does not use items up: after a rewind the same three come again.
        list.Reset();
        list.Update(5f);
        Assert.Equal(["a", "b", "c", "a", "b", "c"], delivered);
        Assert.Equal(["a", "b", "c"], list.GetItems());
    }

    [Fact]
    public void EffectsAndPickupsDispatchTheSameWay()
    {
        var effects = new List<(int, Vector3)>();
        var fx = new FxRecordingSystem((kind, position, rotation, velocity) => effects.Add((kind, velocity)));
        // Added without a velocity, so it must be delivered with a zero one.
        fx.AddFxItem(3, 0.5f, Vector3.One, Quaternion.Identity);
        fx.AddFxItem(4, 0.5f, Vector3.One, Quaternion.Identity, new Vector3(0.25f, 0f, 0f));
        fx.Reset();
        fx.Update(0.5f);
        Assert.Empty(effects);
        fx.Update(0.6f);
        Assert.Equal([(3, Vector3.Zero), (4, new Vector3(0.25f, 0f, 0f))], effects);

        var applied = new List<(int, float)>();
        var pickups = new PickupRecordingSystem((kind, duration) => applied.Add((kind, duration)));
        pickups.AddClaimedPickup(1f, 2, 3f);
        pickups.AddClaimedPickup(1.2f, 5, 6f);
        pickups.Reset();
        // Both calls work through the same list from the same position, so each claimed pickup is
        // applied once.
        pickups.UpdateClaimedPickups(1f);
        pickups.Update(2f);
        Assert.Equal([(2, 3f), (5, 6f)], applied);
    }

    [Fact]
    public void PickupsOnTheFieldAreHandedOutInOrderThenMinusOne()
    {
        var pickups = new PickupRecordingSystem((_, _) => { });
        pickups.AddPickup(4);
        pickups.AddPickup(1);
        // Before Reset there is nothing to hand out, even though two pickups are stored.
        Assert.Equal(-1, pickups.GetNextPickup());
        pickups.Reset();
        Assert.Equal([4, 1, -1, -1], new[] { pickups.GetNextPickup(), pickups.GetNextPickup(), pickups.GetNextPickup(), pickups.GetNextPickup() });
    }

    [Fact]
    public void EmptyListsWriteOnlyTheirVersionAndCount()
    {
        // The last argument writes a trailer after the items. The byte 99 is missing from the
        // expected output, so an empty list leaves the trailer out.
        var generic = new GenericRecordingSystem<int>(null, null, null, null, (w, _) => w.Write((byte)99));
        // The version 1 and the count 0, each as two bytes with the low byte first.
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, Bytes.Of(generic.Write));
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, Bytes.Of(new FxRecordingSystem((_, _, _) => { }).Write));

        var pickups = new PickupRecordingSystem((_, _) => { });
        pickups.AddPickup(3);
        pickups.AddPickup(7);
        // Version 1, two field pickups at one byte each, then a claimed count of 0.
        Assert.Equal(new byte[] { 1, 0, 2, 0, 3, 7, 0, 0 }, Bytes.Of(pickups.Write));
    }

    [Fact]
    public void EffectLayoutMatchesItsByteForm()
    {
        var fx = new FxRecordingSystem((_, _, _) => { });
        // The negated identity is the same rotation as the identity, so both effects must give the
        // same six zero bytes.
        fx.AddFxItem(7, 0.5f, new Vector3(1f, 2f, 3f), new Quaternion(0f, 0f, 0f, -1f));
        fx.AddFxItem(2, 0.75f, Vector3.Zero, Quaternion.Identity, new Vector3(0.5f, 0f, 0.25f));
        // After version and count come the times together: they start at 0.5 and rise by 0.25, so
        // the rest of that block is zero. Each effect then has its kind, position, rotation and a
        // flag byte. The velocity follows only when the flag is 1, in units of 1/65536: 0.5
        // becomes 32768 and 0.25 becomes 16384.
        byte[] expected = Bytes.Concat(
            [1, 0, 2, 0],
            Bytes.F32(0.5f, 0.25f, 0f), Bytes.U16(0, 0),
            [7], Bytes.F32(1f, 2f, 3f), new byte[6], [0],
            [2], Bytes.F32(0f, 0f, 0f), new byte[6], [1], Bytes.U16(32768, 0, 16384));
        Assert.Equal(expected, Bytes.Of(fx.Write));
    }

    [Fact]
    public void ListsRoundTrip()
    {
        var fx = new FxRecordingSystem((_, _, _) => { });
        Quaternion turn = Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.3f);
        fx.AddFxItem(200, 1.25f, new Vector3(-4f, 0.5f, 90f), turn, new Vector3(0.5f, 0.125f, 0.75f));
        fx.AddFxItem(1, 3.5f, Vector3.One, Quaternion.Identity);
        var fxBack = new FxRecordingSystem((_, _, _) => { });
        fxBack.Read(Bytes.Reader(Bytes.Of(fx.Write)));
        Assert.Equal(2, fxBack.items.Count);
        FxRecordingSystem.FxItem first = fxBack.items[0];
        Assert.Equal((200, new Vector3(-4f, 0.5f, 90f), new Vector3(0.5f, 0.125f, 0.75f)), (first.type, first.position, first.velocity));
        Assert.Equal(1.25f, first.timestamp, 1e-5f);
        // The rotation is packed into six bytes, so it is compared with a tolerance. A dot product
        // near 1 means almost the same rotation.
        Assert.True(Quaternion.Dot(turn, first.rotation) > 0.9999f);
        Assert.Equal(Vector3.Zero, fxBack.items[1].velocity);

        var pickups = new PickupRecordingSystem((_, _) => { });
        pickups.AddPickup(9);
        pickups.AddClaimedPickup(2f, 4, 3f);
        pickups.AddClaimedPickup(2.5f, 255, 0.5f);
        var pickupsBack = new PickupRecordingSystem((_, _) => { });
        // Already there before the read, to show that Read appends to the field pickups instead of
        // replacing them.
        pickupsBack.AddPickup(1);
        pickupsBack.Read(Bytes.Reader(Bytes.Of(pickups.Write)));
        Assert.Equal([1, 9], pickupsBack.pickupsOnField);
        Assert.Equal([(4, 3f), (255, 0.5f)], pickupsBack.pickupsClaimed.Select(p => (p.pickupIndex, p.duration)));
        Assert.Equal(2.5f, pickupsBack.pickupsClaimed[1].timestamp, 1e-5f);

        var generic = new GenericRecordingSystem<int>(null, r => r.ReadInt32(), (w, v) => w.Write(v), null, (w, l) => w.Write(l.items.Count * 10));
        // The trailer written for these two items is 2 x 10 = 20, which the reading side must find
        // just after the items.
        generic.AddItem(0.1f, 11);
        generic.AddItem(0.4f, -22);
        int trailer = 0;
        var genericBack = new GenericRecordingSystem<int>(null, r => r.ReadInt32(), null, (r, _) => trailer = r.ReadInt32(), null);
        genericBack.Read(Bytes.Reader(Bytes.Of(generic.Write)));
        Assert.Equal([11, -22], genericBack.GetItems());
        Assert.Equal(20, trailer);
    }

    [Fact]
    public void KindsOutsideAByteFailTheWrite()
    {
        var fx = new FxRecordingSystem((_, _, _) => { });
        // 256 is one more than a byte holds. Writing must fail, because cutting it down would
        // store it as kind 0.
        fx.AddFxItem(256, 0f, Vector3.Zero, Quaternion.Identity);
        Assert.Throws<OverflowException>(() => Bytes.Of(fx.Write));

        var pickups = new PickupRecordingSystem((_, _) => { });
        // The lower end of the same rule: -1 is also what GetNextPickup returns for no pickup, and
        // it must not be stored as 255.
        pickups.AddPickup(-1);
        Assert.Throws<OverflowException>(() => Bytes.Of(pickups.Write));
    }
}
