/*
 * Turns syntax-tree nodes into byte code appended to op, whose Count is the address of the next
 * instruction. EmitBody starts a function body, and EmitCode sends each node to its emitter, which
 * comes back to EmitCode for nested nodes. A value is left on the stack of the node's resultType,
 * where the caller pops it or converts it with EmitTypeConversion. A call gets its resultType
 * while it is emitted, so these read the type afterwards. Forward jumps are written with operand 0
 * and filled in by Patch once the target is known.
 */
namespace Velkin.Script;

public sealed partial class Compiler
{
    /// <summary>
    /// A body leaves exactly its result: every statement value is popped except, in a function with a
    /// result, the last one, which is converted to the result type; a body without one yields the zero value.
    /// </summary>
    private void EmitBody(Scope scope, AstNode body)
    {
        if (result == ValueType.Void)
        {
            EmitCodePop(scope, body);
            return;
        }

        EmitResult(scope, body);
    }

    /// <summary>
    /// Goes down through the last statement of nested blocks: in { 1; { 2; 3 } } the values 1 and 2
    /// are popped and 3 becomes the result.
    /// </summary>
    private void EmitResult(Scope scope, AstNode statement)
    {
        if (statement.op == Op.AST_BLOCK && !statement.isLiteral)
        {
            int count = statement.childCount;
            for (int n = 0; n < count - 1; n++)
            {
                EmitCodePop(scope, statement.sub![n]!);
            }

            if (count == 0)
            {
                EmitZero(result);
            }
            else
            {
                EmitResult(scope, statement.sub![count - 1]!);
            }

            return;
        }

        EmitCode(scope, statement);
        // EmitReturn has already converted the value and ended the body, so a conversion after it
        // would never run.
        if (statement.op == Op.RETURN && !statement.isLiteral)
        {
            return;
        }

        if (statement.resultType == ValueType.Void)
        {
            EmitZero(result);
        }
        else
        {
            EmitTypeConversion(statement, result);
        }
    }

    /// <summary>
    /// Starts from a null var, so an int result becomes V_NULL, V_TO_I. Var is left out because the
    /// sum would give O_NEW, the op after V_TO_A.
    /// </summary>
    private void EmitZero(ValueType type)
    {
        AddOp(Op.V_NULL);
        if (type != ValueType.Var)
        {
            AddOp(OpHelper.Op4Type(Op.V_TO_B, type));
        }
    }

    internal void EmitCodePop(Scope scope, AstNode node)
    {
        EmitCode(scope, node);
        // Tested after the emission, since a call gets its type there. Float gives B_POP + 2,
        // which is F_POP.
        if (node.resultType != ValueType.Void)
        {
            AddOp(OpHelper.Op4Type(Op.B_POP, node.resultType));
        }
    }

    internal void EmitCode(Scope scope, AstNode node)
    {
        // Nested nodes recurse through this method, so the stack check runs at each level before
        // anything is emitted.
        Limits.EnsureStack();
        // Has to come before the switch: a literal is recognised by its flag, whatever its op.
        if (node.isLiteral)
        {
            EmitLiteral(node);
            return;
        }

        switch (node.op)
        {
            case Op.CALL:
                EmitCall(scope, node);
                break;
            case Op.IF:
                EmitIf(scope, node);
                break;
            // V_STORE marks an assignment to any type of target; EmitStore picks the store op that
            // fits.
            case Op.V_STORE:
                EmitStore(scope, node);
                break;
            case Op.O_NEW:
                EmitObject(scope, node);
                break;
            case Op.A_NEW:
                EmitArray(scope, node);
                break;
            case Op.AST_SYMBOL:
                EmitLoad(scope, node);
                break;
            case Op.AST_BLOCK:
                // Statement values never stay behind: inside a loop they would pile up on the stacks.
                for (int n = 0; n < node.childCount; n++)
                {
                    EmitCodePop(scope, node.sub![n]!);
                }

                break;
            case Op.AST_FOR:
                EmitFor(scope, node);
                break;
            case Op.AST_AS:
                EmitCode(scope, node.lhs!);
                EmitTypeConversion(node.lhs!, node.resultType);
                break;
            case Op.AST_ELEMENT:
                AddOp(EmitElement(scope, node) ? Op.O_GET : Op.A_GET);
                break;
            case Op.RETURN:
                EmitReturn(scope, node);
                break;
            // Node kinds with an emitter are matched above; this arm stops the rest, so a
            // tree-only op cannot reach AddOp below.
            case Op.AST_BREAK or Op.AST_CONTINUE or Op.AST_MEMBER or > Op.S_PARSE_JSON:
                throw new ScriptException("Not yet implemented: " + node.op);
            default:
                // For plain operators the node's op is itself the instruction. Left is emitted
                // before right, so for a - b the value of b lies on top.
                EmitCode(scope, node.lhs!);
                if (node.rhs != null)
                {
                    EmitCode(scope, node.rhs);
                }

                AddOp(node.op);
                break;
        }
    }

    /// <summary>
    /// Converts by way of var unless one side is var already: Int to String emits I_TO_V, V_TO_S,
    /// while Var to String emits just V_TO_S. Equal types return first, so Void to Void is accepted
    /// and emits nothing.
    /// </summary>
    internal void EmitTypeConversion(AstNode source, ValueType targetType)
    {
        ValueType from = source.resultType;
        if (from == targetType)
        {
            return;
        }

        if (from == ValueType.Void)
        {
            throw new ScriptException("Can't convert a void expression to type " + targetType);
        }

        if (targetType == ValueType.Void)
        {
            throw new ScriptException("Can't convert a non-void expression to void.");
        }

        if (!CanConvert(from, targetType))
        {
            throw new ScriptException($"Can't convert type from {from} to {targetType}.");
        }

        if (from != ValueType.Var)
        {
            AddOp(OpHelper.Op4Type(Op.B_TO_V, from));
        }

        if (targetType != ValueType.Var)
        {
            AddOp(OpHelper.Op4Type(Op.V_TO_B, targetType));
        }
    }

    /// <summary>Emits container and key; true when the element is accessed as an object entry.</summary>
    internal bool EmitElement(Scope scope, AstNode node)
    {
        AstNode container = node.lhs!;
        AstNode key = node.rhs!;
        EmitCode(scope, container);
        EmitCode(scope, key);
        switch (container.resultType)
        {
            case ValueType.Var when key.resultType == ValueType.String:
                // The key was pushed after the container but lies on the text stack, so the
                // container is still the top var. A var that holds no map becomes a new empty one,
                // so reading from it gives null.
                AddOp(Op.V_TO_O);
                return true;
            case ValueType.Var when key.resultType == ValueType.Int:
                AddOp(Op.V_TO_A);
                return false;
            case ValueType.Object:
                return key.resultType == ValueType.String
                    ? true
                    : throw new ScriptException("TypeError: An expression of type 'object' can only be indexed with a string.");
            case ValueType.Array:
                return key.resultType == ValueType.Int
                    ? false
                    : throw new ScriptException("TypeError: An expression of type 'array' can only be indexed with an int.");
            default:
                throw new ScriptException(
                    $"TypeError: Cannot index an expression of type {container.resultType} with an expression of type {key.resultType}");
        }
    }

    private void EmitLiteral(AstNode node)
    {
        switch (node.resultType)
        {
            case ValueType.Bool:
                AddOp(node.b ? Op.B_TRUE : Op.B_FALSE);
                break;
            // 254 still fits in the instruction itself; 255 and negative numbers take a pool
            // entry.
            case ValueType.Int when node.i is >= 0 and <= 254:
                AddOpArg(Op.I_U8, node.i);
                break;
            case ValueType.Int:
                AddOpArg(Op.I_CONST, IntConst(node.i));
                break;
            case ValueType.Float:
                AddOpArg(Op.F_CONST, FloatConst(node.f));
                break;
            case ValueType.String:
                AddOpArg(Op.S_CONST, StringConst(node.s ?? ""));
                break;
            case ValueType.Var:
                AddOp(Op.V_NULL);
                break;
        }
    }

    /// <summary>
    /// Child 0 names the function and the others are its arguments, pushed left to right and each
    /// converted to its parameter's type. The count has to match exactly.
    /// </summary>
    private void EmitCall(Scope scope, AstNode node)
    {
        string name = node.lhs!.s ?? "";
        Function func = scope.Lookup(name)?.func ?? throw new ScriptException("TypeError: '" + name + "' is not a function.");
        int argc = node.childCount - 1;
        if (argc != func.args.Length)
        {
            throw new ScriptException("ArgumentError: '" + name + "' called with wrong number of arguments.");
        }

        for (int n = 0; n < argc; n++)
        {
            AstNode arg = node.sub![n + 1]!;
            EmitCode(scope, arg);
            EmitTypeConversion(arg, func.args[n]);
        }

        AddOpArg(Op.CALL, FunctionConst(func));
        node.resultType = func.resultType;
    }

    private void EmitIf(Scope scope, AstNode node)
    {
        AstNode condition = node.cond!;
        if (condition.resultType != ValueType.Bool)
        {
            throw new ScriptException("'if' on a non bool value");
        }

        EmitCode(scope, condition);
        AddOpArg(Op.IF, 0);
        int afterIf = op.Count;
        EmitCodePop(scope, node.lhs!);
        AstNode? otherwise = node.rhs;
        int afterElse = 0;
        if (otherwise != null)
        {
            AddOpArg(Op.ELSE, 0);
            afterElse = op.Count;
        }

        // Patched after ELSE is emitted, so a false condition lands behind it. With IF at 10 and a
        // 4-byte branch, ELSE takes 16 and 17, the distance is 18 - 12 - 1 = 5 and the target is
        // 10 + 3 + 5 = 18.
        Patch(afterIf, "'if' case size out of range.");
        if (otherwise != null)
        {
            EmitCodePop(scope, otherwise);
            Patch(afterElse, "'else' case size out of range.");
        }
    }

    private void EmitFor(Scope scope, AstNode node)
    {
        AstNode? initial = node.Child(0);
        AstNode? condition = node.Child(1);
        AstNode? step = node.Child(2);
        AstNode? body = node.Child(3);
        if (condition == null || condition.resultType != ValueType.Bool)
        {
            throw new ScriptException("'for' condition is a non bool value");
        }

        if (initial != null)
        {
            EmitCodePop(scope, initial);
        }

        // Taken after the initial part, so that part runs once while the condition is evaluated
        // again on each round.
        int start = op.Count;
        EmitCode(scope, condition);
        AddOpArg(Op.IF, 0);
        int afterIf = op.Count;
        if (body != null)
        {
            EmitCodePop(scope, body);
        }

        if (step != null)
        {
            EmitCodePop(scope, step);
        }

        // CONTINUE reaches back 5..260 bytes; a shorter or longer loop jumps back with LONG_JUMP instead.
        int back = op.Count - start - 5;
        // op.Count is the address the jump will have: with start 12 and the jump at 30, back is
        // 13, and 30 - 5 - 13 = 12.
        if (back is >= 0 and < Limits.ByteOperand)
        {
            AddOpArg(Op.CONTINUE, back);
        }
        else if (start - (op.Count + 3) >= short.MinValue)
        {
            // Counted from the end of the three-byte jump. A loop of just B_TRUE and IF has back =
            // 3 - 5 = -2, so it comes here with the offset start - (start + 6) = -6.
            AddOpArg2(Op.LONG_JUMP, start - (op.Count + 3));
        }
        else
        {
            throw new ScriptException("'for' block size out of range.");
        }

        // Patched after the back jump, so leaving the loop skips it. This operand is one byte even
        // when the back jump is long, so body, step and jump together may take at most
        // Limits.ByteOperand bytes.
        Patch(afterIf, "'for' block size out of range.");
    }

    private void EmitStore(Scope scope, AstNode node)
    {
        AstNode target = node.lhs!;
        AstNode value = node.rhs!;
        if (target.op == Op.AST_ELEMENT)
        {
            // Container and key go first and the value last, as O_SET and A_SET take them;
            // elements are stored as vars whatever the value's type.
            bool asObject = EmitElement(scope, target);
            EmitCode(scope, value);
            EmitTypeConversion(value, ValueType.Var);
            AddOp(asObject ? Op.O_SET : Op.A_SET);
            return;
        }

        if (target.op != Op.AST_SYMBOL || target.isLiteral)
        {
            throw new ScriptException("Bad LHS type for assignment operation.");
        }

        EmitCode(scope, value);
        string name = target.s!;
        Symbol symbol = scope.Lookup(name) ?? throw new ScriptException("Unresolved symbol: '" + name + "'");
        if (symbol.func != null || symbol.isConst)
        {
            throw new ScriptException($"Can't assign to '{name}': it is not a variable.");
        }

        // The variable's type decides both the conversion and the op: for Float the value becomes
        // a float and F_STORE is emitted.
        EmitTypeConversion(value, symbol.type);
        AddOpArg(OpHelper.Op4Type(Op.B_STORE, symbol.type), Slot(symbol));
    }

    private void EmitLoad(Scope scope, AstNode node)
    {
        string name = node.s!;
        Symbol symbol = scope.Lookup(name) ?? throw new ScriptException("Unresolved symbol: '" + name + "'");
        if (symbol.func != null)
        {
            throw new ScriptException($"TypeError: '{name}' is a function, not a value.");
        }

        // A symbol with a literal node is emitted as that literal at each use, and no slot is
        // read.
        if (symbol.ast != null)
        {
            EmitLiteral(symbol.ast);
            return;
        }

        AddOpArg(OpHelper.Op4Type(Op.B_LOAD, symbol.type), Slot(symbol));
    }

    /// <summary>
    /// The value node has to be present even in a function without a result, where it is evaluated
    /// and its value dropped.
    /// </summary>
    private void EmitReturn(Scope scope, AstNode node)
    {
        AstNode value = node.lhs!;
        if (result == ValueType.Void)
        {
            EmitCodePop(scope, value);
        }
        else
        {
            EmitCode(scope, value);
            EmitTypeConversion(value, result);
        }

        AddOp(Op.RETURN);
    }

    private void EmitObject(Scope scope, AstNode node)
    {
        int pairs = node.childCount / 2;
        if (pairs > Limits.LiteralCount)
        {
            throw new ScriptException($"an object literal has more than {Limits.LiteralCount} pairs");
        }

        // Children alternate key and value, and a key is plain text, not an expression. Keys
        // gather on the text stack and values on the var stack, so O_NEW finds the same number of
        // each.
        for (int n = 0; n < pairs; n++)
        {
            AddOpArg(Op.S_CONST, StringConst(node.sub![2 * n]!.s!));
            AstNode value = node.sub[(2 * n) + 1]!;
            EmitCode(scope, value);
            EmitTypeConversion(value, ValueType.Var);
        }

        AddOpArg(Op.O_NEW, pairs);
    }

    /// <summary>
    /// Elements may differ in type, since each is converted to var. The count is checked first
    /// because A_NEW carries it in its operand.
    /// </summary>
    private void EmitArray(Scope scope, AstNode node)
    {
        int count = node.childCount;
        if (count > Limits.LiteralCount)
        {
            throw new ScriptException($"an array literal has more than {Limits.LiteralCount} elements");
        }

        for (int n = 0; n < count; n++)
        {
            AstNode element = node.sub![n]!;
            EmitCode(scope, element);
            EmitTypeConversion(element, ValueType.Var);
        }

        AddOpArg(Op.A_NEW, count);
    }

    /// <summary>
    /// Slots count within one type, so slot 3 of Int and slot 3 of Float are different variables;
    /// the number has to fit a one-byte operand.
    /// </summary>
    private static int Slot(Symbol symbol) =>
        symbol.index < Limits.ByteOperand
            ? symbol.index
            : throw new ScriptException($"too many {symbol.type} variables in one function (at most {Limits.ByteOperand})");

    // Sets the one-byte jump operand just before afterOperand so that the jump lands at the current end.
    private void Patch(int afterOperand, string outOfRange)
    {
        // The jump adds 3 to its own address and afterOperand is that address + 2, hence the extra
        // 1. Distance 0 is a target one byte past the operand; a negative distance is refused like
        // one that is too long.
        int distance = op.Count - afterOperand - 1;
        if (distance is < 0 or >= Limits.ByteOperand)
        {
            throw new ScriptException(outOfRange);
        }

        op[afterOperand - 1] = (byte)distance;
    }
}
