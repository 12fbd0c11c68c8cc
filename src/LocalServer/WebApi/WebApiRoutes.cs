using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace Matgo.LocalServer.WebApi;

/// <summary>
/// The web API's paths: a handler for each path LocalServer answers from its state, and the fixtures
/// under data/web for the rest. A request's path only ever selects among them.
/// </summary>
public sealed class WebApiRoutes(WebApiFixtures fixtures, Action<string>? log = null)
{
    private static readonly byte[] BadRequest = Encoding.UTF8.GetBytes("{\"result\":-1,\"message\":\"bad request\"}");
    private readonly ConcurrentDictionary<string, IWebApiHandler> handlers = new(StringComparer.Ordinal);

    public WebApiFixtures Fixtures { get; } = fixtures;

    /// <summary>Routes <paramref name="path"/> to <paramref name="handler"/>; a path has one handler.</summary>
    public WebApiRoutes Map(string path, IWebApiHandler handler)
    {
        if (!handlers.TryAdd(path, handler)) throw new InvalidOperationException($"web path {path} is routed twice");
        return this;
    }

    /// <summary>The handler routed at a path, when it is a <typeparamref name="T"/>.</summary>
    public T? Handler<T>(string path) where T : class, IWebApiHandler => handlers.TryGetValue(path, out var h) ? h as T : null;

    /// <summary>The answer to the request, or null when no handler or fixture has its path.</summary>
    public byte[]? Answer(WebApiRequest request)
    {
        if (!handlers.TryGetValue(request.Path, out var handler))
            return Fixtures.Answer(request.Path);
        try
        {
            return handler.Handle(request);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            log?.Invoke($"web {request.Path}: malformed request from gsn {request.Gsn} ({e.GetType().Name})");
            return BadRequest;
        }
    }
}
