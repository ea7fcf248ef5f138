/*
 * Splits a script in one left-to-right pass, keeping no state between calls. The first character
 * of a token picks the branch that moves p past its end, and the slice from start to p becomes the
 * token. Tokens carry no kind or position, so a caller has only their text to go by.
 */
namespace Velkin.Script;

/// <summary>Cuts script text into token texts.</summary>
internal static class Tokenizer
{
    public static string[] Tokenize(string src)
    {
        var tokens = new List<string>();
        // Bounds instead of a trimmed copy: a huge text is not held twice.
        int p = 0, end = src.Length;
        // The main loop expects p on a non-space character; a leading space would become a token.
        while (p < end && char.IsWhiteSpace(src[p]))
        {
            p++;
        }

        while (end > p && char.IsWhiteSpace(src[end - 1]))
        {
            end--;
        }

        while (p < end)
        {
            int start = p;
            char c = src[p];
            if (char.IsDigit(c))
            {
                p = SkipDigits(src, p, end);
                if (p < end && src[p] == '.')
                {
                    p = SkipDigits(src, p + 1, end);
                }
            }
            else if (char.IsLetter(c))
            {
                p++;
                while (p < end && (char.IsLetterOrDigit(src[p]) || src[p] == '_'))
                {
                    p++;
                }
            }
            else if (c == '"')
            {
                // There are no escapes: the next quote ends the text.
                int close = src.IndexOf('"', p + 1, end - p - 1);
                if (close < 0)
                {
                    throw new ScriptException("mis-matched string quotes");
                }

                // A literal is a text the script builds, so it is held to the same bound before it is copied out.
                if (close - p - 1 > Limits.TextLength)
                {
                    throw new ScriptException("text too long");
                }

                p = close + 1;
            }
            else if ((c == '<' || c == '>' || c == '=' || c == '!') && p + 1 < end && src[p + 1] == '=')
            {
                p += 2;
            }
            else
            {
                // Any other character stands alone, so p advances on every pass.
                p++;
            }

            // Quotes stay in the slice, keeping the text "if" distinct from the word.
            tokens.Add(src[start..p]);
            while (p < end && char.IsWhiteSpace(src[p]))
            {
                p++;
            }
        }

        return tokens.ToArray();
    }

    /// <summary>
    /// Returns p unchanged when no digit is there, so "1." is one token.
    /// </summary>
    private static int SkipDigits(string src, int p, int end)
    {
        while (p < end && char.IsDigit(src[p]))
        {
            p++;
        }

        return p;
    }
}
