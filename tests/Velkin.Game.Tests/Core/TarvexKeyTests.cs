/*
 * Checks that TarvexKey returns the body of a signed text only when a "//sig-0:" header line
 * carries a valid RSA signature of it, and null otherwise. The tests sign texts with a key pair
 * made at run time, whose public half the constructor installs as the process-wide key; Dispose
 * restores the default. Two tests look at the built-in key itself, one of them comparing it with
 * the public key file in the repository.
 */
using System.Security.Cryptography;
using System.Text;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

/// <summary>The verification key is process-wide, so these run alone.</summary>
[Collection("Runtime")]
public sealed class TarvexKeyTests : IDisposable
{
    /// <summary>
    /// Static, so each pair is generated once for the class and not for each test. Stranger serves
    /// only to sign with a key that isn't installed.
    /// </summary>
    private static readonly RSA Signer = RSA.Create(2048);
    private static readonly RSA Stranger = RSA.Create(2048);

    public TarvexKeyTests() => TarvexKey.SetVerificationKey(Signer.ExportParameters(false));

    public void Dispose() => TarvexKey.ResetVerificationKey();

    /// <summary>
    /// Signs the UTF-8 bytes of the body with SHA-256 and PKCS #1 padding. The check must use the
    /// same encoding, hash and padding, or no text would verify.
    /// </summary>
    private static string Signature(string body, RSA? key = null) =>
        Convert.ToBase64String((key ?? Signer).SignData(Encoding.UTF8.GetBytes(body), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));

    /// <summary>
    /// The signature covers only what follows the header's line feed, so other header lines can be
    /// added without breaking it.
    /// </summary>
    private static string Signed(string body) => "//sig-0:" + Signature(body) + "\n" + body;

    [Theory]
    [InlineData("{\"config\": 1}\n")]
    [InlineData("{}")]
    [InlineData("line one\r\nline two\r\n")]
    [InlineData("ünïcödé ✓")]
    [InlineData("")]
    public void AValidSignatureGivesTheBodyUnchanged(string body)
    {
        Assert.Equal(body, TarvexKey.GetVerifiedString(Signed(body)));
    }

    [Fact]
    public void OtherHeaderLinesAreSkippedInEitherOrderAndACarriageReturnIsDropped()
    {
        const string body = "data\r\nmore";
        var sig = Signature(body);

        Assert.Equal(body, TarvexKey.GetVerifiedString("//sig-x:note\n//sig-0:" + sig + "\n" + body));
        Assert.Equal(body, TarvexKey.GetVerifiedString("//sig-0:" + sig + "\n//sig-1:other\n" + body));
        // The carriage return belongs to the header line and is dropped, whereas those inside the
        // body are signed and must survive.
        Assert.Equal(body, TarvexKey.GetVerifiedString("//sig-0:" + sig + "\r\n" + body));
        // An outdated signature ahead of the valid one doesn't spoil the text.
        Assert.Equal(body, TarvexKey.GetVerifiedString("//sig-0:" + Signature("old body") + "\n//sig-0:" + sig + "\n" + body));
    }

    [Fact]
    public void AnyChangedByteOfTheBodyIsRejected()
    {
        const string body = "{\"coins\": 100, \"name\": \"pack\"}";
        var signed = Signed(body);
        // Counting back from the end skips the header, so the loop alters body characters only.
        var bodyStart = signed.Length - body.Length;

        for (var i = bodyStart; i < signed.Length; i++)
        {
            var chars = signed.ToCharArray();
            // Flipping the lowest bit always yields a different character, so each position gets a
            // real change.
            chars[i] = (char)(chars[i] ^ 1);
            Assert.Null(TarvexKey.GetVerifiedString(new string(chars)));
        }
        Assert.Null(TarvexKey.GetVerifiedString(signed + " "));
        Assert.Null(TarvexKey.GetVerifiedString(signed[..^1]));
    }

    /// <summary>
    /// Pairs of a label and a broken text. Most carry a correct signature in the wrong place or
    /// form, so the layout alone must cause the refusal. The shortened one is still valid base64,
    /// but its 40 characters decode to 30 bytes where a 2048-bit key needs 256.
    /// </summary>
    public static TheoryData<string, string> Rejected()
    {
        const string body = "{\"a\":1}";
        var sig = Signature(body);
        return new TheoryData<string, string>
        {
            { "no header", body },
            { "only another header", "//sig-1:" + sig + "\n" + body },
            { "header without line feed", "//sig-0:" + sig },
            { "not base64", "//sig-0:@@not base64@@\n" + body },
            { "short signature", "//sig-0:" + sig[..40] + "\n" + body },
            { "signed by another key", "//sig-0:" + Signature(body, Stranger) + "\n" + body },
            { "header after the body starts", body + "\n//sig-0:" + sig + "\n" },
            { "leading space", " //sig-0:" + sig + "\n" + body },
            { "short line", "//sig-0\n" + body },
            { "empty", "" },
        };
    }

    /// <summary>
    /// The first argument only labels the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rejected))]
    public void BrokenSignedTextsGiveNull(string _, string text)
    {
        Assert.Null(TarvexKey.GetVerifiedString(text));
    }

    [Fact]
    public void NullGivesNullAndTheProjectKeyIsTheDefault()
    {
        Assert.Null(TarvexKey.GetVerifiedString(null));

        TarvexKey.ResetVerificationKey();
        var project = TarvexKey.GetParams();
        Assert.Equal(256, project.Modulus!.Length);
        Assert.Equal(project.Modulus, TarvexKey.verificationKey.Modulus);
        using var rsa = RSA.Create();
        rsa.ImportParameters(project);
        Assert.Equal(2048, rsa.KeySize);
        // The text is signed by Signer, whose key is no longer installed after the reset, so it
        // must be refused.
        Assert.Null(TarvexKey.GetVerifiedString(Signed("{}")));
    }

    [Fact]
    public void TheCommittedPublicKeyFileMatchesTheBuiltInKey()
    {
        var pem = FindUp(Path.Combine("resources", "keys", "signing-public.pem"));
        using var rsa = RSA.Create();
        rsa.ImportFromPem(File.ReadAllText(pem));

        // Modulus and exponent together make up an RSA public key, so both have to match.
        Assert.Equal(rsa.ExportParameters(false).Modulus, TarvexKey.GetParams().Modulus);
        Assert.Equal(rsa.ExportParameters(false).Exponent, TarvexKey.GetParams().Exponent);
    }

    /// <summary>
    /// Climbs from the test's output folder towards the drive root and returns the first match, so
    /// the tests must run from somewhere below the folder that holds the relative path. Without a
    /// match it throws.
    /// </summary>
    private static string FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(relative);
    }
}
