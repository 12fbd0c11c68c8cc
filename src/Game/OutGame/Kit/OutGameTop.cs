using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>
/// Base of the out-game top bar: the first bar made while none is registered answers as
/// <see cref="Instance"/> for its scene's lifetime; it keeps the player's amounts in the asset
/// record and leads to the store, the marble world, the daily event, the guides and the lobby.
/// </summary>
public class OutGameTop : Behaviour
{
    private static readonly ProcessSlot<OutGameTop> s_slot = new();

    public static OutGameTop? Instance => s_slot.Value;

    public const string GuidePage = "xvkr/gamerule/guide.htm";

    protected override void Awake()
    {
        s_slot.Claim(this);
        _assets = GameData.assetInfo;
        _assets.Changed += OnAssetsChanged;
    }

    protected override void OnDestroy()
    {
        _assets?.Changed -= OnAssetsChanged;
        s_slot.Release(this);
    }

    // The record observed: a reset at the intro replaces it, and the observer leaves the one it joined.
    private Definition.AssetInfo? _assets;

    private void OnAssetsChanged()
    {
        if (this) ShowAssets();
    }

    /// <summary>Draws the player's amounts as the asset record holds them; a bar without labels draws nothing.</summary>
    protected virtual void ShowAssets() { }

    protected override void Start()
    {
        if (QTL_Environment_0.Instance.isQuilnStorePC) setQuilnCashIcon();
        var a = GameData.assetInfo;
        setSimpleAssetInfo(a.currMoney, a.marbleCnt, a.diaCnt, a.quilnCash, a.curStar);
    }

    /// <summary>Hands the five amounts to the asset record; a bar that shows them refreshes.</summary>
    public virtual void setSimpleAssetInfo(long money, long marbles, long dia, long quilnCash, long stars)
    {
        var a = GameData.assetInfo;
        a.Apply(new AssetFields
        {
            currMoney = money, marbleCnt = marbles, diaCnt = dia, curStar = stars,
            quilnCash = a.quilnCash != quilnCash ? quilnCash : null,
        });
    }

    /// <summary>
    /// Reads the amounts of a web answer's value. An answer without "simple_asset_info" is a
    /// protocol failure and asserts to the lobby (which throws); a missing amount reads 0.
    /// </summary>
    public void setSimpleAssetInfo(JsonDictionary? value)
    {
        var info = value?.GetDictionary("simple_asset_info");
        if (info is null)
        {
            GlobalPopup_0.AssertToChannel(false, "", "");
            return;
        }
        var cash = QTL_Environment_0.Instance.isQuilnStorePC ? value!.GetDictionary("quiln_cash_info")?.GetLong("amt_total") ?? 0 : 0;
        var read = AssetFields.OfSimpleAssets(info);
        setSimpleAssetInfo(read.currMoney ?? 0, read.marbleCnt ?? 0, read.diaCnt ?? 0, cash, read.curStar ?? 0);
    }

    public virtual void setMoney() { }
    public virtual void setDia() { }
    public virtual void setMarble() { }
    public virtual void setQuilnCashIcon() { }
    public virtual void setBtnEnable(bool enable) { }
    public virtual void setStar() { }

    public static bool isStarLimit => GameData.assetInfo.curStar >= GameData.assetInfo.ownStarLimit;

    private static bool ToastUp => OutGameServices.Neighbours.IsLoadingToastShown;

    private static string CurrentSceneName => QRVHandle_0.currentSceneName;

    private static void Click(SFXPlayer_0.SoundCallBack? then = null) => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, then);

    private static void OpenGuide(string query, string urlType) => Click(() => QRVHandle.ChangeScene(pConst.Move.WebView, false,
        [QTL_Environment_0.Instance.GetWebHost() + GuidePage + query, "kGuide", "", "MODALESS", urlType]));

    public virtual void OBB_GoStoreGuide() => OpenGuide("?go=refund", "SHOP_INFO");

    public void OBB_GoDdakjiGuide() => OpenGuide("?go=ddakji", "SHOP_INFO");

    public virtual void OBB_GoClose()
    {
        if (QRVHandle_0.prevScene == pConst.Move.MarbleWorld && QRVHandle.IsMinigameScene())
        {
            Click(() => QRVHandle.ChangeScene(pConst.Move.MarbleWorld));
            return;
        }
        if (QRVHandle_0.currentScene == pConst.Move.DailyEvent)
        {
            QRVHandle.ChangeScene(pConst.Move.EventPopup);
            return;
        }
        Click(() => QRVHandle.ChangeScene(pConst.Move.Channel));
    }

    public void OBB_GoStore()
    {
        if (ToastUp) return;
        Click();
        if (QTL_Environment_0.Instance.isQuilnStorePC) OutGameServices.Neighbours.ProcessQuilnCashCharge();
        else if (CurrentSceneName == "Store") OutGameServices.Neighbours.OnDiaTab();
        else QRVHandle.ChangeScene(pConst.Move.StoreRubyDia);
    }

    public void OBB_GoStoreCard()
    {
        if (ToastUp) return;
        Click();
        if (CurrentSceneName == "Store") OutGameServices.Neighbours.OnCardTab();
        else QRVHandle.ChangeScene(pConst.Move.StoreCard);
    }

    // The item store stays open while a toast is up: the toasts themselves point there.
    public void OBB_GoStoreItem()
    {
        Click();
        if (CurrentSceneName == "Store") OutGameServices.Neighbours.OnItemTab();
        else QRVHandle.ChangeScene(pConst.Move.StoreItem);
    }

    public void OBB_GoMarbleWorld()
    {
        if (ToastUp) return;
        Click();
        if (CurrentSceneName != "MarbleWorld") QRVHandle.ChangeScene(pConst.Move.MarbleWorld);
    }

    public void OBB_GoDailyEvent()
    {
        if (ToastUp) return;
        Click();
        if (isStarLimit)
        {
            if (CurrentSceneName != "Store") OutGameServices.Neighbours.OpenDailyStarLimitPopup();
            return;
        }
        if (CurrentSceneName != "DailyEvent") QRVHandle.ChangeScene(pConst.Move.DailyEvent);
    }
}
