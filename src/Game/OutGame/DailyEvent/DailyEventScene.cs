/*
 * Runs the daily event from loading to reward: Start binds the screen and requests the
 * information, and ResEventInfo stores counts, prices, goods and states before drawing them. A tap
 * records its ddakji in clickIdx, then opens a popup, starts a paid flip or sends the reward
 * request. RepEventJoin stores the new states and assets and opens the result popup; the drawing
 * waits until ProcessComplete. clickIdx ties these steps together, since the request, the result
 * popup, the purchase callback and ProcessComplete all read it, so it must not change between a
 * tap and its completion.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel;
using Matgo.Game.OutGame.Channel.Event;
using Matgo.Game.OutGame.Store;
using Matgo.Game.OutGame.Kit.Purchase.QuilnCash;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.DailyEvent;

/// <summary>
/// The daily step event "DailyEvent": six ddakji earned by the day's games, whose states, steps, prices and
/// rewards the server decides. A tap picks the popup or the request; the king always pays (dia, or portal
/// cash on the PC portal edition), the master's special step marbles; the answers write the assets.
/// </summary>
public sealed partial class DailyEventScene : QRVScene<DailyEventScene>, CallBackPurchaseResult, IChannelEventHandler, ITicketChoice
{
    public const string SceneName = "DailyEvent";
    public const string InfoPath = "event/step_event_info", RewardPath = "event/step_event_reward", QuilnCashPath = "quilncash/info";

    /// <summary>
    /// The numbers are used directly: as indexes into isJoinState, as the "step" sent with a reward
    /// request and as the offset from resultNormal1. max is the count and also means that nothing
    /// has been tapped.
    /// </summary>
    public enum DdakjiType { normal0 = 0, normal1 = 1, normal2 = 2, normal3king = 3, pro = 4, master = 5, max = 6 }
    public enum DdakjiState { notEnough = 0, enough = 1, complete = 2, again = 3 }
    /// <summary>
    /// step0 to step3 mirror the server's "game_step"; complete is derived in SetEventInfo from the
    /// last step together with a complete status.
    /// </summary>
    public enum ProDdakjiStep { step0 = 0, step1 = 1, step2 = 2, step3 = 3, complete = 4, max = 5 }
    /// <summary>
    /// Same scheme with one more step: step4special is paid with marbles, and complete is derived.
    /// </summary>
    public enum MasterDdakjiStep { step0 = 0, step1 = 1, step2 = 2, step3 = 3, step4special = 4, complete = 5, max = 6 }

    public DdakjiType clickIdx = DdakjiType.max;
    public DdakjiState[] isJoinState = new DdakjiState[(int)DdakjiType.max];
    public int normalGameCount, proGameCount, masterGameCount;
    public int useDiaForNormal, useMarbleForMaster;
    /// <summary>
    /// Flips the king has left, overwritten by "nbox_cnt" in each answer; the screen shows
    /// maxKingCount minus this.
    /// </summary>
    public int kingBubbleCount = 3;
    public readonly int maxKingCount = 3;
    public ProDdakjiStep proDdakjiStep;
    public MasterDdakjiStep masterDdakjiStep;
    /// <summary>
    /// Lowest entry money found by ReadJoinMinimums; 0 means none was found, and a balance of 0 or
    /// more then never counts as too low.
    /// </summary>
    public long proJoinMinMoney, masterJoinMinMoney;
    /// <summary>
    /// Goods fields as text under their JSON names, parsed only when a purchase starts. They are
    /// empty until the information answer arrives.
    /// </summary>
    public Dictionary<string, string> normalGoodsInfo = new(), proTicketGoodsInfo = new(), masterTicketGoodsInfo = new();
    public string? rewardMoney { get; private set; }
    public string proTicketContentText { get; private set; } = "";
    public string masterTicketContentText { get; private set; } = "";
    public ChannelEventInfo? infoBanner;
    private IChannelEventHandler? _channelEventHandler;
    /// <summary>The lobby's handler of a tapped event, made on first use.</summary>
    public IChannelEventHandler channelEventHandler { get => _channelEventHandler ??= OutGameFeatures.Lobby.NewEventHandler(); set => _channelEventHandler = value; }
    /// <summary>
    /// Taps are dropped while this is true; ProcessComplete sets it back to false.
    /// </summary>
    public bool isIgnoreFastClicked;
    public DailyPopupList? popupList;
    public bool proShown = true, masterShown = true;

    private readonly QRVHandle qrvHandle = new();

    /// <summary>Where the scene's requests go: its own facade unless a test listens.</summary>
    public Kit.MoneyWebRequest? send;

    private void Send(string path, JsonDictionary param, QRVManager.delegateBusinessContents receiver)
    {
        if (send is { } s) s(path, param, receiver);
        else qrvHandle.ReqBusinessContentsJson(path, param, receiver, showLoading: true);
    }

    private static bool IsPortalCashEdition => QTL_Environment_0.Instance.isQuilnStorePC;

    protected override void Start()
    {
        SoundManager.Expect()?.SetBGMVolume(0.3f);
        eventBanner?.CleanTexture();
        ReadJoinMinimums();
        // Comes before the request because the answer's drawing uses the bound children, and a
        // listener in send may answer at once.
        BindScreen();
        ReqEventInfo();
        AssetUpdate();
    }

    protected override void OnDisable()
    {
        // Restores the full music volume that Start lowered to 0.3.
        SoundManager.Expect()?.SetBGMVolume(1f);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    /// <summary>The lowest active minimum of the selected game's pro (type 4) and master (type 5) channels; 0 without an entry.</summary>
    public void ReadJoinMinimums()
    {
        // The channel map is keyed by the selected game's number written as text.
        var key = ((int)OutGameFeatures.Lobby.SelectedGame).ToString(CultureInfo.InvariantCulture);
        if (GameData.gameInfo.categoryInfo is not { } map || !map.ContainsKey(key)) return;
        var list = ChannelLists.ListOf(map, key);
        GlobalPopup_0.AssertToIntro(list is { Count: > 0 }, "DE000", "the selected game has no channels");
        foreach (var c in list!)
        {
            // A held 0 is replaced by whatever comes next, and once a real minimum is held, zeros
            // are passed over. Minimums of 0, 500, 300 and 0 give 0, 500, 300 and finally 300.
            if (c.channelType == 4 && (proJoinMinMoney == 0 || (c.activeMinMoney != 0 && c.activeMinMoney < proJoinMinMoney))) proJoinMinMoney = c.activeMinMoney;
            if (c.channelType == 5 && (masterJoinMinMoney == 0 || (c.activeMinMoney != 0 && c.activeMinMoney < masterJoinMinMoney))) masterJoinMinMoney = c.activeMinMoney;
        }
    }

    public void ReqEventInfo()
    {
        var request = new StepEventInfoRequest();
        Send(request.Path, request.ToJson()!, ResEventInfo);
    }

    /// <summary>
    /// Stores everything before drawing: ShowBanner reads infoBanner, and ProcessEventInfo reads
    /// the states SetEventInfo writes, so moving either call up would draw old values.
    /// </summary>
    public void ResEventInfo(string url, string json)
    {
        var read = StepEventInfoAnswer.Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        // A failed read carries no answer, so assets, counts and states stay as they were.
        if (read.Answer is not { } info) return;
        GameData.assetInfo.Apply(info.Assets);
        (normalGameCount, useDiaForNormal) = (info.NormalPlays, info.NormalDia);
        proGameCount = info.ProPlays;
        (masterGameCount, useMarbleForMaster) = (info.MasterPlays, info.MasterMarbles);
        // The portal cash edition pays the king with portal cash, so the dia goods are not kept
        // there.
        if (!IsPortalCashEdition) normalGoodsInfo = TextMap(info.DiaGoods, "goods_id", "goods_name", "goods_price", "store_goods_id");
        proTicketGoodsInfo = TextMap(info.ProTicket, "goods_name", "goods_price", "reward_money");
        masterTicketGoodsInfo = TextMap(info.MasterTicket, "goods_name", "goods_price", "reward_money");
        infoBanner = ReadBanner(info.Banner);
        ShowBanner();
        SetEventInfo(info.Value);
        ProcessEventInfo();
    }

    /// <summary>The screen's event banner, or none.</summary>
    public static ChannelEventInfo? ReadBanner(JsonDictionary? b) => b == null ? null : new ChannelEventInfo
    {
        imgUrl = b.GetString("img"), link = b.GetString("link").Trim(), detailImgUrl = b.GetString("detail_img"),
        title = b.GetString("name").Replace("<br>", "\n", StringComparison.Ordinal), start = b.GetString("start_date"), end = b.GetString("end_date"),
        endingUrl = b.GetString("ending_url").Trim(), imgHeight = (int)b.GetLong("popup_img_height"), imgWidth = (int)b.GetLong("popup_img_width"),
        trackingCode = b.GetString("tracking_code"), packageName = b.GetString("game_package_name"), eventKey = b.GetString("event_key"),
        newCheck = (int)b.GetLong("new_check"),
    };

    /// <summary>
    /// Each requested key gets an entry, with "" for a missing or null value, so readers need no
    /// check for absent keys. A numeric 4900 becomes "4900" whatever the device's language.
    /// </summary>
    private static Dictionary<string, string> TextMap(JsonDictionary d, params string[] keys) =>
        keys.ToDictionary(k => k, k => d.TryGetValue(k, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "");

    /// <summary>The six states of "user_step_info"; "again" is kept as "enough".</summary>
    public void SetEventInfo(JsonDictionary value)
    {
        var steps = value.GetDictionary("user_step_info");
        GlobalPopup_0.AssertToChannel(steps != null, "DE020", "step event answer without its states");
        // "N1" to "N4" fill indexes 0 to 3, the last being the king.
        for (int i = 0; i < 4; i++) isJoinState[i] = State(steps!.GetLong("N" + (i + 1)));
        var pro = steps!.GetDictionary("P");
        // Without "P" the pro block is hidden, and its state and step keep their previous values.
        proShown = pro != null;
        if (pro != null)
        {
            isJoinState[(int)DdakjiType.pro] = State(pro.GetLong("status"));
            var step = (int)pro.GetLong("game_step");
            // Uses the state stored two lines above, so the order matters. Step 3 with status 2
            // becomes complete, and step 3 with status 1 stays step3. Step 1 with status 2 stays
            // step1, and a step of 7 that is not complete is clamped to step3.
            proDdakjiStep = step >= 3 && isJoinState[(int)DdakjiType.pro] == DdakjiState.complete ? ProDdakjiStep.complete : (ProDdakjiStep)Math.Clamp(step, 0, 3);
        }
        var master = steps.GetDictionary("M");
        masterShown = master != null;
        if (master != null)
        {
            isJoinState[(int)DdakjiType.master] = State(master.GetLong("status"));
            var step = (int)master.GetLong("game_step");
            // Step 4 with status 1 gives step4special, the paid flip; with status 2 it gives
            // complete.
            masterDdakjiStep = step >= 4 && isJoinState[(int)DdakjiType.master] == DdakjiState.complete ? MasterDdakjiStep.complete : (MasterDdakjiStep)Math.Clamp(step, 0, 4);
        }
        kingBubbleCount = (int)steps.GetLong("nbox_cnt");
    }

    /// <summary>
    /// Numbers other than 1, 2 and 3 count as notEnough, so an unknown status cannot start a flip.
    /// </summary>
    private static DdakjiState State(long v) => v switch { 1 or 3 => DdakjiState.enough, 2 => DdakjiState.complete, _ => DdakjiState.notEnough };

    /// <summary>The ddakji a tapped object names; an unknown name picks the first.</summary>
    public static DdakjiType TypeOf(string name) => name switch
    {
        "Normal2" => DdakjiType.normal1, "Normal3" => DdakjiType.normal2, "Normal4" => DdakjiType.normal3king,
        "Pro" => DdakjiType.pro, "Master" => DdakjiType.master, _ => DdakjiType.normal0,
    };

    private long MoneyWithSafe => GameData.assetInfo.currMoney + GameData.assetInfo.safeBoxMoney;

    /// <summary>
    /// For pro and master, popup 1 means the money, safe included, is below the channel minimum,
    /// and popup 0 means it reaches it. With a minimum of 500, 300 in hand and 250 in the safe make
    /// 550, which gives proNotEnough0.
    /// </summary>
    private DailyPopupList.DailyEventPopupType NotEnough(DdakjiType t) => t switch
    {
        DdakjiType.pro => MoneyWithSafe < proJoinMinMoney ? DailyPopupList.DailyEventPopupType.proNotEnough1 : DailyPopupList.DailyEventPopupType.proNotEnough0,
        DdakjiType.master => MoneyWithSafe < masterJoinMinMoney ? DailyPopupList.DailyEventPopupType.masterNotEnough1 : DailyPopupList.DailyEventPopupType.masterNotEnough0,
        _ => DailyPopupList.DailyEventPopupType.normalNotEnough,
    };

    private void Open(DailyPopupList.DailyEventPopupType type) => popupList?.OnOpenPopup(type, null);

    /// <summary>
    /// Checks run from general to specific: a ddakji not yet earned stops first, then the order of
    /// the normal ones, and only then payment or request. Whatever gets past them uses the clickIdx
    /// set here.
    /// </summary>
    public void OBB_OnClickEventButton(SceneObject? tapped)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        if (isIgnoreFastClicked || tapped == null) return;
        var t = clickIdx = TypeOf(tapped.Name);
        var i = (int)t;
        if (isJoinState[i] == DdakjiState.notEnough)
        {
            Open(NotEnough(t));
            return;
        }
        if (i <= (int)DdakjiType.normal3king)
        {
            // An earlier ddakji that is ready but not flipped blocks this one: with "N1" ready, a
            // tap on "Normal3" finds it at j = 0 and opens normalOrder. Earlier ones that are
            // complete or not yet earned do not block.
            for (int j = 0; j < i; j++)
                if (isJoinState[j] == DdakjiState.enough)
                {
                    Open(DailyPopupList.DailyEventPopupType.normalOrder);
                    return;
                }
            if (t == DdakjiType.normal3king)
            {
                // The flips left decide here and not the state, since the king can be flipped
                // several times a day.
                if (kingBubbleCount > 0) ProcessCharge(useDiaForNormal, t, PurchaseBase.eBUY_PAGE.DDAKJI_OPEN);
                else Open(DailyPopupList.DailyEventPopupType.normalCompleteToday);
            }
            else if (isJoinState[i] == DdakjiState.complete) Open(DailyPopupList.DailyEventPopupType.normalAlreadyJoin);
            else ReqEventJoin();
            return;
        }
        if (t == DdakjiType.pro)
        {
            // The step decides, because a ddakji with several steps is finished only after the
            // last one.
            if (proDdakjiStep == ProDdakjiStep.complete) Open(DailyPopupList.DailyEventPopupType.proCompleteToday);
            else ReqEventJoin();
            return;
        }
        // Only step4special costs marbles; the steps before it go straight to the reward request.
        if (masterDdakjiStep == MasterDdakjiStep.step4special) ProcessCharge(useMarbleForMaster, t, PurchaseBase.eBUY_PAGE.DDAKJI_OPEN);
        else if (masterDdakjiStep == MasterDdakjiStep.complete) Open(DailyPopupList.DailyEventPopupType.masterCompleteToday);
        else ReqEventJoin();
    }

    /// <summary>A paid flip: a confirmation when the price is held, else the edition's top-up or dia purchase.</summary>
    public void ProcessCharge(int price, DdakjiType kind, PurchaseBase.eBUY_PAGE buyPage)
    {
        var a = GameData.assetInfo;
        if (kind == DdakjiType.master)
        {
            // Holding exactly the price is enough: 10 marbles against a price of 10 open the
            // confirmation.
            Open(a.marbleCnt < price ? DailyPopupList.DailyEventPopupType.NotEnoughMarble : DailyPopupList.DailyEventPopupType.masterTurnCheck);
            return;
        }
        // The other ddakji have no price, so a call for one of them does nothing.
        if (kind != DdakjiType.normal3king) return;
        if (IsPortalCashEdition)
        {
            Open(a.quilnCash < price ? DailyPopupList.DailyEventPopupType.NotEnoughQuilnCash : DailyPopupList.DailyEventPopupType.normalTurnCheckPC);
            return;
        }
        if (a.diaCnt >= price)
        {
            Open(DailyPopupList.DailyEventPopupType.normalTurnCheckMOB);
            return;
        }
        // TryParse leaves goodsPrice at 0 when the text is missing or not a whole number. The
        // scene passes itself as the receiver, so the result comes back through OnPurchaseResult.
        int.TryParse(normalGoodsInfo.GetValueOrDefault("goods_price"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var goodsPrice);
        new PurchaseDia(this, buyPage, goodsPrice, normalGoodsInfo.GetValueOrDefault("store_goods_id") ?? "", normalGoodsInfo.GetValueOrDefault("goods_name") ?? "",
            "", "", "", "", PurchaseBase.eDETAIL_TYPE.NONE, "").CheckDetailPopup(true);
    }

    /// <summary>Starts the portal-cash top-up with the scene as its receiver.</summary>
    public void StartQuilnCashCharge() => QuilnCashManager.Instance.ProcessQuilnCashCharge(this);

    /// <summary>
    /// Sends the ddakji held in clickIdx, so a tap must have set it first; max would go out as step
    /// 6.
    /// </summary>
    public void ReqEventJoin()
    {
        var request = new StepEventRewardRequest(clickIdx);
        Send(request.Path, request.ToJson()!, RepEventJoin);
    }

    public void RepEventJoin(string url, string json)
    {
        var read = StepEventRewardAnswer.Read(json);
        // Every code of the feature ends the handling back to the lobby, before any state or amount changes.
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } reward) return;
        // Stores the states without redrawing, so the screen keeps its old look until
        // ProcessComplete.
        SetEventInfo(reward.Value);
        GameData.assetInfo.Apply(reward.Assets);
        // Turns the server's separator into readable text: "A|B" becomes "A & B".
        rewardMoney = reward.GoodsText.Replace("|", " & ", StringComparison.Ordinal);
        Open(ResultPopupOf(clickIdx, reward.ResultCode));
    }

    /// <summary>The popup a reward answer's code opens for the tapped ddakji.</summary>
    public DailyPopupList.DailyEventPopupType ResultPopupOf(DdakjiType t, int code)
    {
        var normal = t <= DdakjiType.normal3king;
        // For code 1 the normal ddakji number is added to resultNormal1, so normal2 opens the
        // popup two places after it; the four normal results must stay consecutive in the popup
        // enum. Codes 4, 7 and -2 have a popup only for normal ddakji and give none for pro and
        // master.
        return code switch
        {
            1 => t switch
            {
                DdakjiType.pro => DailyPopupList.DailyEventPopupType.resultPro,
                DdakjiType.master => DailyPopupList.DailyEventPopupType.resultMaster,
                _ => DailyPopupList.DailyEventPopupType.resultNormal1 + (int)t,
            },
            4 or 7 => normal ? DailyPopupList.DailyEventPopupType.normalAlreadyJoin : DailyPopupList.DailyEventPopupType.none,
            5 => DailyPopupList.DailyEventPopupType.none,
            6 => NotEnough(t),
            -2 => normal ? DailyPopupList.DailyEventPopupType.normalOrder : DailyPopupList.DailyEventPopupType.none,
            -1 => DailyPopupList.DailyEventPopupType.OpenFailStarLimit,
            _ => DailyPopupList.DailyEventPopupType.unKnownError,
        };
    }

    /// <summary>After a result popup: the tapped ddakji's state moves on, then it is drawn again and taps are taken again.</summary>
    public void ProcessComplete()
    {
        switch (clickIdx)
        {
            case DdakjiType.normal3king:
                if (IsPortalCashEdition) ReqQuilnCashInfo();
                // Runs before the king is redrawn, so the note it colours is picked from the
                // description still showing.
                SetKingDdakjiOpenRemainCount();
                // With flips left, the king keeps the state the reward answer gave it.
                if (kingBubbleCount == 0) isJoinState[3] = DdakjiState.complete;
                break;
            case DdakjiType.pro:
                // True only for complete, as SetEventInfo clamps the other steps to step3; an
                // unfinished pro keeps the answer's state and step.
                if (proDdakjiStep > ProDdakjiStep.step3)
                    (isJoinState[4], proDdakjiStep) = (DdakjiState.complete, ProDdakjiStep.complete);
                break;
            case DdakjiType.master:
                if (masterDdakjiStep > MasterDdakjiStep.step4special)
                    (isJoinState[5], masterDdakjiStep) = (DdakjiState.complete, MasterDdakjiStep.complete);
                break;
            // The first three are flipped once, so a finished result completes them.
            case < DdakjiType.normal3king:
                isJoinState[(int)clickIdx] = DdakjiState.complete;
                break;
        }
        AssetUpdate();
        // Without a tap clickIdx is max, which has no entry in isJoinState.
        if (clickIdx != DdakjiType.max) SetImageByState(clickIdx);
        isIgnoreFastClicked = false;
    }

    public void ReqQuilnCashInfo()
    {
        var request = new QuilnCashInfoRequest();
        Send(request.Path, new JsonDictionary(), ResQuilnCashInfo);
    }

    public void ResQuilnCashInfo(string url, string json)
    {
        var read = QuilnCashInfoAnswer.Read(json);
        // A failure here goes to the intro, unlike the event's own two answers, which go to the
        // channel.
        GlobalPopup_0.AssertToIntro(read.Ok, read.ErrorCode, read.Reason);
        // An answer without cash leaves the held amounts alone.
        if (read.Answer?.Cash is { } cash) GameData.assetInfo.Apply(cash);
    }

    public void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase info)
    {
        // Goes by the result code; any other outcome ends here without a flip.
        if (result != PurchaseBase.ePURCHASE_RESULT.SUCCESS) return;
        if (IsPortalCashEdition) ReqQuilnCashInfo();
        // The flip the purchase was made for follows at once, for the ddakji still held in
        // clickIdx.
        ReqEventJoin();
    }

    /// <summary>
    /// The last argument stores the popup's goods line, which ITicketChoice later hands out as
    /// ProTicketText.
    /// </summary>
    public void PurchaseProTicket() => PurchaseTicket("pro", proTicketGoodsInfo, "입장권을 구매하시면\n프로 채널에서 바로 플레이 하실 수 있습니다.", t => proTicketContentText = t);

    public void PurchaseMasterTicket() => PurchaseTicket("master", masterTicketGoodsInfo, "입장권을 구매하시면\n마스터 채널에서 바로 플레이 하실 수 있습니다.", t => masterTicketContentText = t);

    /// <summary>
    /// Answers from the last tap, so it is false for master and also before a first tap.
    /// </summary>
    bool ITicketChoice.ProTicketChosen => clickIdx == DdakjiType.pro;
    string ITicketChoice.ProTicketText => proTicketContentText;
    string ITicketChoice.MasterTicketText => masterTicketContentText;

    private void PurchaseTicket(string kind, Dictionary<string, string> goods, string description, Action<string> keep)
    {
        // Both amounts must parse, so nothing opens while the goods map is still empty.
        if (!long.TryParse(goods.GetValueOrDefault("reward_money"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var reward)
            || !long.TryParse(goods.GetValueOrDefault("goods_price"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var price)) return;
        var popup = PurchasePopupListBefore_0.Expect()?.OpenPopup<TicketChargePopup>(BEFORE.DDAKJI_TICKET);
        if (popup == null) return;
        var line = goods.GetValueOrDefault("goods_name") + " (" + QTLDivMoney.getDivMoneyString(reward, 2, true, QTLDivMoney.MONEY_TYPE.GOLD) + ")";
        // Kept before the popup receives the scene as its ticketChoice, so the text it can ask for
        // is already this purchase's.
        keep(line);
        popup.ticketChoice = this;
        // The price gets group separators: 4900 reads "4,900원".
        popup.SetPopup(null, [kind, description, line, string.Format(CultureInfo.InvariantCulture, "{0:N0}", price) + "원"]);
    }

    public void OnEventClick(ChannelEventInfo? info, string defaultCallbackUrl, bool isAgain) => channelEventHandler.OnEventClick(info, defaultCallbackUrl, isAgain);

    public void OBB_OnClickBanner()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        // The banner's ending address goes along as the default callback; without a banner a tap
        // only plays the sound.
        if (infoBanner != null) OnEventClick(infoBanner, infoBanner.endingUrl, true);
    }

    public void OBB_OnClickCloseButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        QRVHandle.ChangeScene(pConst.Move.EventPopup);
    }

    /// <summary>
    /// Leaves to the same place as the close button, without the button sound.
    /// </summary>
    public override void OnClickBackKey() => QRVHandle.ChangeScene(pConst.Move.EventPopup);

    public void OBB_OnClickNoticeButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        Open(DailyPopupList.DailyEventPopupType.notice);
    }
}
