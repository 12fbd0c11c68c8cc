/*
 * Fills the my-info panel from the shared GameData and opens the guide and self-care pages from
 * it. UpdateInfo is the entry point: it reads the user, asset and self-care data and passes them
 * to the smaller update methods, so it must be called again after that data changes. Texts and
 * objects that are not set are skipped, which lets a layout leave some out. OnChangeLimitMoney
 * picks a popup by the changes left, and its OK button leads to the self-care page.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>
/// The my-info screen's common panel: level and experience, money and safe box against their limits,
/// marbles, dia (portal cash on the PC portal edition), stars, refills and the self-care limits.
/// </summary>
public sealed class MyInfoCommon : Behaviour
{
    public const int goodsDiv = 2, MaxLevel = 99;
    public const string GuidePage = "xvkr/gamerule/guide.htm";
    /// <summary>
    /// Filled by string.Format, unlike the refill formats below, which have "{0}" replaced as plain
    /// text; a stray brace would throw here but not there.
    /// </summary>
    public const string ChangeCountFormat = "변경 가능 횟수 <color=#C50000ff>{0}회</color>";

    public Text? level, nextLevelExp, nextLevelReward, curExpPercent;
    /// <summary>The experience bar's fill; its width follows <see cref="xpSliderValue"/>.</summary>
    public SceneObject? xpSlider;
    /// <summary>
    /// The width is that of a full bar; the value is the ratio from 0 to 1 last worked out by
    /// UpdateLevel.
    /// </summary>
    public float xpSliderWidth = 400, xpSliderValue;
    public Text? totalMoney, limitMoney, curMoney, safeBoxMoney, safeBoxLimitMoney, marbleCnt, limitMarble, diaCnt, starCnt, limitStar;
    public Text? refillCnt, classRefillCnt, selfCareChangeCount;
    public SceneObject? extMarbleInfo, extStarInfo, extMoneyInfo, deltaMoneyInfo, classRefill, limitMoneyChange;
    public string refillFormat = "무료 리필 {0}회", classRefillFormat = "멤버십 리필 {0}회";
    public readonly CurrentLimitPairText deltaMoneyPair = new(), userPlayTimePair = new(), userBuyAmountPair = new();
    public Color selfcareLimitOverColor = Color.FromBytes(255, 0, 0), selfcareLimitBelowColor = Color.FromBytes(0, 0, 0, 0);
    public MyInfoExtMoneyPopupList? popupList;

    public static string Limit(string limit) => "(한도: " + limit + ")";

    private static string Money(long amount, QTLDivMoney.MONEY_TYPE type) => QTLDivMoney.getDivMoneyString(amount, goodsDiv, true, type);

    public void UpdateInfo()
    {
        var u = GameData.userInfo;
        var a = GameData.assetInfo;
        UpdateLevel(u);
        UpdateMoney(a);
        UpdateSelfCare(GameData.dMoneyInfo);
        classRefill?.SetActive(u.classType is Definition.UserInfo.eCLASS_TYPE.SILVER_CLASS or Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS or Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS);
        // This can hide the button but does not show it again, so a later call without the hidden
        // flag leaves it as it is.
        if (CoreServices.SceneGateway is SceneGateway gateway && gateway.IsHiddenUI("limitmoneychange")) limitMoneyChange?.SetActive(false);
        Set(marbleCnt, Money(a.marbleCnt, QTLDivMoney.MONEY_TYPE.COUNT));
        Set(limitMarble, Limit(Money(a.marbleLimit, QTLDivMoney.MONEY_TYPE.COUNT)));
        // The marble notice comes early, at 95% of the limit: with a limit of 1,000 it shows from
        // 950. The star notice below waits for the full limit.
        extMarbleInfo?.SetActive(a.marbleCnt >= a.marbleLimit * 0.95);
        UpdateDia(a);
        Set(refillCnt, refillFormat.Replace("{0}", u.freeRefillCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Set(classRefillCnt, classRefillFormat.Replace("{0}", u.classRefillCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Set(starCnt, Money(a.curStar, QTLDivMoney.MONEY_TYPE.COUNT));
        Set(limitStar, Limit(Money(a.ownStarLimit, QTLDivMoney.MONEY_TYPE.COUNT)));
        extStarInfo?.SetActive(a.curStar >= a.ownStarLimit);
    }

    private void UpdateLevel(Definition.UserInfo u)
    {
        Set(level, u.strLevel);
        // At the top level there is no next level to describe, so its reward and remaining
        // experience are hidden and the latter's text is left alone.
        var top = u.level >= MaxLevel;
        nextLevelReward?.SceneObject.SetActive(!top);
        nextLevelExp?.SceneObject.SetActive(!top);
        if (!top) Set(nextLevelExp, "레벨업까지 " + u.levelLeftExp.ToString(CultureInfo.InvariantCulture) + " exp 남음");
        xpSliderValue = ExpRatio(u);
        // The height is kept and the width scaled: a ratio of 0.25 on the 400 wide bar gives 100.
        if (xpSlider?.RectTransform is { } rt) rt.SizeDelta = new Vector2(xpSliderWidth * xpSliderValue, rt.SizeDelta.Y);
        Set(curExpPercent, ExpPercent(xpSliderValue));
    }

    /// <summary>How far the level is done: 0 when the level's range is empty.</summary>
    public static float ExpRatio(Definition.UserInfo u)
    {
        // Experience is a running total, so both ends are measured from the level's start: from
        // 1,000 to 3,000, a total of 1,500 gives 500 / 2,000 = 0.25. The clamp holds totals
        // outside the level to an empty or full bar.
        var range = u.levelNextStartExp - u.levelStartExp;
        return range > 0 ? Math.Clamp((float)(u.levelExp - u.levelStartExp) / range, 0, 1) : 0;
    }

    /// <summary>The ratio as a whole percent, rounded down (a bar one short of full never reads 100%).</summary>
    public static string ExpPercent(float ratio) => ((int)Math.Floor(ratio * 100 + 1e-4)).ToString(CultureInfo.InvariantCulture) + "%";

    private void UpdateMoney(Definition.AssetInfo a)
    {
        // Carried and safe money are summed here just as in IsOverMoneyLimit, so the total shown
        // is the one tested against the limit.
        Set(totalMoney, Money(a.currMoney + a.safeBoxMoney, QTLDivMoney.MONEY_TYPE.GOLD));
        Set(limitMoney, Limit(Money(a.limitMoney, QTLDivMoney.MONEY_TYPE.GOLD)));
        Set(curMoney, Money(a.currMoney, QTLDivMoney.MONEY_TYPE.GOLD));
        Set(safeBoxMoney, Money(a.safeBoxMoney, QTLDivMoney.MONEY_TYPE.GOLD));
        Set(safeBoxLimitMoney, Limit(Money(a.limitSafeBoxMoney, QTLDivMoney.MONEY_TYPE.GOLD)));
        extMoneyInfo?.SetActive(IsOverMoneyLimit(a));
    }

    /// <summary>
    /// Exactly at the limit is not over: with a limit of 100, 70 carried and 30 safe pass, 31 safe
    /// do not. Any extMoney above zero counts as over by itself, whatever the sum.
    /// </summary>
    public static bool IsOverMoneyLimit(Definition.AssetInfo a) => a.currMoney + a.safeBoxMoney > a.limitMoney || a.extMoney > 0;

    private void UpdateSelfCare(Definition.DMoneyInfo d)
    {
        // Either warning is enough to show the block.
        deltaMoneyInfo?.SetActive(d.isShowPop || d.showPlayTimePop);
        // Held at zero, so 5 changes used of 3 read as 0 left and not as -2.
        Set(selfCareChangeCount, string.Format(CultureInfo.InvariantCulture, ChangeCountFormat, Math.Max(d.maxChangeCnt - d.dmoneyChangeCnt, 0)));
        // The loss colour follows the isShowPop flag, not a comparison of the two amounts shown.
        deltaMoneyPair.Display(Money(d.gameDeltaMoney, QTLDivMoney.MONEY_TYPE.GOLD), d.isShowPop ? selfcareLimitOverColor : selfcareLimitBelowColor,
            Money(d.currentGradeMoney, QTLDivMoney.MONEY_TYPE.GOLD));
        // Reaching the limit already counts as over: 5 hours of 5 take the over colour, 4 of 5 the
        // below colour. The purchase amount follows the same rule.
        userPlayTimePair.Display(Hours(d.userPlayTime), d.userPlayTime < d.playTimeLimit ? selfcareLimitBelowColor : selfcareLimitOverColor, Hours(d.playTimeLimit));
        userBuyAmountPair.Display(Money(d.userBuyAmount, QTLDivMoney.MONEY_TYPE.QUILNCASH), d.userBuyAmount < d.buyAmountLimit ? selfcareLimitBelowColor : selfcareLimitOverColor,
            Money(d.buyAmountLimit, QTLDivMoney.MONEY_TYPE.QUILNCASH));
    }

    private static string Hours(long hours) => string.Format(CultureInfo.InvariantCulture, "{0}시간", hours);

    private void UpdateDia(Definition.AssetInfo a)
    {
        if (diaCnt == null) return;
        // On this edition the same text shows portal cash in its own colour; the other editions
        // keep the text's existing colour.
        if (QTL_Environment_0.Instance.isQuilnStorePC)
        {
            diaCnt.Value = Money(a.quilnCash, QTLDivMoney.MONEY_TYPE.QUILNCASH);
            diaCnt.Color = Color.FromBytes(244, 104, 11);
            return;
        }
        diaCnt.Value = Money(a.diaCnt, QTLDivMoney.MONEY_TYPE.COUNT);
    }

    public void OnDeltaMoneyGuide() => OpenGuide("?go=Limit", "DELTAMONEY_INFO");

    public void OnTotalLevelRewardClick() => OpenGuide("?go=level", "GAME_RULE");

    /// <summary>
    /// The scene change is handed to PlaySound as its callback instead of being run beside it. The
    /// list holds the web view's arguments by position, so their order matters.
    /// </summary>
    private static void OpenGuide(string query, string kind) => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => QRVHandle.ChangeScene(pConst.Move.WebView, false,
        [QTL_Environment_0.Instance.GetWebHost() + GuidePage + query, "kGuide", "", "MODALESS", kind]));

    /// <summary>The loss-limit change: the possible popup while changes are left, else the impossible one with the maximum.</summary>
    public Popup? OnChangeLimitMoney()
    {
        var d = GameData.dMoneyInfo;
        // Strictly less, so with a maximum of 3 the third change used closes the way to the
        // possible popup.
        var possible = d.dmoneyChangeCnt < d.maxChangeCnt;
        var popup = popupList?.OpenChangeLimitMoneyPopup(possible);
        if (possible) popup?.SetPopup((type, _) =>
        {
            // Both OK and the other buttons return true; OK alone also opens the page.
            if (type == POPUP_BUTTON_TYPE.OK) OpenSelfCarePage();
            return true;
        }, []);
        else popup?.SetPopup((_, _) => true, [d.maxChangeCnt.ToString(CultureInfo.InvariantCulture)]);
        // Null when no popup list is set, in which case nothing was opened.
        return popup;
    }

    // The identity check of the mobile editions has no stand-in on the desktop: the page opens as on the PC edition.
    private static void OpenSelfCarePage()
    {
        // The handle belongs to this one request and is destroyed in the callback, once the
        // address has arrived and before the scene changes.
        var handle = new QRVHandle();
        handle.ReqWebURLWithHashCode(QTL_Environment_0.Instance.selfcareUrl, url =>
        {
            handle.Destroy();
            QRVHandle.ChangeScene(pConst.Move.WebView, false, [url, "kNoTopView", MyInfoScene.SceneName]);
        });
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
