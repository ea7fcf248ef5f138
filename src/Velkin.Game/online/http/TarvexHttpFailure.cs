namespace Velkin.Game.Online.Http;

/// <summary>Why an exchange failed; <see cref="None"/> while and after a successful one.</summary>
public enum TarvexHttpFailure
{
    None = 0,
    /// <summary>The address was not an absolute https address.</summary>
    InvalidAddress = 1,
    /// <summary>Connection, name resolution or protocol failure.</summary>
    Transport = 2,
    /// <summary>The TLS handshake failed, including a refused server certificate.</summary>
    Tls = 3,
    /// <summary>The final answer had a status outside 200 to 299 (304 included); the response stays readable.</summary>
    Status = 4,
    /// <summary>Aborted by the caller.</summary>
    Aborted = 5,
    /// <summary>Aborted because the time-out passed.</summary>
    TimedOut = 6,
    /// <summary>The body ended before its announced length.</summary>
    TooShort = 7,
    /// <summary>The body is larger than the configured limit.</summary>
    TooLarge = 8,
}
