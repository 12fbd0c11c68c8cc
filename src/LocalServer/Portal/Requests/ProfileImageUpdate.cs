/*
 * Stores a picture as the account's profile image once the catalog's list is seen to contain it,
 * and echoes the address back.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>POST "/members/profile/img/url" {"url"}: one of the listed pictures.</summary>
public sealed class ProfileImageUpdate(MemberProfileStore profiles, ProfileCatalog catalog) : ProfileRequest("POST")
{
    protected override PortalAnswer Answer(long gsn, JsonObject parameters)
    {
        var url = Text(parameters, "url");
        // Ordinal comparison: an address differing only in letter case is refused.
        if (!catalog.ImageUrls().Contains(url, StringComparer.Ordinal)) return Refuse(NotListed, "선택할 수 없는 이미지입니다.");
        profiles.SetImage(gsn, url);
        return Ok(new JsonObject { ["profile_img_url"] = url });
    }
}
