/*
 * Holds one friend's ranking data and carries out the gift to that friend. SendGift moves the
 * entry from SEND to SENDING and asks the server; OnRecvSendGift settles the state from the answer
 * and then has the ranking redraw the row. The entry outlives any pooled row that shows it, so the
 * gift's state is kept here and rows only read it. The daily count is shared through FriendShared.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game.Friends;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Friend;

/// <summary>Where a ranking row's gift stands today.</summary>
public enum FRIEND_GIFT_STATE { SEND = 0, SENT = 1, ME = 2, SENDING = 3, DISABLE = 4 }

/// <summary>
/// One entry of the friends ranking, with its gift: a gift is sent only from <see cref="FRIEND_GIFT_STATE.SEND"/>,
/// so a second tap while the first is under way sends nothing.
/// </summary>
public abstract class FriendRankInfo_0
{
    public const string WithdrawnMessage = "게임을 이용하지 않는 친구입니다.";
    public const string AlreadyGiftedMessage = "오늘 이미 선물을 보낸 친구입니다.\n내일 선물해 주세요.";
    public const string GiftFailedMessage = "일시적으로 선물을 보낼 수 없습니다.\n잠시 후 다시 시도해 주세요.";
    public const int GiftId = 10;

    public int rank;
    public string photoURL = "";
    public int level = 1;
    public string nickName = "", addressName = "";
    public long gold, gsn;
    public FRIEND_GIFT_STATE giftState;
    public bool newFriend, active = true;
    /// <summary>
    /// Position in the list now shown, renumbered by UpdateOnlyUI; the ranking uses it to find the
    /// row when a gift's answer arrives.
    /// </summary>
    public int index;
    public string externID = "";
    public QNHandle qnHandle = new();

    public override string ToString() => "FriendRankInfo Rank: " + rank + " index: " + index + " nickname: " + nickName + " gsn: " + gsn;

    public void SendGift(FriendShared friends)
    {
        if (giftState != FRIEND_GIFT_STATE.SEND) return;
        // Changed before the request goes out, so a tap during the wait is stopped by the test
        // above.
        giftState = FRIEND_GIFT_STATE.SENDING;
        qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_GIFT_SEND(gsn, GiftId), pConst.QNPlus.QN_REQ_GIFT_SEND_PARAM(newFriend ? "Y" : "N"),
            QNHandle.eQN_REQUEST_METHOD.GET, true, (json, success) => OnRecvSendGift(friends, json, success));
    }

    public void OnRecvSendGift(FriendShared friends, string json, bool success)
    {
        if (success)
        {
            newFriend = false;
            giftState = FRIEND_GIFT_STATE.SENT;
            // Raised on the shared state, so the limit of ten counts gifts across all rows.
            friends.sendGiftCount++;
            if (!string.IsNullOrEmpty(externID)) ExternFriendManager.Instance.SendGiftMessage(externID);
        }
        else if (QNHandle.CheckWithdrawalUser(gsn, json))
        {
            // The entry stays in SENDING, so SendGift refuses it from here on.
            GlobalPopup_0.MessageBox(WithdrawnMessage, eQTL_POPUP_GOTO.NONE);
        }
        else
        {
            var already = ResultCode(json) == "711";
            // Code 711 means today's gift was already made and closes the entry; another failure
            // returns it to SEND for a new try. An entry no longer in SENDING is left alone.
            if (giftState == FRIEND_GIFT_STATE.SENDING) giftState = already ? FRIEND_GIFT_STATE.DISABLE : FRIEND_GIFT_STATE.SEND;
            GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CAUTION, already ? AlreadyGiftedMessage : GiftFailedMessage, 1f, eQTL_POPUP_GOTO.NONE);
        }
        // Comes after the state is settled, because the row is redrawn from this entry.
        FriendScene.Instance?.contents?.GetRankContents()?.UpddateRankItemGiftState(index, success);
    }

    /// <summary>A refusal's "result_code", number or text; empty when there is none.</summary>
    public static string ResultCode(string? json) =>
        (Json.Deserialize(json)?.GetDictionary("value") is { } value && value.TryGetValue("result_code", out var given) ? given : null) switch
        {
            string s => s,
            long n => n.ToString(CultureInfo.InvariantCulture),
            _ => "",
        };
}

public sealed class FriendRankInfo : FriendRankInfo_0;
