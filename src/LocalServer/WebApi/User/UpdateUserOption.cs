/*
 * Upserts the invitation option on the writer's connection for the account in request.Gsn, so a
 * gsn in the body has no effect.
 */
using System.Text;
using System.Text.Json;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>"user/update_option" {"option_info"}: "0" or "1" is stored for the session's account; anything else answers "result" 0.</summary>
public sealed class UpdateUserOption(UserOptionStore store) : IWebApiWrite
{
    public UserOptionStore Store => store;

    private static readonly byte[] Refused = Encoding.UTF8.GetBytes("{\"result\":0,\"value\":{}}");
    private static readonly byte[] Stored = Encoding.UTF8.GetBytes("{\"result\":1,\"value\":{}}");

    public byte[] Write(WebApiRequest request, Microsoft.Data.Sqlite.SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("user/update_option body is not an object");
        // A missing field or a JSON number such as 1 becomes null here, which IsValid rejects.
        var option = doc.RootElement.TryGetProperty("option_info", out var o) && o.ValueKind == JsonValueKind.String ? o.GetString() : null;
        // Tested before Set, whose FormatException for a bad option would be answered with
        // "result" -1 instead of 0.
        if (store.RefuseUpdates || !UserOptionStore.IsValid(option)) return Refused;
        UserOptionStore.Set(connection, null, request.Gsn, option!);
        return Stored;
    }
}
