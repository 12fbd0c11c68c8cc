using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>
/// GET "/members/profile/random": a proposal for each part of the account's profile that is still
/// the generated one: a free word-list nickname, and one of the listed pictures. A part the player
/// already chose answers "N" and no proposal; a nickname with no free proposal after a few draws too.
/// </summary>
public sealed class ProfileRandom(MemberProfileStore profiles, ProfileCatalog catalog, Random? random = null) : ProfileRequest("GET")
{
    public const int Draws = 20;
    private readonly Random random = random ?? Random.Shared;

    protected override PortalAnswer Answer(long gsn, JsonObject parameters)
    {
        var profile = profiles.Get(gsn);
        var nickname = profiles.HasGeneratedNickname(profile) ? FreeNickname(gsn) : null;
        var images = catalog.ImageUrls();
        var image = MemberProfileStore.HasGeneratedImage(profile) && images.Count > 0 ? images[random.Next(images.Count)] : null;
        var value = new JsonObject { ["random_nickname_yn"] = nickname != null ? "Y" : "N", ["random_profile_img_yn"] = image != null ? "Y" : "N" };
        if (nickname != null) value["nickname"] = nickname;
        if (image != null) value["profile_img_url"] = image;
        return Ok(value);
    }

    private string? FreeNickname(long gsn)
    {
        for (int i = 0; i < Draws; i++)
        {
            var candidate = NicknameWords.Next(random);
            if (profiles.IsFree(gsn, candidate)) return candidate;
        }
        return null;
    }
}
