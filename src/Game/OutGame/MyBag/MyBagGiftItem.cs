/*
 * Draws one row of the gift box and carries its gift from the button press through the server's
 * answer to the finished state. The list binds a record with SetItemInfo, which paints the whole
 * row; a press then goes through OBB_ReceiveGift and ReqGift to a receive, return-gift or ad
 * request. A successful answer ends in UpdateButtonType, which moves the record's recvButtonType
 * on, and the button, icon and colours are redrawn from it. That state lives in the MyBagGiftInfo
 * record and not in the row, because the pooled rows are bound again to other gifts. The sealed
 * subclass adds the picture frame and the ad flow.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Ads;
using Matgo.Game.OutGame.Channel;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.MyBag;


/// <summary>
/// One gift row: who sent it, what it holds, how long it stays, and its one button from "받기" (or
/// "보기" for an ad gift, "선물" for a return gift) to "완료".
/// </summary>
public abstract class MyBagGiftItem_0 : QTLTableViewItem
{
    /// <summary>The bag's state of this lobby visit, handed by the list that shows the row.</summary>
    public MyBagShared bag = null!;

    public enum eBUTTON_ANIMATION { RECEIVE_ANI = 0, SEND_ANI = 1 }

    public const string ReceivePath = "giftbox/receive", AdBeforePath = "ad/before";
    /// <summary>
    /// {0} takes the gifter's player number and {1} the gift kind; ReqRepayGift fills both.
    /// </summary>
    public const string GiftSendPath = "/contact/gifts/{0}/send/{1}";
    public const int ReturnGiftKind = 10;
    public const string GiftSendParam = "{ \"new_friend\" : \"N\" }";

    public Image? imageSprObj;
    public SceneObject? imageTexObj, levelObj;
    public Text? levelLabel, giftNameLabel, rewardLabel, remainLabel;
    public Image? rewardSprite;
    public MyBagUIButton? receiveBtn, watchingBtn;
    public Color colorGold = ChannelSprites.Hex("F2C230"), colorMarble = ChannelSprites.Hex("8FA8FF"), colorDia = ChannelSprites.Hex("7FD6F5"),
        colorCard = ChannelSprites.Hex("FFB0A0"), colorSafe = ChannelSprites.Hex("FFB0A0"), colorLotteryBasic = ChannelSprites.Hex("7FD98F"),
        colorLotterySilver = ChannelSprites.Hex("D8DDE6"), colorLotteryGold = ChannelSprites.Hex("F2C230"), colorRewardDisable = ChannelSprites.Hex("8A847C"),
        colorRandombox = ChannelSprites.Hex("FF8A7A"), colorStar = ChannelSprites.Hex("F5C518"), colorRemain = ChannelSprites.Hex("FFF6DC"),
        colorRemainDisable = ChannelSprites.Hex("8A847C");
    public Image? recvGiftMsgSprite;
    /// <summary>
    /// The same object the bag's list holds, not a copy: what is written to it here is seen by the
    /// badge counts and by the next row that shows the gift. It is null until the first
    /// SetItemInfo, so the methods that can run earlier test for it.
    /// </summary>
    public MyBagGiftInfo? giftInfo;
    public QRVHandle qrvHandle = new();
    public SceneObject? recvGiftMsg;
    public QNHandle qnHandle = new();
    /// <summary>
    /// Which banner ReceiveReward shows; UpdateButtonType sets it just before calling there.
    /// </summary>
    public eBUTTON_ANIMATION recvButtonAni;

    /// <summary>
    /// Hides the "done" banner with the row, so it is not still up when the row is next shown.
    /// </summary>
    protected override void OnDisable() => QtlUtil.FunctionUtil.SetSafeActive(recvGiftMsg, false);

    protected override void OnDestroy() => qrvHandle.Destroy();

    public virtual void ReqWatchingAd() { }

    /// <summary>
    /// The field is set before AddItemInfo because the button, icon and picture steps read giftInfo
    /// and not the parameter. Once drawn, the gift tab's badge and the receive-all button are
    /// worked out again from the whole list; outside the bag scene that step is skipped.
    /// </summary>
    public void SetItemInfo(MyBagGiftInfo info)
    {
        giftInfo = info;
        AddItemInfo(info, false);
        MyBagScene.Instance?.myBagContent?.SetPost(MyBag.MYBAG_TAB.GiftBox);
    }

    /// <summary>The name a row shows: a friend's or a relayed gift names its sender, cut to four characters.</summary>
    public static string NameText(MyBagGiftInfo info)
    {
        // Four characters or fewer stay whole, and a fifth brings the cut: "ABCD" stays as it is,
        // "ABCDE" becomes "ABCD...".
        var nick = info.sender.Length > 4 ? info.sender[..4] + "..." : info.sender;
        return info.giftType switch
        {
            MyBagGiftInfo_0.GiftType.SYSTEM_RELAYED_GIFT => string.Format(CultureInfo.InvariantCulture, "{0}님의 지원금", nick),
            MyBagGiftInfo_0.GiftType.FRIEND_GIFT => string.Format(CultureInfo.InvariantCulture, "{0}님이 보낸 선물", nick),
            _ => info.giftName,
        };
    }

    /// <summary>
    /// Repaints every part of the row, since a pooled row still carries the texts, banner and
    /// colours of the gift it showed before.
    /// </summary>
    public virtual void AddItemInfo(MyBagGiftInfo info, bool bGiftRecvAni)
    {
        QtlUtil.FunctionUtil.SetSafeActive(recvGiftMsg, false);
        QtlUtil.FunctionUtil.SetSafeActive(levelObj, info.level != null);
        if (levelLabel != null) levelLabel.Value = info.level ?? "";
        if (giftNameLabel != null) giftNameLabel.Value = NameText(info);
        if (rewardLabel != null) rewardLabel.Value = info.reward;
        if (remainLabel != null) remainLabel.Value = info.remain;
        // Only a gift not yet received has its state reset: an ad gift stays WATCHING_AD and
        // anything else goes back to RECEIVE_REWARD. A received gift keeps its state, so one
        // waiting for a return gift still offers it after scrolling away and back. isRepayGift is
        // set to true for gifts that do not come from a friend, which keeps UpdateButtonType from
        // offering a return gift for them.
        if (!info.receive)
        {
            info.recvButtonType = info.recvButtonType == MyBagGiftInfo_0.eBUTTON_TYPE.WATCHING_AD
                ? MyBagGiftInfo_0.eBUTTON_TYPE.WATCHING_AD : MyBagGiftInfo_0.eBUTTON_TYPE.RECEIVE_REWARD;
            info.isRepayGift = info.giftType != MyBagGiftInfo_0.GiftType.FRIEND_GIFT;
        }
        // The button comes before the reward icon: a finished state greys the reward label here,
        // and SetRewardSprite recolours that label only when the icon is not dimmed.
        SetRecvButton();
        SetRewardSprite(info.rewardType, info.receive);
        UpdatePicture(info.photoURL);
    }

    /// <summary>The reward icon and, while not received, its colour.</summary>
    public void SetRewardSprite(eQTL_UI_REWARDTYPE rewardType, bool receive)
    {
        // RANDOMBOX is left out here, though IsLottery counts it, so a random box dims as soon as
        // it is received. A received basic, silver or gold lottery stays bright while its state is
        // REPAY_REWARD and dims at COMPLETE_REWARD.
        var lottery = rewardType is eQTL_UI_REWARDTYPE.BASIC_LOTTERY or eQTL_UI_REWARDTYPE.SILVER_LOTTERY or eQTL_UI_REWARDTYPE.GOLD_LOTTERY;
        // A lottery keeps its bright icon until nothing more can be done with it.
        var dim = receive && (!lottery || giftInfo?.recvButtonType == MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_REWARD);
        var (sprite, color) = rewardType switch
        {
            eQTL_UI_REWARDTYPE.MARBLE => ("icon_marble", colorMarble),
            eQTL_UI_REWARDTYPE.GOLDMONEY => ("icon_gold", colorGold),
            eQTL_UI_REWARDTYPE.DIA => ("icon_dia", colorDia),
            eQTL_UI_REWARDTYPE.SAFE => ("present", colorSafe),
            eQTL_UI_REWARDTYPE.BASIC_LOTTERY => ("icon_lottery_basic", colorLotteryBasic),
            eQTL_UI_REWARDTYPE.SILVER_LOTTERY => ("icon_lottery_silver", colorLotterySilver),
            eQTL_UI_REWARDTYPE.GOLD_LOTTERY => ("icon_lottery_gold", colorLotteryGold),
            eQTL_UI_REWARDTYPE.RANDOMBOX => ("icon_lottery_RandomBox", colorRandombox),
            eQTL_UI_REWARDTYPE.STAR => ("icon_star", colorStar),
            _ => ("present", colorCard),
        };
        // The dimmed picture is found by name, so each sprite named above needs a "_dim" twin,
        // such as "icon_marble_dim".
        if (rewardSprite != null) rewardSprite.Sprite = MyBagUIData.Sprite(dim ? sprite + "_dim" : sprite);
        if (!dim && rewardLabel != null) rewardLabel.Color = color;
    }

    /// <summary>
    /// Shows one of the two buttons by the record's state: watchingBtn for the two ad states,
    /// receiveBtn for the rest. The other is disabled as well as hidden. The chosen button then
    /// gets its caption, and the labels their colours. A missing button ends the method before the
    /// colours are set.
    /// </summary>
    public void SetRecvButton()
    {
        if (giftInfo == null) return;
        var state = giftInfo.recvButtonType;
        var ad = state is MyBagGiftInfo_0.eBUTTON_TYPE.WATCHING_AD or MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_WATCHING_AD;
        if (ad)
        {
            if (receiveBtn != null)
            {
                receiveBtn.buttonEnabled = false;
                receiveBtn.SceneObject.SetActive(false);
            }
            if (watchingBtn == null) return;
            watchingBtn.SceneObject.SetActive(true);
        }
        else
        {
            receiveBtn?.SceneObject.SetActive(true);
            if (watchingBtn != null)
            {
                watchingBtn.buttonEnabled = false;
                watchingBtn.SceneObject.SetActive(false);
            }
        }
        var button = ad ? watchingBtn : receiveBtn;
        if (button == null) return;
        switch (state)
        {
            case MyBagGiftInfo_0.eBUTTON_TYPE.RECEIVE_REWARD or MyBagGiftInfo_0.eBUTTON_TYPE.REPAY_REWARD or MyBagGiftInfo_0.eBUTTON_TYPE.WATCHING_AD:
                button.buttonEnabled = true;
                button.text = state switch { MyBagGiftInfo_0.eBUTTON_TYPE.REPAY_REWARD => "선물", MyBagGiftInfo_0.eBUTTON_TYPE.WATCHING_AD => "보기", _ => "받기" };
                if (remainLabel != null) remainLabel.Color = colorRemain;
                break;
            // Both finished states land here, COMPLETE_REWARD on receiveBtn and
            // COMPLETE_WATCHING_AD on watchingBtn.
            default:
                button.buttonEnabled = false;
                button.text = "완료";
                if (rewardLabel != null) rewardLabel.Color = colorRewardDisable;
                if (remainLabel != null) remainLabel.Color = colorRemainDisable;
                break;
        }
    }

    /// <summary>The row's picture: the gifter's own when it is asked for, else the built-in thumbnail.</summary>
    public void UpdatePicture(string url)
    {
        if (imageSprObj == null || giftInfo == null) return;
        // A friend's gift takes "thumb_gift" whatever its url. A relayed gift does so only while
        // its url is empty, as ReadGift leaves it; once OnRecvMemberInfo has filled in a picture
        // address, the next draw picks the other thumbnail.
        var friendly = giftInfo.giftType == MyBagGiftInfo_0.GiftType.FRIEND_GIFT
                       || (giftInfo.giftType == MyBagGiftInfo_0.GiftType.SYSTEM_RELAYED_GIFT && url.Length == 0);
        // Pictures from the web are not drawn here yet; the thumbnail stands in for them.
        imageSprObj.Sprite = MyBagUIData.Sprite(friendly ? "thumb_gift" : "thumb_administrator");
        QtlUtil.FunctionUtil.SetSafeActive(imageTexObj, false);
    }

    public void OBB_ReceiveGift()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        if (giftInfo == null) return;
        // Checked before anything is sent, so a gift that would not fit stays unreceived on the
        // server. Reaching the limit exactly is allowed: with 95 marbles and a limit of 100, a
        // gift of 5 goes on to ReqGift and a gift of 6 opens the popup. Lottery types have no
        // limit here and pass.
        if (MyBagAnswers.OverLimit(giftInfo, GameData.assetInfo) is { } asset)
        {
            OpenGiftAssetLimitPopup(asset);
            return;
        }
        ReqGift();
    }

    public void ReqGift()
    {
        // The two finished states and a row without a gift match no case, so nothing is sent.
        switch (giftInfo?.recvButtonType)
        {
            case MyBagGiftInfo_0.eBUTTON_TYPE.RECEIVE_REWARD: ReqGiftRecv(); break;
            case MyBagGiftInfo_0.eBUTTON_TYPE.REPAY_REWARD: ReqRepayGift(); break;
            case MyBagGiftInfo_0.eBUTTON_TYPE.WATCHING_AD: ReqWatchingAd(); break;
        }
    }

    /// <summary>
    /// Selects the answer handler in ReqGiftRecv: these types are answered with a drawn prize, the
    /// others with a plain result code.
    /// </summary>
    public static bool IsLottery(eQTL_UI_REWARDTYPE t) =>
        t is eQTL_UI_REWARDTYPE.BASIC_LOTTERY or eQTL_UI_REWARDTYPE.SILVER_LOTTERY or eQTL_UI_REWARDTYPE.GOLD_LOTTERY or eQTL_UI_REWARDTYPE.RANDOMBOX;

    public void ReqGiftRecv()
    {
        if (!QRVHandle_0.IsConnected || giftInfo == null) return;
        var request = new GiftReceiveRequest(giftInfo.giftBoxSrl, giftInfo.giftboxType);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), IsLottery(giftInfo.rewardType) ? OnRecvMessageGiftBoxLotteryRecv : OnRecvMessageGiftBoxRecv);
    }

    /// <summary>
    /// The shared first step of both receive handlers: reads the answer, reports a failed read
    /// under its error code, and returns null when the answer is not a gift receipt, on which the
    /// callers stop and leave the row as it was.
    /// </summary>
    private static GiftReceiveAnswer? Received(string json, string refusedCode)
    {
        var read = GiftReceiveAnswer.Read(json, refusedCode);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        return read.Answer is { IsGiftReceive: true } answer ? answer : null;
    }

    public void OnRecvMessageGiftBoxRecv(string url, string json)
    {
        if (Received(json, "IP003") is not { } gift) return;
        // Zero is reported apart, under its own code. IsGranted then turns away negative codes, 3
        // and 99, so 1 goes on to the balances while 3 ends in the error popup with the row
        // unchanged.
        GlobalPopup_0.AssertToChannel(gift.ResultCode != 0, "IP002", "gift refused");
        if (!MyBagAnswers.IsGranted(gift.ResultCode))
        {
            GlobalPopup_0.GameInfo_Error(eQTL_POPUP_GOTO.CHANNEL, gift.ResultCode.ToString(CultureInfo.InvariantCulture), "gift not granted");
            return;
        }
        GlobalPopup_0.AssertToChannel(gift.HasAssets && OutGameTop.Instance != null, "", "gift answer without assets");
        // The new balances are written before the row is closed; UpdateReceiveGift touches only
        // the record and its display.
        OutGameTop.Instance!.setSimpleAssetInfo(gift.Value);
        NewItem(gift);
        UpdateReceiveGift();
    }

    /// <summary>
    /// For a gift that put something in the item box. IsNewItem makes the item tab's badge "N", so
    /// it must be set before SetPost draws that badge. newItemListRequest makes NotifyToList ask
    /// the server for the items when that tab is next shown, in place of showing the stored list.
    /// </summary>
    private void NewItem(GiftReceiveAnswer gift)
    {
        if (!gift.IsEffect) return;
        OutGameFeatures.Lobby.IsNewItem = true;
        bag.newItemListRequest = true;
        MyBagScene.Instance?.myBagContent?.SetPost(MyBag.MYBAG_TAB.ItemBox);
    }

    public void OnRecvMessageGiftBoxLotteryRecv(string url, string json)
    {
        if (Received(json, "IP004") is not { } gift) return;
        var prize = gift.Prize;
        GlobalPopup_0.AssertToChannel(prize.Length > 0, "RLT001", "lottery without a prize");
        NewItem(gift);
        // The row is closed before the prize is revealed, so it already reads as received behind
        // the popup, whichever way the prize is then shown.
        UpdateReceiveGift();
        GlobalPopup_0.AssertToChannel(MyBagScene.Instance != null, "", "no bag scene");
        // The server drew and credited the prize; the popup reveals it and writes the answer's amounts.
        if (OutGameFeatures.Lottery.OpenGiftTicket(giftInfo?.rewardType ?? eQTL_UI_REWARDTYPE.BASIC_LOTTERY, gift.MaxDescr, prize, gift.NewEffect, gift.Value))
            return;
        // Reached only when the ticket popup did not open: the balances are then written here and
        // the prize is told in a plain message box.
        if (gift.HasAssets) OutGameTop.Instance?.setSimpleAssetInfo(gift.Value);
        GlobalPopup_0.MessageBox(LotteryPrizeText(giftInfo?.reward ?? "", prize, gift.MaxDescr), eQTL_POPUP_GOTO.NONE);
    }

    public static string LotteryPrizeText(string lottery, string prize, string top) =>
        string.Format(CultureInfo.InvariantCulture, "{0} 당첨!\n{1}을 받았습니다.\n(최고 당첨금 {2})", lottery, prize, top);

    /// <summary>The return gift to the friend who sent a lottery, through the portal.</summary>
    public void ReqRepayGift()
    {
        if (giftInfo == null) return;
        // For gifter 42 the path becomes "/contact/gifts/42/send/10".
        var path = string.Format(CultureInfo.InvariantCulture, GiftSendPath, giftInfo.gifterGSN, ReturnGiftKind);
        qnHandle.ReqRequest(path, GiftSendParam, QNHandle.eQN_REQUEST_METHOD.GET, true, OnRecvRepayGift);
    }

    /// <summary>
    /// A return gift the portal took counts and closes the row; one it refused keeps the row open, so
    /// it can be sent again.
    /// </summary>
    public void OnRecvRepayGift(string? json, bool success)
    {
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(doc != null, "BI0001", "return gift answer does not parse");
        // A response_code of 0 means the portal took the gift. Any other leaves recvButtonType at
        // REPAY_REWARD and the sent count as it was.
        if (doc!.GetLong("response_code") != 0)
        {
            GlobalPopup_0.AssertToIntro(doc.HasKey("value"), "BI0003", "return gift refused without a value");
            GlobalPopup_0.MessageBox("선물을 보내지 못했습니다.\n잠시 후 다시 시도해 주세요.", eQTL_POPUP_GOTO.NONE);
            return;
        }
        GlobalPopup_0.AssertToIntro(doc.HasKey("value"), "BI0002", "return gift without a value");
        // Counted even if the row holds no gift by now. UpdateButtonType compares this count with
        // the maximum when it decides whether a later lottery may offer a return gift.
        OutGameFeatures.Lobby.SendFriendGiftCount++;
        if (giftInfo == null) return;
        giftInfo.isRepayGift = true;
        // Moves REPAY_REWARD to COMPLETE_REWARD. The icon is redrawn after it because a lottery
        // dims only in that state.
        UpdateButtonType(true);
        SetRewardSprite(giftInfo.rewardType, giftInfo.receive);
    }

    /// <summary>
    /// Moves the record one step on: RECEIVE_REWARD to REPAY_REWARD or COMPLETE_REWARD,
    /// REPAY_REWARD to COMPLETE_REWARD, WATCHING_AD to COMPLETE_WATCHING_AD. Each call is one step,
    /// so call it once per successful answer; a finished state is only redrawn.
    /// </summary>
    public void UpdateButtonType(bool bGiftRecvAni)
    {
        if (giftInfo == null) return;
        var lobby = OutGameFeatures.Lobby;
        switch (giftInfo.recvButtonType)
        {
            case MyBagGiftInfo_0.eBUTTON_TYPE.RECEIVE_REWARD:
                // A return gift is offered only for a basic, silver or gold lottery from a friend
                // who has a level caption, not yet repaid, and while sends remain. With a maximum
                // of 5, a count of 4 still offers it and a count of 5 completes the row at once.
                var repay = giftInfo.rewardType is eQTL_UI_REWARDTYPE.BASIC_LOTTERY or eQTL_UI_REWARDTYPE.SILVER_LOTTERY or eQTL_UI_REWARDTYPE.GOLD_LOTTERY
                            && lobby.SendFriendGiftCount < lobby.MaxSendFriendGiftCount && !giftInfo.isRepayGift && giftInfo.level != null;
                giftInfo.recvButtonType = repay ? MyBagGiftInfo_0.eBUTTON_TYPE.REPAY_REWARD : MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_REWARD;
                recvButtonAni = eBUTTON_ANIMATION.RECEIVE_ANI;
                ReceiveReward(bGiftRecvAni);
                break;
            case MyBagGiftInfo_0.eBUTTON_TYPE.REPAY_REWARD:
                giftInfo.recvButtonType = MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_REWARD;
                recvButtonAni = eBUTTON_ANIMATION.SEND_ANI;
                ReceiveReward(bGiftRecvAni);
                break;
            case MyBagGiftInfo_0.eBUTTON_TYPE.WATCHING_AD:
                giftInfo.recvButtonType = MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_WATCHING_AD;
                recvButtonAni = eBUTTON_ANIMATION.RECEIVE_ANI;
                ReceiveReward(bGiftRecvAni);
                break;
            default:
                SetRecvButton();
                break;
        }
    }

    public void ReceiveReward(bool bGiftRecvAni)
    {
        SetRecvButton();
        // The button is always redrawn; the banner appears only when asked for. It stays up until
        // the row is disabled or bound again.
        if (!bGiftRecvAni || recvGiftMsg == null) return;
        if (recvGiftMsgSprite != null) recvGiftMsgSprite.Sprite = MyBagUIData.Sprite(recvButtonAni == eBUTTON_ANIMATION.SEND_ANI ? "get_popup_send" : "get_popup_take");
        recvGiftMsg.SetActive(true);
        if (recvGiftMsg.GetComponentInChildren<Text>() is { } t) t.Value = recvButtonAni == eBUTTON_ANIMATION.SEND_ANI ? "선물 보냄!" : "받기 완료!";
    }

    public void UpdateReceiveGift()
    {
        if (giftInfo == null) return;
        // Set first, since the gift badge and the receive-all button count records by this flag,
        // and AddItemInfo would otherwise reset the state on the next draw. The icon follows
        // UpdateButtonType because its dimming depends on the new state, and SetPost comes last to
        // recount.
        giftInfo.receive = true;
        UpdateButtonType(true);
        SetRewardSprite(giftInfo.rewardType, true);
        MyBagScene.Instance?.myBagContent?.SetPost(MyBag.MYBAG_TAB.GiftBox);
    }

    public void OpenGiftAssetLimitPopup(string assetType) =>
        MyBagScene.Instance?.myBagBoxPopup?.OpenBasicPopup(MYBAG_POPUP_ID.GiftBoxAssetLimit, MyBagContents_0.OnAssetLimitPopupStopClick, [assetType]);
}

/// <summary>The gift row with its level badge, picture frame and the watch-an-ad gift.</summary>
public sealed class MyBagGiftItem : MyBagGiftItem_0
{
    public Image? profilePhotoFrameSprite;

    public override void AddItemInfo(MyBagGiftInfo info, bool bGiftRecvAni)
    {
        // Runs first because it may reset recvButtonType, which the choice of frame below reads.
        base.AddItemInfo(info, false);
        if (profilePhotoFrameSprite != null)
            profilePhotoFrameSprite.Sprite = MyBagUIData.Sprite(info.recvButtonType is MyBagGiftInfo_0.eBUTTON_TYPE.WATCHING_AD or MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_WATCHING_AD
                ? "photo_frame_ad" : "photo_frame");
    }

    /// <summary>Marks the gift waiting, then plays the gift-box video; the server grants it once the network reports the reward.</summary>
    public override void ReqWatchingAd()
    {
        if (giftInfo == null) return;
        var request = new GiftAdBeforeRequest(giftInfo.giftBoxSrl);
        // The video starts only from the answer to this request, so the server knows of the gift
        // before the ad is shown. The row does not change until RewardedVideoCallback.
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), (_, json) =>
        {
            var read = GiftAdBeforeAnswer.Read(json);
            GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
            QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.GiftBox, "", RewardedVideoCallback);
        });
    }

    public void RewardedVideoCallback(RewardedVideoState state)
    {
        // Any other outcome leaves the gift at WATCHING_AD with its button enabled, so the ad can
        // be tried again. No balances are written here.
        if (state == RewardedVideoState.Success) UpdateReceiveGift();
    }
}
