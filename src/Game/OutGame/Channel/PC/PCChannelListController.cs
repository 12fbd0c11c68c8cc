using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Label = Matgo.Core.pConst.Channel.eCHANNEL_LABEL_TYPE;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The channel tabs 일반 / 친구 / 호구 / 자유 (in <see cref="eCHANNEL_LIST_TAB"/> order), each showing one channel list.</summary>
public sealed class PCChannelListController : Behaviour
{
    /// <summary>The lobby's state of this visit, handed by the scene's builder.</summary>
    public ChannelShared lobbyState = null!;

    public QTLTab? channelTab;
    public QTLTabItem? normalTabItem, friendTabItem, hoguTabItem, freeTabItem;
    public readonly List<PCChannelListBase> channelListGroup = new();

    /// <summary>The selected game's channels, or null without a map or a list for it.</summary>
    public static List<ChannelInfo>? SelectedGameChannels(ChannelShared lobby) =>
        ChannelLists.ListOf(GameData.gameInfo.categoryInfo, ((int)lobby.selectedGame).ToString(CultureInfo.InvariantCulture));

    public void Init()
    {
        EnableChannelListTab();
        channelTab?.OpenTab((int)lobbyState.selectedChannelTab);
    }

    public void ForceOpenNormalChannelTab()
    {
        EnableChannelListTab();
        ResetAllChannelList();
        channelTab?.OpenTab((int)eCHANNEL_LIST_TAB.Normal);
    }

    /// <summary>A tab item shows only when the game has a channel of its label; pro and master alone show no normal tab.</summary>
    public void EnableChannelListTab()
    {
        if (SelectedGameChannels(lobbyState) is not { } channels) return;
        bool Has(Label label) => channels.Exists(c => c.channelType == (int)label);
        QtlUtil.FunctionUtil.SetSafeActive(freeTabItem?.SceneObject, Has(Label.kFree));
        QtlUtil.FunctionUtil.SetSafeActive(friendTabItem?.SceneObject, Has(Label.kFriend));
        QtlUtil.FunctionUtil.SetSafeActive(normalTabItem?.SceneObject, Has(Label.kNormal));
        QtlUtil.FunctionUtil.SetSafeActive(hoguTabItem?.SceneObject, Has(Label.kHogu));
    }

    /// <summary>The open tab's list built again (a self-care block ended).</summary>
    public void RefreshOpenList()
    {
        foreach (var list in channelListGroup)
            if (list.SceneObject.ActiveSelf) list.UpdateChannelList();
    }

    /// <summary>Hides every list, so the next one shown refreshes.</summary>
    public void ResetAllChannelList()
    {
        foreach (var list in channelListGroup) list.SceneObject.SetActive(false);
    }
}
