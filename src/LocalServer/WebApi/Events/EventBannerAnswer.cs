using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.WebApi.Lobby;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>"event/banner": the event list's banners, the lobby's configured (or seeded) banners.</summary>
public sealed class EventBannerAnswer(LobbyBanners banners) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request) =>
        Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = new JsonObject { ["event_banner_info"] = banners.Answer() } }.ToJsonString());
}
