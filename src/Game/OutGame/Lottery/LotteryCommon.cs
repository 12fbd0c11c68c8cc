using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Lottery;

/// <summary>
/// What the scratch card and the random box share: the prize text, the close button shown only after the reveal,
/// the win effect and sound, and the assets written back from the answer that opened the ticket.
/// </summary>
public class LotteryCommon : SimpleBasePopup
{
    public Text? winDesc;
    public SceneObject? btnClose;
    /// <summary>The "value" of the answer that opened the ticket; none when the opener had no answer.</summary>
    public JsonDictionary? assetValue;
    /// <summary>The prize read back from its text (0 when the text does not read).</summary>
    public long reward;
    public bool isNewEffect;

    protected override void Start()
    {
        base.Start();
        SetActiveXBtn(false);
    }

    public void SetActiveXBtn(bool on) => btnClose?.SetActive(on);

    /// <summary>The back key closes only once the close button shows.</summary>
    public override void OnClickBackKey()
    {
        if (btnClose != null && btnClose.ActiveSelf) base.OnClickBackKey();
    }

    public virtual void SetLotteryType(Lottery.LOTTERY_TYPE type, string maxDesc, string winText, bool newEffect)
    {
        isNewEffect = newEffect;
        var shown = winText.Replace("<br>", "\n", StringComparison.Ordinal);
        if (winDesc != null) winDesc.Value = shown;
        reward = QTLDivMoney.getMoneyInt(shown);
    }

    public virtual void StartWinEffect()
    {
        UpdateAssetInfo();
        SoundManager.Expect()?.StopSfx();
        SFXPlayer.PlaySound(SFX_OUTGAME.LOTTERY_RESULT, null, false);
    }

    /// <summary>In the bag, its top bar shows the answer's amounts as the prize is revealed.</summary>
    public virtual void UpdateAssetInfo()
    {
        if (assetValue == null || QRVHandle_0.currentScene is not (pConst.Move.MyBag or pConst.Move.MyBagGift or pConst.Move.MyBagItem or pConst.Move.MyBagMsg))
            return;
        if (assetValue.GetDictionary("simple_asset_info") != null) OutGameTop.Instance?.setSimpleAssetInfo(assetValue);
    }

    /// <summary>
    /// Writes the answer's amounts into the player's assets when the popup closes. The server credited the prize:
    /// without an answer nothing is credited here, and that is logged.
    /// </summary>
    public virtual void SetAssetInfo()
    {
        var a = GameData.assetInfo;
        if (assetValue == null)
        {
            AppLog.Info($"lottery: no answer came with the prize ({reward}); the assets stay as the server last sent them");
            return;
        }
        var info = assetValue.GetDictionary("simple_asset_info");
        if (info == null)
        {
            GlobalPopup_0.AssertToChannel(false, "", "lottery answer without assets");
            return;
        }
        var cash = QTL_Environment_0.Instance.isQuilnStorePC && assetValue.GetDictionary("quiln_cash_info") is { } c && c.HasKey("amt_total")
            ? c.GetLong("amt_total") : (long?)null;
        a.Apply(AssetFields.OfSimpleAssets(info) with { quilnCash = cash });
    }
}
