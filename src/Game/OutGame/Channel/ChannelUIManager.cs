/*
 * Fills the lobby's top bar from GameData and turns taps on its buttons into scene changes, popups
 * and tracking events. Awake registers the bar in a shared slot and fits its buttons to the store;
 * the values are drawn when the load status reaches kParsing, which runs UpdateTopLayer.
 * OnAssetReload redraws just the money, marble and dia texts. Most tap handlers end in Go, which
 * plays the click sound before changing the scene. lobbyState must be set before the shop or event
 * button is tapped, since both handlers read it without a null check.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The top bar: profile, nickname, level and gauge, money, marbles, dia and the menu buttons.</summary>
public sealed class ChannelUIManager : Behaviour, IUpdateNotify<eCHANNEL_LOAD_STATUS>
{
    private static readonly ProcessSlot<ChannelUIManager> s_slot = new();

    /// <summary>The lobby's state of this visit, handed by the scene's builder.</summary>
    public ChannelShared lobbyState = null!;

    /// <summary>
    /// Null while no bar holds the slot, so callers have to allow for a lobby without a top bar.
    /// </summary>
    public static ChannelUIManager? Instance => s_slot.Value;

    /// <summary>
    /// Text writes in this class check for null first, but UpdateProfile hands Level to
    /// Util.setXPColor even when it is null.
    /// </summary>
    public Text? money, marble, dia, NickName, Level;
    public TabPostTxt? extMoney, extMarble;
    public Image? LevelBar_Image;
    /// <summary>
    /// Width limit that UpdateProfile passes to LimitTextWidth for the nickname.
    /// </summary>
    public float nickNameWidth = 170;
    public ProfileUI? profileUI;
    public FrameBuilder? frameBuilder;
    public SceneObject? freeChargeBtn, familyGameBtn;
    public SceneObject? safeBoxBg, safeBoxLabel, diaIcon, diaEffect;
    public ChannelPiggyBank? channelPiggyBank;

    /// <summary>The gauge's fill, 0 to 1.</summary>
    public float LevelBar { get; private set; }

    protected override void Awake()
    {
        s_slot.Claim(this);
        ShowStoreButtons(QTL_Environment.Instance.storeType, QTL_Environment.Instance.isQuilnStorePC);
    }

    /// <summary>The PC editions have no free-charge station or family games; elsewhere navigation may hide them.</summary>
    public void ShowStoreButtons(eSTORE_TYPE store, bool quilnStorePC)
    {
        // Both conditions are needed: QUILN_STORE without the PC flag keeps its buttons and goes
        // on to the hidden-scene checks below.
        var pcStore = store == eSTORE_TYPE.QUILN_STORE && quilnStorePC;
        if (store == eSTORE_TYPE.WINDOWS_STORE || pcStore)
        {
            freeChargeBtn?.SetActive(false);
            familyGameBtn?.SetActive(false);
            // The Windows store only loses the two buttons; the dia colour and effect change on
            // the portal's PC edition alone, where that text shows quilnCash.
            if (!pcStore) return;
            if (dia is not null) dia.Color = new Color(1, 0.8901961f, 0.74509805f);
            diaEffect?.SetActive(false);
            return;
        }
        // Reached only outside the PC editions, so the hidden-scene rule cannot touch buttons that
        // were just switched off above.
        QtlUtil.FunctionUtil.CheckInactiveWithHiddenScene(freeChargeBtn, pConst.Move.FreeCharge);
        QtlUtil.FunctionUtil.CheckInactiveWithHiddenScene(familyGameBtn, pConst.Move.FamilyGame);
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    public void OnUpdateNotify(eCHANNEL_LOAD_STATUS status)
    {
        // Other statuses are ignored, so the bar keeps its earlier contents until kParsing is
        // reported.
        if (status == eCHANNEL_LOAD_STATUS.kParsing) UpdateTopLayer();
    }

    /// <summary>
    /// Redraws the whole bar. The "!" marks are set here and not in OnAssetReload, so a change of
    /// assets that must also move the marks needs this method.
    /// </summary>
    public void UpdateTopLayer()
    {
        UpdateProfile();
        var a = GameData.assetInfo;
        extMoney?.setPost(a.extMoney > 0 ? "!" : "", TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);
        OnAssetReload();
        // Uses the same MarbleOver test as OBB_OnShowExtMarble, so the mark and the popup behind
        // it agree.
        extMarble?.setPost(MarbleOver(a) ? "!" : "", TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);
        channelPiggyBank?.UpdateUI();
    }

    /// <summary>Marbles at 95 % of the limit or more (single precision, as the mark always worked).</summary>
    public static bool MarbleOver(Definition.AssetInfo a) => a.marbleLimit * 0.95f <= a.marbleCnt;

    /// <summary>The gauge: full at the last level, where the next level's experience equals this one's.</summary>
    public static float LevelFill(Definition.UserInfo u)
    {
        // With levelStartExp 1000, levelNextStartExp 3000 and levelExp 1500, span is 2000 and the
        // result 500 * 100 / 2000 / 100 = 0.25. A span of zero or less returns 1 before the
        // division, and experience below the level's start is clamped to 0.
        var span = u.levelNextStartExp - u.levelStartExp;
        if (span <= 0) return 1;
        return Math.Clamp((float)(u.levelExp - u.levelStartExp) * 100 / span / 100f, 0, 1);
    }

    public void SetProfileImage() => profileUI?.Show(GameData.userInfo.userProfileInfo, GameData.userInfo.profileUrl);

    /// <summary>The player's frame over the profile picture (nothing new when it has not changed).</summary>
    public void SetFrame() => frameBuilder?.Show(GameData.userInfo.userFrameInfo);

    public void UpdateProfile()
    {
        var u = GameData.userInfo;
        // An empty nickNameFull falls back to nickName.
        if (NickName is not null) UIUtil_0.LimitTextWidth(NickName, u.nickNameFull.Length > 0 ? u.nickNameFull : u.nickName, nickNameWidth);
        SetProfileImage();
        SetFrame();
        if (Level is not null) Level.Value = u.strLevel;
        Util.setXPColor(u.level, Level);
        // Stored even when there is no gauge image, so LevelBar can be read without one.
        LevelBar = LevelFill(u);
        if (LevelBar_Image is not null) LevelBar_Image.FillAmount = LevelBar;
        Util.setXPColor(u.level, LevelBar_Image);
    }

    /// <summary>The experience colour of the level's range, the one the bar and the level text take.</summary>
    public static Color LevelColor(int level)
    {
        var (r, g, b) = Util.GetXPColor(level);
        return Color.FromBytes(r, g, b);
    }

    public void OnAssetReload()
    {
        var a = GameData.assetInfo;
        if (money is not null) money.Value = QTLDivMoney.getDivMoneyString(a.currMoney, 2, true, QTLDivMoney.MONEY_TYPE.NONE);
        if (marble is not null) marble.Value = a.marbleCnt.ToString("N0", CultureInfo.InvariantCulture);
        // The portal's PC edition shows quilnCash in the dia text, matching OBB_GoStore, which
        // opens the cash charge there instead of the dia store.
        if (dia is not null) dia.Value = (QTL_Environment.Instance.isQuilnStorePC ? a.quilnCash : a.diaCnt).ToString("N0", CultureInfo.InvariantCulture);
    }

    private static void Go(pConst.Move target)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(target);
    }

    private static void GoodsImpression(string which) =>
        Tracking.AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP,
            new Dictionary<string, string> { ["which"] = which, ["location"] = "lobby" });

    /// <summary>The dia's plus button and its box ("BtnPlus", "BG") lead to the dia store, any other part to the shop.</summary>
    public void OBB_GoStore(string pressed = "")
    {
        if (pressed is "BtnPlus" or "BG")
        {
            // Returns before GoodsImpression and Go, so this path sends no "dia_icon" event and
            // plays no click sound from here.
            if (QTL_Environment.Instance.isQuilnStorePC)
            {
                OutGameServices.Neighbours.ProcessQuilnCashCharge();
                return;
            }
            GoodsImpression("dia_icon");
            Go(pConst.Move.StoreRubyDia);
            return;
        }
        GoodsImpression("shop_btn");
        // The first menu entry named "상점" decides: label "EVENT" leads to the hot deals, while
        // another label or no such entry leads to the plain store.
        var entry = lobbyState.menuInfo.FirstOrDefault(m => m.GetString("menu_name") == "상점");
        Go(entry?.GetString("label_type") == "EVENT" ? pConst.Move.StoreHotDeal : pConst.Move.Store);
    }

    public void OBB_GoMyBag() => Go(pConst.Move.MyBag);
    public void OBB_GoVushiPost() => Go(pConst.Move.VushiPost);
    public void OBB_GoFriend() => Go(pConst.Move.FriendRank);
    public void OBB_GoMission() => Go(pConst.Move.Mission);

    public void OBB_GoEvent()
    {
        // A positive value is saved under CHANNEL_EVENT_MENU_EFFECT before the scene changes; zero
        // or less leaves the stored date alone.
        var today = lobbyState.eventLabelEffectToday;
        if (today > 0)
        {
            UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_EVENT_MENU_EFFECT, today);
            UserDefault.Save();
        }
        Go(pConst.Move.EventPopup);
    }

    public void OBB_GoSetting()
    {
        // Only the portal's PC edition ignores the tap while a popup or loading is open.
        if (QTL_Environment.Instance.isQuilnStorePC && PopupManager_0.isPopupOrLoadingOpen) return;
        Go(pConst.Move.Setting);
    }
    public void OBB_GoMyInfo() => Go(pConst.Move.MyInfo);
    public void OBB_GoMinigame() => Go(pConst.Move.MarbleWorld);
    public void OBB_GoMarbleTree() => Go(pConst.Move.MarbleTree);

    public void OBB_OnShowExtMoney()
    {
        // Any surplus money opens the IsMoneyOver popup in place; without one the tap counts as
        // interest in money goods and leads to the card store.
        if (GameData.assetInfo.extMoney > 0)
        {
            SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
            ChannelServices.Popups.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsMoneyOver, false);
            return;
        }
        GoodsImpression("money");
        Go(pConst.Move.StoreCard);
    }

    public void OBB_OnShowExtMarble()
    {
        // At or above the 95 % mark the popup explains the surplus; below it the tap acts like the
        // minigame button, whose Go plays the click sound.
        if (MarbleOver(GameData.assetInfo))
        {
            SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
            ChannelServices.Popups.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsMarbleOver, false);
            return;
        }
        OBB_GoMinigame();
    }

    public void OnSafeGold() => Go(pConst.Move.SafeBoxIn);

    public void GoPiggyBank()
    {
        // Sent before Go, so the tap is reported ahead of the scene change.
        UiServices.Tracking.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.PG_BANK,
            new Dictionary<string, string> { ["which"] = "icon", ["location"] = "lobby" });
        Go(pConst.Move.PiggyBank);
    }

    /// <summary>The withdrawal bankbook: its entry step decides between the bankbook, the store and the class notice.</summary>
    public void OBB_OnPaybook() => new MyBag.Paybook.PaybookPreProcess().StartProcess(ePAYBOOK_CALL_TYPE.ALL);
}
