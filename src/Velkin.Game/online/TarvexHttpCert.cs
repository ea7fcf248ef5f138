using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Velkin.Game.Online;

/// <summary>
/// The one-time TLS set-up: the trusted anchors of the remote store and the server-certificate
/// check of every request. Standard validation always applies; the anchors only add roots, and a
/// host-name mismatch is never accepted.
/// </summary>
public static class TarvexHttpCert
{
    private const string SERVER_AUTH_OID = "1.3.6.1.5.5.7.3.1";

    // Built-in anchors in scrambled form. None ship: the store's anchors come from the settings.
    private static readonly byte[][] cl = [];

    private static readonly byte[] cm = BuildMask();

    private static readonly object gate = new();
    private static X509Certificate2Collection trusted = new();
    private static bool bInited;

    /// <summary>Runs the set-up once: the built-in and configured anchors.</summary>
    public static void Init()
    {
        lock (gate)
        {
            if (bInited)
                return;
            bInited = true;
            var anchors = new X509Certificate2Collection();
            foreach (byte[] scrambled in cl)
                anchors.Add(X509CertificateLoader.LoadCertificate(Munge(scrambled)));
            if (!string.IsNullOrWhiteSpace(OnlineSettings.trustAnchorsPem))
            {
                try
                {
                    anchors.ImportFromPem(OnlineSettings.trustAnchorsPem);
                }
                catch (CryptographicException)
                {
                    // A broken setting adds no anchors; standard validation still applies.
                }
            }
            trusted = anchors;
        }
    }

    /// <summary>Replaces the extra anchors (after <see cref="Init"/> has run, or instead of it).</summary>
    public static void SetTrustedAnchors(IEnumerable<X509Certificate2> anchors)
    {
        lock (gate)
        {
            bInited = true;
            var set = new X509Certificate2Collection();
            foreach (X509Certificate2 anchor in anchors)
                set.Add(anchor);
            trusted = set;
        }
    }

    /// <summary>The server-certificate check installed on the shared handler.</summary>
    public static bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors sslPolicyErrors)
    {
        if (certificate == null)
            return false;
        if (sslPolicyErrors == SslPolicyErrors.None)
            return true;
        if (sslPolicyErrors != SslPolicyErrors.RemoteCertificateChainErrors || chain == null)
            return false;
        X509Certificate2Collection anchors;
        lock (gate)
            anchors = trusted;
        if (anchors.Count == 0)
            return false;
        try
        {
            X509Certificate2 leaf = certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
            using var rebuilt = new X509Chain();
            rebuilt.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            rebuilt.ChainPolicy.CustomTrustStore.AddRange(anchors);
            rebuilt.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            rebuilt.ChainPolicy.ApplicationPolicy.Add(new Oid(SERVER_AUTH_OID));
            foreach (X509ChainElement element in chain.ChainElements)
                rebuilt.ChainPolicy.ExtraStore.Add(element.Certificate);
            if (!rebuilt.Build(leaf))
                return false;
            X509Certificate2 root = rebuilt.ChainElements[^1].Certificate;
            foreach (X509Certificate2 anchor in anchors)
            {
                if (anchor.RawDataMemory.Span.SequenceEqual(root.RawDataMemory.Span))
                    return true;
            }
            return false;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Unscrambles a stored certificate: byte i XOR cm[64 + i mod 64] XOR cm[(i div 64) mod 64].</summary>
    internal static byte[] Munge(byte[] buffer)
    {
        var output = new byte[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
            output[i] = (byte)(buffer[i] ^ cm[64 + (i % 64)] ^ cm[(i / 64) % 64]);
        return output;
    }

    /// <summary>Renders bytes as C# source for embedding a scrambled certificate.</summary>
    internal static string BufferToString(string label, byte[] buffer)
    {
        var text = new StringBuilder();
        text.Append("\tstatic readonly byte[] ").Append(label).Append(" = {\n");
        for (int i = 0; i < buffer.Length; i += 16)
        {
            text.Append("\t\t");
            int end = Math.Min(buffer.Length, i + 16);
            for (int j = i; j < end; j++)
            {
                text.Append("0x").Append(buffer[j].ToString("X2"));
                if (j + 1 < buffer.Length)
                    text.Append(", ");
            }
            text.Append('\n');
        }
        text.Append("\t};\n");
        return text.ToString();
    }

    private static byte[] BuildMask()
    {
        // A fixed pseudo-random table; the scrambling only keeps anchors from reading as plain DER.
        var mask = new byte[128];
        uint state = 0x9E3779B9u;
        for (int i = 0; i < mask.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            mask[i] = (byte)state;
        }
        return mask;
    }
}
