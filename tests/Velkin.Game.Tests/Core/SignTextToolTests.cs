/*
 * Drives the signing tool through its Main method and checks its output with the game's TarvexKey,
 * using key and text files in a temporary folder. The generated public key is installed
 * process-wide before any text is checked, and Dispose puts the default key back.
 */
using System.Security.Cryptography;
using System.Text;
using Velkin.Game.Core;
using SignTextTool = Velkin.Tools.SignText.Program;

namespace Velkin.Game.Tests.Core;

/// <summary>The signing tool and the game's check must agree on the format; the verification key is process-wide.</summary>
[Collection("Runtime")]
public sealed class SignTextToolTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose()
    {
        TarvexKey.ResetVerificationKey();
        dir.Dispose();
    }

    [Fact]
    public void AFileSignedByTheToolVerifiesInTheGameAndReSigningReplacesTheHeader()
    {
        Assert.Equal(0, SignTextTool.Main(["keygen", dir["private.pem"], dir["public.pem"]]));
        // The private key file already exists, so keygen must fail even though the public path is
        // new.
        Assert.NotEqual(0, SignTextTool.Main(["keygen", dir["private.pem"], dir["other.pem"]]));
        using var publicKey = RSA.Create();
        publicKey.ImportFromPem(File.ReadAllText(dir["public.pem"]));
        TarvexKey.SetVerificationKey(publicKey.ExportParameters(false));
        // The mixed line ending and the missing final newline would expose any normalising of the
        // signed text.
        const string body = "{\"packs\": [\"coins\"]}\r\nlast line";
        File.WriteAllText(dir["packs.txt"], body, new UTF8Encoding(false));

        Assert.Equal(0, SignTextTool.Main(["sign", dir["private.pem"], dir["packs.txt"]]));
        Assert.Equal(body, TarvexKey.GetVerifiedString(File.ReadAllText(dir["packs.txt"])));

        // The input already carries a header, so exactly one may remain after signing again.
        Assert.Equal(0, SignTextTool.Main(["sign", dir["private.pem"], dir["packs.txt"], dir["again.txt"]]));
        var again = File.ReadAllText(dir["again.txt"]);
        Assert.Equal(body, TarvexKey.GetVerifiedString(again));
        Assert.Single(again.Split('\n'), line => line.StartsWith("//sig-", StringComparison.Ordinal));
        Assert.Equal(0, SignTextTool.Main(["verify", dir["public.pem"], dir["again.txt"]]));

        File.WriteAllText(dir["again.txt"], again.Replace("coins", "gems"));
        Assert.Equal(1, SignTextTool.Main(["verify", dir["public.pem"], dir["again.txt"]]));
    }
}
