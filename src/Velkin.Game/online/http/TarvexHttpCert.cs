using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Velkin.Game.Base;

namespace Velkin.Game.Online.Http;

/// <summary>
/// The TLS set-up: the trusted anchors of the remote store and the server-certificate
/// check of every request. Standard validation always applies; the anchors only add roots, and a
/// host-name mismatch is never accepted.
/// </summary>
public static class TarvexHttpCert
{
    private const string SERVER_AUTH_OID = "1.3.6.1.5.5.7.3.1";
    private const string PEM_BEGIN = "-----BEGIN CERTIFICATE-----";
    private const string PEM_END = "-----END CERTIFICATE-----";

    /// <summary>RSA keys shorter than this are refused anywhere in a chain.</summary>
    public const int MIN_RSA_BITS = 2048;

    // Built-in anchors in scrambled form. None ship: the store's anchors come from the settings.
    private static readonly byte[][] cl = [];

    private static readonly byte[] cm = BuildMask();

    private static readonly object Gate = new();
    private static X509Certificate2Collection trusted = new();
    private static bool bInited;
    private static string? readPem;
    private static int generation;

    /// <summary>Counts the replacements of the anchor set, so connections checked against an older set can be retired.</summary>
    internal static int anchorsGeneration => Volatile.Read(ref generation);

    /// <summary>
    /// Runs the set-up: the built-in and configured anchors. Runs again whenever the configured text has
    /// changed since it was last read, so a new setting applies to the next connection.
    /// </summary>
    public static void Init()
    {
        lock (Gate)
        {
            string configured = OnlineSettings.trustAnchorsPem ?? "";
            if (bInited && configured == readPem)
                return;
            bInited = true;
            readPem = configured;
            var anchors = new X509Certificate2Collection();
            foreach (byte[] scrambled in cl)
                anchors.Add(X509CertificateLoader.LoadCertificate(Munge(scrambled)));
            anchors.AddRange(ReadAnchors(configured));
            trusted = anchors;
            Interlocked.Increment(ref generation);
        }
    }

    /// <summary>Replaces the extra anchors (after <see cref="Init"/> has run, or instead of it) until the setting changes.</summary>
    public static void SetTrustedAnchors(IEnumerable<X509Certificate2> anchors)
    {
        lock (Gate)
        {
            bInited = true;
            readPem = OnlineSettings.trustAnchorsPem ?? "";
            var set = new X509Certificate2Collection();
            foreach (X509Certificate2 anchor in anchors)
                set.Add(anchor);
            trusted = set;
            Interlocked.Increment(ref generation);
        }
    }

    /// <summary>
    /// The certificates of a PEM text, a block at a time: a damaged block is skipped with a warning and
    /// costs only itself.
    /// </summary>
    internal static X509Certificate2Collection ReadAnchors(string pem)
    {
        var anchors = new X509Certificate2Collection();
        int at = 0, block = 0;
        while (true)
        {
            int begin = pem.IndexOf(PEM_BEGIN, at, StringComparison.Ordinal);
            if (begin < 0)
                break;
            block++;
            int start = begin + PEM_BEGIN.Length;
            int end = pem.IndexOf(PEM_END, start, StringComparison.Ordinal);
            int nextBegin = pem.IndexOf(PEM_BEGIN, start, StringComparison.Ordinal);
            if (end < 0 || (nextBegin >= 0 && nextBegin < end))
            {
                Debug.LogWarning($"TarvexHttpCert: trust anchor {block} has no end line; it is skipped");
                at = start;
                continue;
            }
            at = end + PEM_END.Length;
            string body = string.Concat(pem[start..end].Where(c => !char.IsWhiteSpace(c)));
            byte[] der = new byte[body.Length];
            try
            {
                if (!Convert.TryFromBase64String(body, der, out int length))
                    throw new CryptographicException("not base64");
                anchors.Add(X509CertificateLoader.LoadCertificate(der.AsSpan(0, length)));
            }
            catch (CryptographicException)
            {
                Debug.LogWarning($"TarvexHttpCert: trust anchor {block} is not a readable certificate; it is skipped");
            }
        }
        if (block == 0 && !string.IsNullOrWhiteSpace(pem))
            Debug.LogWarning("TarvexHttpCert: the trust anchor setting holds no certificate block");
        return anchors;
    }

    /// <summary>The server-certificate check installed on the shared handler.</summary>
    public static bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors sslPolicyErrors)
    {
        if (certificate == null)
            return false;
        if (sslPolicyErrors == SslPolicyErrors.None)
            return chain != null && !HasWeakKey(chain);
        if (sslPolicyErrors != SslPolicyErrors.RemoteCertificateChainErrors || chain == null)
            return false;
        X509Certificate2Collection anchors;
        lock (Gate)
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
            // A certificate may name where its issuer can be fetched; that would be a plain request to
            // an address the server chose, for a chain that may then be refused anyway.
            rebuilt.ChainPolicy.DisableCertificateDownloads = true;
            rebuilt.ChainPolicy.ApplicationPolicy.Add(new Oid(SERVER_AUTH_OID));
            foreach (X509ChainElement element in chain.ChainElements)
                rebuilt.ChainPolicy.ExtraStore.Add(element.Certificate);
            if (!rebuilt.Build(leaf) || HasWeakKey(rebuilt))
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

    /// <summary>The chain policy of the client's own check: no downloads, no revocation fetches.</summary>
    internal static X509ChainPolicy ClientChainPolicy()
    {
        var policy = new X509ChainPolicy
        {
            RevocationMode = X509RevocationMode.NoCheck,
            DisableCertificateDownloads = true,
        };
        policy.ApplicationPolicy.Add(new Oid(SERVER_AUTH_OID));
        return policy;
    }

    private static bool HasWeakKey(X509Chain chain)
    {
        foreach (X509ChainElement element in chain.ChainElements)
        {
            using RSA? rsa = element.Certificate.GetRSAPublicKey();
            if (rsa != null && rsa.KeySize < MIN_RSA_BITS)
                return true;
        }
        return false;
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

    static TarvexHttpCert() => ProcessState.Register(typeof(TarvexHttpCert), ResetStatics);

    private static void ResetStatics()
    {
        bInited = false;
        generation = 0;
        readPem = null;
        trusted = new();
    }
}
