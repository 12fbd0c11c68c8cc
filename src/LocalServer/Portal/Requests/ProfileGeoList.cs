/*
 * Answers area lists from the catalog alone, choosing districts or one district's counties by the
 * depth parameter.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>GET "/members/profile/geo/list": {"depth":"1"} the districts, {"depth":"2","code"} the counties of one.</summary>
public sealed class ProfileGeoList(ProfileCatalog catalog) : ProfileRequest("GET")
{
    protected override PortalAnswer Answer(long gsn, JsonObject parameters)
    {
        var depth = Text(parameters, "depth");
        if (depth == "1") return Ok(Areas(catalog.Districts.Select(d => d.District)));
        // An unreadable code, a null county list or any other depth falls through to the same
        // refusal below.
        if (depth == "2" && Serial(parameters, "code", out var code) && catalog.CountiesOf(code) is { } counties)
            return Ok(Areas(counties));
        return Refuse(NotListed, "지역 정보를 찾을 수 없습니다.");
    }
}
