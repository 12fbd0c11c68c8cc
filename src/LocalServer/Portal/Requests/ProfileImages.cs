using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>GET "/members/profile/imgs": the profile pictures' addresses; the one profile path open without a token.</summary>
public sealed class ProfileImages(ProfileCatalog catalog) : ProfileRequest("GET")
{
    public override bool NeedsAccount => false;

    protected override PortalAnswer Answer(long gsn, JsonObject parameters) =>
        Ok(new JsonArray(catalog.ImageUrls().Select(u => (JsonNode)JsonValue.Create(u)).ToArray()));
}
