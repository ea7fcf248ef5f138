using Velkin.Script;

namespace Velkin.Script.Tests;

/// <summary>Compiles and runs scripts; values handed to the import out(var) are collected.</summary>
internal static class Scripts
{
    public const string OutImport = "import void out(var);\n";

    public static List<object?> Run(string source)
    {
        Function module = Compiler.FromSource(OutImport + source);
        var values = new List<object?>();
        module.SetNative("out", (_, vm) => values.Add(vm.locals!.GetVar(0)));
        module.Eval();
        return values;
    }

    /// <summary>The collected values as one JSON text, e.g. [1,"a",null].</summary>
    public static string RunJson(string source) => Json.Stringify(Run(source));

    public static string CompileError(string source) =>
        Assert.Throws<ScriptException>(() => Compiler.FromSource(source)).Message;

    public static string RunError(string source) =>
        Assert.Throws<ScriptException>(() => Run(source)).Message;

    public static string Listing(string source) => Disassembler.DisassembleAll(Compiler.FromSource(source)).TrimEnd();
}
