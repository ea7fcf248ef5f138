/*
 * Checks the language from source text to result. A test hands a script to Scripts.RunJson, which
 * compiles and runs it and returns the values passed to out as one JSON array, in call order.
 * Fault cases go through Scripts.RunError, which itself asserts that a ScriptException is thrown
 * and returns its message. Expected texts therefore depend on the JSON writer as well as on the
 * machine.
 */
namespace Velkin.Script.Tests;

public class RunTests
{
    /// <summary>
    /// Int results wrap to 32 bits, so 2147483647 * 2 is -2. The smallest int is written as
    /// -2147483647 - 1 because its digits alone exceed the int range. With NaN, &lt;= and &gt;=
    /// yield true, as if computed by negating &gt; and &lt;. The operator as binds looser than +
    /// and &lt; but tighter than ==: a &lt; b as int converts the comparison and gives 1, while x
    /// == b as float converts just b and gives true. A variable is visible in its own initializer
    /// and reads as 0 there.
    /// </summary>
    [Theory]
    [InlineData("int a = 2147483647; int b = 1; out(a + b); out(-(a + b)); out(a * 2);", "[-2147483648,-2147483648,-2]")]
    [InlineData("int a = 7; int b = -2; out(a / b); b = 0; out(a / b); b = -1; out(a / b);", "[-3,0,-7]")]
    [InlineData("int m = -2147483647 - 1; int b = -1; out(m / b); out(-7 / 2); out(7 / 0);", "[-2147483648,-3,0]")]
    [InlineData("int a = 2; int b = 3; out(a - b - 1); out(-a * b); out(a + b * 2); out((a + b) * 2);", "[-2,-6,8,10]")]
    [InlineData("float x = 1.0; float z = 0.0; out((x / z) as string); out((-x / z) as string); out(0.1 + 0.2);", "[\"Infinity\",\"-Infinity\",0.3]")]
    [InlineData("float z = 0.0; float n = z / z; out(n == n); out(n != n); out(n < n); out(n > n); out(n <= n); out(n >= n);", "[false,true,false,false,true,true]")]
    [InlineData("int a = 1; int b = 2; out(a < b); out(a <= b); out(a >= b); out(a > b); out(a == b); out(a != b);", "[true,true,false,false,false,true]")]
    [InlineData("bool t = true; bool f = false; out(t & f); out(t | f); out(t ^ t); out(!t == f); out(t == f);", "[false,true,false,true,false]")]
    [InlineData("int a = 1; int b = 2; out(a < b as int); float x = 2.0; out(x == b as float); out((a + b as float) / 2.0);", "[1,true,1.5]")]
    [InlineData("int x = x + 1; out(x);", "[1]")]
    public void Arithmetic_and_comparisons(string source, string expected)
    {
        Assert.Equal(expected, Scripts.RunJson(source));
    }

    /// <summary>
    /// Float to int rounds halves to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Null
    /// becomes the zero value of the target. A var that holds no object or array converts to a new
    /// empty one, but one that does hold it yields the same reference, so writing o.k = 2 shows
    /// through v.
    /// </summary>
    [Theory]
    [InlineData("out(2.5 as int); out(3.5 as int); out(-2.5 as int); out(2.6 as int);", "[2,4,-2,3]")]
    [InlineData("float f = 2.5; out(f as int); f = 3.5; out(f as int); f = -0.5; out(f as int);", "[2,4,0]")]
    [InlineData("out(\"12\" as int); out(\"1.5\" as float); out(\"true\" as bool); out(\"0\" as bool);", "[12,1.5,true,false]")]
    [InlineData("out(1 as bool); out(0 as bool); out(0.5 as bool); out(true as int); out(true as float);", "[true,false,true,1,1]")]
    [InlineData("out(null as int); out(null as string); out(null as bool); out(null as float);", "[0,\"\",false,0]")]
    [InlineData("out(7 as string); out(1.5 as string); out(true as string); out(([1, \"a\"] as var) as string);", "[\"7\",\"1.5\",\"true\",\"[1,\\\"a\\\"]\"]")]
    [InlineData("var v = 5; object o = v as object; out(JsonStringify(o)); array a = v as array; out(a.length);", "[\"{}\",0]")]
    [InlineData("var v = {k: 1}; object o = v as object; o.k = 2; out(v[\"k\"]);", "[2]")]
    [InlineData("var big = JsonParse(\"4000000000\"); out((JsonParse(\"2.5\") as float) * 2.0);", "[5]")]
    public void Conversions_go_through_var(string source, string expected)
    {
        Assert.Equal(expected, Scripts.RunJson(source));
    }

    /// <summary>
    /// Values that don't fit raise an error instead of being cut or replaced by a default:
    /// 4000000000 is beyond the int range, and an object has no float value. The last message
    /// carries the .NET type name of the container.
    /// </summary>
    [Theory]
    [InlineData("var big = JsonParse(\"4000000000\"); int i = big as int;", "can't convert 4000000000 to Int")]
    [InlineData("string s = \"x1\"; int i = s as int;", "can't convert 'x1' to Int")]
    [InlineData("string s = \"yes\"; bool b = s as bool;", "can't convert 'yes' to Bool")]
    [InlineData("var v = {}; float f = v as float;", "can't convert Dictionary`2 to Float")]
    public void Failed_conversions_raise(string source, string message)
    {
        Assert.Equal(message, Scripts.RunError(source));
    }

    /// <summary>
    /// An unset string acts as empty in length and concatenation, and compares equal to itself.
    /// </summary>
    [Theory]
    [InlineData("string a = \"ab\"; string s; out(a + s); out(s == s); out(s.length); out(a.length); out((a + \"c\") == \"abc\");", "[\"ab\",true,0,2,true]")]
    [InlineData("string s = \"x\"; string n; out(s == n); out(n + n); out(\"é\".length);", "[false,\"\",1]")]
    [InlineData("string s = \"\"; int i = 0; for (; i < 5; i = i + 1) s = s + (i as string); out(s);", "[\"01234\"]")]
    public void Strings(string source, string expected)
    {
        Assert.Equal(expected, Scripts.RunJson(source));
    }

    /// <summary>
    /// Reading outside an array gives null. Writing past the end grows it, so a[4] on an empty
    /// array makes the length 5, while a write at a negative index is ignored. Arrays are shared by
    /// assignment, also through a var.
    /// </summary>
    [Theory]
    [InlineData("array a = [1, \"x\"]; out(a[0]); out(a[1]); out(a[2]); out(a[-1]);", "[1,\"x\",null,null]")]
    [InlineData("array a = []; a[4] = 2; out(a.length); out(a[3]); out(a[4]); a[-2] = 9; out(a.length);", "[5,null,2,5]")]
    [InlineData("array a = []; array b = a; b[0] = 1; out(a.length); var v = a; v[1] = true; out(a.length);", "[1,2]")]
    [InlineData("array a = [[1, 2], {k: [3]}]; var inner = a[1]; out(inner[\"k\"]); var l = a[0]; out(l[1]);", "[[3],2]")]
    [InlineData("object o = {a: 1, \"b c\": \"t\"}; out(o.a); out(o[\"b c\"]); out(o.missing); o.z = true; out(JsonStringify(o));", "[1,\"t\",null,\"{\\\"a\\\":1,\\\"b c\\\":\\\"t\\\",\\\"z\\\":true}\"]")]
    public void Arrays_and_objects(string source, string expected)
    {
        Assert.Equal(expected, Scripts.RunJson(source));
    }

    /// <summary>
    /// The writer prints a whole double without a fraction, so 1e2 comes back as 100. Parsing an
    /// unset string gives null, not an error.
    /// </summary>
    [Theory]
    [InlineData("var v = JsonParse(\"[10, 2.5, 1e2, null]\"); out(v); out(v[3]);", "[[10,2.5,100,null],null]")]
    [InlineData("out(JsonStringify([1, 2.5, \"q\", null, true, {}]));", "[\"[1,2.5,\\\"q\\\",null,true,{}]\"]")]
    [InlineData("string s = \"[1,2]\"; var v = JsonParse(s); array a = v as array; out(a.length); out(JsonStringify(v));", "[2,\"[1,2]\"]")]
    [InlineData("string s; out(JsonParse(s)); out(JsonStringify(null));", "[null,\"null\"]")]
    public void Json(string source, string expected)
    {
        Assert.Equal(expected, Scripts.RunJson(source));
    }

    /// <summary>
    /// Whole numbers arrive as long, and a number written with a fraction arrives as double, even
    /// 10.0. Hosts that read vars have to expect these types and not int or float.
    /// </summary>
    [Fact]
    public void Json_numbers_keep_the_reader_types()
    {
        List<object?> got = Scripts.Run("var v = JsonParse(\"[10, 2.5, 10.0]\"); out(v[0]); out(v[1]); out(v[2]);");
        Assert.Equal([10L, 2.5, 10.0], got);
        Assert.IsType<double>(got[2]);
    }

    /// <summary>
    /// Half of a surrogate pair can't be encoded as valid Unicode text. The failure must still
    /// surface as a script error, and just its prefix is pinned.
    /// </summary>
    [Fact]
    public void Json_of_a_lone_surrogate_is_a_script_error()
    {
        Assert.StartsWith("JSON: ", Scripts.RunError("string s = \"\ud800\"; var v = JsonParse(s);"));
    }

    /// <summary>
    /// The second script puts an array inside itself. Writing it must end in a script error, as
    /// endless recursion would overflow the host stack, which .NET code can't catch. The third
    /// repeats a key in one literal.
    /// </summary>
    [Theory]
    [InlineData("string s = \"{\"; var v = JsonParse(s);")]
    [InlineData("array a = []; a[0] = a; string s = JsonStringify(a);")]
    [InlineData("object o = {a: 1, a: 2};")]
    public void Json_and_literal_faults_raise_script_errors(string source)
    {
        Scripts.RunError(source);
    }

    /// <summary>
    /// Without a return, the value of the last expression statement is the result, even from a
    /// nested block: { 1; 7; } gives 7. If there is no such value, the zero value of the return
    /// type is used: 0, "" or []. A return at the top level ends the script, so the out after it
    /// doesn't run, and a void function drops the value it returns.
    /// </summary>
    [Theory]
    [InlineData("int f(int a, float x, int b) { return a * 10 + b; } out(f(1, 2.5, 3));", "[13]")]
    [InlineData("float g(int a, float x, int b) { return x; } out(g(1, 2.5, 3));", "[2.5]")]
    [InlineData("int f() { 5; } out(f());", "[5]")]
    [InlineData("int f() { { 1; 7; } } out(f());", "[7]")]
    [InlineData("int f(bool c) { if (c) return 1; } out(f(false)); out(f(true));", "[0,1]")]
    [InlineData("float f() { return 3; } out((f() as float) / 2.0);", "[1.5]")]
    [InlineData("string f() { int x = 1; } out(f()); array g() { } out(JsonStringify(g()));", "[\"\",\"[]\"]")]
    [InlineData("void f(int x) { return x; } f(1); f(2); out(3);", "[3]")]
    [InlineData("int n = 0; return 1; out(n);", "[]")]
    [InlineData("int outer(int a) { int inner(int b) { return b * 2; } return inner(a) as int + 1; } out(outer(4));", "[9]")]
    [InlineData("array f(array a) { a[0] = 1; return a; } array b = []; f(b); out(b[0]); out(f([])[0]);", "[1,1]")]
    public void Functions(string source, string expected)
    {
        Assert.Equal(expected, Scripts.RunJson(source));
    }

    /// <summary>
    /// The loop runs 40 times and a stack holds 32 values, so an expression statement that left its
    /// value behind would overflow before the end.
    /// </summary>
    [Fact]
    public void Statement_values_do_not_pile_up_in_loops_and_branches()
    {
        const string source = """
            int n = 0; bool b = true;
            for (; n < 40; n = n + 1) { n; 1.5; "t"; b; if (b) { n; } else { 2; } }
            out(n);
            """;
        Assert.Equal("[40]", Scripts.RunJson(source));
    }

    [Fact]
    public void Folded_json_and_containers_keep_their_values()
    {
        // Null cast to object gives an empty object that accepts a key, unlike an unset object
        // variable. The last line sends a value through text and back twice over to show that
        // nesting survives.
        const string source = """
            var a = JsonParse("[1, 2]"); out(a);
            var five = 5 as var; out(five);
            object o = null as object; o.k = 1; out(JsonStringify(o));
            out(JsonStringify(JsonParse(JsonStringify({x: [true]}))));
            """;
        Assert.Equal("[[1,2],5,\"{\\\"k\\\":1}\",\"{\\\"x\\\":[true]}\"]", Scripts.RunJson(source));
    }

    /// <summary>
    /// Unset arrays and objects are null and refuse access. The literal has 33 elements, which are
    /// all put on the Var stack before the array is built, one more than it holds. Index 2000000
    /// would need 2000001 elements. The doubling loops would reach about 2 to the power 41
    /// characters, so the length limit has to stop them long before the fortieth round.
    /// </summary>
    [Theory]
    [InlineData("array a; a[0] = 1;", "can't set an element of a null array")]
    [InlineData("object o; var v = o.k;", "can't read a key of a null object")]
    [InlineData("string k; object o = {}; var v = o[k];", "an object key is null")]
    [InlineData("array a = [" + "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1" + "];", "stack overflow: more than 32 Var values")]
    [InlineData("array a = []; a[2000000] = 1;", "array too long: 2000001 elements")]
    [InlineData("string s = \"ab\"; int i = 0; for (; i < 40; i = i + 1) s = s + s;", "text too long")]
    // Each round doubles the escapes: without a bound while writing, the host ran out of memory.
    [InlineData("var v = \"ab\" as var; int i = 0; for (; i < 40; i = i + 1) v = JsonStringify(v) as var;", "JSON: text too long")]
    public void Run_faults_raise_script_errors(string source, string message)
    {
        Assert.Equal(message, Scripts.RunError(source));
    }
}
