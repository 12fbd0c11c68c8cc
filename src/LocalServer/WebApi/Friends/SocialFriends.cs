/*
 * Answers with what SosRequests.Today reads for the session's account, the friends in ascending
 * account number.
 */
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Friends;

/// <summary>
/// "social/friends": the session's help-request limits, {"social_sos_friends_info": {"friends": the
/// friends asked today, "count_per_one", "possible_count"}}.
/// </summary>
public sealed class SocialFriends(SosRequests sos) : IWebApiRead
{
    public const string Key = "RES_SOCIAL_FRIENDS";

    public byte[] Handle(WebApiRequest request)
    {
        var (asked, possible) = sos.Today(request.Gsn);
        var friends = new JsonArray();
        foreach (var gsn in asked) friends.Add(gsn);
        // With a daily limit of 10 and 3 friends asked, possible_count is 7 while count_per_one
        // stays 5.
        var info = new JsonObject { ["friends"] = friends, ["count_per_one"] = SosRequests.CountPerOne, ["possible_count"] = possible };
        return Inventory.InventoryAnswers.Answer(Key, new JsonObject { ["social_sos_friends_info"] = info });
    }
}
