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

    private JsonObject All(MemberProfile p)
    {
        var district = catalog.Districts.FirstOrDefault(d => d.District.Srl == p.DistrictSrl);
        return new JsonObject
        {
            ["member_id"] = p.Gsn,
            ["nickname"] = p.Nickname,
            ["gender"] = p.Gender,
            ["district_srl"] = p.DistrictSrl,
            ["district_name"] = district.District?.Name,
            ["county_srl"] = p.CountySrl,
            ["county_name"] = district.Counties?.FirstOrDefault(c => c.Srl == p.CountySrl)?.Name,
            ["profile_img_url"] = p.ImageUrl,
        };
    }
}
