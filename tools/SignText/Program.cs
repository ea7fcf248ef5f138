/*
 * Signs and checks text files from the command line, and makes the RSA keys and the public-key
 * table that go with them. Main picks a command by its first argument and the number of arguments,
 * and turns expected failures into a message and exit code 1; wrong usage gives 2. Sign and Verify
 * both rely on Split to separate header lines from the body, so they agree on which characters the
 * signature covers.
 */
using System.Security.Cryptography;
using System.Text;

namespace Velkin.Tools.SignText;

/// <summary>
/// Signs data text files for the game's signed-text check: one "//sig-0:" header line holding the Base64 RSA
/// PKCS#1 v1.5 SHA-256 signature of the UTF-8 body. The private key stays with whoever signs; it is never committed.
/// </summary>
public static class Program
{
    private const string Header = "//sig-";
    private const string SignatureHeader = "//sig-0:";

    public static int Main(string[] args)
    {
        try
        {
            // Each pattern fixes the argument count, so a missing or extra argument falls through
            // to Usage. Signing without an output passes the input path twice and replaces the
            // file.
            return args switch
            {
            ["sign", var key, var input] => Sign(key, input, input),
            ["sign", var key, var input, var output] => Sign(key, input, output),
            ["verify", var key, var input] => Verify(key, input),
            ["keygen", var privateOut, var publicOut] => KeyGen(privateOut, publicOut),
            ["table", var key] => Table(key),
                _ => Usage(),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            // Verify also returns 1 for a bad signature; there "invalid" goes to standard output,
            // while a failure writes its message to standard error.
            Console.Error.WriteLine($"SignText: {e.Message}");
            return 1;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("""
            usage:
              SignText sign <private-key.pem> <input> [<output>]   sign the text (in place without an output)
              SignText verify <public-key.pem> <input>             check a signed text
              SignText keygen <private-key.pem> <public-key.pem>   make a new 2048-bit key pair
              SignText table <public-key.pem>                      print the game's public-key tables
            """);
        return 2;
    }

    private static int Sign(string keyPath, string inputPath, string outputPath)
    {
        using var rsa = RSA.Create();
        rsa.ImportFromPem(File.ReadAllText(keyPath));
        if (rsa.KeySize != 2048) throw new ArgumentException($"the key has {rsa.KeySize} bits; 2048 are needed.");
        // Earlier headers are removed first, so signing a file again replaces its signature rather
        // than stacking a second one.
        var body = StripHeaders(File.ReadAllText(inputPath, Encoding.UTF8));
        var signature = rsa.SignData(Encoding.UTF8.GetBytes(body), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Written only after signing has succeeded, so a bad key leaves the output untouched. The
        // 256-byte signature becomes 344 Base64 characters. No byte order mark is written, so the
        // header starts at the first byte.
        File.WriteAllText(outputPath, SignatureHeader + Convert.ToBase64String(signature) + "\n" + body, new UTF8Encoding(false));
        return 0;
    }

    private static int Verify(string keyPath, string inputPath)
    {
        using var rsa = RSA.Create();
        rsa.ImportFromPem(File.ReadAllText(keyPath));
        var (signature, body) = Split(File.ReadAllText(inputPath, Encoding.UTF8));
        var ok = signature is not null && TryVerify(rsa, body, signature);
        Console.WriteLine(ok ? "valid" : "invalid");
        return ok ? 0 : 1;
    }

    private static bool TryVerify(RSA rsa, string body, string base64)
    {
        // Text that is not Base64 counts as an invalid signature. Main does not catch
        // FormatException, so it would otherwise end the program.
        try
        {
            return rsa.VerifyData(Encoding.UTF8.GetBytes(body), Convert.FromBase64String(base64), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static int KeyGen(string privatePath, string publicPath)
    {
        // Only the private key is guarded; an existing public key file is overwritten.
        if (File.Exists(privatePath)) throw new IOException($"{privatePath} exists; not overwriting a key.");
        using var rsa = RSA.Create(2048);
        File.WriteAllText(privatePath, rsa.ExportRSAPrivateKeyPem());
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(privatePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.WriteAllText(publicPath, rsa.ExportSubjectPublicKeyInfoPem() + "\n");
        return 0;
    }

    /// <summary>Prints the exponent and the 512-byte modulus table (modulus XOR a fresh mask, then the mask).</summary>
    private static int Table(string keyPath)
    {
        using var rsa = RSA.Create();
        rsa.ImportFromPem(File.ReadAllText(keyPath));
        var parameters = rsa.ExportParameters(includePrivateParameters: false);
        var modulus = parameters.Modulus!;
        if (modulus.Length != 256) throw new ArgumentException("the key is not a 2048-bit key.");
        var mask = RandomNumberGenerator.GetBytes(256);
        var table = new byte[512];
        // XOR of the two halves gives the modulus back: a modulus byte 0xC5 with mask 0x0F is
        // stored as 0xCA, and 0xCA ^ 0x0F is 0xC5. The mask is random, so the table differs on
        // each run for the same key.
        for (var i = 0; i < 256; i++)
        {
            table[i] = (byte)(modulus[i] ^ mask[i]);
            table[i + 256] = mask[i];
        }
        // Bytes are printed most significant first: an exponent of 65537 gives 0x01, 0x00, 0x01.
        Console.WriteLine("E = [" + string.Join(", ", parameters.Exponent!.Select(b => $"0x{b:X2}")) + "]");
        Console.WriteLine("N =");
        for (var row = 0; row < table.Length; row += 16)
            Console.WriteLine("    " + string.Join(", ", table.Skip(row).Take(16).Select(b => $"0x{b:X2}")) + ",");
        return 0;
    }

    private static string StripHeaders(string text) => Split(text).body;

    /// <summary>The Base64 text of the last "//sig-0:" header line (null when none) and the body after the headers.</summary>
    private static (string? signature, string body) Split(string text)
    {
        string? signature = null;
        var p = 0;
        // Skips leading lines that start with "//sig-", whatever follows, but keeps the value of
        // "//sig-0:" lines only. From "//sig-1:x\n//sig-0:QUJD\r\nbody" it returns "QUJD" and
        // "body". The returned body therefore never starts with "//sig-".
        while (text.Length - p >= Header.Length && string.CompareOrdinal(text, p, Header, 0, Header.Length) == 0)
        {
            var lineFeed = text.IndexOf('\n', p);
            // Without a line feed there is no telling where the body starts, so this is an error
            // rather than an empty body.
            if (lineFeed < 0) throw new ArgumentException("a header line has no line feed.");
            if (string.CompareOrdinal(text, p, SignatureHeader, 0, SignatureHeader.Length) == 0 && lineFeed - p >= SignatureHeader.Length)
                signature = text[(p + SignatureHeader.Length)..lineFeed].TrimEnd('\r');
            p = lineFeed + 1;
        }
        return (signature, text[p..]);
    }
}
