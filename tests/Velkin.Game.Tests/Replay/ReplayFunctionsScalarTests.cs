/*
 * Covers the single-value encodings: fixed-point numbers, vectors, quaternions and the growing of
 * a bounding box. Unsigned fixed point scales by 65536 and signed by 32768, and both clamp at the
 * ends of their range. Vectors are stored as plain floats, as unsigned fixed point, or as
 * fractions of a box that the reader must be given again. Compressed quaternions keep three
 * components and rebuild W as a non-negative root, so the writer turns the sign when W is
 * negative.
 */
using Velkin.Game.Replay;

namespace Velkin.Game.Tests.Replay;

public class ReplayFunctionsScalarTests
{
    /// <summary>
    /// 1 would scale to 65536, which wraps to 0 in sixteen bits, so it is held at 65535 and reads
    /// back as 65535 / 65536. Negative input and NaN become 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 32768)]
    [InlineData(0.99999f, 65535)]
    [InlineData(1f, 65535)]
    [InlineData(7f, 65535)]
    [InlineData(-0.25f, 0)]
    [InlineData(float.NaN, 0)]
    public void UnsignedFixedPointSaturatesInsteadOfWrapping(float value, int code)
    {
        byte[] bytes = Bytes.Of(w => ReplayFunctions.WriteUnsignedFixedPoint(w, value));
        Assert.Equal(Bytes.U16(code), bytes);
        Assert.Equal(code / 65536f, ReplayFunctions.ReadUnsignedFixedPoint(Bytes.Reader(bytes)));
    }

    /// <summary>
    /// The range is lopsided: -1 fits exactly as -32768, while 1 would need 32768 and is held at
    /// 32767.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32768)]
    [InlineData(-0.5f, -16384)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32768)]
    public void SignedFixedPointSaturatesInsteadOfWrapping(float value, short code)
    {
        byte[] bytes = Bytes.Of(w => ReplayFunctions.WriteFixedPoint(w, value));
        Assert.Equal(Bytes.Of(w => w.Write(code)), bytes);
        Assert.Equal(code / 32768f, ReplayFunctions.ReadFixedPoint(Bytes.Reader(bytes)));
    }

    [Fact]
    public void Vector3InABoxWritesMaxAsTopCodeAndAFlatAxisAsZero()
    {
        var min = new Vector3(-2f, 0f, 5f);
        var max = new Vector3(2f, 8f, 5f);
        byte[] bytes = Bytes.Of(w => ReplayFunctions.WriteVector3(w, new Vector3(2f, 2f, 5f), min, max));
        // The fractions are 4/4, 2/8 and a zero-width axis: the first is held at 65535, the second
        // gives 0.25 * 65536 = 16384, and the third is stored as 0.
        Assert.Equal(Bytes.U16(65535, 16384, 0), bytes);

        Vector3 back = ReplayFunctions.ReadVector3(Bytes.Reader(bytes), min, max);
        // The top code reads back as 65535 / 65536 of the width, so a value at max returns just
        // below it, here about 1.99994.
        Assert.Equal(-2f + 65535f / 65536f * 4f, back.X);
        Assert.Equal(2f, back.Y);
        Assert.Equal(5f, back.Z);
    }

    [Fact]
    public void Vector3CrushedOrPlainHasSixOrTwelveBytes()
    {
        var v = new Vector3(0.25f, 0.5f, 0.75f);
        // The crushed form has no box, so components must already lie from 0 to just under 1;
        // others saturate.
        Assert.Equal(Bytes.U16(16384, 32768, 49152), Bytes.Of(w => ReplayFunctions.WriteVector3(w, v, crushed: true)));
        byte[] plain = Bytes.Of(w => ReplayFunctions.WriteVector3(w, v, crushed: false));
        Assert.Equal(Bytes.F32(0.25f, 0.5f, 0.75f), plain);
        Assert.Equal(v, ReplayFunctions.ReadVector3(Bytes.Reader(plain), crushed: false));
    }

    [Fact]
    public void CompressedQuaternionKeepsWNonNegative()
    {
        // W = -1 is the identity with its sign turned, so three zero codes are enough and reading
        // gives W = sqrt(1 - 0) = 1.
        byte[] bytes = Bytes.Of(w => ReplayFunctions.WriteQuaternion(w, new Quaternion(0f, 0f, 0f, -1f), bFixedPoint: true, compress: true));
        Assert.Equal(new byte[6], bytes);
        Assert.Equal(Quaternion.Identity, ReplayFunctions.ReadQuaternion(Bytes.Reader(bytes), bFixedPoint: true, compress: true));

        var q = Quaternion.Normalize(new Quaternion(-0.5f, 0.5f, 0.1f, -0.7f));
        byte[] raw = Bytes.Of(w => ReplayFunctions.WriteQuaternion(w, q, bFixedPoint: false, compress: true));
        // W is negative here, so x, y and z are stored negated; the reader then gets -q, which is
        // why W is compared with -q.W.
        Assert.Equal(Bytes.F32(-q.X, -q.Y, -q.Z), raw);
        Quaternion back = ReplayFunctions.ReadQuaternion(Bytes.Reader(raw), bFixedPoint: false, compress: true);
        Assert.Equal(-q.W, back.W, 1e-6f);
    }

    [Fact]
    public void UncompressedQuaternionStoresAllFourComponents()
    {
        // The negative W and a length other than 1 must survive: with four components stored,
        // nothing is flipped, rebuilt or normalised.
        var q = new Quaternion(0.5f, -0.5f, 0.25f, -0.25f);
        byte[] fixedBytes = Bytes.Of(w => ReplayFunctions.WriteQuaternion(w, q, bFixedPoint: true, compress: false));
        Assert.Equal(Bytes.Of(w => { w.Write((short)16384); w.Write((short)-16384); w.Write((short)8192); w.Write((short)-8192); }), fixedBytes);
        Assert.Equal(q, ReplayFunctions.ReadQuaternion(Bytes.Reader(fixedBytes), bFixedPoint: true, compress: false));
        Assert.Equal(16, Bytes.Of(w => ReplayFunctions.WriteQuaternion(w, q, bFixedPoint: false, compress: false)).Length);
    }

    [Fact]
    public void FixedToQuaternionGivesZeroWWhenTheVectorIsLongerThanOne()
    {
        // 1 - 0.64 - 0.64 is negative and its square root would be NaN, so W becomes 0 and the
        // vector is left unscaled. The next case gives sqrt(1 - 0.64) = 0.6.
        Assert.Equal(new Quaternion(0.8f, 0.8f, 0f, 0f), ReplayFunctions.FixedToQuaternion(new Vector3(0.8f, 0.8f, 0f)));
        Assert.Equal(0.6f, ReplayFunctions.FixedToQuaternion(new Vector3(0.8f, 0f, 0f)).W, 1e-6f);
    }

    [Fact]
    public void MinMaxWidensTheBox()
    {
        // The box starts inside out so that the first point sets both bounds; starting from zero
        // would wrongly keep the origin in the box.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(-float.MaxValue);
        ReplayFunctions.MinMax(ref min, ref max, new Vector3(1f, -2f, 3f));
        ReplayFunctions.MinMax(ref min, ref max, new Vector3(-1f, 5f, 3f));
        Assert.Equal(new Vector3(-1f, -2f, 3f), min);
        Assert.Equal(new Vector3(1f, 5f, 3f), max);
    }
}
