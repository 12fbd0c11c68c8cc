/*
 * Pins the exact text of the friend and ranking requests: the paths and parameter strings built by
 * pConst.QNPlus, and what the QNHandle request methods pass to the native side. The first tests
 * compare returned strings directly, while the extension test sends each request and reads the
 * recorded native call. The last test covers the conversion of a timestamp to local time.
 */
using Matgo.Core;
using Matgo.Game.Portal;
using Xunit;

namespace Matgo.Tests.Game.Portal;

[Collection(PortalCollection.Name)]
public sealed class QNPlusTests : PortalTest
{
    [Fact]
    public void The_paths_carry_the_app_id_and_the_rank_id_in_decimal()
    {
        Assert.Equal("/apps/554/leaderboards/51596/@default/@default/friendsAll", pConst.QNPlus.QN_REQ_RANK_LIST);
        Assert.Equal("/apps/554/leaderboards/51596/contacts_fb/update", pConst.QNPlus.QN_REQ_RANK_UPDATE);
        Assert.Equal("/contact/gifts/7/send/10", pConst.QNPlus.QN_REQ_GIFT_SEND(7, QTL_Environment.QN_GIFT_SEND_ID));
        Assert.Equal("/frnd_reqs/make/one_way/1000002", pConst.QNPlus.QN_REQ_MAKE_FRIEND_ONE_WAY(1000002));
    }

    /// <summary>
    /// Numbers are quoted like text here, and key order is part of the comparison. The score is
    /// beyond the 32-bit range and must come through whole, and a quote inside a phone number must
    /// be escaped.
    /// </summary>
    [Fact]
    public void The_parameter_texts_hold_every_value_as_a_string_in_order()
    {
        Assert.Equal("""{"app_friend_only":"1","device_cd":"WINPC","start":"0","size":"50"}""", pConst.QNPlus.QN_REQ_RANK_LIST_PARAM(0, 50));
        Assert.Equal("""{"score":"123456789012","item_title":"7"}""", pConst.QNPlus.QN_REQ_RANK_UPDATE_PARAM(123456789012, 7));
        Assert.Equal("""{"qn_friend_only":"Y","start":"0","size":"50"}""", pConst.QNPlus.QN_REQ_GAME_FRIEND_RANK_LIST_PARAM(0, 50));
        Assert.Equal("""{"phone_number":"010\"x","device_cd":"ANDROID"}""", pConst.QNPlus.QN_REQ_PHONE_REGISTER_PARAM("010\"x"));
        Assert.Equal("POST", pConst.QNPlus.QN_REQ_PHONE_METHOD);
    }

    /// <summary>
    /// Returns the whole recorded text of the latest request call, path and method included. At
    /// least one request must have been sent, or the index is -1 and the lookup throws.
    /// </summary>
    private string LastRequestParam()
    {
        var i = Native.Calls.FindLastIndex(c => c.StartsWith("request(", StringComparison.Ordinal));
        return Native.Calls[i];
    }

    /// <summary>
    /// Unlike the parameter texts above, these bodies hold real numbers and booleans. An empty id
    /// list still sends an empty block_list, and a request without parameters leaves nothing
    /// between the two commas. Only the start is compared, because the recorded call goes on after
    /// the listed arguments.
    /// </summary>
    [Fact]
    public void Extension_requests_send_their_method_path_and_JSON()
    {
        var h = new QNHandle();
        h.ReqRevokeFriendBlock(Array.Empty<long>(), (_, _) => { });
        Assert.StartsWith("""request(/contact/friends/block/list,{"data":{"block_list":[]}},POST,true""", LastRequestParam());
        h.ReqRevokeFriendBlock(new long[] { 5, 3 }, (_, _) => { });
        Assert.StartsWith("""request(/contact/friends/block/list,{"data":{"block_list":[{"member_id":5,"block":false},{"member_id":3,"block":false}]}},POST""", LastRequestParam());
        h.ReqSetFriendBlock(9, true, (_, _) => { });
        Assert.StartsWith("""request(/contact/friends/9/setBlock,{"block":true},POST""", LastRequestParam());
        h.ReqKnowMeList(0, 20, (_, _) => { });
        Assert.StartsWith("""request(/apps/friend/51596/knows/me,{"start":0,"size":20},GET""", LastRequestParam());
        h.ReqFriendStatus(9, (_, _) => { });
        Assert.StartsWith("request(/apps/friend/9/status,,GET", LastRequestParam());
        h.ReqPublishPushToFriends("""{"member_ids":[9]}""", (_, _) => { });
        Assert.StartsWith("""request(/fcm/554/friend,{"member_ids":[9]},POST""", LastRequestParam());
    }

    [Fact]
    public void GetDateTime_of_0_is_the_epoch_in_local_time()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime(), QNExtension.GetDateTime(0));
        var now = new DateTime(2026, 12, 17, 9, 0, 0, DateTimeKind.Local);
        CoreClock.LocalNow = () => now;
        // A value too large for a date gives the current local time instead of an exception. The
        // clock is static, so it is reset even if the assertion fails.
        try { Assert.Equal(now, QNExtension.GetDateTime(long.MaxValue)); }
        finally { CoreClock.Reset(); }
    }
}
