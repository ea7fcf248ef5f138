namespace Velkin.TestKit;

/// <summary>What the code under test writes to standard error (where warnings go), for tests that check a warning.</summary>
public static class StandardError
{
    public static string During(Action act)
    {
        var captured = new StringWriter();
        TextWriter original = Console.Error;
        Console.SetError(captured);
        try
        {
            act();
        }
        finally
        {
            Console.SetError(original);
        }
        return captured.ToString();
    }
}
