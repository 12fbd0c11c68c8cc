using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>
/// "event/banner" [RES_EVENT_POPUP_BANNER_INFO]: the event list's banners, the lobby's configured (or
/// seeded) banners that the account's member type may see, with the account's amounts. A banner with
/// a "member_type" shows only to accounts of that type.
/// </summary>
public sealed class EventBannerAnswer(LobbyBanners banners, LobbyStore? lobby = null) : IWebApiRead
{
    public const string Key = "RES_EVENT_POPUP_BANNER_INFO";

    public byte[] Handle(WebApiRequest request)
    {
        var account = lobby?.Load(request.Gsn);
        var memberType = account?.QaMemberType ?? "";
        var list = new JsonArray();
        foreach (var b in banners.Answer().OfType<JsonObject>())
        {
            var type = b["member_type"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";
            if (type.Length == 0 || type == memberType) list.Add(b.DeepClone());
        }
        var value = new JsonObject { ["event_popup_banner_info"] = list };
        if (account != null) SimpleAssetInfo.AddTo(value, account);
        return EventAnswers.Answer(value, Key);
    }
}
