/*
 * Reads one chance set from the lobby's JSON into offer cards, and carries out a tap on a card.
 * SetChanceInfo fills the fields and appends to contents, so an instance that is used again needs
 * Clear first. OnChancePurchase then takes an index into contents: cards of link type X buy, play
 * a video or run an action, the others follow their url. A web link takes two steps, as
 * RequestHashKey asks for a signed address and the answer finds its card again through hashIdx.
 * SetBtnMsgOrder separately chooses the three fallback buttons whose texts, targets and icons
 * stand in ChanceInfo's tables.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>
/// ReadCard casts the "type" number straight to this enum, so the values must stay equal to those
/// in the data. On an X card, every value but kVideo and kEtc, undeclared numbers included, is
/// bought as goods.
/// </summary>
public enum eCHANCE_CONTENT_TYPE { kNone = 0, kProduct = 1, kVideo = 2, kEtc = 3 }

/// <summary>The content id of a <see cref="eCHANCE_CONTENT_TYPE.kEtc"/> card.</summary>
public enum eCHANCE_CONTENT_ETC { kNone = 0, kAuth = 2001, kChangeJoin = 2002, kFreeCharge = 2003 }

/// <summary>One offer card of a chance set.</summary>
public sealed class ChanceContents : ILuckyChanceGoods
{
    /// <summary>
    /// Explicit members show the card's fields through ILuckyChanceGoods, which lets Buy hand the
    /// card itself to QuilnCashManager.
    /// </summary>
    int ILuckyChanceGoods.Price => price;
    int ILuckyChanceGoods.GoodsId => goodsID;
    string ILuckyChanceGoods.DetailImage => detailImg;
    long ILuckyChanceGoods.Reward => reward;
    long ILuckyChanceGoods.RewardMarble => rewardMarble;

    public string img = "";
    public string detailImg = "";
    public int price;
    public long reward;
    public long rewardMarble;
    public string goodsName = "";
    public int goodsID;
    public eLINK_TYPE linkType = eLINK_TYPE.I;
    public string url = "";
    public int reservedInt;
    /// <summary>
    /// The goods id used for a purchase when isMarket is true; otherwise Buy sends goodsID as text.
    /// </summary>
    public string storeGoodsID = "";
    public eCHANCE_CONTENT_TYPE contentType;
    public bool isMarket;
    /// <summary>
    /// For a kEtc card this number picks the action in Etc; it also ties a card to the install
    /// offer in CheckInstallRewardContent.
    /// </summary>
    public int contentID;
    public int contentNo;
    public string priceType = "";
    public string packageName = "";
    public string trackingCode = "";
    public int ssn;

    /// <summary>The goods name with every "#" as a blank.</summary>
    public string DisplayName => goodsName.Replace('#', ' ');
}

/// <summary>A card whose "link_type" names no link type: the set's answer is malformed.</summary>
public sealed class ChanceFormatException(string linkType) : FormatException("chance card link type " + linkType);

/// <summary>
/// One chance offer set (lucky, daebak or charge): its cards read from the lobby's sets, and what a
/// tap on a card does (buy, play a video, an action, a link).
/// </summary>
public class ChanceInfo_0
{
    /// <summary>The lobby's state of this visit: its install offer, its wanted buttons and whether the set came from a floating tap.</summary>
    protected readonly ChannelShared lobbyState;

    protected ChanceInfo_0(ChannelShared lobbyState) => this.lobbyState = lobbyState;

    public eCHANCE_SET_TYPE cType;
    public string cName = "";
    public string chanceText = "";
    public int chanceID;
    public int chanceSetID;
    public long remainTime;
    public readonly List<ChanceContents> contents = new();
    public string chanceTitle = "";
    public PurchaseBase.eBUY_PAGE buyPage = PurchaseBase.eBUY_PAGE.CHANNEL_LUCKY_CHANCE;
    /// <summary>
    /// The array is fixed but its slots are rewritten in place, and GetBtnMsgIndex returns this
    /// same array, so a caller that keeps it sees later changes.
    /// </summary>
    public readonly eCHARGE_BTN_IDX[] _btnMsgIndex = [eCHARGE_BTN_IDX.kFreeCharge, eCHARGE_BTN_IDX.kEvent, eCHARGE_BTN_IDX.kMission];
    /// <summary>
    /// Formatted reward of the last tapped video card; PlayVideo reads it, so it has to be set
    /// before that call.
    /// </summary>
    public string rewardMoney = "";
    /// <summary>
    /// Index in contents of the card whose signed address was requested; OnChancePurchase sets it
    /// before calling RequestHashKey.
    /// </summary>
    public int hashIdx;
    /// <summary>Plays a rewarded video with the reward text; the rewarded-video manager unless a test listens.</summary>
    public Action<RewardedVideoUnit, string>? videoPlayer;
    private IEventRequests? requests;

    /// <summary>
    /// Created on first use and then kept for this instance.
    /// </summary>
    protected IEventRequests Requests => requests ??= EventRequests.Create();

    /// <summary>
    /// Puts the set back to its starting values, fallback buttons included, and empties the cards
    /// that SetChanceInfo would otherwise add to.
    /// </summary>
    public void Clear()
    {
        cType = eCHANCE_SET_TYPE.kNone;
        cName = chanceText = chanceTitle = rewardMoney = "";
        chanceID = chanceSetID = 0;
        remainTime = 0;
        buyPage = PurchaseBase.eBUY_PAGE.CHANNEL_LUCKY_CHANCE;
        (_btnMsgIndex[0], _btnMsgIndex[1], _btnMsgIndex[2]) = (eCHARGE_BTN_IDX.kFreeCharge, eCHARGE_BTN_IDX.kEvent, eCHARGE_BTN_IDX.kMission);
        contents.Clear();
    }

    public static PurchaseBase.eBUY_PAGE GetBuyPage(eCHANCE_SET_TYPE type) => type switch
    {
        eCHANCE_SET_TYPE.kCharge => PurchaseBase.eBUY_PAGE.CHANNEL_CHARGE,
        eCHANCE_SET_TYPE.kDaebak => PurchaseBase.eBUY_PAGE.CHANNEL_DAEBAK_CHANCE,
        _ => PurchaseBase.eBUY_PAGE.CHANNEL_LUCKY_CHANCE,
    };

    public eCHARGE_BTN_IDX[] GetBtnMsgIndex() => _btnMsgIndex;

    /// <summary>
    /// Fills the set from <paramref name="sets"/>[<paramref name="type"/>]. A card of an unknown link
    /// type stops the filling with <see cref="ChanceFormatException"/>: the cards before it stay, no impression is sent.
    /// </summary>
    public void SetChanceInfo(eCHANCE_SET_TYPE type, IReadOnlyDictionary<eCHANCE_SET_TYPE, JsonDictionary>? sets)
    {
        // Without sets, or without this type among them, the method leaves all fields as they
        // were.
        if (sets == null || !sets.TryGetValue(type, out var set)) return;
        // The type comes from the set's own "type" field, not from the key it was found under, and
        // buyPage follows from it.
        cType = (eCHANCE_SET_TYPE)(int)set.GetLong("type");
        cName = set.GetString("name");
        chanceText = set.GetString("chance_text");
        remainTime = set.GetLong("remain_time");
        chanceID = (int)set.GetLong("chance_id");
        chanceSetID = (int)set.GetLong("chance_set_id");
        chanceTitle = set.GetString("title");
        buyPage = GetBuyPage(cType);
        // Null entries are skipped, so a card's index in contents can be lower than its place in
        // the list. With a null second entry, the third one becomes contents[1].
        if (set.GetList("contents") is { } list)
            for (var i = 0; i < list.Count; i++)
                if (list[i] is { } card) contents.Add(ReadCard(card));
        var page = buyPage;
        // One impression covers the whole set, and only if at least one card is a product; a
        // charge set sends none.
        if (page is PurchaseBase.eBUY_PAGE.CHANNEL_LUCKY_CHANCE or PurchaseBase.eBUY_PAGE.CHANNEL_DAEBAK_CHANCE
            && contents.Exists(c => c.contentType == eCHANCE_CONTENT_TYPE.kProduct))
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP, new Dictionary<string, string>
            {
                ["which"] = page == PurchaseBase.eBUY_PAGE.CHANNEL_LUCKY_CHANCE ? "chance_lucky" : "chance_daebak", ["location"] = "lobby",
            });
    }

    private ChanceContents ReadCard(JsonDictionary card)
    {
        // contentID is read before the substitution, which tests it and may replace it with the
        // picked app's id.
        var c = new ChanceContents { contentID = (int)card.GetLong("contents_id") };
        // With a substitute, every field below comes from the picked app; without one, from the
        // card itself.
        var source = InstallRewardSubstitute(card, c) ?? card;
        c.img = source.GetString("img");
        c.detailImg = source.GetString("detail_img_url");
        c.price = (int)source.GetLong("goods_price");
        c.reward = source.GetLong("reward_money");
        c.rewardMarble = source.GetLong("reward_marble");
        c.goodsName = source.GetString("goods_name");
        c.goodsID = (int)source.GetLong("goods_id");
        if (source.HasKey("link_type"))
        {
            var name = source.GetString("link_type");
            c.linkType = EventLinks.Parse(name) ?? throw new ChanceFormatException(name);
        }
        c.url = source.GetString("url");
        c.reservedInt = (int)source.GetLong("reservedint");
        c.storeGoodsID = source.GetString("store_goods_id");
        c.contentType = (eCHANCE_CONTENT_TYPE)(int)source.GetLong("type");
        c.priceType = source.GetString("price_type");
        // Price type "M" makes Buy use the store's own goods id.
        c.isMarket = c.priceType == "M";
        c.contentNo = (int)source.GetLong("no");
        if (source.HasKey("game_package_name")) c.packageName = source.GetString("game_package_name");
        c.trackingCode = source.GetString("tracking_code");
        c.ssn = (int)source.GetLong("ssn");
        return c;
    }

    // On Android a free-charge card stands in for a sibling app not yet installed, picked at random.
    private JsonDictionary? InstallRewardSubstitute(JsonDictionary card, ChanceContents c)
    {
        // Only a kFreeCharge card on Android can be replaced; a null result makes ReadCard keep
        // the original card.
        if (c.contentID != (int)eCHANCE_CONTENT_ETC.kFreeCharge || !BuildEnv.isANDROID) return null;
        if (lobbyState.installRewardChanceInfo?.GetList("contents") is not { } offer) return null;
        var open = new List<JsonDictionary>();
        for (var i = 0; i < offer.Count; i++)
            if (offer[i] is { } app && !NativeUtil.IsAppInstalled(app.GetString("game_package_name"))) open.Add(app);
        // When every app on offer is installed the free-charge card stays. The check also keeps
        // the list non-empty for the random index, whose upper bound is exclusive.
        if (open.Count == 0) return null;
        var picked = open[Random.Shared.Next(open.Count)];
        // Taking over the offer's id lets CheckInstallRewardContent recognise the card at a tap
        // and send it to ReqCanJoin.
        c.contentID = (int)picked.GetLong("contents_id");
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.CHANCE_FAMILYGAME_IMP, [picked.GetString("tracking_code"), "IMP"]);
        return picked;
    }

    /// <summary>
    /// The three fallback buttons: the lobby's wanted keys in ascending order, then consecutive
    /// values from the first fill (6 on the PC portal store, else 4 while the family games show, else
    /// 6 when free charge is hidden, else 5). A slot above 7 shows no button.
    /// </summary>
    public void SetBtnMsgOrder()
    {
        // Only the presence of a key counts. With keys 0 and 3 wanted the first two slots become 0
        // and 3, and the third takes the first fill value, for example 4 while family games show.
        var wanted = lobbyState.chargeBtnOrder;
        var slot = 0;
        for (var key = 0; key <= 7 && slot < _btnMsgIndex.Length; key++)
            if (wanted.ContainsKey((eCHARGE_BTN_IDX)key)) _btnMsgIndex[slot++] = (eCHARGE_BTN_IDX)key;
        // Three wanted keys leave nothing to fill, so the store and hidden scenes are not
        // consulted.
        if (slot == _btnMsgIndex.Length) return;
        var gateway = CoreServices.SceneGateway;
        var fill = QTL_Environment.Instance.isQuilnStorePC ? 6
            : !gateway.IsHiddenScene(pConst.Move.FamilyGame) ? 4
            : gateway.IsHiddenScene(pConst.Move.FreeCharge) ? 6 : 5;
        // Starting at 6 with no wanted keys gives 6, 7 and 8, and the last of these shows no
        // button; starting at 5 gives 5, 6 and 7.
        for (; slot < _btnMsgIndex.Length; slot++) _btnMsgIndex[slot] = (eCHARGE_BTN_IDX)fill++;
    }

    /// <summary>
    /// False without an install offer; the answer reflects lobbyState at the moment of the call.
    /// </summary>
    public bool CheckInstallRewardContent(int contentID) =>
        lobbyState.installRewardChanceInfo?.GetList("contents") is { } list
        && list.Exists(o => o is JsonDictionary d && d.GetLong("contents_id") == contentID);

    /// <summary>A tap on card <paramref name="idx"/>; <paramref name="forced"/> replays a video card the player paid for.</summary>
    public void OnChancePurchase(int idx, CallBackPurchaseResult callback, ChangeJoinPopupList_0? changeJoinPopup, bool forced)
    {
        // An index outside contents is ignored, which also covers a tap after the cards were
        // cleared.
        if (idx < 0 || idx >= contents.Count) return;
        var c = contents[idx];
        if (c.linkType == eLINK_TYPE.X)
        {
            // Names the chance set and card to the purchase manager before any branch, because the
            // purchase built in Buy is not given these ids.
            PurchaseManager.Expect()?.SetChanceInfo(chanceID, chanceSetID, c.contentID, c.contentNo, lobbyState.isChanceFloatingClick);
            switch (c.contentType)
            {
                case eCHANCE_CONTENT_TYPE.kVideo:
                    // Prepared before the choice below, since both video paths pass it on through
                    // PlayVideo.
                    rewardMoney = QTLDivMoney.getDivMoneyString(c.reward, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);
                    // Price type "E" plays at once, without a purchase and whatever forced says.
                    if (c.priceType == "E")
                    {
                        PlayVideo(RewardedVideoUnit.AllIn_1x);
                        return;
                    }
                    // A first tap on any other video card goes to Buy with the dia page; the
                    // forced call plays the video instead, so the player is not charged again, and
                    // leaves callback unused.
                    if (forced)
                    {
                        PlayVideo(RewardedVideoUnit.AllIn_Dia);
                        return;
                    }
                    Buy(c, callback, PurchaseBase.eBUY_PAGE.CHANNEL_DIA_CHANCE);
                    return;
                case eCHANCE_CONTENT_TYPE.kEtc:
                    Etc(c, changeJoinPopup);
                    return;
                default:
                    Buy(c, callback, buyPage);
                    return;
            }
        }
        // Every link type other than X needs an address, so a card without one does nothing.
        if (c.url.Length == 0) return;
        switch (c.linkType)
        {
            case eLINK_TYPE.CMD: EventLinks.RunCommand(c.url); break;
            case eLINK_TYPE.I: EventLinks.MoveTo(c.url); break;
            case eLINK_TYPE.OA:
                // The click is tracked before the choice, so it counts for both ways on.
                AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.CHANCE_OA_CLICK, [c.trackingCode, "CLICK"]);
                // A card from the install offer goes through the join check; any other app card
                // opens the AppLink scene with its package name and url.
                if (CheckInstallRewardContent(c.contentID)) ReqCanJoin(c);
                else QRVHandle.ChangeScene(pConst.Move.AppLink, false, [c.packageName, c.url]);
                break;
            default:
                // Must be set before the request, as the answer looks up the card by this index.
                hashIdx = idx;
                RequestHashKey(c.url);
                break;
        }
    }

    private void PlayVideo(RewardedVideoUnit unit)
    {
        // A set videoPlayer replaces the video manager completely, so that manager is not touched.
        if (videoPlayer != null) videoPlayer(unit, rewardMoney);
        else QTL_RewardedVideo.Instance.Show(unit, rewardMoney, null);
    }

    private void Etc(ChanceContents c, ChangeJoinPopupList_0? changeJoinPopup)
    {
        // A contentID outside the handled cases does nothing.
        switch ((eCHANCE_CONTENT_ETC)c.contentID)
        {
            case eCHANCE_CONTENT_ETC.kFreeCharge: QRVHandle.ChangeScene(pConst.Move.FreeCharge); break;
            case eCHANCE_CONTENT_ETC.kChangeJoin: changeJoinPopup?.OnQNJoin(null!); break;
            case eCHANCE_CONTENT_ETC.kAuth:
                // Identity verification is not started on the GOOGLE_PINDU store; elsewhere the
                // result comes back to QNCallBackOpenMemberApprove.
                if (QTL_Environment.Instance.storeType != eSTORE_TYPE.GOOGLE_PINDU)
                    CiUpdator.RunAsEvent("CERTEVENT", new QNHandleConnectPortal(new QNHandle()), QNCallBackOpenMemberApprove);
                break;
        }
    }

    private void Buy(ChanceContents c, CallBackPurchaseResult callback, PurchaseBase.eBUY_PAGE page)
    {
        // The pattern covers both letters, so "C" and "M" cards go to the cash manager only on the
        // portal's PC edition; other price types there use the normal purchase.
        if (QTL_Environment.Instance.isQuilnStorePC && c.priceType is "C" or "M")
        {
            QuilnCashManager.Instance.PurchaseGoods(callback, c, false);
            return;
        }
        var goodsId = c.isMarket ? c.storeGoodsID : c.goodsID.ToString(CultureInfo.InvariantCulture);
        // The page argument, not the buyPage field, is passed on, which lets video cards be booked
        // under CHANNEL_DIA_CHANCE.
        new PurchaseLuckyChance(callback, PurchaseBase.eTYPE.NONE, c.price, goodsId, c.DisplayName, c.detailImg, c.isMarket, c.reward, c.rewardMarble, page)
            .CheckDetailPopup(false);
    }

    public void ReqCanJoin(ChanceContents card) =>
        EventLinks.CanJoin(Requests, card.ssn, card.packageName, card.url, QNHandle.eQN_INSTALL_REFERRER_EVENT_CODE.C, "CI");

    /// <summary>Signs a card's address; the card at <see cref="hashIdx"/> then moves by its link type.</summary>
    public void RequestHashKey(string url) =>
        Requests.SignedUrl(url, signed =>
        {
            // Checked again because contents may have been cleared or refilled with fewer cards
            // before the answer arrives.
            if (hashIdx < 0 || hashIdx >= contents.Count) return;
            var type = contents[hashIdx].linkType;
            if (!EventLinks.OpenSigned(type, signed, nameof(pConst.Move.Channel))) return;
            // Only an OW link whose address was opened goes on to the Channel scene change.
            if (type == eLINK_TYPE.OW) QRVHandle.ChangeScene(pConst.Move.Channel, true);
        });

    public void QNCallBackOpenMemberApprove(string jsonString, CiUpdator.ErrorCode errorCode)
    {
        // Only success shows a message here; other codes end silently.
        if (errorCode == CiUpdator.ErrorCode.NoError)
            StartupServices.Popups.MessageBox("본인인증이 완료되었습니다.\n완료 보상은 선물함에서 확인하세요.", eQTL_POPUP_GOTO.CHANNEL);
    }
}

/// <summary>A chance set with the three 8-row tables of the fallback buttons.</summary>
public sealed class ChanceInfo(ChannelShared lobbyState) : ChanceInfo_0(lobbyState)
{
    /// <summary>
    /// Row n of this table, BTN_MOVE_LIST and BTN_ICON_LIST describes the same button, and
    /// SetBtnMsgOrder works with these row numbers: 4 is family games, 5 free charge, 6 events. A
    /// reordered row must move in all three tables, and the fill values there must follow.
    /// </summary>
    public static readonly IReadOnlyList<string> BTN_MSG_LIST =
    [
        "보유한\n선물받기", "퀘스트 완료\n보상받기", "구슬 > 머니\n교환하기", "보관한 머니\n출금하기",
        "패밀리게임\n시작하기", "무료충전소\n확인하기", "이벤트\n참여하기", "미션\n달성하기",
    ];

    /// <summary>
    /// Rows 1 and 7 both lead to Mission but carry different texts, so a target does not identify
    /// its row.
    /// </summary>
    public static readonly IReadOnlyList<pConst.Move> BTN_MOVE_LIST =
    [
        pConst.Move.MyBagGift, pConst.Move.Mission, pConst.Move.MarbleWorld, pConst.Move.SafeBoxOut,
        pConst.Move.FamilyGame, pConst.Move.FreeCharge, pConst.Move.EventPopup, pConst.Move.Mission,
    ];

    public static readonly IReadOnlyList<string> BTN_ICON_LIST =
    [
        "tip_icon_gift", "tip_icon_mission", "tip_icon_777vevari", "tip_icon_safe",
        "tip_icon_familygame", "tip_icon_freecharge", "tip_icon_event", "tip_icon_mission",
    ];
}
