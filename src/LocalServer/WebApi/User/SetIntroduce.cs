using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>
/// "user/set_introduce" {"introduce"}: stores the session's own introduction when it is 1 to 25
/// characters and not blank (<see cref="MemberIntroductions.IsValid"/>); anything else answers
/// "set_introduce" "result" false and keeps what was stored.
/// </summary>
public sealed class SetIntroduce : IWebApiWrite
{
    public SetIntroduce(string databasePath)
    {
        using var c = Storage.LocalDatabase.Open(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = databasePath }.ToString());
        Storage.DatabaseSchema.Ensure(c);
    }

    public byte[] Write(WebApiRequest request, Microsoft.Data.Sqlite.SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("user/set_introduce body is not an object");
        var text = doc.RootElement.TryGetProperty("introduce", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        var ok = MemberIntroductions.IsValid(text);
        if (ok) MemberIntroductions.Set(connection, null, request.Gsn, text!);
        var value = new JsonObject { ["set_introduce"] = new JsonObject { ["result"] = ok } };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["key"] = "SET_INTRODUCE", ["value"] = value }.ToJsonString());
    }
}
