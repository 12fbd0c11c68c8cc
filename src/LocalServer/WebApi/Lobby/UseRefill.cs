using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// "user/use_refill" {"free_refill_coupon_type"}: "instant" grants the refill amount when one of
/// today's refills is left and the money is below the threshold; anything else answers "result" 0.
/// </summary>
public sealed class UseRefill(LobbyStore store) : IWebApiWrite
{
    private static readonly byte[] Refused = Encoding.UTF8.GetBytes("{\"result\":0,\"value\":{}}");

    public byte[] Write(WebApiRequest request, Microsoft.Data.Sqlite.SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("use_refill body is not an object");
        var type = doc.RootElement.TryGetProperty("free_refill_coupon_type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        // "friend_invite" needs the friends' invitations, which LocalServer does not keep yet.
        if (type != "instant") return Refused;
        if (store.UseInstantRefill(connection, request.Gsn) is not { } granted) return Refused;
        var value = new JsonObject
        {
            ["free_refill_info"] = new JsonObject { ["cnt"] = granted.Left, ["money"] = granted.Received },
            ["use_free_refill_coupon"] = new JsonObject { ["recv_money"] = granted.Received },
        };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }
}
