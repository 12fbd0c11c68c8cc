/*
 * Answers reads of the account's stored profile, with the part fixed when the object is built, so
 * one class serves several paths. The single parts come straight from the profile, while the full
 * answer also looks up place names in the catalog through GeoNames.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>GET "/members/profile/{nickname|gender|geo}/select" and "/members/profile/selectAll": the account's own profile.</summary>
public sealed class ProfileSelect(MemberProfileStore profiles, ProfileCatalog catalog, ProfileSelect.Part part) : ProfileRequest("GET")
{
    public enum Part { Nickname, Gender, Geo, All }

    protected override PortalAnswer Answer(long gsn, JsonObject parameters)
    {
        var p = profiles.Get(gsn);
        return Ok(part switch
        {
            Part.Nickname => new JsonObject { ["nickname"] = p.Nickname },
            Part.Gender => new JsonObject { ["gender"] = p.Gender },
            Part.Geo => new JsonObject { ["district_srl"] = p.DistrictSrl, ["county_srl"] = p.CountySrl },
            _ => All(p),
        });
    }

    /// <summary>The names of the member's district and county; null where none is chosen.</summary>
    public static (string? District, string? County) GeoNames(ProfileCatalog catalog, MemberProfile p)
    {
        var district = catalog.Districts.FirstOrDefault(d => d.District.Srl == p.DistrictSrl);
        // The county is searched only among the matched district's counties, so a county serial
        // belonging to another district gives a null name. With no matching district both names
        // are null.
        return (district.District?.Name, district.Counties?.FirstOrDefault(c => c.Srl == p.CountySrl)?.Name);
    }

    private JsonObject All(MemberProfile p)
    {
        var (district, county) = GeoNames(catalog, p);
        return new JsonObject
        {
            ["member_id"] = p.Gsn,
            ["nickname"] = p.Nickname,
            ["gender"] = p.Gender,
            ["district_srl"] = p.DistrictSrl,
            ["district_name"] = district,
            ["county_srl"] = p.CountySrl,
            ["county_name"] = county,
            ["profile_img_url"] = p.ImageUrl,
        };
    }
}
