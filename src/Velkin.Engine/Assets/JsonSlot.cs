namespace Velkin.Engine.Assets;

/// <summary>
/// One parsed value as the reader stores it: numbers in place, strings as where they stand in the text,
/// maps and lists as where their items stand in the document's slots. It holds no reference, so a big
/// document's values are one array the collector never has to trace.
/// </summary>
internal readonly struct JsonSlot
{
    public enum Kind
    {
        Null,
        False,
        True,
        Integer,
        Double,
        String,
        EscapedString,
        SharedString,
        Map,
        List,
    }

    public readonly long bits;
    public readonly Kind kind;
    public readonly int extra;

    private JsonSlot(Kind kind, long bits, int extra = 0)
    {
        this.kind = kind;
        this.bits = bits;
        this.extra = extra;
    }

    public static JsonSlot nullSlot => default;
    public static JsonSlot Bool(bool value) => new(value ? Kind.True : Kind.False, 0);
    public static JsonSlot Integer(long value) => new(Kind.Integer, value);
    public static JsonSlot Double(double value) => new(Kind.Double, BitConverter.DoubleToInt64Bits(value));
    public static JsonSlot String(int start, int length, bool escaped) => new(escaped ? Kind.EscapedString : Kind.String, Pack(start, length));
    public static JsonSlot SharedString(int index) => new(Kind.SharedString, 0, index);
    public static JsonSlot Map(int start, int count, int shape) => new(Kind.Map, Pack(start, count), shape);
    public static JsonSlot List(int start, int count) => new(Kind.List, Pack(start, count));

    // Strings: where they start in the text; maps and lists: where their items start among the slots.
    public int Start => (int)bits;

    // Strings: their length in the text between the quotes; maps and lists: how many items they hold.
    public int Length => (int)(bits >>> 32);

    private static long Pack(int start, int length) => (uint)start | ((long)length << 32);
}
