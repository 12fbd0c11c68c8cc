using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>
/// The friend-fight choice: the selected game's three friend channels, the one that suits the
/// player's money marked; a channel the player can afford enters it, where friends are invited.
/// </summary>
public class ChannelFriendFight : Popup
{
    public const int ChannelCount = 3;
    public readonly List<ChannelFriendFightButton> lstFriendFightButton = new();
    /// <summary>The lobby's state of this visit, handed by the popup list that opens it.</summary>
    public ChannelShared lobbyState = null!;

    /// <summary>How many times a stake the player should hold for its channel to be marked.</summary>
    public static long GetRecommendFactor(eGAME_TYPE gameType) => gameType == eGAME_TYPE.GOSTOP ? 50 : 100;

    protected override void Start()
    {
        base.Start();
        var shared = lobbyState;
        var channels = shared.dicFriendChannelInfo.TryGetValue((int)shared.selectedGame, out var found) ? found : null;
        GlobalPopup_0.AssertToChannel(channels is { Count: ChannelCount } && lstFriendFightButton.Count == ChannelCount, "CFF001", "friend channels");
        for (int i = 0; i < ChannelCount; i++)
        {
            lstFriendFightButton[i].ChannelInfo = channels![i];
            lstFriendFightButton[i].Recommend = false;
        }
        lstFriendFightButton[RecommendedIndex(channels!, GameData.assetInfo.currMoney, GetRecommendFactor(shared.selectedGame))].Recommend = true;
    }

    /// <summary>The highest channel whose stake times the factor the money reaches, from the last down to the second; else the first.</summary>
    public static int RecommendedIndex(IReadOnlyList<ChannelInfo> channels, long money, long factor)
    {
        for (int i = channels.Count - 1; i >= 1; i--)
            if (money >= QTLDivMoney.getMoneyInt(channels[i].channelName) * factor) return i;
        return 0;
    }

    public void OnBtnInvite()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        ClosePopup();
        QRVHandle.ChangeScene(pConst.Move.FriendRank);
    }

    public void OBB_OnClose()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        ClosePopup();
    }

    public override void OnClickBackKey() => OBB_OnClose();
}

/// <summary>One friend channel of the choice: usable while the player holds its entry money, with the mark of the suited one.</summary>
public sealed class ChannelFriendFightButton : Behaviour
{
    public SceneObject? objEnable, objDisable, objRecommend;
    public Text? lbEnablePointMoney, lbDisablePointMoney;
    public ChannelFriendFight? channelFriendFight;
    private ChannelInfo? channelInfo;

    public ChannelInfo? ChannelInfo
    {
        get => channelInfo;
        set
        {
            channelInfo = value;
            if (value == null) return;
            if (lbEnablePointMoney != null) lbEnablePointMoney.Value = value.channelName;
            if (lbDisablePointMoney != null) lbDisablePointMoney.Value = value.channelName;
            var usable = GameData.assetInfo.currMoney >= value.joinMinMoney;
            objEnable?.SetActive(usable);
            objDisable?.SetActive(!usable);
        }
    }

    public bool Recommend
    {
        get => objRecommend?.ActiveSelf ?? false;
        set => objRecommend?.SetActive(value);
    }

    public void OBB_OnEnter()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        channelFriendFight?.ClosePopup();
        if (channelInfo != null && channelFriendFight != null) RoomEnterManager.StartRoomEnter(channelFriendFight.lobbyState, channelInfo, pConst.Move.None);
    }
}
