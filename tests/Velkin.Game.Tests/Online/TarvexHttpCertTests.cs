/*
 * Runs real TLS exchanges against a local server to check which certificates the HTTP client
 * accepts. Each case picks a server certificate and a set of anchors, then compares the outcome of
 * one request.
 */
using System.Security.Cryptography.X509Certificates;
using Velkin.Game.Online;

namespace Velkin.Game.Tests.Online;

public sealed class TarvexHttpCertTests : OnlineTestBase
{
    /// <summary>
    /// WrongHost fails on the name alone and ForeignLocal on the chain alone, so each check is
    /// tested separately.
    /// </summary>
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
            ServerCert.Local => TestCertificates.Local,
            ServerCert.WrongHost => TestCertificates.WrongHost,
            _ => TestCertificates.ForeignLocal,
        };
        // Replaces the anchors set by the base constructor; an empty list leaves even the correct
        // certificate without a trusted root.
        TarvexHttpCert.SetTrustedAnchors(trustAnchor ? [TestCertificates.Authority] : []);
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
            // Refusal has to come during the handshake, before any request is sent.
            Assert.Empty(server.requests);
        }
    }
}
