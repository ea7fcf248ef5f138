/*
 * Checks how Parser.Tokenize cuts source text into strings, and which literals are refused there
 * or later by the compiler. The expected column joins the tokens with a bar, so no test input may
 * contain that character.
 */
namespace Velkin.Script.Tests;

public class TokenizerTests
{
    /// <summary>
    /// Two-character operators are taken whole, so &lt;= is one token, but =&lt; is two. A dot
    /// directly after digits belongs to the number, which makes 3.x into 3. and x. An underscore
    /// may continue a name but not start one. Text tokens keep their quotes and may span lines.
    /// </summary>
    [Theory]
    [InlineData("a<=b", "a|<=|b")]
    [InlineData("a=<b", "a|=|<|b")]
    [InlineData("x==-1", "x|==|-|1")]
    [InlineData("a!=b>=c", "a|!=|b|>=|c")]
    [InlineData("3.x", "3.|x")]
    [InlineData("3.14.5", "3.14|.|5")]
    [InlineData("_a", "_|a")]
    [InlineData("a_1", "a_1")]
    [InlineData("a && b", "a|&|&|b")]
    [InlineData("\"line\nbreak\" x", "\"line\nbreak\"|x")]
    [InlineData("f(1,\"a b\");", "f|(|1|,|\"a b\"|)|;")]
    [InlineData("  int\tx =\n 5 ; ", "int|x|=|5|;")]
    [InlineData("élan2 = ٣;", "élan2|=|٣|;")]
    [InlineData("", "")]
    [InlineData(" \t\r\n ", "")]
    public void Cuts_text_into_tokens(string text, string expected)
    {
        Assert.Equal(expected, string.Join("|", Parser.Tokenize(text)));
    }

    [Theory]
    [InlineData("string s = \"open;")]
    [InlineData("\"a\" \"b")]
    public void Unclosed_quote_fails(string text)
    {
        Assert.Equal("mis-matched string quotes", Assert.Throws<ScriptException>(() => Parser.Tokenize(text)).Message);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_text_literal_is_held_to_the_longest_text_a_script_may_build(int over, bool tokenized)
    {
        string literal = "\"" + new string('a', Limits.TextLength + over) + "\"";
        string source = "string s = " + literal + "; out(s.length);";

        if (tokenized)
            Assert.Equal(literal.Length, Parser.Tokenize(source)[3].Length);
        else
            Assert.Equal("text too long", Assert.Throws<ScriptException>(() => Parser.Tokenize(source)).Message);
    }

    [Fact]
    public void A_script_with_a_literal_over_the_longest_text_does_not_compile()
    {
        Assert.Equal("text too long", Scripts.CompileError("string s = \"" + new string('a', Limits.TextLength + 1) + "\";"));
    }

    /// <summary>
    /// The minus is a token of its own, so -2147483648 fails because 2147483648 is read first and
    /// is too large for an int. The non-ASCII digit passes the tokenizer as a token but is refused
    /// when its value is read.
    /// </summary>
    [Theory]
    [InlineData("int x = 2147483648;")]
    [InlineData("int x = -2147483648;")]
    [InlineData("int x = ٣;")]
    [InlineData("float x = 999999999999999999999999999999999999999999.0;")]
    public void Numbers_the_reader_refuses_fail_with_its_error(string source)
    {
        Assert.StartsWith("not a", Scripts.CompileError(source));
    }

    [Fact]
    public void Largest_int_literal_and_float_forms_are_read()
    {
        Assert.Equal("[2147483647,-2147483647,3,0.5]", Scripts.RunJson("out(2147483647); out(-2147483647); out(3.); out(0.5);"));
    }
}
