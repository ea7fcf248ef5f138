namespace Velkin.Script;

/// <summary>The language's reserved words.</summary>
internal static class Keywords
{
    /// <summary>Type keywords; a keyword's position is its <see cref="ValueType"/>.</summary>
    public static readonly IReadOnlyList<string> Types = ["void", "bool", "int", "float", "string", "object", "array", "var"];

    public const string Const = "const";
    public const string Import = "import";
    public const string Return = "return";
    public const string If = "if";
    public const string Else = "else";
    public const string For = "for";
    public const string Break = "break";
    public const string Continue = "continue";
    public const string As = "as";
    public const string True = "true";
    public const string False = "false";
    public const string Null = "null";
    public const string JsonParse = "JsonParse";
    public const string JsonStringify = "JsonStringify";

    /// <summary>The member that gives the length of a text or an array.</summary>
    public const string Length = "length";

    /// <summary>The type a keyword names, or null for any other token.</summary>
    public static ValueType? TypeOf(string token)
    {
        for (int t = 0; t < Types.Count; t++)
        {
            if (Types[t] == token)
            {
                return (ValueType)t;
            }
        }

        return null;
    }
}
