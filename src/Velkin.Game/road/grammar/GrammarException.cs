namespace Velkin.Game.Road.Grammar;

/// <summary>A grammar text the format cannot read, named by its file and line so the fault is found at once.</summary>
public sealed class GrammarException : FormatException
{
    public GrammarException(string fileName, int line, string message, Exception? inner = null)
        : base(line > 0 ? $"{fileName}:{line}: {message}" : $"{fileName}: {message}", inner)
    {
        this.fileName = fileName;
        this.line = line;
    }

    public string fileName { get; }

    /// <summary>The 1-based line of the fault; 0 for a fault of the whole file.</summary>
    public int line { get; }
}
