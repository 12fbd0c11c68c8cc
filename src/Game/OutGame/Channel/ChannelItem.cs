/*
 * Fills a pooled channel card from its ChannelInfo and decides what a tap on it does. The strip
 * sets channelInfo and lobbyState first, then SetChannelBG runs three steps in a fixed order:
 * SetChannelItemUI resets the parts and applies the look, SetLock lays the closed or blocked state
 * over it, and SetSelfcareBlock reads what SetLock left visible. OnClick is separate from the fill
 * and either opens a popup or starts room entry.
 */
using Matgo.Core;
using Matgo.Engine;
using Label = Matgo.Core.pConst.Channel.eCHANNEL_LABEL_TYPE;
using RGame = Matgo.RoomProtocol.eGAME_TYPE;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The look of one kind of channel card: card, enter button, master marks and text colours.</summary>
public sealed class ChannelItemData
{
    public Sprite? normalBg, normalEnter, masterBg, exp, expBorder, expDim;
    public Color textColor = Color.White, enterColor = Color.FromBytes(90, 40, 0);
}

/// <summary>One channel of the strip.</summary>
public class ChannelItem_0 : Behaviour
{
    public Image? bg;
    public Image? enterBtn;
    public Text? labelBBing;
    public Text? labelCount;
    public ChannelInfo? channelInfo;

    /// <summary>
    /// Writes plain digits without group separators, so 1234 shows as "1234명". It changes only the
    /// text, not whether the label is visible.
    /// </summary>
    public int Count { set { if (labelCount is not null) labelCount.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "명"; } }

    public virtual void OnClick() { }
    public virtual void SetChannelBG() { }
}

/// <summary>
/// A channel card of the strip. Cards come from a pool, so every fill first puts back every part a
/// previous channel may have changed.
/// </summary>
public sealed class ChannelItem : ChannelItem_0
{
    public Text? labelChannelName;
    public Text? labelEnter;
    public Image? spEnter, spMasterIcon, spMasterIconDim, spExpIcon, spExpBorder, spLockIcon;
    public SceneObject? objLock, objLockLimitMoney, objNormalChannel;
    public SceneObject? specialChannelItem;
    public Text? specialChannelTitle;
    /// <summary>The special look's trigger last set ("FRIEND_GOSTOP", "FRIEND_VQG_MG", "HOGU", "DISABLE").</summary>
    public string specialTrigger = "";
    /// <summary>
    /// Copied from channelInfo by SetChannelBG and read by SetLock, so SetLock called on its own
    /// works with the type of the last fill.
    /// </summary>
    public int eChannelType = (int)Label.kNormal;
    /// <summary>The lobby's state of this visit, handed by the strip with each fill.</summary>
    public ChannelShared lobbyState = null!;

    public string channelName { set { if (labelBBing is not null) labelBBing.Value = value; } }

    /// <summary>
    /// Switches the graphic's whole scene object, children included, and skips a part the card does
    /// not have.
    /// </summary>
    private static void Show(Graphic? g, bool on) { if (g is not null) g.SceneObject.SetActive(on); }
    private static void Show(SceneObject? o, bool on) => o?.SetActive(on);
    private static void Tint(Graphic? g, Color c) { if (g is not null) g.Color = c; }

    public override void SetChannelBG()
    {
        if (channelInfo is null) return;
        Show(labelCount, !QTL_Environment.Instance.IsGameRatingSubmit);
        eChannelType = channelInfo.channelType;
        labelBBing!.Value = channelInfo.channelName;
        // A kHogu card shows no user count. The other branch sets only the text, so a count hidden
        // above for the rating build stays hidden.
        if (eChannelType == (int)Label.kHogu) Show(labelCount, false);
        else Count = channelInfo.userCount;
        SetChannelItemUI(eChannelType);
        SetLock();
        SetSelfcareBlock();
    }

    /// <summary>
    /// The look depends on the lobby's selected game as well as the type, so lobbyState must be set
    /// before a fill.
    /// </summary>
    private ChannelItemData Look(int channelType) => ChannelUIData.GetChannelItem(lobbyState.selectedGame, channelType);

    public void SetChannelItemUI(int channelType)
    {
        var look = Look(channelType);
        if (bg is not null) bg.Sprite = look.normalBg;
        if (spEnter is not null) spEnter.Sprite = look.normalEnter;
        Tint(labelChannelName, look.textColor);
        Tint(labelCount, look.textColor);
        Tint(labelEnter, look.enterColor);
        Tint(labelBBing, Color.White);
        Show(spMasterIcon, false);
        Show(spMasterIconDim, false);
        Show(spExpIcon, false);
        Show(spExpBorder, false);
        Show(objNormalChannel, true);
        // Three-state: false hides the special part, true goes on to fill and show it, and null,
        // for a type not listed below, leaves it untouched.
        bool? special = false;
        switch ((Label)channelType)
        {
            case Label.kFree: SetWord("자유"); break;
            case Label.kNormal: SetWord("일반"); break;
            case Label.kPro: SetWord("프로"); break;
            case Label.kMaster:
                SetWord("마스터");
                if (spMasterIcon is not null) { spMasterIcon.Sprite = look.masterBg; Show(spMasterIcon, true); }
                // The sprite follows isChannelActive at the time of the fill, so a change in that
                // flag needs a new fill to show here.
                if (spExpIcon is not null) { spExpIcon.Sprite = channelInfo!.isChannelActive ? look.exp : look.expDim; Show(spExpIcon, true); }
                if (spExpBorder is not null) { spExpBorder.Sprite = look.expBorder; Show(spExpBorder, true); }
                break;
            case Label.kFriend:
            case Label.kHogu:
                Show(objNormalChannel, false);
                special = true;
                break;
            default:
                special = null;
                break;
        }
        if (special == false) Show(specialChannelItem, false);
        if (special != true) return;
        Show(specialChannelItem, true);
        specialTrigger = "";
        if (channelType == (int)Label.kFriend)
        {
            specialTrigger = lobbyState.selectedGame == RGame.GOSTOP ? "FRIEND_GOSTOP" : "FRIEND_VQG_MG";
            if (specialChannelTitle is not null) specialChannelTitle.Value = "친구대전";
        }
        else
        {
            specialTrigger = "HOGU";
            if (specialChannelTitle is not null) specialChannelTitle.Value = "호구로봇";
        }
        // Replaces the background taken from the look at the top of this method, so it has to come
        // after it.
        if (bg is not null) bg.Sprite = ChannelSprites.Card("special");
    }

    private void SetWord(string word)
    {
        if (labelChannelName is not null) labelChannelName.Value = word;
    }

    /// <summary>A money block closes active money channels while the daily loss or play-time block is in force.</summary>
    public bool MoneyBlockApplies =>
        channelInfo is { } c && c.channelType != (int)Label.kHogu && c.moneyType == ChannelInfo.eMATGO_MONEY_TYPE.MONEY
        && (GameData.dMoneyInfo.isShowPop || GameData.dMoneyInfo.showPlayTimePop);

    /// <summary>
    /// An active channel shows either the enter button or, under a money block, the lock icon in
    /// its place. An inactive one gets the cover and the disabled colours. The active branch does
    /// not bring back normal colours or the bright crown, so a card whose channel opens again needs
    /// SetChannelItemUI first.
    /// </summary>
    public void SetLock()
    {
        if (channelInfo is null) return;
        if (channelInfo.isChannelActive)
        {
            Show(objLock, false);
            var blocked = MoneyBlockApplies;
            Show(spLockIcon, blocked);
            Show(labelEnter, !blocked);
            Show(spEnter, !blocked);
            return;
        }
        Show(objLock, true);
        Show(spLockIcon, false);
        Show(labelEnter, false);
        Show(spEnter, false);
        Tint(labelChannelName, ChannelUIData.channel.disableTextColor);
        Tint(labelCount, ChannelUIData.channel.disableTextColor);
        Tint(labelBBing, ChannelUIData.channel.disableChannelNameTextColor);
        Show(spMasterIcon, false);
        Show(spExpBorder, false);
        // The bright crown was hidden just above; a closed master channel shows the dim one in its
        // place.
        if (eChannelType == (int)Label.kMaster)
        {
            if (spMasterIconDim is not null) spMasterIconDim.Sprite = ChannelSprites.Crown(true);
            Show(spMasterIconDim, true);
        }
    }

    /// <summary>The out-of-range mark: the money is outside the channel's entry range.</summary>
    public void SetSelfcareBlock()
    {
        if (objLockLimitMoney is null || channelInfo is null) return;
        objLockLimitMoney.SetActive(false);
        if (!channelInfo.isChannelActive || MoneyBlockApplies) return;
        if (channelInfo.channelType is (int)Label.kFree or (int)Label.kFriend) return;
        // Relies on SetLock having run, since the mark belongs only to a card whose enter button
        // is showing.
        if (spEnter is null || !spEnter.SceneObject.ActiveSelf) return;
        var money = GameData.assetInfo.currMoney;
        // The minimum is inside the range and the maximum outside it: with 1000 and 5000, money of
        // 1000 or 4999 shows no mark, while 999 or 5000 does.
        objLockLimitMoney.SetActive(money < channelInfo.joinMinMoney || money >= channelInfo.joinMaxMoney);
    }

    public override void OnClick()
    {
        if (channelInfo is null) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // A friend channel with no entry in the lobby's dictionary skips these checks and enters
        // directly, like the other types.
        if (channelInfo.channelType == (int)Label.kFriend
            && lobbyState.dicFriendChannelInfo.TryGetValue(channelInfo.gameInfoSrl, out var variants))
        {
            // Checked before the variants are counted, so a player without certification gets the
            // certification popup whatever the count is.
            if (!GameData.userInfo.IsPersonCert())
            {
                ChannelServices.Popups.OpenFriendCertPopup();
                return;
            }
            if (variants.Count == 3)
            {
                ChannelServices.ManualPopups.OpenFriendFight();
                return;
            }
            // Three variants opened the choice above and a single one falls through to direct
            // entry; 0, 2 or more than 3 end here without entering.
            if (variants.Count != 1)
            {
                try
                {
                    GlobalPopup_0.AssertToChannel(false, "CI001", "friend channel variants");
                }
                catch (QTLAssertException)
                {
                    // The lobby assert shows its popup; the tap ends here.
                }
                return;
            }
        }
        ChannelServices.RoomEnter.StartRoomEnter(channelInfo, pConst.Move.None);
    }
}
