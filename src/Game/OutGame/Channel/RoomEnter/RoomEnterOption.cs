/*
 * Links one row of the popup to its button and list, and writes the player's choice into the
 * shared GameData.roomEnterInfo. Filling runs from popup to row to button to list; a tapped entry
 * comes back through OnListItemClick, where Choose closes the list and updates the record field
 * that belongs to this row's optionType. A new channel also resets the stake and has the popup
 * refresh its rows. A QTLAssertException raised while choosing ends the tap quietly.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Label = Matgo.Core.pConst.Channel.eCHANNEL_LABEL_TYPE;

namespace Matgo.Game.OutGame.Channel.RoomEnter;

/// <summary>One option row of the room popup: its type, the text of the current choice and its drop-down button.</summary>
public sealed class RoomEnterOption : Behaviour
{
    public RoomEnterPopup? roomEnterPopup;
    public RoomEnterOptionButton? button;
    public Text? selectedText;
    /// <summary>
    /// Must hold the row's type before the first UpdateSelectedOption(int), because the popup's
    /// fill calls that ahead of UpdateUI; the stake overload of AddOptionData sets it itself.
    /// </summary>
    public RoomEnterPopup.OPTION_TYPE optionType;
    /// <summary>For the channel and stake rows: the channel the row was last filled for.</summary>
    public int cid;

    public bool IsClicked => button?.IsClicked ?? false;

    public void AddOptionData(int value, string text)
    {
        cid = value;
        button?.AddOptionData(this, value, text);
    }

    public void AddOptionData(int channelId, List<long> stakes)
    {
        optionType = RoomEnterPopup.OPTION_TYPE.MINMONEY;
        cid = channelId;
        button?.AddOptionData(this, channelId, stakes);
    }

    /// <summary>The stakes kept for a channel (those the player can pay).</summary>
    public IReadOnlyList<long> Stakes(int channelId) => button?.list?.StakesOf(channelId) ?? [];

    public void UpdateUI(int channelId, RoomEnterPopup.OPTION_TYPE type, int selectValue, long selectAsset)
    {
        optionType = type;
        button?.UpdateUI(channelId, type, selectValue, selectAsset);
    }

    /// <summary>Shows the choice of a value row (channel, speed, block, mode) and moves the list's highlight to it.</summary>
    public void UpdateSelectedOption(int value)
    {
        if (selectedText != null) selectedText.Value = TextOf(roomEnterPopup, optionType, value);
        button?.UpdateSelectedOption(value);
    }

    /// <summary>The stake row's choice, as money.</summary>
    public void UpdateSelectedOption(long stake)
    {
        if (optionType != RoomEnterPopup.OPTION_TYPE.MINMONEY) return;
        if (selectedText != null) selectedText.Value = RoomEnterManager.Format(stake);
        // Looks the stake up under the record's categoryId, not cid: the fill adds the offered
        // channels in turn, which leaves cid at the last one added.
        button?.UpdateSelectedOption(GameData.roomEnterInfo.categoryId, stake);
    }

    /// <summary>
    /// Block values from 3 up are computed: 3 gives 10 and 4 gives 20, matching the entries the
    /// popup adds. The stake type falls to the empty text, as its text comes from the long
    /// overload.
    /// </summary>
    private static string TextOf(RoomEnterPopup? popup, RoomEnterPopup.OPTION_TYPE type, int value) => type switch
    {
        RoomEnterPopup.OPTION_TYPE.MPP => ChannelName(popup, value),
        RoomEnterPopup.OPTION_TYPE.GAMESPEED => value switch { 0 => "전체", 1 => "보통", _ => "빠름" },
        RoomEnterPopup.OPTION_TYPE.BLOCKEATANDRUN => value switch
        {
            0 => "전체", 1 => "설정안함", 2 => "5판",
            _ => (value * 10 - 20).ToString(CultureInfo.InvariantCulture) + "판",
        },
        RoomEnterPopup.OPTION_TYPE.GAMEMODE => value switch { 0 => "전체", 1 => "보통", _ => "대박" },
        _ => "",
    };

    /// <summary>
    /// A channel that is missing, unnamed, not joinable or of an excluded label yields an empty
    /// name, and so fails the second assert.
    /// </summary>
    private static string ChannelName(RoomEnterPopup? popup, int value)
    {
        var list = popup?.Channels();
        GlobalPopup_0.AssertToIntro(list is { Count: > 0 }, "CEP009", "no channels");
        var name = list!.FirstOrDefault(c => c.isCanJoin && c.LabelType is not (Label.kFree or Label.kFriend or Label.kHogu) && c.channelSrl == value)?.channelName ?? "";
        GlobalPopup_0.AssertToIntro(name.Length > 0, "CEP010", "channel " + value);
        return name;
    }

    /// <summary>A tapped entry of this row's list.</summary>
    public void OnListItemClick(RoomEnterListItem item)
    {
        try
        {
            Choose(item);
        }
        catch (QTLAssertException)
        {
        }
    }

    private void Choose(RoomEnterListItem item)
    {
        roomEnterPopup?.CloseAllOptionButton(this);
        // The tapped list is open, so this toggle closes it; it comes before the switch, so
        // tapping the current channel still closes the list.
        button?.OBB_OnButtonClick();
        var options = GameData.roomEnterInfo;
        switch (optionType)
        {
            case RoomEnterPopup.OPTION_TYPE.MPP:
                if (item.Value == options.categoryId) return;
                options.categoryId = item.Value;
                UpdateSelectedOption(item.Value);
                var list = roomEnterPopup?.Channels();
                GlobalPopup_0.AssertToIntro(list != null, "CEP007", "no channel list");
                GlobalPopup_0.AssertToIntro(list!.Count > 0, "CEP006", "empty channel list");
                var channel = list.FirstOrDefault(c => c.isCanJoin && c.LabelType is not (Label.kFree or Label.kFriend or Label.kHogu) && c.channelSrl == item.Value);
                GlobalPopup_0.AssertToIntro(channel != null, "CEP008", "channel " + item.Value);
                // The new channel's first stake the player can pay (0 with none: OK then refuses).
                options.roomMinMoney = roomEnterPopup?.FirstPayable(item.Value) ?? 0;
                // The stake list still shows the former channel's entries; this rebuilds it from
                // the record, so categoryId and roomMinMoney must both be set by now.
                roomEnterPopup?.UpdateSelectOptionAll();
                break;
            case RoomEnterPopup.OPTION_TYPE.MINMONEY:
                // A stake entry's Value holds its channel id, so the amount is read from MinMoney;
                // being a long, it selects the stake overload below.
                options.roomMinMoney = item.MinMoney;
                UpdateSelectedOption(item.MinMoney);
                break;
            case RoomEnterPopup.OPTION_TYPE.GAMESPEED:
                options.gameSpeed = (RoomProtocol.eGAMESPEED)item.Value;
                UpdateSelectedOption(item.Value);
                break;
            case RoomEnterPopup.OPTION_TYPE.BLOCKEATANDRUN:
                options.blockEatAndRun = (RoomProtocol.eBLOCKEATANDRUN)item.Value;
                UpdateSelectedOption(item.Value);
                break;
            case RoomEnterPopup.OPTION_TYPE.GAMEMODE:
                options.gameMode = (RoomProtocol.eGAMEMODE)item.Value;
                UpdateSelectedOption(item.Value);
                break;
        }
    }

    public void CloseOptionButton() => button?.CloseButton();

    /// <summary>
    /// Passes this row as the exception, so its own button can call this just before toggling
    /// without losing its open state.
    /// </summary>
    public void CloseAllOptionButton() => roomEnterPopup?.CloseAllOptionButton(this);
}
