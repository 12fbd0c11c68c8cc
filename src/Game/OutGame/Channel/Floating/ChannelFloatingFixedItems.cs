using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Floating;

/// <summary>The news item: its badge counts the news not read once the news popup was seen today.</summary>
public sealed class ChannelFloatingNews : ChannelFloatingUiBehaviour
{
    public TabPostTxt? post;

    public override void AddFloatingInfo(ChannelEventInfo pInfo, Action<ChannelFloatingUiBehaviour>? onTimeout) =>
        throw new NotImplementedException("the news item is a fixed item");

    public override void RefreshContentsItem()
    {
        QtlUtil.FunctionUtil.SetSafeActive(SceneObject, true);
        if (UserDefault.CheckToday(UserDefault.eKEY_DATE.CHANNEL_NEWS_POPUP) == 0)
            post?.setPost(UserDefault.GetInt(UserDefault.eKEY_INT.NEWSPOPUP_NEW).ToString(System.Globalization.CultureInfo.InvariantCulture),
                TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);
    }

    public void OnClickNews()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(pConst.Move.NewsPopup);
    }
}

/// <summary>The special-store item, shown unless the special store's menu is switched off.</summary>
public sealed class ChannelFloatingStoreSpecial : ChannelFloatingUiBehaviour
{
    /// <summary>The lobby's state of this visit, handed by the lobby's build.</summary>
    public ChannelShared lobbyState = null!;

    public override void AddFloatingInfo(ChannelEventInfo pInfo, Action<ChannelFloatingUiBehaviour>? onTimeout) =>
        throw new NotImplementedException("the special-store item is a fixed item");

    public override void RefreshContentsItem() =>
        QtlUtil.FunctionUtil.SetSafeActive(SceneObject, !lobbyState.inactiveDic.ContainsKey(pConst.Move.StoreSpecial));

    public void OnClickStoreSpecial()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(pConst.Move.StoreSpecial);
    }
}
