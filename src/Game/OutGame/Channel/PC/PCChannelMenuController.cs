using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The PC lobby's menu column: the server's corner labels, then each item's badge.</summary>
public sealed class PCChannelMenuController : Behaviour
{
    /// <summary>The lobby's state of this visit, handed by the scene's builder.</summary>
    public ChannelShared lobbyState = null!;

    /// <summary>The server's name of the mini-game lounge menu, which the marble-world button also answers to.</summary>
    public static string MiniGameMenuName =>
        QTL_Environment.Instance.GetSetting("MiniGameMenuName") is { Length: > 0 } name ? name : "미니게임";

    public MyBagMenuItem? myBagMenuItem;
    public FriendMenuItem? friendMenuItem;
    public EventMenuItem? eventMenuItem;
    public QuestMenuItem? questMenuItem;
    public MarbleWorldMenuItem? marbleWorldMenuItem;
    public PostMenuItem? postMenuItem;
    public readonly PCChannelMenuDataParser dataParser = new();

    public void Init()
    {
        SetMenuLabel();
        myBagMenuItem?.SetMyBagMenuAlarmCount();
        questMenuItem?.SetQuestMenu();
        marbleWorldMenuItem?.CheckMarbleTreeComplete();
        postMenuItem?.SetPostNotice();
        eventMenuItem?.SetEventCount();
    }

    public void SetMenuLabel()
    {
        if (dataParser.GetMenuLabelInfoList(lobbyState.menuInfo) is not { } list) return;
        foreach (var info in list)
        {
            switch (info.menuName)
            {
                case "미션": questMenuItem?.SetLabel(info.labelType); break;
                case "친구": friendMenuItem?.SetLabel(info.labelType); break;
                case "이벤트": SetEventLabel(info.labelType); break;
                case "내가방": myBagMenuItem?.SetLabel(info.labelType); break;
                case "구슬월드": marbleWorldMenuItem?.SetLabel(info.labelType); break;
                // The store has no menu button on the PC.
                case "상점": break;
                case var name when name == MiniGameMenuName: marbleWorldMenuItem?.SetLabel(info.labelType); break;
            }
        }
    }

    /// <summary>The event effect shows at most once a day until the event button is clicked.</summary>
    private void SetEventLabel(eMENU_LABEL_TYPE type)
    {
        if (type != eMENU_LABEL_TYPE.EFFECT)
        {
            eventMenuItem?.SetLabel(type);
            return;
        }
        var today = UserDefault.CheckToday(UserDefault.eKEY_DATE.CHANNEL_EVENT_MENU_EFFECT);
        lobbyState.eventLabelEffectToday = today;
        if (today > 0) eventMenuItem?.SetLabel(type);
    }
}
