using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.PC.Menu;

// The six menu buttons of the PC lobby. Each feature's own item replaces its stand-in here once
// that feature exists; until then they fill their badges from the lobby's state and navigate.

/// <summary>My bag: gifts, messages, a new item and unread notices in one badge.</summary>
public sealed class MyBagMenuItem : PCChannelMenuItemBase
{
    public override void OnClickMenu()
    {
        base.OnClickMenu();
        QRVHandle.ChangeScene(pConst.Move.MyBag);
    }

    public void SetMyBagMenuAlarmCount()
    {
        var shared = lobbyState;
        var total = shared.myBagGiftCount + shared.messageCount + (shared.isNewItem ? 1 : 0) + NoticeListController.GetNoticeListCount();
        if (ChannelBottomUiGropup.PostText(total) is { } text) SetTabPostText(text);
        else HideTabPost();
    }
}

public sealed class FriendMenuItem : PCChannelMenuItemBase
{
    public override void OnClickMenu()
    {
        base.OnClickMenu();
        QRVHandle.ChangeScene(pConst.Move.Friend);
    }
}

/// <summary>Events: "N" for a new promotion banner; a click spends the day's effect label.</summary>
public sealed class EventMenuItem : PCChannelMenuItemBase
{
    public override void OnClickMenu()
    {
        base.OnClickMenu();
        var today = lobbyState.eventLabelEffectToday;
        if (today > 0)
        {
            UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_EVENT_MENU_EFFECT, today);
            UserDefault.Save();
        }
        QRVHandle.ChangeScene(pConst.Move.EventPopup);
    }

    public void SetEventCount()
    {
        if (lobbyState.promotionBannerInfo.hasNewBanner) SetTabPostText("N");
        else HideTabPost();
    }
}

/// <summary>Missions: the completed count with the effect, else "N" once a day.</summary>
public sealed class QuestMenuItem : PCChannelMenuItemBase
{
    public override void OnClickMenu()
    {
        base.OnClickMenu();
        QRVHandle.ChangeScene(pConst.Move.Mission);
    }

    public void SetQuestMenu()
    {
        var completed = lobbyState.completeMissionCount;
        if (completed > 0)
        {
            SetTabPostText(completed.ToString(CultureInfo.InvariantCulture));
            SetEnableEffect(true);
        }
        else if (UserDefault.CheckToday(UserDefault.eKEY_DATE.CHANNEL_MISSION_MENU_NEW) > 0)
        {
            SetTabPostText("N");
        }
    }
}

/// <summary>Marble world: a complete marble tree floats its notice and lights the effect.</summary>
public sealed class MarbleWorldMenuItem : PCChannelMenuItemBase
{
    public override void OnClickMenu()
    {
        base.OnClickMenu();
        QRVHandle.ChangeScene(pConst.Move.MarbleWorld);
    }

    public void CheckMarbleTreeComplete()
    {
        var complete = lobbyState.isMarbleTreeComplete;
        if (complete) ChannelFloatingItems.Add(pConst.Channel.eCHANNEL_FLOATING_TYPE.kMarbleTree, []);
        SetEnableEffect(complete);
    }
}

/// <summary>The mascot's mail: a time-limit mark for half-collected stamps about to end, else "N" for a new set; the ring for either that or a complete stamp.</summary>
public sealed class PostMenuItem : PCChannelMenuItemBase
{
    public Engine.SceneObject? vushiPostTimeLimit;

    public override void OnClickMenu()
    {
        base.OnClickMenu();
        QRVHandle.ChangeScene(pConst.Move.VushiPost);
    }

    public void SetPostNotice()
    {
        var mail = OutGameFeatures.VushiPost;
        var limit = mail.NeedsStampCollectAlarm;
        QtlUtil.FunctionUtil.SetSafeActive(vushiPostTimeLimit, limit);
        if (limit) SetEnableEffect(true);
        else if (mail.HasNewStamp) SetTabPostText("N");
        if (GameData.userInfo.isStampComplete) SetEnableEffect(true);
    }
}
