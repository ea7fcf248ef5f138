namespace Velkin.Script;

/// <summary>Cuts script text into token texts.</summary>
internal static class Tokenizer
{
    public static string[] Tokenize(string text)
    {
        var tokens = new List<string>();
        string src = text.Trim();
        int p = 0;
        while (p < src.Length)
        {
            int start = p;
            char c = src[p];
            if (char.IsDigit(c))
            {
                p = SkipDigits(src, p);
                if (p < src.Length && src[p] == '.')
                {
                    p = SkipDigits(src, p + 1);
                }
            }
            else if (char.IsLetter(c))
            {
                p++;
                while (p < src.Length && (char.IsLetterOrDigit(src[p]) || src[p] == '_'))
                {
                    p++;
                }
            }
            else if (c == '"')
            {
                int close = src.IndexOf('"', p + 1);
                if (close < 0)
                {
                    throw new ScriptException("mis-matched string quotes");
                }

                p = close + 1;
            }
            else if ((c == '<' || c == '>' || c == '=' || c == '!') && p + 1 < src.Length && src[p + 1] == '=')
            {
                p += 2;
            }
            else
            {
                p++;
            }

            tokens.Add(src[start..p]);
            while (p < src.Length && char.IsWhiteSpace(src[p]))
            {
                p++;
            }
        }

        return tokens.ToArray();
    }

    private static int SkipDigits(string src, int p)
    {
        while (p < src.Length && char.IsDigit(src[p]))
        {
            p++;
        }

        return p;
    }
}
