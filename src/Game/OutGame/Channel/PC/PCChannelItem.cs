/*
 * Fills one pooled list row from a channel and starts room entry when its button is pressed.
 * SetItem stores the channel, then writes the texts, the look, the experience mark and the two
 * block marks in turn. SetSelfcareBlock has to come after SetExceedBlock, because it reads whether
 * the enter picture was left active. The block flags and the player's money come from the shared
 * GameData, so the marks show the values at the moment of the fill.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Label = Matgo.Core.pConst.Channel.eCHANNEL_LABEL_TYPE;
using State = Matgo.Game.Data.ChannelInfo.ePC_CHANNEL_ITEM_UI_STATE;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>
/// One row of a PC channel list: the label word, the stake, the user count, the master's double
/// experience, the enter button and the block and out-of-range marks. Rows are pooled, so every fill
/// step sets each part it may have changed.
/// </summary>
public sealed class PCChannelItem : Behaviour
{
    public Text? channelNameText;
    public Text? userCountText;
    public Text? moneyPerPointText;
    public Image? expX2obj;
    public Sprite? expX2EnableSprite, expX2DisableSprite;
    public Text? enterBtnText;
    public Image? enterBtnBgImage;
    /// <summary>The enter button whose pictures the row's look sets.</summary>
    public PCButtonState? buttonAnimator;
    public Image? exceedBlockObj;
    public SceneObject? lockMoneyLimitObj;
    public PCChannelItemUI? normarChannelItemUI, recommendChannelItemUI, disableChannelItemUI, friendChannelItemUI, hoguChannelItemUI, freeChannelItemUI;
    public ChannelInfo? channelInfo;

    public void SetItem(ChannelInfo channel)
    {
        // Stored first, because SetSelfcareBlock and OnClick read the field and take no channel of
        // their own.
        channelInfo = channel;
        SetChannelNameText(channel.channelType);
        if (moneyPerPointText is not null) moneyPerPointText.Value = channel.channelName;
        var state = (int)channel.pcChannelItemState;
        SetUserCount(channel.channelType, channel.userCount);
        SetItemUI(state, channel.channelType);
        SetExpX2(state, channel.channelType);
        SetExceedBlock(channel.channelType);
        SetSelfcareBlock();
    }

    /// <summary>
    /// A type outside 1 to 6 gives an empty word, which clears the label a reused row had before.
    /// </summary>
    public static string LabelWord(int channelType) => channelType switch
    {
        1 => "자유채널",
        2 => "친구대전",
        3 => "초보채널",
        4 => "프로채널",
        5 => "마스터채널",
        6 => "호구로봇",
        _ => "",
    };

    public void SetChannelNameText(int channelType)
    {
        if (channelNameText is not null) channelNameText.Value = LabelWord(channelType);
    }

    public void SetUserCount(int channelType, int userCount)
    {
        if (userCountText is null) return;
        // The hidden flag is applied both ways, so a row reused from a friend channel gets its
        // count back.
        var hidden = channelType is (int)Label.kFriend or (int)Label.kHogu;
        userCountText.SceneObject.SetActive(!hidden);
        if (!hidden) userCountText.Value = userCount.ToString(CultureInfo.InvariantCulture) + "명";
    }

    public void SetItemUI(int pcChannelItemState, int channelType)
    {
        // The state is tested before the type: a disabled friend channel (type 2) takes the
        // disabled look, and the type decides for the states not named here.
        var style = (State)pcChannelItemState switch
        {
            State.DISABLE => disableChannelItemUI,
            State.DIRECT_ENTER => recommendChannelItemUI,
            _ => channelType switch
            {
                1 => freeChannelItemUI,
                2 => friendChannelItemUI,
                6 => hoguChannelItemUI,
                3 or 4 or 5 => normarChannelItemUI,
                _ => null,
            },
        };
        if (style is null) return;
        if (channelNameText is not null) channelNameText.Color = style.channelNameTextColor;
        if (userCountText is not null) userCountText.Color = style.userCountTextColor;
        if (moneyPerPointText is not null) moneyPerPointText.Color = style.moneyPerPointTextColor;
        if (enterBtnText is not null) enterBtnText.Color = style.enterButtonTextColor;
        if (style.buttonAnimator is { } look && buttonAnimator is not null)
        {
            if (enterBtnBgImage is not null) enterBtnBgImage.Sprite = look.OriginSprite;
            buttonAnimator.highlightedSprite = look.HighlightedSprite;
            buttonAnimator.pressedSprite = look.PressedSprite;
            buttonAnimator.disabledSprite = look.DisableSprite;
        }
        // A look without a block picture of its own leaves the one already on the row.
        if (style.exceedBlock is { } block && exceedBlockObj is not null) exceedBlockObj.Sprite = block;
    }

    public void SetExpX2(int pcChannelItemState, int channelType)
    {
        if (expX2obj is null) return;
        var master = channelType == (int)Label.kMaster;
        expX2obj.SceneObject.SetActive(master);
        if (master) expX2obj.Sprite = pcChannelItemState == (int)State.DISABLE ? expX2DisableSprite : expX2EnableSprite;
    }

    private static bool Blocked => GameData.dMoneyInfo.isShowPop || GameData.dMoneyInfo.showPlayTimePop;

    public void SetExceedBlock(int channelType)
    {
        // The lock and the enter picture share one place in the row, so they are switched in
        // opposite directions.
        var blocked = channelType != (int)Label.kHogu && Blocked;
        exceedBlockObj?.SceneObject.SetActive(blocked);
        enterBtnBgImage?.SceneObject.SetActive(!blocked);
    }

    /// <summary>The out-of-range mark: an open channel the player's money is outside the joining range of.</summary>
    public void SetSelfcareBlock()
    {
        if (lockMoneyLimitObj is null) return;
        // Hidden first, so each early return below leaves the mark off even on a reused row.
        lockMoneyLimitObj.SetActive(false);
        if (channelInfo is not { } c || !c.isChannelActive) return;
        if (c.moneyType == ChannelInfo.eMATGO_MONEY_TYPE.MONEY && c.LabelType != Label.kHogu && Blocked) return;
        if (c.channelType is (int)Label.kFree or (int)Label.kFriend) return;
        // A hidden enter picture means the row already shows the lock.
        if (enterBtnBgImage is not null && !enterBtnBgImage.SceneObject.ActiveSelf) return;
        var money = GameData.assetInfo.currMoney;
        // The lower limit is inside the range and the upper one outside: with limits 1000 and
        // 5000, a player holding 1000 sees no mark and one holding 5000 does.
        lockMoneyLimitObj.SetActive(money < c.joinMinMoney || money >= c.joinMaxMoney);
    }

    /// <summary>The enter button: a closed channel is entered the same way; the entry checks answer it.</summary>
    public void OnClick()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (channelInfo is { } c) ChannelServices.RoomEnter.StartRoomEnter(c, pConst.Move.None);
    }
}
