using Microsoft.AspNetCore.Http;

namespace Matgo.LocalServer.Http;

/// <summary>
/// The endpoints of one site: a handler for each path and method, and the site's own answer to
/// anything else (an unknown path, or a known one asked with another method).
/// </summary>
public sealed class LoopbackRoutes
{
    private readonly Dictionary<string, Dictionary<string, RequestDelegate>> byPath = new(StringComparer.Ordinal);
    private RequestDelegate fallback = NotFound;

    /// <summary>Routes <paramref name="method"/> <paramref name="path"/> to <paramref name="handler"/>; each pair has one handler.</summary>
    public LoopbackRoutes Map(string method, string path, RequestDelegate handler)
    {
        if (!byPath.TryGetValue(path, out var methods))
            byPath[path] = methods = new Dictionary<string, RequestDelegate>(StringComparer.OrdinalIgnoreCase);
        if (!methods.TryAdd(method, handler)) throw new InvalidOperationException($"{method} {path} is routed twice");
        return this;
    }

    /// <summary>Answers every request no <see cref="Map"/> line takes.</summary>
    public LoopbackRoutes Otherwise(RequestDelegate handler)
    {
        fallback = handler;
        return this;
    }

    internal RequestDelegate Find(string method, string path) =>
        byPath.TryGetValue(path, out var methods) && methods.TryGetValue(method, out var handler) ? handler : fallback;

    private static Task NotFound(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }
}
