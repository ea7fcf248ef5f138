/*
 * Builds the certificates that the HTTPS tests need, in memory and with fresh keys.
 * CreateAuthority makes roots and intermediates, and the leaf methods prepare a key and subject
 * and leave the extensions, serial and signature to Sign. The common certificates are lazy
 * statics, created on first use and then shared by the whole run, so the leaves and the anchor
 * handed to the client come from the same root. The two methods that take parameters make a new
 * leaf on each call.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Velkin.Game.Tests.Online;

/// <summary>Certificates made for the local test server: a test authority and leaves it signs.</summary>
internal static class TestCertificates
{
    private static readonly Lazy<X509Certificate2> LazyAuthority = new(() => CreateAuthority("CN=Velkin Test Root"));
    private static readonly Lazy<X509Certificate2> LazyForeignAuthority = new(() => CreateAuthority("CN=Someone Else Root"));
    /// <summary>
    /// Reading the authority's lazy value here creates it on demand, so the order in which tests
    /// ask for certificates does not matter.
    /// </summary>
    private static readonly Lazy<X509Certificate2> LazyLocal = new(() => CreateLeaf(LazyAuthority.Value, "localhost", IPAddress.Loopback));
    private static readonly Lazy<X509Certificate2> LazyWrongHost = new(() => CreateLeaf(LazyAuthority.Value, "wrong.example", null));
    private static readonly Lazy<X509Certificate2> LazyForeignLocal = new(() => CreateLeaf(LazyForeignAuthority.Value, "localhost", IPAddress.Loopback));

    /// <summary>The anchor the client is told to trust.</summary>
    public static X509Certificate2 authority => LazyAuthority.Value;

    /// <summary>127.0.0.1 and localhost, signed by <see cref="authority"/>.</summary>
    public static X509Certificate2 local => LazyLocal.Value;

    /// <summary>Signed by <see cref="authority"/> but for another host name.</summary>
    public static X509Certificate2 wrongHost => LazyWrongHost.Value;

    /// <summary>The right names, signed by an authority the client does not trust.</summary>
    public static X509Certificate2 foreignLocal => LazyForeignLocal.Value;

    /// <summary>The right names under <see cref="authority"/>, with an RSA key of <paramref name="bits"/>.</summary>
    public static X509Certificate2 RsaLocal(int bits)
    {
        using var key = RSA.Create(bits);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // The leaf has an RSA key while its issuer signs with ECDSA; Sign handles that mix.
        return Sign(request, LazyAuthority.Value, "localhost", IPAddress.Loopback, null, key);
    }

    /// <summary>
    /// A leaf for 127.0.0.1 under an intermediate of <see cref="authority"/> that is not sent, with the
    /// intermediate's address named in the leaf for fetching.
    /// </summary>
    public static X509Certificate2 LocalUnderMissingIntermediate(string issuerAddress)
    {
        // Made anew on each call and not returned. The leaf only names its issuer's address, so a
        // client holding just the root and the leaf cannot complete the chain without obtaining
        // this certificate.
        X509Certificate2 intermediate = CreateAuthority("CN=Velkin Test Intermediate", LazyAuthority.Value);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        return Sign(request, intermediate, "localhost", IPAddress.Loopback, issuerAddress, key);
    }

    /// <summary>The PEM text of the test authority.</summary>
    public static string authorityPem => LazyAuthority.Value.ExportCertificatePem();

    /// <summary>
    /// Without an issuer the result is a self-signed root; with one it is an intermediate signed by
    /// that issuer, whose private key must be present.
    /// </summary>
    private static X509Certificate2 CreateAuthority(string subject, X509Certificate2? issuer = null)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256);
        // Marks the certificate as an authority with no limit on path length, so a root made here
        // can have an intermediate below it. The final argument makes the extension critical.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        // Certificates issued under this one copy this identifier into their authority key
        // identifier, so it has to be present.
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        // An issued authority ends 29 days from now and a self-signed one 30, which keeps an
        // intermediate's validity inside its root's. Both begin a day back to allow for clock
        // differences.
        DateTimeOffset now = DateTimeOffset.UtcNow;
        if (issuer != null)
        {
            request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(issuer, true, false));
            using X509Certificate2 signed = request.Create(issuer, now.AddDays(-1), now.AddDays(29), RandomNumberGenerator.GetBytes(8));
            return signed.CopyWithPrivateKey(key);
        }
        using X509Certificate2 made = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));
        // Exporting and reloading gives a certificate that carries its own private key, since both
        // made and key are disposed on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>
    /// A null address leaves the DNS name as the only name in the certificate.
    /// </summary>
    private static X509Certificate2 CreateLeaf(X509Certificate2 issuer, string dnsName, IPAddress? address)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + dnsName, key, HashAlgorithmName.SHA256);
        return Sign(request, issuer, dnsName, address, null, key);
    }

    /// <summary>
    /// Shared last step for each leaf. The request arrives with only a subject and public key, key
    /// must be the matching private key, and the issuer must hold an ECDSA private key.
    /// </summary>
    private static X509Certificate2 Sign(CertificateRequest request, X509Certificate2 issuer, string dnsName, IPAddress? address,
        string? issuerAddress, AsymmetricAlgorithm key)
    {
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(dnsName);
        if (address != null)
            names.AddIpAddress(address);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        // An RSA key may also encrypt the session key in older TLS key exchanges, so it gets that
        // usage as well; an ECDSA key only signs.
        request.CertificateExtensions.Add(new X509KeyUsageExtension(key is RSA ? X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment : X509KeyUsageFlags.DigitalSignature, true));
        // This is the standard identifier for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(issuer, true, false));
        // The null stands for the OCSP addresses; only the place to fetch the issuer's certificate
        // is named.
        if (issuerAddress != null)
            request.CertificateExtensions.Add(new X509AuthorityInformationAccessExtension(null, [issuerAddress]));
        DateTimeOffset now = DateTimeOffset.UtcNow;
        byte[] serial = RandomNumberGenerator.GetBytes(12);
        // Serial numbers are signed integers in the encoding, so the top bit is cleared to keep
        // the value positive: a first byte of 0xFF becomes 0x7F.
        serial[0] &= 0x7F;
        using ECDsa issuerKey = issuer.GetECDsaPrivateKey()!;
        // The issuers are ECDSA: a leaf of another key kind is signed through a generator.
        using X509Certificate2 signed = request.Create(issuer.SubjectName, X509SignatureGenerator.CreateForECDsa(issuerKey),
            now.AddDays(-1), now.AddDays(29), serial);
        using X509Certificate2 withKey = key switch
        {
            RSA rsa => signed.CopyWithPrivateKey(rsa),
            ECDsa ec => signed.CopyWithPrivateKey(ec),
            _ => throw new ArgumentException("unsupported key", nameof(key)),
        };
        // As with the root, the reloaded copy outlives the temporary certificate and the key that
        // the caller disposes.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);
    }
}
