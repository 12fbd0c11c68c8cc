namespace Matgo.LocalServer.Http;

/// <summary>
/// Which browser origins may open a WebSocket to LocalServer: none (the game sends no Origin) or a
/// page served from this machine. Any other site a player's browser has open is refused, so a web
/// page cannot drive the local gateway.
/// </summary>
public static class LoopbackOrigin
{
    public static bool IsAllowed(string? origin)
    {
        if (origin == null) return true;
        if (!Uri.TryCreate(origin.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme is not ("http" or "https" or "ws" or "wss")) return false;
        return uri.IsLoopback && uri.Host is "127.0.0.1" or "localhost" or "[::1]";
    }
}
