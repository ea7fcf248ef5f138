namespace Velkin.Script;

/// <summary>The one error the language raises, for every compile and run failure, with an English message.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
