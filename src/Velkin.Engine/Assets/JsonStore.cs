namespace Velkin.Engine.Assets;

/// <summary>
/// A parsed document: its text, its values as <see cref="JsonSlot"/>s (the items of each map and list side
/// by side) and the shapes of its maps. Values become objects only when first read, and stay made, so a
/// big document costs the collector a few large arrays until its parts are used.
/// </summary>
internal sealed class JsonStore
{
    public static readonly JsonStore Empty = new("", [], [JsonShape.Empty], []);

    private static readonly object True = true, False = false;

    // Boxes of small integers are shared: values are read-only once parsed.
    private const int BoxedIntegers = 1024;
    private static readonly object[] SmallIntegers = MakeSmallIntegers();

    private readonly string text;
    private readonly JsonSlot[] slots;
    private readonly JsonShape[] shapes;

    // Short strings met more than once in one place, made once while reading.
    private readonly string[] sharedStrings;

    // The values made so far, by slot; made on first use, as most of a document may never be read.
    private object?[]? made;

    public JsonStore(string text, JsonSlot[] slots, JsonShape[] shapes, string[] sharedStrings)
    {
        this.sharedStrings = sharedStrings;
        this.text = text;
        this.slots = slots;
        this.shapes = shapes;
    }

    public object? Value(int at)
    {
        object?[] values = made ?? MakeCache();
        object? value = values[at];
        if (value != null)
            return value;
        value = Make(slots[at]);
        if (value == null)
            return null;
        // Readers on several threads agree on one instance, so a value read twice is the same object.
        return Interlocked.CompareExchange(ref values[at], value, null) ?? value;
    }

    // The values of the slots from start, all made.
    public ReadOnlySpan<object?> Values(int start, int count)
    {
        for (int i = 0; i < count; i++)
            Value(start + i);
        return new ReadOnlySpan<object?>(made, start, count);
    }

    public object? Make(JsonSlot slot)
    {
        switch (slot.kind)
        {
            case JsonSlot.Kind.False:
                return False;
            case JsonSlot.Kind.True:
                return True;
            case JsonSlot.Kind.Integer:
                return (ulong)slot.bits < BoxedIntegers ? SmallIntegers[slot.bits] : slot.bits;
            case JsonSlot.Kind.Double:
                return BitConverter.Int64BitsToDouble(slot.bits);
            case JsonSlot.Kind.String:
                return text.Substring(slot.Start, slot.Length);
            case JsonSlot.Kind.SharedString:
                return sharedStrings[slot.extra];
            case JsonSlot.Kind.EscapedString:
                return JsonReader.Unescape(text.AsSpan(slot.Start, slot.Length));
            case JsonSlot.Kind.Map:
                return slot.Length == 0 ? JsonMap.Empty : new JsonMap(this, shapes[slot.extra], slot.Start);
            case JsonSlot.Kind.List:
                return slot.Length == 0 ? JsonList.Empty : new JsonList(this, slot.Start, slot.Length);
            default:
                return null;
        }
    }

    private object?[] MakeCache()
    {
        Interlocked.CompareExchange(ref made, new object?[slots.Length], null);
        return made;
    }

    private static object[] MakeSmallIntegers()
    {
        var boxes = new object[BoxedIntegers];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = (long)i;
        return boxes;
    }
}
