using System.Security.Cryptography;
using System.Text;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Online;

/// <summary>A key pair of the tests' own that the verifier is pointed at while a test runs.</summary>
internal sealed class TestSigner : IDisposable
{
    private static readonly Lazy<RSA> key = new(() => RSA.Create(2048));
    private static readonly Lazy<RSA> OtherKey = new(() => RSA.Create(2048));

    public TestSigner()
    {
        TarvexKey.SetVerificationKey(key.Value.ExportParameters(false));
    }

    public static string Sign(string body, bool withOtherKey = false)
    {
        byte[] signature = (withOtherKey ? OtherKey : key).Value.SignData(Encoding.UTF8.GetBytes(body), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return "//sig-1:note\n//sig-0:" + Convert.ToBase64String(signature) + "\n" + body;
    }

    public void Dispose() => TarvexKey.ResetVerificationKey();
}
