using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Money;

/// <summary>
/// The safe box over the lobby: carried money and safe money, a keypad counted in units, and one
/// request that moves the amount either way. The amount never leaves the source's balance or the
/// target's room; a move keeps the popup open with fresh labels and its toast, and closing after a
/// move reloads the lobby so every balance is read again.
/// </summary>
public class OutGameSafe_0 : SimpleBasePopup
{
    public enum TAB { DEPOSITTAB = 0, WITHDRAWTAB = 1 }
    public enum SAFEBOX_TYPE { MONEY = 0 }
    public enum UNIT_TYPE { UK = 0, MAN = 1 }

    public const int UK = 100000000, MAN = 10000, IL = 1;
    public const string DepositPath = "user/safebox_deposit", WithdrawPath = "user/safebox_withdraw";

    public Text? curAssetUI, safeBoxAssetUI, safeBoxLimitAsset, safeBoxLimitTime, depositAsset, depositBtnString, depositTabText, withdrawTabText;
    /// <summary>The selected look of each tab, shown with its caption.</summary>
    public SceneObject? depositTabLook, withdrawTabLook;
    public Engine.Image? classIcon;
    public SceneObject? classTimer;
    public SafeboxButton? depositButton;
    public TAB tab;
    public SAFEBOX_TYPE safeBoxType;
    public UNIT_TYPE unitType = UNIT_TYPE.UK;
    /// <summary>The lobby's state of this visit, handed by the popup list that opens it.</summary>
    public ChannelShared lobbyState = null!;
    public string assetString = "";
    public int unit = UK;
    public long curAsset, limitAsset, safeBoxAsset, limitSafeBoxAsset;
    public bool isAssetChanged, isUnitClicked;
    public int goodsDiv;
    public readonly QRVHandle qrvHandle = new();
    /// <summary>The request of the move; the request facade unless a test sets it.</summary>
    public MoneyWebRequest? send;

    /// <summary>The amount the entry asks for.</summary>
    public long Amount => MoneyKeypad.Amount(assetString, unit);

    private long UnitValue => unitType == UNIT_TYPE.UK ? UK : MAN;
    private long SourceBalance => tab == TAB.DEPOSITTAB ? curAsset : safeBoxAsset;

    protected override void OnDestroy() => qrvHandle.Destroy();

    public override void OnClickBackKey()
    {
        PlayButtonSafeBoxSFX();
        CloseAndReload();
    }

    /// <summary>The start step: tab, labels and the preset the lack and over popups left.</summary>
    protected override void Start()
    {
        goodsDiv = 2;
        Tweens.Value(SceneObject, new Vector3(AnimConst.POPUP_OPEN_START_SCALE, AnimConst.POPUP_OPEN_START_SCALE, 1), Vector3.One,
                AnimConst.POPUP_OPEN_DURATION, PopupAnimation)
            .SetEase(Ease.OutBack).OnComplete(PopupAnimationStartComplete);
        SFXPlayer.PlaySound(SFX_OUTGAME.OPEN_SAFEBOX, null, true);
        var shared = lobbyState;
        var asset = GameData.assetInfo;
        if (shared.safeBoxTab == pConst.Move.SafeBoxOut) tab = TAB.WITHDRAWTAB;
        else if (shared.safeBoxTab == pConst.Move.SafeBoxIn) tab = asset.currMoney >= 1 ? TAB.DEPOSITTAB : TAB.WITHDRAWTAB;
        Init();
        ApplyPreset(shared);
    }

    private void ApplyPreset(ChannelShared shared)
    {
        var preset = shared.safeBoxMoney;
        if (preset == 0) return;
        shared.safeBoxMoney = 0;
        // A preset moves what the balances allow, nothing below zero.
        preset = tab == TAB.WITHDRAWTAB
            ? Math.Min(preset, safeBoxAsset)
            : Math.Min(preset, MoneyKeypad.Room(limitSafeBoxAsset, safeBoxAsset));
        if (preset <= 0) return;
        assetString = MoneyKeypad.Digits(preset);
        unit = IL;
        UpdateDepositAsset(preset);
        EnableDepositButton(true);
    }

    public virtual void Init()
    {
        isUnitClicked = false;
        var user = GameData.userInfo;
        var sprite = user.classType switch
        {
            Definition.UserInfo.eCLASS_TYPE.SILVER_CLASS => OutGameSafeUIData.Instance?.silver_class,
            Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS => OutGameSafeUIData.Instance?.silver_gold,
            Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS => OutGameSafeUIData.Instance?.royal_class,
            _ => null,
        };
        var member = user.classType != Definition.UserInfo.eCLASS_TYPE.NONE_CLASS;
        if (classIcon is not null)
        {
            classIcon.Sprite = sprite;
            classIcon.SceneObject.SetActive(member);
        }
        classTimer?.SetActive(member);
        SetSafeBoxTextLabel();
        assetString = "0";
        unit = IL;
        if (tab == TAB.DEPOSITTAB)
        {
            DepositTab(true, false);
            WithDrawTab(false, false);
        }
        else
        {
            DepositTab(false, false);
            WithDrawTab(true, false);
        }
        EnableDepositButton(false);
    }

    public virtual void SetSafeBoxTextLabel()
    {
        var a = GameData.assetInfo;
        if (curAssetUI is not null) curAssetUI.Value = Balance(a.currMoney);
        if (safeBoxAssetUI is not null) safeBoxAssetUI.Value = Balance(a.safeBoxMoney);
        if (safeBoxLimitAsset is not null) safeBoxLimitAsset.Value = "(한도: " + Balance(a.limitSafeBoxMoney) + ")";
        if (safeBoxLimitTime is not null) safeBoxLimitTime.Value = a.safeBoxRemainDate.ToString(System.Globalization.CultureInfo.InvariantCulture) + "일 남음";
        (curAsset, limitAsset, safeBoxAsset, limitSafeBoxAsset) = (a.currMoney, a.limitMoney, a.safeBoxMoney, a.limitSafeBoxMoney);
    }

    private string Balance(long v) => QTLDivMoney.getDivMoneyString(v, goodsDiv, true, QTLDivMoney.MONEY_TYPE.NONE) + "냥";

    public void CheckBoxDepositTab(bool value) => DepositTab(value, true);
    public void CheckBoxWithDrawTab(bool value) => WithDrawTab(value, true);

    /// <summary>The deposit tab's own button: it takes the tab from the other.</summary>
    public void OBB_DepositTab()
    {
        if (tab == TAB.DEPOSITTAB) return;
        WithDrawTab(false, false);
        CheckBoxDepositTab(true);
    }

    public void OBB_WithdrawTab()
    {
        if (tab == TAB.WITHDRAWTAB) return;
        DepositTab(false, false);
        CheckBoxWithDrawTab(true);
    }

    public virtual void DepositTab(bool pCheck, bool bSfx) => SelectTab(TAB.DEPOSITTAB, depositTabText, depositTabLook, "입금하기", pCheck, bSfx);
    public virtual void WithDrawTab(bool pCheck, bool bSfx) => SelectTab(TAB.WITHDRAWTAB, withdrawTabText, withdrawTabLook, "출금하기", pCheck, bSfx);

    private void SelectTab(TAB which, Text? caption, SceneObject? look, string label, bool pCheck, bool bSfx)
    {
        caption?.SceneObject.SetActive(pCheck);
        look?.SetActive(pCheck);
        if (!pCheck) return;
        tab = which;
        if (depositBtnString is not null) depositBtnString.Value = label;
        InitProcess();
        if (bSfx) SFXPlayer.PlaySound(SFX_OUTGAME.TAB, null, true);
    }

    /// <summary>Resets the entry; the unit follows the source balance unless the unit button just chose it.</summary>
    public void InitProcess()
    {
        if (isUnitClicked) isUnitClicked = false;
        else unit = SourceBalance >= UnitValue ? (int)UnitValue : IL;
        assetString = "0";
        UpdateDepositAsset(0);
        EnableDepositButton(false);
    }

    public void OBB_NumBtn(SceneObject key)
    {
        Add(key.Name);
        PlayButtonSafeBoxSFX();
    }

    public void Add(string key)
    {
        var next = MoneyKeypad.Append(assetString, key);
        if (next == assetString && assetString == "0") return;
        assetString = next;
        AssetLimitCheck();
        UpdateDepositAsset(Amount);
        if (assetString != "0") EnableDepositButton(true);
    }

    /// <summary>Cuts the amount to the source balance, then to the target's room; a cut amount is in single units.</summary>
    public void AssetLimitCheck()
    {
        var (source, room) = tab == TAB.DEPOSITTAB
            ? (curAsset, MoneyKeypad.Room(limitSafeBoxAsset, safeBoxAsset))
            : (safeBoxAsset, MoneyKeypad.Room(limitAsset, curAsset));
        if (Amount > source || MoneyKeypad.Overflows(assetString, unit)) Cut(source);
        if (Amount > room) Cut(room);
    }

    private void Cut(long amount)
    {
        assetString = MoneyKeypad.Digits(amount);
        unit = IL;
    }

    public void OBB_MaxBtn()
    {
        PlayButtonSafeBoxSFX();
        Cut(SourceBalance);
        AssetLimitCheck();
        UpdateDepositAsset(Amount);
        EnableDepositButton(assetString != "0");
    }

    public void OBB_InitBtn()
    {
        PlayButtonSafeBoxSFX();
        InitProcess();
    }

    public void OBB_BackBtn()
    {
        PlayButtonSafeBoxSFX();
        if (assetString == "0") return;
        if (assetString.Length == 1)
        {
            InitProcess();
            return;
        }
        assetString = assetString[..^1];
        UpdateDepositAsset(Amount);
    }

    public void OBB_UnitBtn()
    {
        if (SourceBalance < UnitValue) unit = IL;
        else unit = unit == IL ? (int)UnitValue : IL;
        isUnitClicked = true;
        InitProcess();
        PlayButtonSafeBoxSFX();
    }

    public virtual void UpdateDepositAsset(long lMoney)
    {
        if (depositAsset is null) return;
        depositAsset.Value = lMoney != 0
            ? QTLDivMoney.getDivMoneyString(lMoney, 4, true, QTLDivMoney.MONEY_TYPE.NONE) + "냥"
            : unit switch { MAN => "0만냥", UK => "0억냥", _ => "0냥" };
    }

    public virtual void EnableDepositButton(bool enable)
    {
        if (depositButton is not null) depositButton.buttonEnabled = enable;
    }

    public virtual void PlayButtonSafeBoxSFX() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON_SAFEBOX, null, true);

    public virtual void OBB_DepositBtn()
    {
        var amount = Amount;
        // Nothing is asked at or below zero, nor while the connection is down.
        if (amount <= 0 || !CoreServices.Connection.IsConnected) return;
        var request = new SafeBoxRequest(tab == TAB.DEPOSITTAB, amount);
        Send(request.Path, request.ToJson(), OnRecvMessageGold);
        PlayButtonSafeBoxSFX();
    }

    private void Send(string path, JsonDictionary? param, QRVManager.delegateBusinessContents receiver)
    {
        if (send is { } s) s(path, param, receiver);
        else qrvHandle.ReqBusinessContentsJson(path, param, receiver, true, false);
    }

    public void OnRecvMessageGold(string url, string answer)
    {
        var read = SafeBoxAnswer.Read(answer);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, answer);
        if (read.Answer is not { } moved) return;
        var deposit = moved.Deposit;
        GameData.assetInfo.Apply(moved.Assets);
        isAssetChanged = true;
        ChannelMoneyPopupList.Instance?.OpenChannelSafeNoti(Amount, deposit ? SAFENOTIFY_TYPE.DEPOSIT : SAFENOTIFY_TYPE.WITHDRAW, OnSafeBoxNotiftyClose);
        Init();
    }

    public void OnSafeBoxNotiftyClose(SAFENOTIFY_TYPE type) { }

    public void OBB_OnClose()
    {
        EnableDepositButton(false);
        PlayButtonSafeBoxSFX();
        CloseAndReload();
    }

    private void CloseAndReload()
    {
        ClosePopup();
        if (isAssetChanged) QRVHandle.ChangeScene(pConst.Move.Channel, true);
    }
}

public class OutGameSafe : OutGameSafe_0 { }

/// <summary>The safe box's request button: its face follows its type, its click is the popup's request.</summary>
public sealed class SafeboxButton : PopupButton
{
    public POPUP_BUTTON_TYPE buttonType_ = POPUP_BUTTON_TYPE.OK;

    // Not the popup's generic click: the request button asks for the move, it never closes the popup.
    protected override void Awake() => Clickable?.OnClick.AddListener(() => SceneObject.GetComponentInParent<OutGameSafe_0>()?.OBB_DepositBtn());

    public override bool buttonEnabled
    {
        set
        {
            _buttonType = buttonType_;
            base.buttonEnabled = value;
        }
    }
}

/// <summary>The three class icons of the safe box.</summary>
public sealed class OutGameSafeUIData : Behaviour
{
    private static readonly ProcessSlot<OutGameSafeUIData> s_slot = new();

    public static OutGameSafeUIData? Instance => s_slot.Value;

    public Sprite? royal_class, silver_class, silver_gold;

    protected override void Awake() => s_slot.Hold(this);
}
