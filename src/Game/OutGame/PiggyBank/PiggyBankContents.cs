/*
 * Draws the piggy bank's screen from two sources, the amounts in GameData.assetInfo and the rules
 * in the PiggyBankShared handed to it, and answers its buttons. UpdateUI redraws everything and
 * can be called again whenever either source changes; piggyBank must be set before it or a break
 * tap runs. A tap on the break button goes through StepOf to nothing, a shortage offer or a
 * confirmation popup, and only OK in that popup makes PiggyBankScene send the break. The PC store
 * edition pays in portal cash and the others in dia, which changes the balance, icons and shortage
 * handling.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.PiggyBank;

/// <summary>The piggy bank's screen: the wallet, the saving with its slider and minimum mark, the reset countdown and the break button.</summary>
public sealed class PiggyBankContents : Behaviour
{
    /// <summary>The piggy bank's state of this lobby visit, handed by the scene's builder.</summary>
    public PiggyBankShared piggyBank = null!;
    public Text? moneyText;
    public Image? diaImage;
    public Text? diaText, piggyPointText;
    /// <summary>
    /// Exactly one of the pair shows, by CanOpenPiggyBank, and each has its own icon and price
    /// text.
    /// </summary>
    public SceneObject? breakBtn, breakBtnDisable;
    public Image? breakDiaImage;
    public Text? breakAssetText;
    public Image? breakDisableDiaImage;
    public Text? breakDiableAssetText;
    public SceneObject? resetRemainUI;
    public Text? resetRemainText;
    public Image? piggyPointSlider;
    public Text? piggyPointSliderText;
    public SceneObject? piggyPointSliderMaxImage, piggyPointSliderOneImage;
    public Text? piggyPointMaxText;
    public RectTransform? piggyPointOpenSlider;
    /// <summary>
    /// Filled with Replace, not string.Format, so "{0}" is the only placeholder and other braces in
    /// the text do no harm.
    /// </summary>
    public string resetRemainFormat = "초기화까지 {0}일", piggyPointMaxFormat = "최대 {0}";
    /// <summary>
    /// The length over which the minimum's mark travels, measured from the slider's middle, so it
    /// has to match the drawn slider. At 600, a minimum of 30 in a capacity of 100 puts the mark at
    /// -300 + 180 = -120. A minimum above the capacity stops at the right end, 300, and a capacity
    /// of 0 leaves the mark where it is, avoiding a division by zero.
    /// </summary>
    public float sliderWidth = 600;

    /// <summary>
    /// Chooses the paying currency throughout: portal cash when true, dia when false. Balance,
    /// icons and the break check must all follow it, or the screen would show one currency and test
    /// another.
    /// </summary>
    private static bool Pc => QTL_Environment_0.Instance.isQuilnStorePC;

    public void UpdateUI()
    {
        var a = GameData.assetInfo;
        var shared = piggyBank;
        if (moneyText != null) moneyText.Value = QTLDivMoney.getDivMoneyString(a.currMoney, 2, true, QTLDivMoney.MONEY_TYPE.NONE);
        if (diaImage != null) diaImage.Sprite = PiggyBankUIData.Sprite(Pc ? "icon_quilncash" : "icon_dia_top");
        // "N0" with the invariant culture groups by commas whatever the device's language: 12345
        // becomes "12,345".
        if (diaText != null) diaText.Value = (Pc ? a.quilnCash : a.diaCnt).ToString("N0", CultureInfo.InvariantCulture);
        if (piggyPointText != null) piggyPointText.Value = a.piggyPoint.ToString("N0", CultureInfo.InvariantCulture);
        QtlUtil.FunctionUtil.SetSafeActive(breakBtn, shared.CanOpenPiggyBank);
        QtlUtil.FunctionUtil.SetSafeActive(breakBtnDisable, !shared.CanOpenPiggyBank);
        // The price is shown on the disabled button too, so the player sees it before the bank can
        // be broken.
        var price = shared.PiggyBankBreakGoodsPrice.ToString(CultureInfo.InvariantCulture);
        if (shared.CanOpenPiggyBank)
        {
            if (breakDiaImage != null) breakDiaImage.Sprite = PiggyBankUIData.Sprite(Pc ? "icon_quilncash" : "icon_dia_btn");
            if (breakAssetText != null) breakAssetText.Value = price;
        }
        else
        {
            if (breakDisableDiaImage != null) breakDisableDiaImage.Sprite = PiggyBankUIData.Sprite(Pc ? "icon_quilncash_disable" : "icon_dia_btn_disable");
            if (breakDiableAssetText != null) breakDiableAssetText.Value = price;
        }
        // The countdown belongs to a full bank only; while it fills, the whole area is hidden and
        // its text is left alone.
        QtlUtil.FunctionUtil.SetSafeActive(resetRemainUI, shared.IsPiggyPointMax);
        if (shared.IsPiggyPointMax && resetRemainText != null)
            resetRemainText.Value = resetRemainFormat.Replace("{0}", PiggyBankShared.Days(a.piggyPointRemainTime).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // One percent feeds both the bar and its number, so they cannot disagree: 45 fills 0.45
        // and writes "45", with no percent sign. The clamp keeps the bar within its ends.
        var percent = PiggyBankShared.Percent(a.piggyPoint, a.piggyPointMax, shared.IsPiggyPointMax);
        if (piggyPointSlider != null) piggyPointSlider.FillAmount = Math.Clamp(percent / 100f, 0, 1);
        if (piggyPointSliderText != null) piggyPointSliderText.Value = percent.ToString(CultureInfo.InvariantCulture);
        QtlUtil.FunctionUtil.SetSafeActive(piggyPointSliderMaxImage, shared.IsPiggyPointMax);
        // Follows the amount, not the percent, so a saving of 1 already shows it.
        QtlUtil.FunctionUtil.SetSafeActive(piggyPointSliderOneImage, a.piggyPoint > 0);
        if (piggyPointMaxText != null)
            piggyPointMaxText.Value = piggyPointMaxFormat.Replace("{0}", QTLDivMoney.getDivMoneyString(a.piggyPointMax, 1, false, QTLDivMoney.MONEY_TYPE.GOLD), StringComparison.Ordinal);
        // The minimum's mark stands where the minimum falls on a slider from 0 to the capacity.
        if (piggyPointOpenSlider != null && a.piggyPointMax > 0)
            piggyPointOpenSlider.AnchoredPosition = new System.Numerics.Vector2(
                -sliderWidth / 2 + sliderWidth * Math.Clamp((float)shared.PiggyBankBreakMinMoney / a.piggyPointMax, 0, 1), piggyPointOpenSlider.AnchoredPosition.Y);
    }

    public void OnClickPiggyBankMoney()
    {
        // Taps are ignored while the loading toast is up, so the scene does not change in the
        // middle of a wait.
        if (Loading_0.IsShowToast()) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        QRVHandle.ChangeScene(pConst.Move.StoreCard);
    }

    public void OnClickPiggyDia()
    {
        if (Loading_0.IsShowToast()) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        // The PC edition starts a portal cash charge and stays on this scene; the others move to
        // the dia store.
        if (Pc) OutGameServices.Neighbours.ProcessQuilnCashCharge();
        else QRVHandle.ChangeScene(pConst.Move.StoreRubyDia);
    }

    public void OnClickPiggyClose()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        QRVHandle.ChangeScene(pConst.Move.Channel);
    }

    public void OnClickBtnBreakNotice()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        PiggyBankPopupList.Instance?.OnBreakNoticePopup();
    }

    /// <summary>The rules: the minimum, the reset period, the two rates and the most one game adds.</summary>
    public static string[] NoticeTexts(PiggyBankShared s) =>
    [
        QTLDivMoney.getDivMoneyString(s.PiggyBankBreakMinMoney, 2, false, QTLDivMoney.MONEY_TYPE.GOLD),
        s.PiggyPointResetDay.ToString(CultureInfo.InvariantCulture),
        PiggyBankShared.Rate(s.WinPiggyPointRate),
        PiggyBankShared.Rate(s.LosePiggyPointRate),
        QTLDivMoney.getDivMoneyString(s.OneTimeMaxPoint, 2, false, QTLDivMoney.MONEY_TYPE.GOLD),
    ];

    public void OnClickNotice()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        // The popup takes these by position, so the order in NoticeTexts must stay as it is:
        // minimum, reset days, win rate, lose rate, most per game.
        var t = NoticeTexts(piggyBank);
        PiggyBankPopupList.Instance?.OpenNoticePopup((_, _) => true, t[0], t[1], t[2], t[3], t[4]);
    }

    /// <summary>
    /// A key given twice makes ToDictionary throw, so each call must use distinct keys.
    /// </summary>
    private static void Track(params (string Key, string Value)[] parameters) =>
        UiServices.Tracking.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.PG_BANK, parameters.ToDictionary(p => p.Key, p => p.Value));

    /// <summary>What a tap on the break button leads to: nothing, the shortage popup, or the confirmation.</summary>
    public enum BreakStep { None, Lack, Confirm }

    /// <summary>
    /// Whether the bank can open is tested first, so a closed bank gives None however small the
    /// balance. The price itself is enough: at a price of 100, a balance of 100 gives Confirm and
    /// 99 gives Lack. The edition comes in as a parameter, so the result rests on the arguments
    /// alone.
    /// </summary>
    public static BreakStep StepOf(PiggyBankShared s, Definition.AssetInfo a, bool pc) =>
        !s.CanOpenPiggyBank ? BreakStep.None : (pc ? a.quilnCash : a.diaCnt) < s.PiggyBankBreakGoodsPrice ? BreakStep.Lack : BreakStep.Confirm;

    public void OnClickBtnBreak()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        // Sent before the step is known, so taps that lead to nothing or to a shortage are counted
        // as well.
        Track(("which", "break"), ("location", "main"));
        var shared = piggyBank;
        var a = GameData.assetInfo;
        switch (StepOf(shared, a, Pc))
        {
            // The guarded case has to stand before the plain Lack, which then serves the dia
            // editions only.
            case BreakStep.Lack when Pc:
                PiggyBankPopupList.Instance?.OpenQuilncashLackPopup((_, _) => true, [""]);
                break;
            case BreakStep.Lack:
                // Lack guarantees a positive difference: a price of 100 with 30 dia gives the
                // texts "70" and "100".
                OutGameFeatures.Store.OfferDiaCharge((_, _) => true, DiaShortage(shared, a));
                break;
            case BreakStep.Confirm:
                // Both confirmation popups take the same two texts in this order, the capacity and
                // then the price.
                string[] texts =
                [
                    QTLDivMoney.getDivMoneyString(a.piggyPointMax, 1, false, QTLDivMoney.MONEY_TYPE.GOLD),
                    QTLDivMoney.getDivMoneyString(shared.PiggyBankBreakGoodsPrice, 1, false, Pc ? QTLDivMoney.MONEY_TYPE.QUILNCASH : QTLDivMoney.MONEY_TYPE.COUNT),
                ];
                // A full bank has its own wording, but both popups report to the same handler.
                if (shared.IsPiggyPointMax) PiggyBankPopupList.Instance?.OpenBreakFullConfirmPopup(OnClickBreakConfirmPopup, texts);
                else PiggyBankPopupList.Instance?.OpenBreakConfirmPopup(OnClickBreakConfirmPopup, texts);
                break;
        }
    }

    /// <summary>The dia charge popup's texts: the dia missing, the price and where it was asked.</summary>
    public static string[] DiaShortage(PiggyBankShared s, Definition.AssetInfo a) =>
    [
        (s.PiggyBankBreakGoodsPrice - a.diaCnt).ToString(CultureInfo.InvariantCulture), s.PiggyBankBreakGoodsPrice.ToString(CultureInfo.InvariantCulture), "minigame",
    ];

    /// <summary>
    /// Every button other than OK is tracked as a cancel and sends nothing.
    /// </summary>
    public bool OnClickBreakConfirmPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.OK)
        {
            Track(("which", "ok"), ("what", piggyBank.PiggyBankBreakGoodsId.ToString(CultureInfo.InvariantCulture)), ("location", "popup"));
            PiggyBankScene.Instance?.ReqPiggyBankBreak();
            // The countdown goes at once, without waiting for the break's answer. The next
            // UpdateUI decides again from IsPiggyPointMax, so it returns if the bank is still
            // full.
            QtlUtil.FunctionUtil.SetSafeActive(resetRemainUI, false);
        }
        else
        {
            Track(("which", "cancel"), ("what", piggyBank.PiggyBankBreakGoodsId.ToString(CultureInfo.InvariantCulture)), ("location", "popup"));
        }
        return true;
    }
}
