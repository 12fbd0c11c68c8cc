/*
 * Turns friend and member operations into calls of QNHandle.ReqRequest, each by composing a path,
 * a parameter text and a method. The calls return at once with nothing; the outcome comes through
 * the receiver, which the given handle holds while it waits. Ids in paths are formatted with the
 * invariant culture. GetDateTime stands apart and only converts a time stamp.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Portal;

/// <summary>
/// Ready-made portal requests on <see cref="QNHandle"/>: friend blocking, the members who know the
/// player, member search, friend status and pushes to friends. Each goes with the access token
/// and the loading overlay and answers the caller's receiver.
/// </summary>
public static class QNExtension
{
    private const QNHandle.eQN_REQUEST_METHOD GET = QNHandle.eQN_REQUEST_METHOD.GET;
    private const QNHandle.eQN_REQUEST_METHOD POST = QNHandle.eQN_REQUEST_METHOD.POST;

    private static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static void ReqFriendBlockList(this QNHandle h, QuilnPlusObj.QNReceiver? receiver) =>
        h.ReqRequest("/contact/friends/blocked/listAll", null, GET, true, receiver);

    public static void ReqSetFriendBlock(this QNHandle h, long gsn, bool block, QuilnPlusObj.QNReceiver? receiver) =>
        h.ReqRequest("/contact/friends/" + N(gsn) + "/setBlock", Json.Serialize(new JsonDictionary { ["block"] = block }), POST, true, receiver);

    public static void ReqRevokeFriendBlock(this QNHandle h, IEnumerable<long> memberIds, QuilnPlusObj.QNReceiver? receiver)
    {
        // The ids are read once, and an empty sequence still sends a request with an empty
        // block_list. For the id 5 the body is
        // {"data":{"block_list":[{"member_id":5,"block":false}]}}.
        var list = new JsonList();
        foreach (var id in memberIds)
            list.Add(new JsonDictionary { ["member_id"] = id, ["block"] = false });
        var param = new JsonDictionary { ["data"] = new JsonDictionary { ["block_list"] = list } };
        h.ReqRequest("/contact/friends/block/list", Json.Serialize(param), POST, true, receiver);
    }

    public static void ReqKnowMeList(this QNHandle h, int start, int size, QuilnPlusObj.QNReceiver? receiver) =>
        h.ReqRequest("/apps/friend/" + N(QTL_Environment.QN_RANK_ID) + "/knows/me",
            Json.Serialize(new JsonDictionary { ["start"] = (long)start, ["size"] = (long)size }), GET, true, receiver);

    /// <summary>
    /// The gsn in the path carries the whole request, so the parameter text is empty.
    /// </summary>
    public static void ReqRefuseKnowMeList(this QNHandle h, long gsn, QuilnPlusObj.QNReceiver? receiver) =>
        h.ReqRequest("/apps/friend/" + N(gsn) + "/refuse", "", POST, true, receiver);

    /// <summary>
    /// Searches by the text id. A null id is sent as an empty string, so the key is present in
    /// every request.
    /// </summary>
    public static void ReqGetGsnById(this QNHandle h, string id, QuilnPlusObj.QNReceiver? receiver) =>
        h.ReqRequest("/members/" + N(QTL_Environment.QN_RANK_ID) + "/search_by_id",
            Json.Serialize(new JsonDictionary { ["id"] = id ?? "" }), GET, true, receiver);

    public static void ReqFriendStatus(this QNHandle h, long gsn, QuilnPlusObj.QNReceiver? receiver) =>
        h.ReqRequest("/apps/friend/" + N(gsn) + "/status", null, GET, true, receiver);

    /// <summary>
    /// The json text is passed on unchanged; the caller has to serialize it first.
    /// </summary>
    public static void ReqPublishPushToFriends(this QNHandle h, string json, QuilnPlusObj.QNReceiver? receiver) =>
        h.ReqRequest("/fcm/" + N(QTL_Environment.InfoQNID) + "/friend", json, POST, true, receiver);

    /// <summary>Local time of 1970-01-01 UTC plus the milliseconds; the current local time when that cannot be made.</summary>
    public static DateTime GetDateTime(long milliseconds)
    {
        try
        {
            // AddMilliseconds throws when the sum leaves the range of DateTime, which the catch
            // below turns into the current time. With a local zone of UTC+9, 0 gives 09:00 on the
            // first day.
            return DateTime.UnixEpoch.AddMilliseconds(milliseconds).ToLocalTime();
        }
        catch (ArgumentOutOfRangeException)
        {
            return CoreClock.Now;
        }
    }
}
