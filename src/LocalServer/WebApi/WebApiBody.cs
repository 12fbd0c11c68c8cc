using System.Text.Json;

namespace Matgo.LocalServer.WebApi;

/// <summary>
/// The body every route that writes must have before it runs: one JSON object (the game posts its
/// fields, store type and version in one even when the route needs none). Anything else ("{", "[]",
/// "null", "1", nothing) is refused at dispatch, so no route can act on a body it never read.
/// </summary>
public static class WebApiBody
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    public static bool IsObject(ReadOnlyMemory<byte> body)
    {
        try
        {
            using var document = JsonDocument.Parse(body, Options);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Whether the handler is one that changes anything, whose body is checked first.</summary>
    public static bool Checks(IWebApiHandler handler) => handler is IWebApiWrite or IWebApiFirstWrite;
}
