using Microsoft.AspNetCore.Http;

namespace Matgo.LocalServer.Http;

/// <summary>Writes a whole answer whose length is known, so every response closes with its last byte.</summary>
internal static class HttpAnswer
{
    public static Task Write(HttpContext context, int status, string contentType, byte[] body, bool withBody = true)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        return withBody && body.Length > 0
            ? response.Body.WriteAsync(body, context.RequestAborted).AsTask()
            : Task.CompletedTask;
    }
}
