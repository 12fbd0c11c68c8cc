/*
 * Runs the lobby's popup chain one step at a time. OnOpenAutoPopup records the step, whether the
 * chain asked for it and how to resume, then opens the popup; the popup's close comes back to
 * OnCloseAutoPopup, which acts on the button and usually calls Advance. The fields autoPopup,
 * isAutoPopup and chainResume tie the two halves together, so they must be set before a popup
 * opens. Steps the base does not know go to the game's subclass. The static class beside it holds
 * the list on screen for callers elsewhere.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Game.OutGame.Channel.Popups;

/// <summary>The lobby's popup list registered first in the lobby on screen, or none.</summary>
public static class ChannelPopupList_0
{
    /// <summary>
    /// Held outside the generic class because a static field there would exist once for each T.
    /// </summary>
    internal static readonly ProcessSlot<ChannelPopupList> Slot = new();

    /// <summary>A list that went with its scene counts as none.</summary>
    public static ChannelPopupList? Instance => Slot.Value;

    /// <summary>Navigation's event-list target: only in the lobby or the event scene; opens the list, or reloads it when forced.</summary>
    public static bool TryShowEventListPopup(bool forced)
    {
        // False means the list was not handled here and navigation has to go its own way. An event
        // list that is already open and not forced is left untouched, yet the answer is still
        // true.
        if (QRVHandle_0.currentScene is not (pConst.Move.Channel or pConst.Move.EventPopup) || Instance is not { } list) return false;
        if (!list.IsEventListPopupOn()) list.OpenEventListPopup();
        else if (forced) list.ReloadEventListPopup();
        return true;
    }
}

/// <summary>
/// The lobby's popup list: opens each step of the popup chain with its texts, runs each button's
/// action and advances the chain through the lobby when the step came from it. Steps opened by hand
/// (the flag off) never advance the chain, except those that always do.
/// </summary>
public abstract class ChannelPopupList_0<T> : PopupList, CallBackPurchaseResult where T : ChannelPopupList_0<T>
{
    public const string Folder = PopupFolders.Channel;

    protected static StaticPopupPrefab Entry(string name, ePOPUP_TYPE type = ePOPUP_TYPE.LOCAL_NORMAL) => new(Folder + name, type);

    public StaticPopupPrefab attend = Entry("Attend");
    public StaticPopupPrefab recommendUser = Entry("RecommendUser");
    public StaticPopupPrefab IsLoadFailDbSelfCareInfo = Entry("LoadFailDbSelfCareInfo");
    public StaticPopupPrefab levelUP = Entry("LevelUp");
    public StaticPopupPrefab reviewImprovePopup = Entry("ReviewImprove");
    public StaticPopupPrefab reviewPositivePopup = Entry("ReviewPositive");
    public StaticPopupPrefab reviewNegativePopup = Entry("ReviewNegative");
    public StaticPopupPrefab classRefill = Entry("ClassRefill");
    public StaticPopupPrefab assetOverForTopClass = Entry("AssetOverForTopClass");
    public StaticPopupPrefab assetOver = Entry("AssetOver");
    public StaticPopupPrefab classExtensionPopup = Entry("ClassExtension");
    public StaticPopupPrefab googleSubscriptionGracePopup = Entry("GoogleSubscriptionGrace");
    public StaticPopupPrefab googleSubscriptionHoldPopup = Entry("GoogleSubscriptionHold");
    public StaticPopupPrefab appleSubscriptionGracePopup = Entry("AppleSubscriptionGrace");
    public StaticPopupPrefab appleSubscriptionHoldPopup = Entry("AppleSubscriptionHold");
    public StaticPopupPrefab regularExtensionPopup = Entry("RegularExtension");
    public StaticPopupPrefab regularPaymentOKPopup = Entry("RegularPaymentOK");
    public StaticPopupPrefab remainClassMoneyGuidePopup = Entry("RemainClassMoneyGuide");
    public StaticPopupPrefab lotteryInfoPopup = Entry("LotteryInfo");
    public StaticPopupPrefab anonymousProfileChange = Entry("AnonymousProfileChange");
    public StaticPopupPrefab beginnerLevelEventPopup = Entry("BeginnerLevelEvent");
    public StaticPopupPrefab paybookCompensation = Entry("PaybookCompensation");
    public StaticPopupPrefab autoRefillPopup = Entry("AutoRefill");
    public StaticPopupPrefab moneyChargePopup = Entry("MoneyCharge");
    public StaticPopupPrefab luckyChancePopup1 = Entry("LuckyChance1");
    public StaticPopupPrefab luckyChancePopup2 = Entry("LuckyChance2");
    public StaticPopupPrefab freeRefillCountZeroNew = Entry("FreeRefillCountZeroNew");
    [ProcessLong("a popup's path and type, never changed")]
    public static readonly StaticPopupPrefab sosRequestPopup = Friend.SosRequestPopup_0.requestPopup;
    [ProcessLong("a popup's path and type, never changed")]
    public static readonly StaticPopupPrefab sosRescuePopup = Friend.SosRequestPopup_0.rescuePopup;
    [ProcessLong("a popup's path and type, never changed")]
    public static readonly StaticPopupPrefab sosSucceedPopup = Friend.SosRequestPopup_0.succeedPopup;
    public StaticPopupPrefab newsPopup = Entry("News");

    [ProcessLong("a popup's path and type, never changed")]
    public static readonly StaticPopupPrefab eventShowPopup = new("Popup/EventShowPopup/EventShowPopup", ePOPUP_TYPE.LOCAL_SCENE);

    /// <summary>The lobby's state of this visit, taken as the list is made and handed to the popups it opens.</summary>
    public ChannelShared lobbyState = LobbyVisit.Current.Channel;

    /// <summary>
    /// The step opened last, by the chain or by hand. The close receiver picks its case by this
    /// field and not by the popup it is given.
    /// </summary>
    public int autoPopup;
    /// <summary>
    /// True while the current step belongs to the chain and has not yet resumed it. It is cleared
    /// on resuming, so a second close of the same step does nothing.
    /// </summary>
    public bool isAutoPopup = true;
    /// <summary>The chain's resume for the step opened last from the chain; none when opened by hand.</summary>
    protected Action? chainResume;
    public Popup? luckyChancePopup;
    public readonly QNHandle qnHandle = new();
    public readonly PinduHandle pinduHandle = new();
    public EventShowPopupContextBuilder? eventShowPopupContextBuilder;
    public EventShowPopup? eventListPopup;
    public readonly QRVHandle_0 qrvHandle = new();
    /// <summary>The web request of the list's builders (the request facade unless a test sets it).</summary>
    public WebPopupContextBuilder<EventShowPopupContext>.Request? webRequest;

    /// <summary>The request every builder of the list sends.</summary>
    protected Task<QRVBuisinessContentsResult> Send(string path, JsonDictionary? param) =>
        webRequest is { } r ? r(path, param) : qrvHandle.ReqBusinessContentsJsonTask(path, param, true, false);

    protected override void Awake()
    {
        if (this is ChannelPopupList list) ChannelPopupList_0.Slot.Claim(list);
        // The self-care block steps open through this list's Instance, so one is added to the same
        // object when none exists yet.
        if (SelfcareBlockPopupList.Instance is null) SceneObject.AddComponent<SelfcareBlockPopupList>();
    }

    protected override void HandTo(SceneObject popup) => ChannelLayout.HandLobbyState(popup, lobbyState);

    protected override void OnDestroy()
    {
        // Gives the slot back, so Instance does not go on naming a list whose scene is gone.
        ChannelPopupList_0.Slot.Release(this);
        qrvHandle.Destroy();
    }

    /// <summary>
    /// Texts for popup parameters: Div writes money with the gold unit, Count writes a number of
    /// items such as the marble limit.
    /// </summary>
    protected static string Div(long amount) => QTLDivMoney.getDivMoneyString(amount, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);
    protected static string Count(long amount) => QTLDivMoney.getDivMoneyString(amount, 2, true, QTLDivMoney.MONEY_TYPE.COUNT);

    /// <summary>Opens an entry with <see cref="OnCloseAutoPopup"/> as receiver.</summary>
    protected Popup? OpenWithReceiver(StaticPopupPrefab entry, params string[] parameters)
    {
        var popup = OpenPopup<Popup>(entry);
        popup?.SetPopup(OnCloseAutoPopup, parameters);
        return popup;
    }

    public Popup? OpenPopup(StaticPopupPrefab entry) => OpenPopup<Popup>(entry);

    public bool OnOpenAutoPopup(Step popup, bool isAuto, string[]? pParams = null) => OnOpenAutoPopup((int)popup, isAuto, pParams);

    /// <summary>
    /// Opens a step's popup and tells whether one appeared (or is on its way: the lists built from an
    /// answer go on by themselves when they fail). A chain step's popup keeps the chain's resume.
    /// </summary>
    public bool OnOpenAutoPopup(int popup, bool isAuto, string[]? pParams)
    {
        autoPopup = popup;
        isAutoPopup = isAuto;
        // Taken at opening time, since the pending resume belongs to the step now being opened. A
        // step opened by hand gets null, which also drops one left from an earlier step.
        chainResume = isAuto ? ChannelServices.AutoPopup.PendingResume : null;
        // The set is taken before OpenStep runs. With A on screen before and A and B after, B is
        // new and the answer is true; a step whose condition failed leaves the set unchanged and
        // gives false.
        var before = ShownPopups();
        return OpenStep(popup, isAuto, pParams) || ShownPopups().Except(before).Any();
    }

    /// <summary>The popups on screen, to tell whether a step opened one.</summary>
    private static HashSet<SceneObject> ShownPopups() =>
        PopupManager.Instance is { } m ? m.popupList.Where(p => p.popupObj is { IsAlive: true }).Select(p => p.popupObj!).ToHashSet() : [];

    /// <summary>Opens the step's popup; true when it comes later from an answer.</summary>
    private bool OpenStep(int popup, bool isAuto, string[]? pParams)
    {
        var user = GameData.userInfo;
        var asset = GameData.assetInfo;
        switch ((Step)popup)
        {
            case Step.IsTopEventList:
            case Step.IsEventList:
                // The list opens only when the answer arrives, so the step reports true at once;
                // on an error BuildEventList advances the chain itself.
                BuildEventList(isAuto, context => ShowEventList(context));
                return true;
            case Step.IsSelfcareDMoneyBlock:
                SelfcareBlockPopupList.Instance?.OpenDMoneyBlockPopup(OnCloseAutoPopup);
                break;
            case Step.IsSelfcareUserPlayTimeBlock:
                SelfcareBlockPopupList.Instance?.OpenUserPlayTimeBlockPopup(OnCloseAutoPopup);
                break;
            case Step.IsLoadFailDbSelfCareInfo: OpenWithReceiver(IsLoadFailDbSelfCareInfo); break;
            case Step.IsPersonCert: GlobalPopup_0.OpenFriendCertPopup(OnCloseAutoPopup); break;
            case Step.IsLevelUp: OpenWithReceiver(levelUP); break;
            case Step.IsAttendance: OpenWithReceiver(attend); break;
            case Step.IsAnonymousProfileChange: OpenWithReceiver(anonymousProfileChange); break;
            // No receiver is set on this popup, so its close does not reach OnCloseAutoPopup;
            // MarkChain hands it the resume instead.
            case Step.IsRecommendUser: MarkChain(OpenPopup(recommendUser)); break;
            case Step.IsRegularExtension:
                OpenWithReceiver(regularExtensionPopup, user.autoPaymentClassName, user.autoPaymentRunningEndDate);
                break;
            case Step.IsRegularPaymentOK:
                var ok = OpenWithReceiver(regularPaymentOKPopup, user.autoPaymentLastPayDate, user.autoPaymentClassName,
                    PurchaseCompletePopup_0.GetItemText(user.autoPaymentGiveMoney, user.autoPaymentGiveMarble, user.autoPaymentRunning));
                // Set after the texts, so the renewal notice ends up with no purchase icon,
                // whatever its content began with.
                ok?.SceneObject.GetComponent<PurchaseCompletePopup_0>()?.SetPurchaseIcon(eUI_PURCHASETYPE.NONE);
                break;
            case Step.IsRemainClassMoneyGuide: OpenPopup(remainClassMoneyGuidePopup)?.SetPopup(OnCloseAutoPopup, []); break;
            case Step.IsClassRefill: OpenWithReceiver(classRefill, user.className, user.classRefillReward); break;
            case Step.IsMoneyOver:
                // The two popups take their texts by position and differ in number: the top class
                // has five, the others seven, with the end date of the excess and a closing word
                // added. The last amount adds wallet and safe box, so 300 held and 200 in the safe
                // show as 500.
                if (user.IsTopClass())
                    OpenWithReceiver(assetOverForTopClass, "머니", Div(asset.limitMoney), "머니는", Div(asset.extMoney), Div(asset.currMoney + asset.safeBoxMoney));
                else
                    OpenWithReceiver(assetOver, "머니", Div(asset.limitMoney), "머니는", QtlUtil.FunctionUtil.AsExtMoneyOverPopupDatetime(asset.extMoneyEndDate),
                        Div(asset.extMoney), Div(asset.currMoney + asset.safeBoxMoney), "머니를");
                break;
            case Step.IsDiaPlusExtension:
                // On the portal-store PC build this step opens nothing; the lucky and money offers
                // below stay available there through portal cash.
                if (!QTL_Environment.Instance.isQuilnStorePC)
                    PlusPurchase([Definition.ePLUS_PERIOD_TYPE.DIA, Definition.ePLUS_PERIOD_TYPE.SUPER_DIA], PurchaseBase.eBUY_PAGE.CHANNEL_DIAPLUS_EXTENSION, "plus_ex", false);
                break;
            case Step.IsLuckyPlusExtension:
                PlusPurchase([Definition.ePLUS_PERIOD_TYPE.LUCKY], PurchaseBase.eBUY_PAGE.CHANNEL_LUCKYPLUS_EXTENSION, "plus_lucky", true);
                break;
            case Step.IsMoneyPlusExtension:
                PlusPurchase([Definition.ePLUS_PERIOD_TYPE.MONEY, Definition.ePLUS_PERIOD_TYPE.SUPER_MONEY], PurchaseBase.eBUY_PAGE.CHANNEL_MONEYPLUS_EXTENSION, "plus_money", true);
                break;
            case Step.IsPlusMinReward:
                // Shows the first reward only; the others wait in the list until
                // ClosePlusMinReward has removed the one before. A null or empty list opens
                // nothing.
                if (lobbyState.plusMinRewardInfo is { Count: > 0 } rewards)
                    PurchasePopupListAfter_0.Expect()?.OpenPopup(PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP.PLUS_MIN_REWARD)?.SetPopup(OnCloseAutoPopup, [rewards[0], rewards[0]]);
                break;
            case Step.IsPaybookMinReward: OpenWithReceiver(paybookCompensation); break;
            case Step.IsClassExtension: OpenWithReceiver(classExtensionPopup, ClassExtensionTexts(user)); break;
            case Step.IsGoogleSubscriptionGrace: OpenWithReceiver(googleSubscriptionGracePopup); break;
            case Step.IsGoogleSubscriptionHold: OpenWithReceiver(googleSubscriptionHoldPopup); break;
            case Step.IsLuckyChanceNew:
                var shared = lobbyState;
                // Opens only when the offer for the current order is really there; the order then
                // decides between the first and the second lucky popup.
                if (shared.chanceInfo?.ContainsKey(shared.chanceOrder) == true)
                    luckyChancePopup = OpenWithReceiver(shared.chanceOrder == eCHANCE_SET_TYPE.kLuckyOne ? luckyChancePopup1 : luckyChancePopup2);
                break;
            case Step.IsFreeChargeGuideNew: OpenPopup(moneyChargePopup)?.SetPopup(OnCloseAutoPopup, []); break;
            // With 0 refills left the player sees the notice that none remain, with 1 or more the
            // refill popup. Neither gets a receiver here, so the popup is marked to resume the
            // chain itself.
            case Step.IsFreeRefillNew: MarkChain(OpenPopup(user.freeRefillCount < 1 ? freeRefillCountZeroNew : autoRefillPopup)); break;
            case Step.IsReviewImprove: OpenWithReceiver(reviewImprovePopup); break;
            case Step.IsNewsPopup:
                // A news popup already on screen is reloaded, so a second one is not stacked on
                // it.
                if (CheckExist(newsPopup.implPopupPrefab)?.GetComponent<NewsPopup>() is { } open) open.Reload();
                else OpenWithReceiver(newsPopup);
                break;
            // These steps open nothing in this switch. The help requests have the generic
            // OnOpenAutoPopup, which hands the popup back for the caller to fill.
            case Step.IsSosRequest:
            case Step.IsChangeJoin:
            case Step.IsSosNotification:
            case Step.OnPopupStepEnd:
                break;
            default:
                // Every other step belongs to the game; its result is passed on unchanged.
                return OnOpenAutoPopupGame(popup, isAuto, pParams);
        }
        return false;
    }

    /// <summary>A step whose popup the caller fills (the help requests): opened with this list's receiver and handed back.</summary>
    public TPopup? OnOpenAutoPopup<TPopup>(int popup, StaticPopupPrefab entry, bool isAuto) where TPopup : class
    {
        // The same three fields as in the other overload must be set here too, because the popup
        // closes into the same OnCloseAutoPopup.
        autoPopup = popup;
        isAutoPopup = isAuto;
        chainResume = isAuto ? ChannelServices.AutoPopup.PendingResume : null;
        var opened = OpenPopup<Popup>(entry);
        opened?.SetPopup(OnCloseAutoPopup, []);
        // Looks for the wanted type among the object's components first, then tries the popup
        // itself. Null means that it did not open or has no such type.
        return opened?.SceneObject.GetComponent<TPopup>() ?? opened as TPopup;
    }

    /// <summary>The days left (or today) and the offer that fits the store.</summary>
    public static string[] ClassExtensionTexts(Definition.UserInfo user)
    {
        // A remaining count of 0 means that the class ends today; 3 gives the sentence with the
        // number 3 in red.
        var first = user.classRemainDate != 0
            ? string.Format(CultureInfo.InvariantCulture, "{0} 만료까지 <color=#C50000>{1}</color>일 남았습니다.", user.className, user.classRemainDate)
            : string.Format(CultureInfo.InvariantCulture, "{0}가 <color=#C50000>오늘</color> 만료됩니다.", user.className);
        var env = QTL_Environment.Instance;
        // These two stores get the text about the subscription discount, the others a text about
        // extending the class.
        var second = env.isGooglePlayMarket || env.isQuilnStorePC
            ? string.Format(CultureInfo.InvariantCulture, "30% 할인 혜택이 있는 {0}\n정기결제 상품을 이용해 보세요.", user.className)
            : string.Format(CultureInfo.InvariantCulture, "연장 구매하면 {0}의 다양한 혜택을\n계속 이용할 수 있습니다.", user.className);
        return [first, second];
    }

    /// <summary>The plus product of the first period kind the player holds, bought through the store.</summary>
    private void PlusPurchase(Definition.ePLUS_PERIOD_TYPE[] kinds, PurchaseBase.eBUY_PAGE page, string which, bool cashOnPc)
    {
        var user = GameData.userInfo;
        // Without either record there is no product to offer, and the step opens nothing.
        if (user.plusPeriodInfo is not { } periods || user.periodEffInfo is not { } effects) return;
        string? key = null;
        // The order of the kinds is a priority: a player who holds both DIA and SUPER_DIA is
        // offered the DIA product.
        foreach (var kind in kinds)
            if (periods.TryGetValue(kind, out var k)) { key = k; break; }
        // Only the first key found is looked up; if it has no product, the later kinds are not
        // tried.
        if (key is null || !effects.TryGetValue(key, out var goods)) return;
        // Portal cash is used only when the caller allows it and the build is the portal-store
        // one. This branch buys by goods_id, the store branch below by store_goods_id, and each
        // reports the id it uses.
        if (cashOnPc && QTL_Environment.Instance.isQuilnStorePC)
        {
            var id = unchecked((int)goods.GetLong("goods_id"));
            GoodsImpression(which, id.ToString(CultureInfo.InvariantCulture));
            QuilnCashManager_0.PurchaseGoods(this, page, new StoreGoodsInfo
            {
                goodsID = id, goodsName = goods.GetString("goods_name"), detailImageUrl = goods.GetString("detail_img_url"),
                effCode = goods.GetString("eff_code"), price = unchecked((int)goods.GetLong("goods_price")), detailImageType = PurchaseBase.eDETAIL_TYPE.IMAGE,
            }, true);
            return;
        }
        var goodsId = goods.GetString("store_goods_id");
        GoodsImpression(which, goodsId);
        // The list hands itself over as the callback, so the outcome comes back to
        // OnPurchaseResult.
        new PurchaseDia(this, page, 0, goodsId, goods.GetString("goods_name"), goods.GetString("detail_img_url"), goods.GetString("eff_code"),
            "", "", PurchaseBase.eDETAIL_TYPE.IMAGE, "").CheckDetailPopup(true);
    }

    /// <summary>
    /// Records that an offer was shown; which names the kind of offer and what holds the id of the
    /// product.
    /// </summary>
    private static void GoodsImpression(string which, string what) =>
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP,
            new Dictionary<string, string> { ["which"] = which, ["location"] = "lobby", ["what"] = what });

    public virtual void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase pInfo)
    {
        // Reloads the lobby rather than resuming the chain, which is why it is tested before the
        // general failure below.
        if (result == PurchaseBase.ePURCHASE_RESULT.ERROR_FIRST_BUY)
        {
            QRVHandle.ChangeScene(pConst.Move.Channel, true);
            return;
        }
        if (result != PurchaseBase.ePURCHASE_RESULT.SUCCESS)
        {
            // A purchase that did not succeed must not stop the chain; one started by hand just
            // returns to the lobby as it is.
            if (isAutoPopup) ForceAdvance();
            return;
        }
        // A purchase with compensation shows its popup first, and OnCompensationClosePopup then
        // does the scene change that a plain success does below.
        if (pInfo.infoCompensation)
        {
            PurchasePopupListAfter_0.Expect()?.OpenPopup(PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP.PLUS_MIN_REWARD)
                ?.SetPopup(OnCompensationClosePopup, [pInfo.infoDispName, pInfo.infoDispName]);
            return;
        }
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
    }

    /// <summary>
    /// OK leads to the gift bag, any other button reloads the lobby. Both change the scene, so the
    /// old chain is not resumed.
    /// </summary>
    public bool OnCompensationClosePopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.OK) QRVHandle.ChangeScene(pConst.Move.MyBagGift);
        else QRVHandle.ChangeScene(pConst.Move.Channel, true);
        return true;
    }

    /// <summary>The chain goes on when the lobby is there and the popup came from the chain.</summary>
    protected bool Advance()
    {
        // Does nothing for a step opened by hand, or when the lobby is gone. The result is true
        // either way, so a receiver can return it directly and let its popup close.
        if (MobChannelScene.Instance is { } scene && isAutoPopup)
        {
            // Must come before the resume: resuming may open the next step at once, and that step
            // sets the flag to true. Clearing it afterwards would cut the chain there.
            isAutoPopup = false;
            ResumeChain(scene);
        }
        return true;
    }

    /// <summary>
    /// Goes on even when the step was opened by hand. The flag is cleared whether or not the lobby
    /// is still there.
    /// </summary>
    protected bool ForceAdvance()
    {
        isAutoPopup = false;
        if (MobChannelScene.Instance is { } scene) ResumeChain(scene);
        return true;
    }

    /// <summary>The chain goes on through the resume its step gave; a popup opened by hand has none and asks the lobby.</summary>
    private void ResumeChain(MobChannelScene scene)
    {
        // Taken out and cleared before the call, because the call may open the next step, which
        // stores its own resume in this field. Clearing later would erase the new one.
        var resume = chainResume;
        chainResume = null;
        if (resume is not null) resume();
        else scene.OnNextAutoChannelPopup();
    }

    /// <summary>A popup that advances the chain itself has closed.</summary>
    public void AdvanceFromOwnPopup() => Advance();

    /// <summary>A popup that advances the chain itself has closed, with the resume it kept from its step.</summary>
    public void AdvanceFromOwnPopup(Action? resume)
    {
        // Without a resume of its own the popup falls back to the list's flag, as a plain Advance
        // does.
        if (resume is null)
        {
            Advance();
            return;
        }
        if (MobChannelScene.Instance is null) return;
        // Clears the flag only if the popup's step is still the current one. If a newer step has
        // been opened since, its flag stays set so that its own close can still advance.
        if (ReferenceEquals(resume, chainResume)) isAutoPopup = false;
        resume();
    }

    /// <summary>A popup without a receiver here that advances the chain itself does so only when the chain opened it.</summary>
    protected void MarkChain(Behaviour? popup) => MarkChain(popup, isAutoPopup, isAutoPopup ? chainResume : null);

    private static void MarkChain(Behaviour? popup, bool fromChain, Action? resume)
    {
        // A popup that did not open, or that does not advance the chain itself, is left alone.
        // Passing false and null also wipes an earlier mark, which ShowEventList relies on.
        if (popup?.SceneObject.GetComponent<ChainAdvancingPopup>() is not { } own) return;
        own.fromChain = fromChain;
        own.resume = resume;
    }

    /// <summary>
    /// Receives the close of each popup opened with this list as receiver. Its result tells the
    /// popup whether to close; the cases that change the scene mostly leave the chain where it is.
    /// </summary>
    public bool OnCloseAutoPopup(POPUP_BUTTON_TYPE buttonType, Popup? basePopup)
    {
        var scene = MobChannelScene.Instance;
        switch ((Step)autoPopup)
        {
            case Step.IsSelfcareDMoneyBlock:
            case Step.IsSelfcareUserPlayTimeBlock:
                // The link button returns false, so the popup stays and the chain waits; any other
                // button goes on.
                return buttonType == POPUP_BUTTON_TYPE.LINK ? false : Advance();
            case Step.IsLoadFailDbSelfCareInfo:
            case Step.IsPaybookMinReward:
                return ForceAdvance();
            case Step.IsPersonCert:
                // OK starts the certification update, which takes over from here, so the chain is
                // not advanced.
                if (buttonType != POPUP_BUTTON_TYPE.OK) return Advance();
                CiUpdator.RunAndMoveChannelIfSuccessful(new QNHandleConnectPortal(qnHandle), pinduHandle);
                return true;
            case Step.IsAnonymousProfileChange:
                // Opened by hand, the popup closes without a follow-up. In the chain, cancelling
                // shows a notice that then goes on, NONE goes on at once, and any other button
                // shows a notice that reloads the lobby.
                if (scene is not null && isAutoPopup)
                {
                    isAutoPopup = false;
                    if (buttonType == POPUP_BUTTON_TYPE.CANCEL) ChannelFollowUps.AnonymousProfileChangeCancelled();
                    else if (buttonType == POPUP_BUTTON_TYPE.NONE) scene.OnNextAutoChannelPopup();
                    else ChannelFollowUps.AnonymousProfileChanged();
                }
                return true;
            case Step.IsRegularExtension:
            case Step.IsMoneyOver:
            case Step.IsClassExtension:
                // Buying leaves for the class store, and the rest of the chain is left behind with
                // the lobby; the other buttons go on.
                if (buttonType != POPUP_BUTTON_TYPE.BUY) return Advance();
                QRVHandle.ChangeScene(pConst.Move.StoreClass);
                return true;
            case Step.IsRegularPaymentOK:
                if (buttonType != POPUP_BUTTON_TYPE.LINK) return Advance();
                QRVHandle.ChangeScene(pConst.Move.MyBagItem);
                return true;
            case Step.IsRemainClassMoneyGuide:
            case Step.IsDiaPlusExtension:
            case Step.IsLuckyPlusExtension:
            case Step.IsMoneyPlusExtension:
                return Advance();
            case Step.IsClassRefill:
                return scene is not null ? ForceAdvance() : true;
            case Step.IsPlusMinReward:
                return ClosePlusMinReward(buttonType);
            case Step.IsGoogleSubscriptionGrace:
            case Step.IsGoogleSubscriptionHold:
                // The page opens in a browser and the chain still advances, so this link does not
                // end it as a move to another scene would.
                if (buttonType == POPUP_BUTTON_TYPE.LINK) QRVHandle.ChangeScene(pConst.Move.OpenBrowser, false, [ChannelStoreLinks.SubscriptionPage]);
                return Advance();
            case Step.IsLuckyChanceNew:
                if (scene is null || !isAutoPopup) return true;
                var shared = lobbyState;
                // If the first offer closes and a second exists, the second opens within the same
                // step. The step, the flag and the resume stay as they are, so its close comes
                // back here; the order is then kLuckyTwo and the chain goes on.
                if (shared.chanceOrder == eCHANCE_SET_TYPE.kLuckyOne && shared.chanceInfo?.ContainsKey(eCHANCE_SET_TYPE.kLuckyTwo) == true)
                {
                    shared.chanceOrder = eCHANCE_SET_TYPE.kLuckyTwo;
                    luckyChancePopup = OpenWithReceiver(luckyChancePopup2);
                    return true;
                }
                return ForceAdvance();
            case Step.IsFreeChargeGuideNew:
                if (scene is null || !isAutoPopup) return true;
                // Asking friends for help is enabled only if the player closed the popup without
                // using anything in it. Without the component the earlier value stays.
                if (basePopup?.SceneObject.GetComponent<MoneyChargePopup>() is { } charge) lobbyState.sosRequestEnable = !charge.hasUserInteraction;
                return ForceAdvance();
            case Step.IsReviewImprove:
                return CloseReviewImprove(buttonType);
            case Step.IsNewsPopup:
                if (isAutoPopup)
                {
                    isAutoPopup = false;
                    scene?.OnNextAutoChannelPopup();
                }
                return true;
            default:
                // The game's steps end up here, and so do shared ones without a case above, such
                // as the level-up and attendance popups, which the game's default simply advances.
                return OnCloseAutoPopupGame(buttonType, basePopup);
        }
    }

    private bool ClosePlusMinReward(POPUP_BUTTON_TYPE buttonType)
    {
        var shared = lobbyState;
        // OK goes to the gift bag and drops all rewards still waiting, since the player can see to
        // them there.
        if (buttonType == POPUP_BUTTON_TYPE.OK)
        {
            shared.plusMinRewardInfo?.Clear();
            shared.plusMinRewardInfo = null;
            QRVHandle.ChangeScene(pConst.Move.MyBagGift);
            return true;
        }
        // The reward just shown is still first in the list. With A and B, closing A removes it and
        // opens B; closing B finds a count of 1, clears the list and goes on.
        if (shared.plusMinRewardInfo is { Count: > 1 } rewards)
        {
            rewards.RemoveAt(0);
            // The next reward opens after this popup has gone.
            StartRoutine(NextFrame(() => OnOpenAutoPopup(Step.IsPlusMinReward, true)));
            return true;
        }
        shared.plusMinRewardInfo?.Clear();
        // With the record null, a later IsPlusMinReward step opens nothing.
        shared.plusMinRewardInfo = null;
        return ForceAdvance();
    }

    /// <summary>
    /// OK and CANCEL each open a second popup and leave the chain's flag set, so the receiver of
    /// that popup can advance. Advancing here as well would put the next step on top of it.
    /// </summary>
    private bool CloseReviewImprove(POPUP_BUTTON_TYPE buttonType)
    {
        switch (buttonType)
        {
            case POPUP_BUTTON_TYPE.OK:
                OpenPopup<Popup>(reviewPositivePopup)?.SetPopup(OnReviewPositive, []);
                return true;
            case POPUP_BUTTON_TYPE.CANCEL:
                OpenPopup<Popup>(reviewNegativePopup)?.SetPopup(OnReviewNegative, []);
                return true;
            default:
                // The back key or the close button: no follow-up, the chain goes on.
                return Advance();
        }
    }

    /// <summary>
    /// The chain goes on whether or not the player leaves for the store; OnReviewNegative does the
    /// same with the help centre.
    /// </summary>
    public bool OnReviewPositive(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.OK) QRVHandle.ChangeScene(pConst.Move.GoMarket, false, ChannelStoreLinks.ReviewParameters());
        return Advance();
    }

    public bool OnReviewNegative(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.OK) qnHandle.OpenCustomCenter(QNHandle.eQN_CUSTOM_CENTER.INQ_GAME);
        return Advance();
    }

    protected static System.Collections.IEnumerator NextFrame(Action action)
    {
        // Waits until the next frame, by which time the popup whose close started this has been
        // dealt with.
        yield return null;
        action();
    }

    /// <summary>The game's own steps; true when the popup comes later from an answer.</summary>
    public abstract bool OnOpenAutoPopupGame(int popup, bool isAuto, string[]? pParams);
    /// <summary>
    /// The counterpart for closing, with the meaning of OnCloseAutoPopup's result: true lets the
    /// popup close, false keeps it.
    /// </summary>
    public abstract bool OnCloseAutoPopupGame(int buttonType, Popup? basePopup);

    public bool OnCloseAutoPopupGame(POPUP_BUTTON_TYPE buttonType, Popup? basePopup) => OnCloseAutoPopupGame((int)buttonType, basePopup);

    // ----- the event list -----

    public void OpenEventListPopup() => BuildEventList(false, context => ShowEventList(context));

    public void ReloadEventListPopup() => BuildEventList(false, context =>
    {
        // The list may have been closed while the answer was on its way, so it is checked again
        // when the answer arrives.
        if (eventListPopup is not null && eventListPopup.IsAlive) eventListPopup.Reload(context);
    });

    private void ShowEventList(EventShowPopupContext context)
    {
        eventListPopup = OpenPopup<EventShowPopup>(eventShowPopup);
        // Its close reloads the lobby, whose chain starts again: resumed here, the next steps would
        // run on the lobby being left and use up what they show (the tutorial, the beginner event).
        MarkChain(eventListPopup, false, null);
        eventListPopup?.Show(context);
    }

    private void BuildEventList(bool fromChain, Action<EventShowPopupContext> onSuccess)
    {
        // The step is remembered because the answer comes later. If another step has been opened
        // by then, a failure must not advance the chain in that step's place.
        var step = autoPopup;
        eventShowPopupContextBuilder = new EventShowPopupContextBuilder(this, Send);
        eventShowPopupContextBuilder.Build((error, context) =>
        {
            if (!error)
            {
                onSuccess(context);
                return;
            }
            AppLog.Warning("lobby: the event list could not be loaded");
            // A chain step that opened nothing would stall the chain short of its end.
            if (fromChain && autoPopup == step) Advance();
        });
    }

    /// <summary>
    /// The field keeps its reference after the popup has closed, so being set is not enough: the
    /// popup must also be alive.
    /// </summary>
    public bool IsEventListPopupOn() => eventListPopup is not null && eventListPopup.IsAlive;
}
