using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Matgo.LocalServer.Http;

/// <summary>
/// What one client may ask of the loopback web host; Kestrel enforces each. The defaults are far
/// above what the game sends and low enough that a hostile local program cannot hold the server.
/// </summary>
public sealed class LoopbackWebLimits
{
    /// <summary>Largest request body (the portal's JSON posts are a few hundred bytes).</summary>
    public long MaxRequestBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Request line and headers together.</summary>
    public int MaxRequestHeadersBytes { get; init; } = 16 * 1024;

    /// <summary>Time a connection has to finish its request headers before it is cut.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Time an idle keep-alive connection stays open.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Connections open at once; when full, the one idle longest (between requests, or not yet asking) makes room.</summary>
    public int MaxConcurrentConnections { get; init; } = 512;

    /// <summary>Connections open at once from one client address; over it, that address's own idlest connection makes room.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 128;

    internal void ApplyTo(KestrelServerLimits limits)
    {
        limits.MaxRequestBodySize = MaxRequestBodyBytes;
        limits.MaxRequestHeadersTotalSize = MaxRequestHeadersBytes;
        limits.MaxRequestLineSize = Math.Min(limits.MaxRequestLineSize, MaxRequestHeadersBytes);
        limits.RequestHeadersTimeout = RequestHeadersTimeout;
        limits.KeepAliveTimeout = KeepAliveTimeout;
        // The host counts connections itself (LoopbackConnectionPlaces): Kestrel's cap would refuse a newcomer while idlers hold every place.
        limits.MaxConcurrentConnections = null;
        limits.MaxConcurrentUpgradedConnections = 0;
    }
}
