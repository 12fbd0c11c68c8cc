using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Money;

/// <summary>The seven tip icons of the refill and free-charge popups' fallback buttons.</summary>
public sealed class AutoRefillPopupUIData : Behaviour
{
    private static readonly ProcessSlot<AutoRefillPopupUIData> s_slot = new();

    public static AutoRefillPopupUIData? Instance => s_slot.Value;

    public Sprite? tip_icon_777vevari, tip_icon_event, tip_icon_familygame, tip_icon_freecharge, tip_icon_gift, tip_icon_mission, tip_icon_safe;

    protected override void Awake() => s_slot.Hold(this);

    public Sprite? Find(string name) => name switch
    {
        "tip_icon_777vevari" => tip_icon_777vevari, "tip_icon_event" => tip_icon_event, "tip_icon_familygame" => tip_icon_familygame,
        "tip_icon_freecharge" => tip_icon_freecharge, "tip_icon_gift" => tip_icon_gift, "tip_icon_mission" => tip_icon_mission, "tip_icon_safe" => tip_icon_safe,
        _ => null,
    };
}

/// <summary>The three fallback buttons the refill and free-charge popups share: rows of the chance offer's tables, a row past them hides its button.</summary>
public static class ChargeFallbackButtons
{
    public static void Fill(ChanceInfo info, List<Engine.Image> icons, List<Text> labels, List<SceneObject> buttons, pConst.Move[] moves)
    {
        info.SetBtnMsgOrder();
        var order = info.GetBtnMsgIndex();
        for (var i = 0; i < icons.Count && i < order.Length; i++)
        {
            var k = (int)order[i];
            if (k > 7)
            {
                if (i < buttons.Count) buttons[i].SetActive(false);
                continue;
            }
            if (AutoRefillPopupUIData.Instance?.Find(ChanceInfo.BTN_ICON_LIST[k]) is { } sprite) icons[i].Sprite = sprite;
            if (i < labels.Count) labels[i].Value = ChanceInfo.BTN_MSG_LIST[k];
            if (i < moves.Length) moves[i] = ChanceInfo.BTN_MOVE_LIST[k];
        }
    }

    /// <summary>The position of a fallback button's name ("01" to "03"), else -1.</summary>
    public static int Position(string name) => name switch { "01" => 0, "02" => 1, "03" => 2, _ => -1 };
}

/// <summary>
/// The free refill offer of the lobby's chain: the refill's amount and what is left today, a video
/// chance instead when the server offers one, and three other ways to money. Every way out goes
/// through the popup's receiver, which lets the chain go on.
/// </summary>
public class AutoRefillPopup_0 : SimpleBasePopup
{
    public Text? centerMsgLabel;
    public List<Engine.Image> iconList = new();
    public List<Text> labelList = new();
    public List<SceneObject> btnList = new();
    public SceneObject? layout;
    /// <summary>The lobby's state of this visit, handed by the popup list that opens it.</summary>
    public ChannelShared lobbyState = null!;
    private ChanceInfo? chance;
    /// <summary>The fallback buttons' order, read from the lobby's state once the popup is handed it.</summary>
    public ChanceInfo cInfo => chance ??= new ChanceInfo(lobbyState);
    public readonly pConst.Move[] moveList = new pConst.Move[3];

    protected override void Start()
    {
        base.Start();
        Init();
        SetPopup(SetCloseButton, null);
    }

    public virtual void Init() => ChargeFallbackButtons.Fill(cInfo, iconList, labelList, btnList, moveList);

    public void OBB_OnButtonClick(SceneObject button)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        var name = button.Name;
        if (name == "OkButton") OnClickOkButton();
        else if (name == "AdChance") OnClickAdChance();
        else if (name == FriendInviteButton) ChannelServices.ManualPopups.OpenFreeRefillFriendInvite(RequestRefill);
        else if (ChargeFallbackButtons.Position(name) is >= 0 and var i)
        {
            var target = moveList[i];
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.AUTOREFILL_TRACKING_CLICK, ["m_" + target.ToString().ToLowerInvariant(), "CLICK"]);
            QRVHandle.ChangeScene(target);
        }
        Close();
    }

    /// <summary>Closes through the receiver, as the popup's own buttons do.</summary>
    protected void Close()
    {
        if (SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, this)) ClosePopup();
    }

    public virtual void OnClickAdChance() { }

    /// <summary>Asks the lobby for the refill; the lobby's request unless a test sets it.</summary>
    public Action<string>? requestRefill;

    public virtual bool OnClickOkButton()
    {
        if (GameData.userInfo.freeRefillCount > 0) RequestRefill("instant");
        return true;
    }

    private void RequestRefill(string type)
    {
        if (requestRefill is { } r) r(type);
        else MobChannelScene.Instance?.RequestFreeRefill(type);
    }

    /// <summary>The messenger partner's way to a refill once the day's are used: one friend invited.</summary>
    public const string FriendInviteButton = "FriendInvite";
    public SceneObject? friendInviteButtonGroup;

    /// <summary>The chain goes on when it opened the popup.</summary>
    public virtual bool SetCloseButton(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (MobChannelScene.Instance is not null && SceneObject.GetComponent<ChainAdvancingPopup>() is { fromChain: true } chain)
        {
            chain.fromChain = false;
            ChannelPopupList_0.Instance?.AdvanceFromOwnPopup(chain.resume);
        }
        return true;
    }
}

public class AutoRefillPopup : AutoRefillPopup_0
{
    public const string CenterFormat = "무료 리필 {0}을 받으시겠습니까?\n(<color=#c50000>{1}회</color> 남음)";

    public SceneObject? normalButtonGroup, adChanceButtonGroup;

    public override void Init()
    {
        base.Init();
        var user = GameData.userInfo;
        friendInviteButtonGroup?.SetActive(user.freeRefillCount <= 0 && ChannelServices.ManualPopups.CanInviteForRefill);
        if (user.freeRefillCount <= 0) return;
        if (centerMsgLabel is not null)
            centerMsgLabel.Value = CenterFormat.Replace("{0}", QTLDivMoney.getDivMoneyString(user.freeRefillMoney, 2, true, QTLDivMoney.MONEY_TYPE.GOLD), StringComparison.Ordinal)
                .Replace("{1}", user.freeRefillCount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var ad = user.freeRefillAdChanceCount > 0;
        normalButtonGroup?.SetActive(!ad);
        adChanceButtonGroup?.SetActive(ad);
    }

    public override void OnClickAdChance() => QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.Refill, "", null);
}

/// <summary>
/// The free-charge guide of the lobby's chain: the chance offer's cards of the charge set and the
/// three fallback buttons. A video card that paid out plays again forced; a first-purchase refusal
/// or any other purchase reloads the lobby.
/// </summary>
public class MoneyChargePopup_0 : SimpleBasePopup, CallBackPurchaseResult
{
    public List<SceneObject> chanceContainer = new();
    public List<ImageOnline2> downloadSprite = new();
    public List<Engine.Image> iconList = new();
    public List<Text> labelList = new();
    public List<SceneObject> btnList = new();
    public SceneObject? layout;
    public ChangeJoinPopupList_0? changeJoinPopup;
    public ChanceInfo? cInfo;
    public readonly pConst.Move[] moveList = new pConst.Move[3];
    public int clickIdx;
    /// <summary>The lobby's state of this visit, handed by the popup list that opens it.</summary>
    public ChannelShared lobbyState = null!;

    /// <summary>Whether the player used a card or a fallback button; the chain reads it when the popup closes.</summary>
    public bool hasUserInteraction { get; set; }

    protected override void Start()
    {
        base.Start();
        init();
    }

    public void init()
    {
        foreach (var c in chanceContainer) c.SetActive(false);
        var charge = lobbyState.chargeInfo;
        if (charge is null) return;
        cInfo ??= new ChanceInfo(lobbyState);
        cInfo.Clear();
        cInfo.SetChanceInfo(eCHANCE_SET_TYPE.kCharge, charge);
        for (var i = 0; i < cInfo.contents.Count && i < chanceContainer.Count; i++)
        {
            chanceContainer[i].SetActive(true);
            if (i < downloadSprite.Count) downloadSprite[i].Load(cInfo.contents[i].img, (ImageOnline2.OnDownloadComplete?)null);
        }
        ChargeFallbackButtons.Fill(cInfo, iconList, labelList, btnList, moveList);
    }

    public void OBB_OnButtonClick(SceneObject? button)
    {
        var name = button?.Name ?? "";
        var chance = name switch { "LeftChance" => 0, "RightChance" => 1, _ => -1 };
        if (chance >= 0)
        {
            clickIdx = chance;
            cInfo?.OnChancePurchase(chance, this, null, false);
            hasUserInteraction = true;
            return;
        }
        if (ChargeFallbackButtons.Position(name) is >= 0 and var i)
        {
            var target = moveList[i];
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.MONEYCHARGE_CLICK, ["s_" + target.ToString().ToLowerInvariant(), "CLICK"]);
            QRVHandle.ChangeScene(target);
            hasUserInteraction = true;
        }
        if (SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, this)) ClosePopup();
    }

    public void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase pInfo)
    {
        if (result == PurchaseBase.ePURCHASE_RESULT.ERROR_FIRST_BUY)
        {
            QRVHandle.ChangeScene(pConst.Move.Channel, true);
            return;
        }
        if (result != PurchaseBase.ePURCHASE_RESULT.SUCCESS) return;
        if (cInfo is { } info && clickIdx < info.contents.Count && info.contents[clickIdx].contentType == eCHANCE_CONTENT_TYPE.kVideo)
        {
            ChannelUIManager.Instance?.OnAssetReload();
            info.OnChancePurchase(clickIdx, this, changeJoinPopup, true);
            return;
        }
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
    }
}

public class MoneyChargePopup : MoneyChargePopup_0 { }
