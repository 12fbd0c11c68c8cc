/*
 * Sets the account's area after checking the district and county together against the catalog.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>POST "/members/profile/geo/update" {"district_srl","county_srl"}: a listed area; county "0" only where a district has none.</summary>
public sealed class ProfileGeoUpdate(MemberProfileStore profiles, ProfileCatalog catalog) : ProfileRequest("POST")
{
    protected override PortalAnswer Answer(long gsn, JsonObject parameters)
    {
        // Short-circuiting means the catalog is asked only when both serials were read, and
        // checking them as a pair stops a county being stored under a district it is not listed
        // with.
        if (!Serial(parameters, "district_srl", out var district) || !Serial(parameters, "county_srl", out var county)
            || !catalog.IsListed(district, county))
            return Refuse(NotListed, "지역 정보를 찾을 수 없습니다.");
        profiles.SetArea(gsn, district, county);
        return Ok(new JsonObject { ["district_srl"] = district, ["county_srl"] = county });
    }
}
