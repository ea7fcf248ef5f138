using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Velkin.Game.Tests.Online;

/// <summary>Certificates made for the local test server: a test authority and leaves it signs.</summary>
internal static class TestCertificates
{
    private static readonly Lazy<X509Certificate2> authority = new(() => CreateAuthority("CN=Velkin Test Root"));
    private static readonly Lazy<X509Certificate2> foreignAuthority = new(() => CreateAuthority("CN=Someone Else Root"));
    private static readonly Lazy<X509Certificate2> local = new(() => CreateLeaf(authority.Value, "localhost", IPAddress.Loopback));
    private static readonly Lazy<X509Certificate2> wrongHost = new(() => CreateLeaf(authority.Value, "wrong.example", null));
    private static readonly Lazy<X509Certificate2> foreignLocal = new(() => CreateLeaf(foreignAuthority.Value, "localhost", IPAddress.Loopback));

    /// <summary>The anchor the client is told to trust.</summary>
    public static X509Certificate2 Authority => authority.Value;

    /// <summary>127.0.0.1 and localhost, signed by <see cref="Authority"/>.</summary>
    public static X509Certificate2 Local => local.Value;

    /// <summary>Signed by <see cref="Authority"/> but for another host name.</summary>
    public static X509Certificate2 WrongHost => wrongHost.Value;

    /// <summary>The right names, signed by an authority the client does not trust.</summary>
    public static X509Certificate2 ForeignLocal => foreignLocal.Value;

    private static X509Certificate2 CreateAuthority(string subject)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        DateTimeOffset now = DateTimeOffset.UtcNow;
        using X509Certificate2 made = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    private static X509Certificate2 CreateLeaf(X509Certificate2 issuer, string dnsName, IPAddress? address)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + dnsName, key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(dnsName);
        if (address != null)
            names.AddIpAddress(address);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(issuer, true, false));
        DateTimeOffset now = DateTimeOffset.UtcNow;
        byte[] serial = RandomNumberGenerator.GetBytes(12);
        serial[0] &= 0x7F;
        using X509Certificate2 signed = request.Create(issuer, now.AddDays(-1), now.AddDays(29), serial);
        using X509Certificate2 withKey = signed.CopyWithPrivateKey(key);
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);
    }
}
