/*
 * Checks the nine-byte form that holds a rotation and an angular velocity as six 12-bit codes. Two
 * codes share each three-byte little-endian word, the first in the low half: rotation x and y,
 * then rotation z and angular x, then angular y and z. The angular codes are relative to a min/max
 * box that is not stored, so decoding needs the same box as encoding. The rotation's W is not
 * stored either and is rebuilt on reading.
 */
using Velkin.Game.Replay;

namespace Velkin.Game.Tests.Replay;

public class ReplayFunctionsRotAndAngVelTests
{
    private static readonly Vector3 Min = new(-10f, -10f, -10f);
    private static readonly Vector3 Max = new(10f, 10f, 10f);

    [Fact]
    public void PacksSixTwelveBitCodesIntoThreeLittleEndianWords()
    {
        // Identity: every rotation code 0x800. Angular codes: x at max 0xFFF, y at min 0, z mid-box 0x7FF.
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodeRotAndAngVel(w, Quaternion.Identity, new Vector3(10f, -10f, 0f), Min, Max));
        // The words are 0x800800, 0xFFF800 and 0x7FF000, written low byte first.
        Assert.Equal(new byte[] { 0x00, 0x08, 0x80, 0x00, 0xF8, 0xFF, 0x00, 0xF0, 0x7F }, bytes);

        (Quaternion rot, Vector3 angVel) = ReplayFunctions.DecodeRotAndAngVel(Bytes.Reader(bytes), Min, Max);
        Assert.Equal(Quaternion.Identity, rot);
        // Zero sits at 0.5 * 4095 = 2047.5, which is cut to 2047, so it decodes to about -0.0024
        // and not to 0.
        Assert.Equal(new Vector3(10f, -10f, -10f + 20f * (2047f / 4095f)), angVel);
    }

    [Fact]
    public void ValuesOutsideTheirRangeSaturateWithoutTouchingTheNeighbouringCode()
    {
        // x too large for its 12 bits, angular x above the box, angular y below it.
        var notUnit = new Quaternion(1.5f, 0f, 0f, 0.5f);
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodeRotAndAngVel(w, notUnit, new Vector3(50f, -50f, 0f), Min, Max));
        // Shifts bind tighter than | in C#, so these lines rebuild the words without parentheses.
        int w0 = bytes[0] | bytes[1] << 8 | bytes[2] << 16;
        int w1 = bytes[3] | bytes[4] << 8 | bytes[5] << 16;
        int w2 = bytes[6] | bytes[7] << 8 | bytes[8] << 16;
        // Without clamping, a code above 0xFFF would carry into the upper half of its word, so the
        // neighbours are checked along with the saturated codes.
        Assert.Equal(0xFFF, w0 & 0xFFF);
        Assert.Equal(0x800, w0 >> 12);
        Assert.Equal(0x800, w1 & 0xFFF);
        Assert.Equal(0xFFF, w1 >> 12);
        Assert.Equal(0, w2 & 0xFFF);
        Assert.Equal(0x7FF, w2 >> 12);
    }

    [Fact]
    public void AFlatAxisOfTheBoxStoresCodeZeroAndDecodesToItsBound()
    {
        var min = new Vector3(-1f, 2f, -1f);
        var max = new Vector3(1f, 2f, 1f);
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodeRotAndAngVel(w, Quaternion.Identity, new Vector3(0f, 2f, 0f), min, max));
        // Angular y is the low half of the third word: byte 6 plus the low four bits of byte 7.
        // With min and max both 2 the axis has no width to divide by, hence code 0.
        Assert.Equal(0, bytes[6] | (bytes[7] & 0x0F) << 8);
        Assert.Equal(2f, ReplayFunctions.DecodeRotAndAngVel(Bytes.Reader(bytes), min, max).angVel.Y);
    }

    [Fact]
    public void RoundTripsWithinTheTwelveBitStepAndFlipsNegativeW()
    {
        var q = Quaternion.Normalize(new Quaternion(0.3f, -0.2f, 0.5f, -0.78f));
        var angVel = new Vector3(3f, -7f, 9.5f);
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodeRotAndAngVel(w, q, angVel, Min, Max));
        Assert.Equal(ReplayFunctions.RotAndAngVelSize, bytes.Length);
        (Quaternion rot, Vector3 back) = ReplayFunctions.DecodeRotAndAngVel(Bytes.Reader(bytes), Min, Max);
        // q has a negative W, so it is stored as -q, the same rotation with all signs turned; the
        // dot product is therefore near -1, not 1.
        Assert.True(Quaternion.Dot(q, rot) < -0.999f);
        Assert.True(rot.W > 0f);
        Vector3 error = back - angVel;
        // A 20-wide axis over 4095 intervals gives about 0.0049, the most that cutting a code down
        // can lose.
        float step = 20f / 4095f;
        Assert.True(MathF.Abs(error.X) <= step && MathF.Abs(error.Y) <= step && MathF.Abs(error.Z) <= step, error.ToString());
    }
}
