namespace Velkin.Script;

// Constant folding: known sub-expressions are computed by running the machine's own instructions on a
// scratch machine, so folded values are exactly what the script would compute.
internal sealed partial class AstNode
{
    /// <summary>Folds this tree in place with a fresh scratch machine.</summary>
    public void Optimize(Scope scope) => Fold(new VM(), scope);

    /// <summary>Evaluates the node and, when its value is known, turns it into a literal.</summary>
    public void Fold(VM vm, Scope scope)
    {
        if (Eval(vm, scope))
        {
            PopFold(vm, scope);
        }
    }

    /// <summary>
    /// True when the node's value has been computed and left on the scratch stack of its type; false when
    /// it depends on the run. Children are folded on the way.
    /// </summary>
    public bool Eval(VM vm, Scope scope)
    {
        Limits.EnsureStack();
        if (isLiteral)
        {
            PushLiteral(vm);
            return true;
        }

        switch (op)
        {
            case Op.IF:
                return EvalIf(vm, scope);
            case Op.CALL:
                if (lhs is { op: Op.AST_SYMBOL } callee && scope.Lookup(callee.s!)?.func is Function func)
                {
                    callee.resultType = func.resultType;
                }

                FoldChildren(vm, scope, 1);
                return false;
            case Op.O_NEW or Op.A_NEW or Op.AST_BLOCK or Op.AST_FOR or Op.AST_ELEMENT:
                FoldChildren(vm, scope, 0);
                return false;
            case Op.AST_SYMBOL:
                return EvalSymbol(vm, scope);
            case Op.AST_MEMBER:
                return EvalMember(vm, scope);
            case Op.AST_AS:
                return EvalAs(vm, scope);
            case Op.V_STORE:
                lhs!.Fold(vm, scope);
                rhs!.Fold(vm, scope);
                return lhs.IsReference ? false : throw new ScriptException("Bad LHS type for assignment operation.");
            case <= Op.S_PARSE_JSON:
                return EvalOperator(vm, scope);
            default:
                return false;
        }
    }

    /// <summary>
    /// Takes the value <see cref="Eval"/> left. Bool, Int, Float, String and null values become literals;
    /// other vars, objects and arrays cannot be held in a literal, so the node stays and only its children fold.
    /// </summary>
    public void PopFold(VM vm, Scope scope)
    {
        if (isLiteral)
        {
            if (resultType == ValueType.Var)
            {
                vm.PopVar();
            }
            else if (resultType is not (ValueType.Void or ValueType.Object or ValueType.Array))
            {
                vm.StackPop(resultType);
            }

            return;
        }

        switch (resultType)
        {
            case ValueType.Bool:
                b = vm.PopBool();
                break;
            case ValueType.Int:
                i = vm.PopInt();
                break;
            case ValueType.Float:
                f = vm.PopFloat();
                break;
            case ValueType.String:
                s = vm.PopString();
                break;
            case ValueType.Var when vm.PopVar() == null:
                break;
            case ValueType.Var:
                FoldChildren(vm, scope, 0);
                return;
            default:
                vm.StackPop(resultType);
                FoldChildren(vm, scope, 0);
                return;
        }

        op = Op.NOP;
        sub = null;
    }

    private void PushLiteral(VM vm)
    {
        switch (resultType)
        {
            case ValueType.Bool:
                vm.StackPush(b);
                break;
            case ValueType.Int:
                vm.StackPush(i);
                break;
            case ValueType.Float:
                vm.StackPush(f);
                break;
            case ValueType.String:
                vm.StackPush(s);
                break;
            case ValueType.Var:
                vm.StackPush((object?)null);
                break;
        }
    }

    private void FoldChildren(VM vm, Scope scope, int first)
    {
        for (int n = first; n < childCount; n++)
        {
            sub![n]?.Fold(vm, scope);
        }
    }

    private bool EvalIf(VM vm, Scope scope)
    {
        AstNode condition = cond!;
        condition.Fold(vm, scope);
        if (!condition.isLiteral)
        {
            lhs?.Fold(vm, scope);
            rhs?.Fold(vm, scope);
            return false;
        }

        if (condition.resultType != ValueType.Bool)
        {
            throw new ScriptException("can't branch on non boolean value");
        }

        AstNode? taken = condition.b ? lhs : rhs;
        if (taken != null)
        {
            Copy(taken);
        }
        else
        {
            Clear();
        }

        return Eval(vm, scope);
    }

    private bool EvalSymbol(VM vm, Scope scope)
    {
        Symbol? symbol = scope.Lookup(s!);
        if (symbol?.ast != null)
        {
            return symbol.ast.Eval(vm, scope);
        }

        if (symbol?.func != null)
        {
            resultType = symbol.func.resultType;
        }

        return false;
    }

    private bool EvalMember(VM vm, Scope scope)
    {
        AstNode container = lhs!;
        container.Fold(vm, scope);
        bool length = rhs!.s == Keywords.Length;
        switch (container.resultType)
        {
            case ValueType.Object:
                op = Op.AST_ELEMENT;
                resultType = ValueType.Var;
                return false;
            case ValueType.Array when length:
                op = Op.A_LEN;
                resultType = ValueType.Int;
                sub = [container];
                return false;
            case ValueType.String when length:
                op = Op.S_LEN;
                resultType = ValueType.Int;
                sub = [container];
                return EvalOperator(vm, scope);
            default:
                return false;
        }
    }

    private bool EvalAs(VM vm, Scope scope)
    {
        AstNode operand = lhs!;
        if (!operand.Eval(vm, scope))
        {
            return false;
        }

        // A conversion the compiler refuses must reach the compiler, which reports it with its own message.
        if (!Compiler.CanConvert(operand.resultType, resultType))
        {
            operand.PopFold(vm, scope);
            return false;
        }

        Span<byte> program = [(byte)Op.RETURN, (byte)Op.RETURN];
        int n = 0;
        if (operand.resultType != ValueType.Var)
        {
            program[n++] = (byte)OpHelper.Op4Type(Op.B_TO_V, operand.resultType);
        }

        if (resultType != ValueType.Var)
        {
            program[n] = (byte)OpHelper.Op4Type(Op.V_TO_B, resultType);
        }

        vm.Execute(program.ToArray(), null, null);
        return true;
    }

    private bool EvalOperator(VM vm, Scope scope)
    {
        AstNode? first = lhs;
        if (first == null)
        {
            return false;
        }

        if (!first.Eval(vm, scope))
        {
            rhs?.Fold(vm, scope);
            return false;
        }

        if (op == Op.RETURN || (rhs != null && !rhs.Eval(vm, scope)))
        {
            first.PopFold(vm, scope);
            return false;
        }

        vm.Execute([(byte)op], null, null);
        return true;
    }
}
