/*
 * Checks the compression of whole series of times, positions, velocities and rotations. Times and
 * positions are stored as a straight line from first to last sample plus a 16-bit deviation per
 * sample: the header holds the base, the line's rise and the deviation range. Times run along that
 * line by index, positions by their time, so decoding positions needs the times decoded first.
 * Velocities are instead quantised within a min/max box, and rotations have a form of either kind.
 * Sample counts are not stored; the caller supplies them, directly or through the times.
 */
using Velkin.Game.Replay;

namespace Velkin.Game.Tests.Replay;

public class ReplayFunctionsSeriesTests
{
    [Fact]
    public void EvenlySpacedTimesStoreZeroRangeAndDecodeExactly()
    {
        float[] times = [0f, 0.1f, 0.2f];
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodeTimestamps(w, times));
        // The times lie on their own line, so the range is 0 and the codes are 0 too, with no
        // division by that range.
        Assert.Equal(Bytes.Concat(Bytes.F32(0f, 0.2f, 0f), Bytes.U16(0, 0, 0)), bytes);
        Assert.Equal(times, ReplayFunctions.DecodeTimestamps(Bytes.Reader(bytes), 3));
    }

    [Fact]
    public void TimesOffTheLineStoreTheirDeviationFromTheLowestPoint()
    {
        // Line 0, 0.5, 1; the middle time lies 0.25 below it, so base -0.25 and range 0.25.
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodeTimestamps(w, [0f, 0.25f, 1f]));
        // Deviations 0, -0.25 and 0, measured from the base, are 0.25, 0 and 0.25, which scale to
        // 65535, 0 and 65535. Decoding the first gives -0.25 + 0 + 0.25 = 0.
        Assert.Equal(Bytes.Concat(Bytes.F32(-0.25f, 1f, 0.25f), Bytes.U16(65535, 0, 65535)), bytes);
        float[] back = ReplayFunctions.DecodeTimestamps(Bytes.Reader(bytes), 3);
        Assert.Equal(0f, back[0], 1e-6f);
        Assert.Equal(0.25f, back[1], 1e-6f);
        Assert.Equal(1f, back[2], 1e-6f);
    }

    [Fact]
    public void OneTimeIsASingleFloatAndNoneIsAnError()
    {
        // A lone time has no line to deviate from, so it is written as four bytes without the
        // three-float header. The decoder must be told the count is 1 to know this.
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodeTimestamps(w, [3.5f]));
        Assert.Equal(Bytes.F32(3.5f), bytes);
        Assert.Equal([3.5f], ReplayFunctions.DecodeTimestamps(Bytes.Reader(bytes), 1));
        // Encoding needs at least one time, while decoding a count of 0 simply gives an empty
        // array.
        Assert.Throws<ArgumentOutOfRangeException>(() => Bytes.Of(w => ReplayFunctions.EncodeTimestamps(w, [])));
        Assert.Empty(ReplayFunctions.DecodeTimestamps(Bytes.Reader(Bytes.F32(1f, 2f, 3f)), 0));
    }

    [Fact]
    public void RecordedFrameTimesRoundTripWithinOneQuantisationStep()
    {
        // The fixed seed gives the same frame times on each run; the uneven steps of 0.1 to 0.15
        // make the deviations non-zero.
        var rng = new System.Random(5);
        var times = new float[400];
        float t = 0f;
        for (int i = 0; i < times.Length; i++)
        {
            times[i] = t;
            t += 0.1f + (float)rng.NextDouble() * 0.05f;
        }
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodeTimestamps(w, times));
        // The deviation range is the third header float, at byte 8.
        float range = BitConverter.ToSingle(bytes, 8);
        float[] back = ReplayFunctions.DecodeTimestamps(Bytes.Reader(bytes), times.Length);
        // The bounds are one-sided because codes are cut down, not rounded: a decoded time may be
        // up to one step early, but late only by float error.
        for (int i = 0; i < times.Length; i++)
            Assert.InRange(back[i] - times[i], -range / 65535f - 1e-5f, 1e-5f);
    }

    [Fact]
    public void PositionsOffTheLineStoreTheirDeviation()
    {
        float[] times = [0f, 1f, 2f];
        Vector3[] positions = [new(0f, 0f, 0f), new(1f, 1f, 0f), new(2f, 0f, 0f)];
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodePositions(w, times, positions));
        // Nine floats come first: base, rise and range as x, y, z. Only the middle frame's y
        // leaves the line, by 1, so it alone gets the full code.
        Assert.Equal(Bytes.Concat(
            Bytes.F32(0f, 0f, 0f, 2f, 0f, 0f, 0f, 1f, 0f),
            Bytes.U16(0, 0, 0, 0, 65535, 0, 0, 0, 0)), bytes);
        Vector3[] back = ReplayFunctions.DecodePositions(Bytes.Reader(bytes), times);
        Assert.Equal(positions[0], back[0]);
        Assert.Equal(1f, back[1].Y, 1e-6f);
        Assert.Equal(positions[2], back[2]);
    }

    [Fact]
    public void PositionsOnTheLineStoreZeroDeviationAndDecodeToTheLine()
    {
        float[] times = [0f, 1f, 2f];
        Vector3[] positions = [new(0f, 0f, 0f), new(1f, 2f, 3f), new(2f, 4f, 6f)];
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodePositions(w, times, positions));
        // The 18 zero bytes are three frames of three two-byte codes; the line alone carries the
        // whole path.
        Assert.Equal(Bytes.Concat(Bytes.F32(0f, 0f, 0f, 2f, 4f, 6f, 0f, 0f, 0f), new byte[18]), bytes);
        Assert.Equal(positions, ReplayFunctions.DecodePositions(Bytes.Reader(bytes), times));
    }

    /// <summary>
    /// With last time minus first time equal to 0, the fraction along the line would be 0 / 0, so
    /// it is taken as 0. In the second case the rise then adds nothing, and the deviations carry
    /// the whole difference: base (0, -2, 0) with range 2 on each axis.
    /// </summary>
    public static TheoryData<string, float[], Vector3[]> seriesWithoutATimeSpan => new()
    {
        { "one frame", [5f], [new(1f, 2f, 3f)] },
        { "equal first and last times", [1f, 1f], [new(0f, 0f, 0f), new(2f, -2f, 2f)] },
    };

    [Theory]
    [MemberData(nameof(seriesWithoutATimeSpan))]
    public void ASeriesWithoutATimeSpanSitsAtFractionZero(string what, float[] times, Vector3[] positions)
    {
        _ = what; // names the case in the test list
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodePositions(w, times, positions));
        // Nine header floats are 36 bytes, and each position adds three two-byte codes. One
        // position still gets the full header, unlike a single time.
        Assert.Equal(36 + 6 * positions.Length, bytes.Length);
        Vector3[] back = ReplayFunctions.DecodePositions(Bytes.Reader(bytes), times);
        for (int i = 0; i < positions.Length; i++)
        {
            Assert.Equal(positions[i].X, back[i].X, 1e-4f);
            Assert.Equal(positions[i].Y, back[i].Y, 1e-4f);
            Assert.Equal(positions[i].Z, back[i].Z, 1e-4f);
        }
    }

    [Fact]
    public void PositionSeriesNeedsOneTimePerPosition()
    {
        // Assert.Throws matches the exact type, so a length mismatch must give a plain
        // ArgumentException and an empty series the derived ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => Bytes.Of(w => ReplayFunctions.EncodePositions(w, [0f], [Vector3.Zero, Vector3.One])));
        Assert.Throws<ArgumentOutOfRangeException>(() => Bytes.Of(w => ReplayFunctions.EncodePositions(w, [], [])));
    }

    [Fact]
    public void DrivenPathRoundTripsWithinOneStepOfItsRange()
    {
        var times = new float[300];
        var positions = new Vector3[300];
        for (int i = 0; i < times.Length; i++)
        {
            // The small jitter makes the spacing uneven while times still rise, so a decoder that
            // placed positions by index would miss the steadily growing z.
            times[i] = i * 0.1f + (i % 7) * 0.003f;
            positions[i] = new Vector3(MathF.Sin(i * 0.05f) * 4f, 0.5f + (i % 3) * 0.01f, i * 2.5f);
        }
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodePositions(w, times, positions));
        // The range is the third header vector, after two vectors of 12 bytes each.
        Vector3 range = new(BitConverter.ToSingle(bytes, 24), BitConverter.ToSingle(bytes, 28), BitConverter.ToSingle(bytes, 32));
        Vector3[] back = ReplayFunctions.DecodePositions(Bytes.Reader(bytes), times);
        for (int i = 0; i < times.Length; i++)
        {
            Vector3 error = back[i] - positions[i];
            // One quantisation step per axis, plus a margin for float rounding, which matters most
            // on z as it reaches 747.5.
            Vector3 step = range / 65535f + new Vector3(2e-4f);
            Assert.True(MathF.Abs(error.X) <= step.X && MathF.Abs(error.Y) <= step.Y && MathF.Abs(error.Z) <= step.Z, $"frame {i}: {error}");
        }
    }

    [Fact]
    public void VelocitiesAreQuantisedInTheirBoxAndAFlatAxisDecodesExactly()
    {
        Vector3[] velocities = [new(0f, 1f, 5f), new(2f, 1f, 5f)];
        byte[] bytes = Bytes.Of(w => ReplayFunctions.EncodeVelocities(w, velocities));
        // The header is the box's min and max. Only x has width, so only x gets a non-zero code; y
        // and z decode to their bound.
        Assert.Equal(Bytes.Concat(Bytes.F32(0f, 1f, 5f, 2f, 1f, 5f), Bytes.U16(0, 0, 0, 65535, 0, 0)), bytes);
        Vector3[] back = ReplayFunctions.DecodeVelocities(Bytes.Reader(bytes), 2);
        Assert.Equal(velocities[0], back[0]);
        // The top code returns to max here, so this format divides by 65535, unlike the boxed
        // ReadVector3, which divides by 65536.
        Assert.Equal(2f, back[1].X, 1e-6f);
        Assert.Equal(1f, back[1].Y);
        Assert.Equal(5f, back[1].Z);
    }

    [Fact]
    public void RotationSeriesRoundTripThroughTheirFixedForm()
    {
        float[] times = [0f, 0.1f, 0.2f, 0.3f];
        // Odd frames are negated, which leaves the rotation the same but makes W negative, so the
        // encoders must turn the sign themselves.
        Quaternion[] rotations = Enumerable.Range(0, 4)
            .Select(i => Quaternion.CreateFromYawPitchRoll(i * 0.4f, -i * 0.2f, i * 0.1f) * (i % 2 == 0 ? 1f : -1f))
            .ToArray();
        // The overload with times uses the line form; the one without uses the box form, whose
        // decoder takes the count instead.
        byte[] byTime = Bytes.Of(w => ReplayFunctions.EncodeRotations(w, times, rotations));
        byte[] byBox = Bytes.Of(w => ReplayFunctions.EncodeRotations(w, rotations));
        Quaternion[] fromTime = ReplayFunctions.DecodeRotations(Bytes.Reader(byTime), times);
        Quaternion[] fromBox = ReplayFunctions.DecodeRotations(Bytes.Reader(byBox), 4);
        for (int i = 0; i < rotations.Length; i++)
        {
            // The absolute value accepts q and -q alike, since decoding may return either sign of
            // the same rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(rotations[i], fromTime[i])) > 0.9999f, $"by time, frame {i}");
            Assert.True(MathF.Abs(Quaternion.Dot(rotations[i], fromBox[i])) > 0.9999f, $"by box, frame {i}");
            Assert.True(fromTime[i].W >= 0f);
        }
    }
}
