using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// "user/use_refill" {"free_refill_coupon_type"}: "instant" grants the refill amount when one of
/// today's refills is left and the money is below the threshold; "friend_invite" grants the invitation
/// event's reward (<paramref name="inviteReward"/>) once for each invitation of the account a new account
/// accepted (<see cref="Portal.Friends.InvitationStore"/>); anything else answers "result" 0.
/// </summary>
public sealed class UseRefill(LobbyStore store, long inviteReward = InviteReward.Fallback) : IWebApiWrite
{
    private static readonly byte[] Refused = Encoding.UTF8.GetBytes("{\"result\":0,\"value\":{}}");

    public byte[] Write(WebApiRequest request, Microsoft.Data.Sqlite.SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("use_refill body is not an object");
        var type = doc.RootElement.TryGetProperty("free_refill_coupon_type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        var granted = type switch
        {
            "instant" => store.UseInstantRefill(connection, request.Gsn, request.Note()),
            "friend_invite" => store.UseInviteRefill(connection, request.Gsn, inviteReward, request.Note(), ClaimInvitation),
            _ => null,
        };
        if (granted is null) return Refused;
        var value = new JsonObject
        {
            ["free_refill_info"] = new JsonObject { ["cnt"] = granted.Value.Left, ["money"] = granted.Value.Received },
            ["use_free_refill_coupon"] = new JsonObject { ["recv_money"] = granted.Value.Received },
        };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    // An accepted invitation, else a free-refill invitation sent through the partner, not yet rewarded.
    private static bool ClaimInvitation(Microsoft.Data.Sqlite.SqliteConnection c, long gsn) =>
        Portal.Friends.InvitationStore.ClaimReward(c, gsn) || Portal.Partners.PartnerPlatforms.ClaimRefillInvitation(c, gsn);
}
