/*
 * Parses by recursive descent, with precedence climbing for expressions, and gives each node its
 * type as it is built. TokenizeSource loads the tokens and rewinds tp; ParseStatementList then
 * drives ParseStatement, which hands expressions to ParseExpression. The methods share the cursor
 * tp, and each leaves it on the first token it did not use. They also share scope, which
 * declarations fill and name lookups read, so a variable must be declared before the text that
 * uses it. Syntax and type errors end the parse with a ScriptException.
 */
namespace Velkin.Script;

/// <summary>Turns tokens into typed syntax trees, declaring every name in the scope being parsed.</summary>
public sealed partial class Parser
{
    internal string[] token = [];
    internal int tp;
    /// <summary>
    /// Not reset by TokenizeSource, so names declared by one text stay known to the next one given
    /// to the same parser. ParseFunction swaps it while it reads a function's parameters and body.
    /// </summary>
    internal Scope scope = new();

    /// <summary>Cuts a text into token texts.</summary>
    public static string[] Tokenize(string statement) => Tokenizer.Tokenize(statement);

    /// <summary>Tokenizes the text and keeps the tokens as the parser's input.</summary>
    public void TokenizeSource(string source)
    {
        token = Tokenize(source);
        tp = 0;
    }

    /// <summary>Statements until the tokens end or a "}" comes.</summary>
    internal AstNode ParseStatementList()
    {
        // The closing "}" is left unread, so that a block or function body can demand it with
        // Expect. Declarations return null and add nothing to the list; their effect is in the
        // scope.
        var list = new List<AstNode?>();
        while (tp < token.Length && token[tp] != "}")
        {
            AstNode? node = ParseStatement();
            if (node != null)
            {
                list.Add(node);
            }
        }

        return AstNode.List(ValueType.Void, Op.AST_BLOCK, list);
    }

    /// <summary>
    /// Parses one statement, or returns null for a declaration that needs no code. Functions,
    /// blocks, if and for return early because they take no ";" of their own; the rest fall through
    /// to the Expect at the end.
    /// </summary>
    internal AstNode? ParseStatement()
    {
        // Nested statements and expressions recurse through this method and ParseExpression, so
        // both check the stack on entry; a .NET stack overflow can't be caught.
        Limits.EnsureStack();
        if (tp >= token.Length)
        {
            throw new ScriptException("unexpected end of file");
        }

        string t = token[tp];
        AstNode? node;
        if (Keywords.TypeOf(t) is ValueType type)
        {
            // A type, a name and then "(" is a function, as in "int f(". Two tokens of lookahead
            // separate it from a variable before anything is consumed.
            if (Peek(2) == "(")
            {
                ParseFunction();
                return null;
            }

            if (type == ValueType.Void)
            {
                throw new ScriptException("can't use 'void' as a variable type");
            }

            tp++;
            // The symbol must exist before the initializer is parsed. For "int x = 5;" tp stays on
            // x, so ParseExpression reads "x = 5" as an ordinary assignment and looks x up as its
            // left side. Without "=", the name is just skipped.
            scope.NewSymbol(type, Current(), null);
            if (Peek(1) == "=")
            {
                node = ParseExpression(Precedence.None);
            }
            else
            {
                tp++;
                node = null;
            }
        }
        else
        {
            switch (t)
            {
                case Keywords.Const:
                    ParseConst();
                    node = null;
                    break;
                case Keywords.Import:
                    ParseImport();
                    node = null;
                    break;
                case Keywords.Return:
                    tp++;
                    node = AstNode.Unary(ValueType.Void, Op.RETURN, ParseExpression(Precedence.None));
                    break;
                // A block opens no new scope, so names declared inside it belong to the enclosing
                // function or top level. As "{" is taken here first, an object literal can't begin
                // a statement.
                case "{":
                    Expect("{");
                    node = ParseStatementList();
                    Expect("}");
                    return node;
                case Keywords.If:
                    return ParseIf();
                case Keywords.For:
                    return ParseFor();
                case Keywords.Break:
                    tp++;
                    node = AstNode.Simple(Op.AST_BREAK);
                    break;
                case Keywords.Continue:
                    tp++;
                    node = AstNode.Simple(Op.AST_CONTINUE);
                    break;
                default:
                    node = ParseExpression(Precedence.None);
                    break;
            }
        }

        Expect(";");
        return node;
    }

    /// <summary>
    /// Reads a prefix, then extends it to the right for as long as the next operator binds tighter
    /// than level. None accepts a whole expression; an operator passes its own level when it asks
    /// for its right side.
    /// </summary>
    internal AstNode ParseExpression(Precedence level)
    {
        Limits.EnsureStack();
        if (tp >= token.Length || token[tp] is ")" or "}" or "," or ";")
        {
            throw new ScriptException("Unexpected terminator (mismatched braces?)");
        }

        AstNode left = ParsePrefix();
        while (tp < token.Length)
        {
            string t = token[tp];
            switch (t)
            {
                case ")" or "}" or "]" or "," or ";":
                    return left;
                // Calls, indexing and member access ignore level, so they attach to the nearest
                // operand: in "a + b[0]" the index applies to b alone.
                case "(":
                    left = ParseCall(left);
                    continue;
                case "[":
                    left = ParseIndex(left);
                    continue;
                case ".":
                    left = ParseMember(left);
                    continue;
                // The right side is parsed by recursion and the result returned at once, so "a = b
                // = c" nests as a = (b = c). The node is Void, so an assignment can't be an
                // operand of a binary operator.
                case "=":
                    tp++;
                    return AstNode.Binary(ValueType.Void, Op.V_STORE, left, ParseExpression(Precedence.Assignment));
                case Keywords.As:
                    // Equality itself passes this test, so "a == b as int" converts only b. While
                    // parsing the right side of a tighter operator the method returns instead, and
                    // the conversion then covers that operator's whole result.
                    if (level > Precedence.Equality)
                    {
                        return left;
                    }

                    tp++;
                    string name = Current();
                    if (Keywords.TypeOf(name) is not ValueType target || target == ValueType.Void)
                    {
                        throw new ScriptException("Bad type for conversion: " + name);
                    }

                    tp++;
                    left = AstNode.Unary(target, Op.AST_AS, left);
                    continue;
            }

            BinaryOperator? op = BinaryOperator.Find(t) ?? throw new ScriptException("Unexpected token: " + t);
            // Equal levels stop here, which makes operators group to the left. In "1 - 2 - 3" the
            // right side of the first "-" returns 2 on meeting the second, so the outer loop
            // builds (1 - 2) - 3, which is -4.
            if (level >= op.Level)
            {
                return left;
            }

            tp++;
            AstNode right = ParseExpression(op.Level);
            // Operands are not converted implicitly: "1 + 2.0" pairs Int with Float and fails,
            // while "1 as float + 2.0" passes. The check must come before Make, which looks at the
            // left type only.
            if (left.resultType != right.resultType)
            {
                throw new ScriptException($"Mismatched types to operator: {left.resultType} {t} {right.resultType}");
            }

            left = op.Make(left, right);
        }

        return left;
    }

    /// <summary>
    /// Parses an operand with its leading sign, bracket or quote. The caller has checked that tp is
    /// inside the tokens, and t[0] needs a token that isn't empty.
    /// </summary>
    private AstNode ParsePrefix()
    {
        string t = token[tp];
        char c = t[0];
        if (t == "(")
        {
            tp++;
            AstNode inner = ParseExpression(Precedence.None);
            if (tp >= token.Length || token[tp] != ")")
            {
                throw new ScriptException("Mismatched brackets");
            }

            tp++;
            return inner;
        }

        if (c == '"')
        {
            tp++;
            // Drops the first and last character, the quotes, and keeps the text between them as
            // it stands.
            return AstNode.String(t[1..^1]);
        }

        if (t == "{")
        {
            return ParseObject();
        }

        if (t == "[")
        {
            return ParseArray();
        }

        if (char.IsLetter(c))
        {
            return ParseWord(t);
        }

        if (char.IsDigit(c))
        {
            tp++;
            // The decimal point alone decides the type: "2" is Int, "2.0" is Float. A minus sign
            // is not part of the number; "-5" becomes I_NEG over the literal 5.
            return t.Contains('.') ? AstNode.Float(NumberReader.ParseFloat(t)) : AstNode.Int(NumberReader.ParseInt(t));
        }

        if (t == "!")
        {
            tp++;
            // The operand takes its member access and indexing before its type is checked. Those
            // give Var, so a member has to be converted inside brackets first, as in "!(v.done as
            // bool)".
            AstNode operand = ParseExpression(Precedence.Prefix);
            if (operand.resultType != ValueType.Bool)
            {
                throw new ScriptException("'!' operator used on " + operand.resultType);
            }

            return AstNode.Unary(ValueType.Bool, Op.B_NOT, operand);
        }

        if (t == "-")
        {
            tp++;
            AstNode operand = ParseExpression(Precedence.Prefix);
            return operand.resultType switch
            {
                ValueType.Int => AstNode.Unary(ValueType.Int, Op.I_NEG, operand),
                ValueType.Float => AstNode.Unary(ValueType.Float, Op.F_NEG, operand),
                _ => throw new ScriptException("'-' operator used on " + operand.resultType),
            };
        }

        throw new ScriptException("Unexpected token: " + t);
    }

    /// <summary>
    /// Handles the literal words and the two JSON intrinsics before names, so a symbol spelled like
    /// one of them can't be reached here.
    /// </summary>
    private AstNode ParseWord(string t)
    {
        switch (t)
        {
            case Keywords.True:
                tp++;
                return AstNode.Bool(true);
            case Keywords.False:
                tp++;
                return AstNode.Bool(false);
            case Keywords.Null:
                tp++;
                return AstNode.Null();
            case Keywords.JsonParse:
            {
                AstNode text = ParseIntrinsicOperand();
                text.ExpectResult(ValueType.String);
                return AstNode.Unary(ValueType.Var, Op.S_PARSE_JSON, text);
            }

            case Keywords.JsonStringify:
            {
                AstNode value = ParseIntrinsicOperand();
                // V_TO_JSON is given a Var operand, so any other type is wrapped in a conversion
                // first.
                if (value.resultType != ValueType.Var)
                {
                    value = AstNode.Unary(ValueType.Var, Op.AST_AS, value);
                }

                return AstNode.Unary(ValueType.String, Op.V_TO_JSON, value);
            }

            default:
                // The symbol's type is copied into the node, which is what lets operators be
                // checked while parsing.
                Symbol symbol = scope.Lookup(t) ?? throw new ScriptException($"Reference error: {t} is not defined");
                tp++;
                return AstNode.SymbolRef(symbol.type, t);
        }
    }

    /// <summary>
    /// Skips the intrinsic's keyword, then requires exactly one operand in brackets.
    /// </summary>
    private AstNode ParseIntrinsicOperand()
    {
        tp++;
        Expect("(");
        AstNode operand = ParseExpression(Precedence.None);
        Expect(")");
        return operand;
    }

    private AstNode ParseCall(AstNode callee)
    {
        if (callee.op != Op.AST_SYMBOL)
        {
            throw new ScriptException("Can only (currently) invoke function symbols.");
        }

        tp++;
        // Child 0 is the callee and the arguments follow in source order, so argument n is child n
        // + 1. Since the loop tests for ")" again after a comma, "f(a,)" is accepted.
        var children = new List<AstNode?> { callee };
        while (Peek(0) != ")")
        {
            children.Add(ParseExpression(Precedence.None));
            if (Peek(0) != ",")
            {
                break;
            }

            tp++;
        }

        Expect(")");
        return AstNode.List(ValueType.Void, Op.CALL, children);
    }

    private AstNode ParseIndex(AstNode container)
    {
        Expect("[");
        AstNode key = ParseExpression(Precedence.Grouping);
        Expect("]");
        return AstNode.Binary(ValueType.Var, Op.AST_ELEMENT, container, key);
    }

    private AstNode ParseMember(AstNode container)
    {
        Expect(".");
        string? name = Peek(0);
        if (name == null || !char.IsLetter(name[0]))
        {
            throw new ScriptException("Expected an identifier");
        }

        tp++;
        // The name becomes a String literal and is not looked up in the scope, so "v.size" parses
        // even if size is not declared.
        return AstNode.Binary(ValueType.Var, Op.AST_MEMBER, container, AstNode.String(name));
    }

    /// <summary>
    /// Children alternate key and value: {a: 1, "b": 2} gives "a", 1, "b", 2. Quoted and bare keys
    /// end up the same, and repeated keys are all kept. A comma must be followed by another
    /// property, unlike in a call.
    /// </summary>
    private AstNode ParseObject()
    {
        Expect("{");
        var children = new List<AstNode?>();
        if (Peek(0) != "}")
        {
            while (true)
            {
                string? key = Peek(0);
                string text = key switch
                {
                    ['"', ..] => key[1..^1],
                    [char k, ..] when char.IsLetter(k) => key,
                    _ => throw new ScriptException("Expected property name."),
                };
                tp++;
                Expect(":");
                children.Add(AstNode.String(text));
                children.Add(ParseExpression(Precedence.None));
                if (Peek(0) != ",")
                {
                    break;
                }

                tp++;
            }
        }

        Expect("}");
        return AstNode.List(ValueType.Object, Op.O_NEW, children);
    }

    /// <summary>
    /// Elements may differ in type, as no check compares them. An empty "[]" has null children but
    /// is still not a literal, because its op is A_NEW.
    /// </summary>
    private AstNode ParseArray()
    {
        Expect("[");
        var children = new List<AstNode?>();
        if (Peek(0) != "]")
        {
            while (true)
            {
                children.Add(ParseExpression(Precedence.None));
                if (Peek(0) != ",")
                {
                    break;
                }

                tp++;
            }
        }

        Expect("]");
        return AstNode.List(ValueType.Array, Op.A_NEW, children);
    }

    private AstNode ParseIf()
    {
        tp++;
        Expect("(");
        AstNode condition = ParseExpression(Precedence.None);
        Expect(")");
        AstNode then = ParseBody(Keywords.If);
        AstNode? otherwise = null;
        if (Peek(0) == Keywords.Else)
        {
            tp++;
            otherwise = ParseBody(Keywords.Else);
        }

        // The condition is parsed first but stored last, so readers should use cond, lhs and rhs.
        // rhs is null when there is no else.
        return AstNode.Ternary(ValueType.Void, Op.IF, condition, then, otherwise);
    }

    /// <summary>
    /// The header parts are expressions, not statements, so the loop variable has to be declared
    /// before the loop. An omitted part is stored as null to keep the four positions fixed:
    /// initial, condition, step, body.
    /// </summary>
    private AstNode ParseFor()
    {
        tp++;
        Expect("(");
        AstNode? initial = Peek(0) == ";" ? null : ParseExpression(Precedence.None);
        Expect(";");
        AstNode? condition = Peek(0) == ";" ? null : ParseExpression(Precedence.None);
        Expect(";");
        AstNode? step = Peek(0) == ")" ? null : ParseExpression(Precedence.None);
        Expect(")");
        AstNode body = ParseBody(Keywords.For);
        return AstNode.List(ValueType.Void, Op.AST_FOR, [initial, condition, step, body]);
    }

    // Declarations yield no node; as the body of a branch or loop they would leave it without code.
    private AstNode ParseBody(string keyword) =>
        ParseStatement() ?? throw new ScriptException($"'{keyword}' needs a statement, not a declaration");

    private void ParseConst()
    {
        tp++;
        string name = Current();
        tp++;
        Expect("=");
        AstNode value = ParseExpression(Precedence.None);
        // Folding has to come before the literal test; "-5" starts as an I_NEG node and passes
        // only once reduced to a literal. Void is refused by name because an empty statement also
        // counts as a literal. Null is a Var literal and is allowed.
        value.Optimize(scope);
        if (!value.isLiteral || value.resultType is ValueType.Void or ValueType.Object or ValueType.Array)
        {
            throw new ScriptException("couldn't statically evaluate constant value for " + name);
        }

        // Declared only after its value is known, so a constant can't use itself in its own
        // definition.
        scope.NewSymbol(value.resultType, name, value);
    }

    private void ParseFunction()
    {
        ValueType result = ParseType();
        string name = Current();
        tp++;
        Scope outer = scope;
        // Parameters and body locals are declared in a fresh scope, parameters first. The outer
        // one is put back before the function is registered, so the function's name lands where it
        // was written.
        scope = new Scope();
        Expect("(");
        var arguments = new List<ValueType>();
        while (Peek(0) != ")")
        {
            ValueType type = ParseParameterType();
            scope.NewSymbol(type, Current(), null);
            tp++;
            arguments.Add(type);
            if (Peek(0) != ",")
            {
                break;
            }

            tp++;
        }

        Expect(")");
        Expect("{");
        AstNode body = ParseStatementList();
        Expect("}");
        Scope inner = scope;
        scope = outer;
        // The counts are copied after the body is parsed, so that they cover locals as well as
        // parameters.
        outer.NewFunction(new Function(name, result, arguments.ToArray(), inner.CopyLocalCounts()), inner, body);
    }

    /// <summary>
    /// Declares a function that has no scope or body here, only a signature ending in ";".
    /// </summary>
    private void ParseImport()
    {
        tp++;
        ValueType result = ParseType();
        string name = Current();
        tp++;
        Expect("(");
        var arguments = new List<ValueType>();
        // One count per type other than Void, indexed by type - 1 as ValueSet.Sized expects.
        // Parameters int, int and string give counts[1] = 2 and counts[3] = 1.
        var counts = new int[7];
        while (Peek(0) != ")")
        {
            ValueType type = ParseParameterType();
            arguments.Add(type);
            counts[(int)type - 1]++;
            if (Peek(0) != ",")
            {
                break;
            }

            tp++;
        }

        Expect(")");
        scope.NewFunction(new Function(name, result, arguments.ToArray(), counts), null, null);
    }

    private ValueType ParseType()
    {
        string t = Current();
        ValueType type = Keywords.TypeOf(t) ?? throw new ScriptException("Expected type, got: " + t);
        tp++;
        return type;
    }

    /// <summary>
    /// Void is fine as a result but not as a parameter, since it has no slot: type - 1 would fall
    /// outside the counts.
    /// </summary>
    private ValueType ParseParameterType()
    {
        ValueType type = ParseType();
        return type == ValueType.Void ? throw new ScriptException("can't use 'void' as a parameter type") : type;
    }

    /// <summary>
    /// Moves on only when the token matches; running out of tokens fails in the same way.
    /// </summary>
    private void Expect(string text)
    {
        if (tp >= token.Length || token[tp] != text)
        {
            throw new ScriptException($"Expected '{text}'");
        }

        tp++;
    }

    /// <summary>
    /// Returns null past the end, so comparing with a token text is safe there and simply finds no
    /// match.
    /// </summary>
    private string? Peek(int ahead) => tp + ahead < token.Length ? token[tp + ahead] : null;

    private string Current() => Peek(0) ?? throw new ScriptException("unexpected end of file");
}
