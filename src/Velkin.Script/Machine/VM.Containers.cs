/*
 * Carries out the instructions that build, read and change objects and arrays, and those that
 * convert to and from JSON. ExecuteContainerOp takes its operands from the typed stacks through
 * the checked pops and pushes its result on the stack of the result's type; NewObject and NewArray
 * instead read a whole block of entries straight from the stack arrays. The small helpers at the
 * end turn null containers, null keys, bad ranges and excessive lengths into ScriptExceptions. The
 * stack pointer fields must be up to date on entry, which Run sees to before it takes the cold
 * path that leads here.
 */
namespace Velkin.Script;

public sealed partial class VM
{
    // The object, array and JSON instructions; kept apart from the hot arithmetic loop.
    private void ExecuteContainerOp(int code, int arg)
    {
        // For O_NEW and A_NEW arg is the number of entries to take. Operands of different types
        // lie on different stacks, so the order of pops between them only decides which fault is
        // raised first.
        switch ((Op)code)
        {
            case Op.O_NEW:
                StackPush(NewObject(arg));
                break;
            case Op.O_GET:
            {
                Dictionary<string, object?> map = Map(PopObject(), "read a key of");
                string key = Key(PopString());
                // A missing key reads as null, as does a key that holds null; O_HAS tells the two
                // apart.
                StackPush(map.GetValueOrDefault(key));
                break;
            }

            case Op.O_SET:
            {
                Dictionary<string, object?> map = Map(PopObject(), "set a key of");
                string key = Key(PopString());
                map[key] = PopVar();
                break;
            }

            case Op.O_HAS:
            {
                Dictionary<string, object?> map = Map(PopObject(), "look up a key of");
                StackPush(map.ContainsKey(Key(PopString())));
                break;
            }

            case Op.O_DEL:
            {
                Dictionary<string, object?> map = Map(PopObject(), "remove a key of");
                map.Remove(Key(PopString()));
                break;
            }

            case Op.O_KEYS:
                StackPush(new List<object?>(Map(PopObject(), "list the keys of").Keys));
                break;
            case Op.A_NEW:
                StackPush(NewArray(arg));
                break;
            case Op.A_LEN:
                // A null array counts as empty here, unlike in the other array instructions, which
                // fail on null.
                StackPush(PopArray()?.Count ?? 0);
                break;
            case Op.A_GET:
            {
                List<object?> list = List(PopArray(), "read an element of");
                int index = PopInt();
                // An index outside the array, negative ones included, gives null instead of a
                // fault.
                StackPush(index >= 0 && index < list.Count ? list[index] : null);
                break;
            }

            case Op.A_SET:
            {
                List<object?> list = List(PopArray(), "set an element of");
                int index = PopInt();
                object? value = PopVar();
                // With a negative index nothing is stored, though the operands have been popped.
                if (index >= 0)
                {
                    // Measured before the list grows, so a huge index fails without filling
                    // memory. The 1L makes the sum a long, as int.MaxValue + 1 would wrap.
                    CheckLength(index + 1L);
                    // Fills the gap with nulls: setting index 4 of a list of 2 adds three nulls,
                    // and the value then replaces the one at 4.
                    while (list.Count <= index)
                    {
                        list.Add(null);
                    }

                    list[index] = value;
                }

                break;
            }

            case Op.A_PUSH_V:
            {
                List<object?> list = List(PopArray(), "append to");
                object? value = PopVar();
                CheckLength(list.Count + 1L);
                list.Add(value);
                break;
            }

            case Op.A_POP_V:
            {
                List<object?> list = List(PopArray(), "take from");
                object? last = null;
                if (list.Count > 0)
                {
                    last = list[^1];
                    list.RemoveAt(list.Count - 1);
                }

                StackPush(last);
                break;
            }

            case Op.A_SLICE:
            {
                // The count lies above the start on the int stack, so it comes off first;
                // A_REMOVE_AT uses the same order.
                int count = PopInt();
                int start = PopInt();
                List<object?> list = List(PopArray(), "slice");
                CheckRange(list, start, count);
                // The slice is a new list, but its elements are the same references, so a nested
                // map is shared with the source.
                StackPush(list.GetRange(start, count));
                break;
            }

            case Op.A_REMOVE_AT:
            {
                List<object?> list = List(PopArray(), "remove from");
                int count = PopInt();
                int start = PopInt();
                CheckRange(list, start, count);
                list.RemoveRange(start, count);
                break;
            }

            case Op.A_INSERT_AT:
            {
                // The array to insert lies above the one that receives it.
                List<object?> source = List(PopArray(), "insert from");
                List<object?> target = List(PopArray(), "insert into");
                int index = PopInt();
                // With a count of 0 the range check accepts an index from 0 up to and including
                // target.Count, the last meaning append.
                CheckRange(target, index, 0);
                CheckLength((long)target.Count + source.Count);
                target.InsertRange(index, source);
                break;
            }

            case Op.V_TO_JSON:
                StackPush(Json.Stringify(PopVar()));
                break;
            case Op.S_PARSE_JSON:
                // The result goes on the var stack; a null text gives a null var.
                StackPush(Json.Parse(PopString()));
                break;
            default:
                throw new ScriptException($"invalid instruction {code}");
        }
    }

    // Keys and values were pushed in order: the k-th key deepest pairs with the k-th value deepest.
    private Dictionary<string, object?> NewObject(int n)
    {
        // Both depths are checked before an entry is read, so too few operands fail with both
        // stacks untouched.
        if (Depth(ValueType.String) < n)
        {
            throw Underflow(ValueType.String);
        }

        if (Depth(ValueType.Var) < n)
        {
            throw Underflow(ValueType.Var);
        }

        var map = new Dictionary<string, object?>(n, StringComparer.Ordinal);
        // The pointers index the top entry, so with sps = 4 and n = 2 the keys are ss[3] and
        // ss[4].
        int keyBase = sps - n + 1;
        int valueBase = spv - n + 1;
        for (int k = 0; k < n; k++)
        {
            string key = Key(ss[keyBase + k]);
            // The pointers have not moved yet, so a null or repeated key fails with the operands
            // still on the stacks.
            if (!map.TryAdd(key, vs[valueBase + k]))
            {
                throw new ScriptException($"duplicate key '{key}' in an object literal");
            }
        }

        // Cleared so that entries above the new top do not keep texts and values alive.
        System.Array.Clear(ss, keyBase, n);
        System.Array.Clear(vs, valueBase, n);
        sps -= n;
        spv -= n;
        return map;
    }

    /// <summary>
    /// Takes the top n vars as a new list, the deepest first: with spv = 5 and n = 3, vs[3] becomes
    /// element 0 and vs[5] element 2.
    /// </summary>
    private List<object?> NewArray(int n)
    {
        if (Depth(ValueType.Var) < n)
        {
            throw Underflow(ValueType.Var);
        }

        int first = spv - n + 1;
        var list = new List<object?>(n);
        for (int k = 0; k < n; k++)
        {
            list.Add(vs[first + k]);
        }

        System.Array.Clear(vs, first, n);
        spv -= n;
        return list;
    }

    /// <summary>
    /// Lets an instruction use a popped object without further null checks; action completes the
    /// message, as in "can't set a key of a null object".
    /// </summary>
    private static Dictionary<string, object?> Map(Dictionary<string, object?>? map, string action) =>
        map ?? throw new ScriptException($"can't {action} a null object");

    private static List<object?> List(List<object?>? list, string action) =>
        list ?? throw new ScriptException($"can't {action} a null array");

    /// <summary>
    /// Dictionary keys cannot be null, so a null text is reported here as a script error before it
    /// reaches the map.
    /// </summary>
    private static string Key(string? key) => key ?? throw new ScriptException("an object key is null");

    private static void CheckRange(List<object?> list, int start, int count)
    {
        // The sum is taken as a long because start + count could wrap to a negative int and pass.
        // For an array of 3, range 3+0 is allowed and 2+2 is not.
        if (start < 0 || count < 0 || (long)start + count > list.Count)
        {
            throw new ScriptException($"range {start}+{count} is outside an array of {list.Count}");
        }
    }

    /// <summary>
    /// Takes a long so that callers can pass a sum that may exceed an int. It has to run before the
    /// list changes, so that a refused growth leaves it as it was.
    /// </summary>
    private static void CheckLength(long length)
    {
        if (length > Limits.ArrayLength)
        {
            throw new ScriptException($"array too long: {length} elements");
        }
    }
}
