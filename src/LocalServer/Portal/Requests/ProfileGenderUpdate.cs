/*
 * Stores the account's gender once the posted value passes the check, and echoes the stored value
 * back.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>POST "/members/profile/gender/update" {"gender": "M" or "F"}.</summary>
public sealed class ProfileGenderUpdate(MemberProfileStore profiles) : ProfileRequest("POST")
{
    protected override PortalAnswer Answer(long gsn, JsonObject parameters)
    {
        var gender = Text(parameters, "gender");
        // The match is exact, so "m" or an empty text is refused before the store is touched.
        if (gender is not ("M" or "F")) return Refuse(BadParameters, "잘못된 성별입니다.");
        profiles.SetGender(gsn, gender);
        return Ok(new JsonObject { ["gender"] = gender });
    }
}
