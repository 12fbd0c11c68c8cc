namespace Matgo.LocalServer.WebApi;

/// <summary>One web-API request of a logged-in account, however it arrived.</summary>
/// <param name="Gsn">The account of the session that sent it; a handler acts for this account only.</param>
/// <param name="Path">What follows the API prefix, e.g. "user/hash".</param>
/// <param name="Body">The posted JSON, as sent.</param>
public sealed record WebApiRequest(long Gsn, long Usn, string Path, ReadOnlyMemory<byte> Body);

/// <summary>The answer to one web-API path: the JSON the client reads.</summary>
public interface IWebApiHandler
{
    /// <summary>The JSON answer; a malformed body may throw <see cref="System.Text.Json.JsonException"/> or <see cref="FormatException"/>.</summary>
    byte[] Handle(WebApiRequest request);
}
