/*
 * Draws one friend row of the lobby list and sends that friend a marble gift when the button is
 * tapped. The table view first calls SetFriendList, which supplies the list and the lobby state a
 * tap reads, then SetChannelFriendItemInfo, which fills the labels, marks and buttons. A tap
 * checks the shared gift count and sends a request, whose answer arrives in OnRecvSendMarble. An
 * accepted or already given gift plays a notice and turns the button off, both on the row and in
 * the list's data. The derived row adds the win and loss text.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Portal;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>
/// One friend of the lobby's friend list: picture, nickname, status text, the online or offline
/// mark and the marble gift button. A gift is counted only when the portal took it; a friend gifted
/// already today ("711") turns the button off without counting.
/// </summary>
public abstract class ChannelFriendItem_0 : QTLTableViewItem
{
    public const string GiftSendPath = "/contact/gifts/{0}/send/{1}";
    public const int GiftKind = 10;
    public const string SendMarbleClip = "SendMarble", AlreadySendMarbleClip = "AlreadySendMarble";

    public ImageDownload? imageObj;
    public Text? labelNickName, labelRealName, labelWinLose, clipText;
    public SceneObject? ObjOnline, objOffline, btnMarble, btnMarbleDisable;
    public float nickNameMaxWidth = 200, realNameMaxWidth = 100;
    public int index;
    /// <summary>
    /// Kept from the last fill, because the tap and the gift's answer both read it; until a fill it
    /// is null and a tap does nothing but play the sound.
    /// </summary>
    public friendInfo? info;
    public QNHandle qnHandle = new();
    public ChannelFriendList_0? channelFriendList;
    /// <summary>The clip last played on the row.</summary>
    public string playedClip = "";

    /// <summary>The lobby's state of this visit, handed with the list the row belongs to.</summary>
    public ChannelShared lobbyState = null!;

    public void SetFriendList(ChannelFriendList_0 list) => (channelFriendList, lobbyState) = (list, list.lobbyState);

    public virtual void SetChannelFriendItemInfo(int index, friendInfo? info, FRIEND_STATE state, bool sendEnable)
    {
        // A null friend leaves the row exactly as it was, index and info included.
        if (info == null) return;
        this.info = info;
        this.index = index;
        if (labelNickName != null) UIUtil_0.LimitTextWidth(labelNickName, info.NickName, nickNameMaxWidth);
        if (labelRealName != null)
        {
            // A pooled row may still hold another friend's name, so an empty one is cleared; this
            // also avoids showing a bare "()".
            if (string.IsNullOrEmpty(info.RealName)) labelRealName.Value = "";
            else
            {
                UIUtil_0.LimitTextWidth(labelRealName, info.RealName, realNameMaxWidth);
                // The brackets go on after the cut, so realNameMaxWidth limits the name alone and
                // the closing bracket is not cut off.
                labelRealName.Value = "(" + labelRealName.Value + ")";
            }
        }
        var online = state is FRIEND_STATE.OnLine or FRIEND_STATE.OnLineInRoom;
        ObjOnline?.SetActive(online);
        objOffline?.SetActive(!online);
        if (imageObj?.rawImage is { } raw)
        {
            // The default portrait shows until the friend's own picture has arrived.
            raw.Enabled = false;
            if (!string.IsNullOrEmpty(info.ProfileURL)) imageObj.Load(info.ProfileURL, ok => raw.Enabled = ok);
        }
        ShowMarbleButton(sendEnable);
        if (clipText != null) clipText.SceneObject.SetActive(false);
    }

    private void ShowMarbleButton(bool enable)
    {
        btnMarble?.SetActive(enable);
        btnMarbleDisable?.SetActive(!enable);
    }

    public void OBB_OnClickGetBtn()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (info == null) return;
        var shared = lobbyState;
        // The count is shared by the rows through lobbyState. With a limit of 10, a tap at count 9
        // still sends, while a tap at 10 opens the limit popup and sends nothing.
        if (shared.sendFriendGiftCount >= shared.MaxSendFriendGiftCount)
        {
            channelFriendList?.ShowSendMarbleOverPopup();
            return;
        }
        // For Gsn 123 the path becomes "/contact/gifts/123/send/10"; the invariant culture keeps
        // the digits free of local formatting.
        var path = string.Format(CultureInfo.InvariantCulture, GiftSendPath, info.Gsn, GiftKind);
        qnHandle.ReqRequest(path, "{\"new_friend\":\"N\"}", QNHandle.eQN_REQUEST_METHOD.GET, true, OnRecvSendMarble);
    }

    /// <summary>The gift's answer is read from its text alone: a refusal comes as "response_code" 300 with its "result_code".</summary>
    public void OnRecvSendMarble(string json, bool success)
    {
        var doc = Json.Deserialize(json);
        if (doc == null) { GlobalPopup_0.AssertToChannel(false, "FI0002", "marble gift"); return; }
        // A code other than 300 or 0 matches no case, so the button stays usable and nothing is
        // counted.
        switch (doc.GetLong("response_code"))
        {
            case 300:
                var refused = doc.GetDictionary("value");
                if (refused == null) { GlobalPopup_0.AssertToIntro(false, "FI0005", "marble gift"); return; }
                // The code may arrive as text or as a whole number; both become text, so "711" and
                // 711 take the same path. A missing code or another type gives null and ends in
                // FI0006.
                var code = (refused.TryGetValue("result_code", out var given) ? given : null) switch
                {
                    string s => s,
                    long n => n.ToString(CultureInfo.InvariantCulture),
                    _ => null,
                };
                if (code == null) { GlobalPopup_0.AssertToIntro(false, "FI0006", "marble gift"); return; }
                if (code == "200") { GlobalPopup_0.AssertToIntro(false, "FI0007", "marble gift"); return; }
                if (code != "711") return;
                PlayClip(AlreadySendMarbleClip);
                Disable();
                return;
            case 0:
                // The value must be an object before the gift counts; otherwise the method leaves
                // with the count and the button unchanged.
                if (doc["value"] is not JsonDictionary) { GlobalPopup_0.AssertToIntro(false, "FI0004", "marble gift"); return; }
                lobbyState.sendFriendGiftCount++;
                if (QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_PINDU && !string.IsNullOrEmpty(info?.Email))
                    ExternFriendManager.Instance.SendGiftMessage(info!.Email!);
                PlayClip(SendMarbleClip);
                Disable();
                return;
        }
    }

    private void Disable()
    {
        ShowMarbleButton(false);
        // The list entry is changed too, because UpdateCell fills a row from it; without this,
        // scrolling away and back would show the button as usable again.
        channelFriendList?.UpdateSendMarbleEnable(index, false);
    }

    /// <summary>The row's short notice rising over the button and fading.</summary>
    private void PlayClip(string clip)
    {
        playedClip = clip;
        if (clipText == null) return;
        var o = clipText.SceneObject;
        // Stops a notice still running on this object, so two tweens don't write the position and
        // colour together.
        o.KillTweens();
        clipText.Value = clip == SendMarbleClip ? "구슬 선물 완료" : "오늘 이미 선물했어요";
        o.SetActive(true);
        var rect = o.RectTransform!;
        var start = rect.AnchoredPosition;
        Tweens.Value(o, 0f, 1f, 1f, t =>
        {
            // The rise is linear and the fade is quadratic, so the text stays readable early on:
            // at t = 0.5 it is 12 units up with alpha 0.75, and at t = 1 it is 24 up and
            // invisible.
            rect.AnchoredPosition = start + new Vector2(0, 24 * t);
            clipText.Color = clipText.Color with { A = 1 - t * t };
        }).OnComplete(() =>
        {
            // Position and alpha go back to their starting values, since the next notice takes its
            // start from the current position.
            rect.AnchoredPosition = start;
            clipText.Color = clipText.Color with { A = 1 };
            o.SetActive(false);
        });
    }
}

/// <summary>The lobby's friend row, with the head-to-head record against the friend.</summary>
public sealed class ChannelFriendItem : ChannelFriendItem_0
{
    public override void SetChannelFriendItemInfo(int index, friendInfo? info, FRIEND_STATE state, bool sendEnable)
    {
        base.SetChannelFriendItemInfo(index, info, state, sendEnable);
        // The base method returns quietly on a null friend, so info is checked again before its
        // Gsn is used.
        if (info != null && labelWinLose != null) labelWinLose.Value = InGameHistory.Instance.GetHistoryString(info.Gsn);
    }
}
