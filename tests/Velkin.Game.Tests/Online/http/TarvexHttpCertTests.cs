using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Velkin.TestKit;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Tests.Online;

public sealed class TarvexHttpCertTests : OnlineTestBase
{
    public enum ServerCert { Local, WrongHost, ForeignLocal }

    [Theory]
    [InlineData(ServerCert.Local, true, true)]
    [InlineData(ServerCert.Local, false, false)]
    [InlineData(ServerCert.WrongHost, true, false)]
    [InlineData(ServerCert.ForeignLocal, true, false)]
    public void Servers_are_accepted_only_with_a_trusted_chain_and_the_right_name(ServerCert which, bool trustAnchor, bool accepted)
    {
        X509Certificate2 certificate = which switch
        {
            ServerCert.Local => TestCertificates.local,
            ServerCert.WrongHost => TestCertificates.wrongHost,
            _ => TestCertificates.foreignLocal,
        };
        TarvexHttpCert.SetTrustedAnchors(trustAnchor ? [TestCertificates.authority] : []);
        using var server = new TestHttpsServer(certificate);
        server.Route("/t", Reply.Text("secret"));

        TarvexHttp http = Exchange(TarvexHttp.Request("GET", server.Uri("/t"), new Dictionary<string, string>()));

        if (accepted)
        {
            Assert.Null(http.errorMessage);
            Assert.Equal("secret", http.text);
        }
        else
        {
            Assert.Equal(TarvexHttpFailure.Tls, http.failure);
            Assert.NotNull(http.errorMessage);
            Assert.Null(http.text);
            Assert.Empty(server.requests);
        }
    }

    [Fact]
    public void A_missing_intermediate_is_never_fetched_from_the_address_a_certificate_names()
    {
        using var plain = new TcpListener(IPAddress.Loopback, 0);
        plain.Start();
        int fetches = 0;
        _ = Task.Run(async () =>
        {
            while (true)
            {
                using TcpClient visitor = await plain.AcceptTcpClientAsync();
                Interlocked.Increment(ref fetches);
            }
        });
        string issuerAddress = "http://127.0.0.1:" + ((IPEndPoint)plain.LocalEndpoint).Port + "/issuer.cer";
        using var server = new TestHttpsServer(TestCertificates.LocalUnderMissingIntermediate(issuerAddress));
        server.Route("/t", Reply.Text("secret"));

        TarvexHttp http = Exchange(TarvexHttp.Request("GET", server.Uri("/t"), new Dictionary<string, string>()));

        Assert.Equal(TarvexHttpFailure.Tls, http.failure);
        Assert.Equal(0, Volatile.Read(ref fetches));
    }

    [Theory]
    [InlineData(1024, SslPolicyErrors.RemoteCertificateChainErrors, false)]
    [InlineData(1024, SslPolicyErrors.None, false)]
    [InlineData(2048, SslPolicyErrors.RemoteCertificateChainErrors, true)]
    [InlineData(2048, SslPolicyErrors.None, true)]
    public void Rsa_keys_under_2048_bits_are_refused_anywhere_in_the_chain(int bits, SslPolicyErrors reported, bool accepted)
    {
        X509Certificate2 leaf = TestCertificates.RsaLocal(bits);
        using var chain = new X509Chain();
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        chain.ChainPolicy.DisableCertificateDownloads = true;
        if (reported == SslPolicyErrors.None)
        {
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.CustomTrustStore.Add(TestCertificates.authority);
            Assert.True(chain.Build(leaf));
        }
        else
        {
            Assert.False(chain.Build(leaf));
        }

        Assert.Equal(accepted, TarvexHttpCert.Validate(this, leaf, chain, reported));
    }

    [Fact]
    public void A_damaged_anchor_block_costs_only_itself_and_is_reported()
    {
        string damaged = "-----BEGIN CERTIFICATE-----\nTm90IGEgY2VydGlmaWNhdGU=\n-----END CERTIFICATE-----\n" +
            "-----BEGIN CERTIFICATE-----\n%%%\n-----END CERTIFICATE-----\n";
        X509Certificate2Collection? anchors = null;
        string warnings = StandardError.During(() => anchors = TarvexHttpCert.ReadAnchors(damaged + TestCertificates.authorityPem));

        X509Certificate2 only = Assert.Single(anchors!);
        Assert.Equal(TestCertificates.authority.Thumbprint, only.Thumbprint);
        Assert.Contains("trust anchor 1", warnings);
        Assert.Contains("trust anchor 2", warnings);
    }

    [Fact]
    public void A_changed_anchor_setting_applies_to_the_next_request()
    {
        string saved = OnlineSettings.trustAnchorsPem;
        try
        {
            OnlineSettings.trustAnchorsPem = "";
            TarvexHttpCert.SetTrustedAnchors([]);
            using var server = new TestHttpsServer(TestCertificates.local);
            server.Route("/t", Reply.Text("secret"));

            TarvexHttp refused = Exchange(TarvexHttp.Request("GET", server.Uri("/t"), new Dictionary<string, string>()));
            OnlineSettings.trustAnchorsPem = "-----BEGIN CERTIFICATE-----\n%%%\n-----END CERTIFICATE-----\n" + TestCertificates.authorityPem;
            TarvexHttp accepted = Exchange(TarvexHttp.Request("GET", server.Uri("/t"), new Dictionary<string, string>()));

            Assert.Equal(TarvexHttpFailure.Tls, refused.failure);
            Assert.Null(accepted.errorMessage);
            Assert.Equal("secret", accepted.text);
        }
        finally
        {
            OnlineSettings.trustAnchorsPem = saved;
            TarvexHttpCert.SetTrustedAnchors([TestCertificates.authority]);
        }
    }

    [Fact]
    public void A_withdrawn_anchor_is_not_kept_alive_by_a_pooled_connection()
    {
        string saved = OnlineSettings.trustAnchorsPem;
        try
        {
            using var server = new TestHttpsServer(TestCertificates.local);
            server.Route("/t", Reply.Text("secret") with { keepAlive = true });
            OnlineSettings.trustAnchorsPem = TestCertificates.authorityPem;
            TarvexHttp trusted = Exchange(TarvexHttp.Request("GET", server.Uri("/t"), new Dictionary<string, string>()));

            OnlineSettings.trustAnchorsPem = "";
            TarvexHttp withdrawn = Exchange(TarvexHttp.Request("GET", server.Uri("/t"), new Dictionary<string, string>()));

            Assert.Equal("secret", trusted.text);
            Assert.Equal(TarvexHttpFailure.Tls, withdrawn.failure);
        }
        finally
        {
            OnlineSettings.trustAnchorsPem = saved;
            TarvexHttpCert.SetTrustedAnchors([TestCertificates.authority]);
        }
    }
}
