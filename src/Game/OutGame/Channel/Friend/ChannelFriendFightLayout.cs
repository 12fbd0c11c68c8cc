/*
 * Builds the popup's objects and registers the builder as a template under Path. Build makes the
 * frame, a notice, one card per channel and the invite button; Card layers a usable look, an
 * unusable look and a mark, and hands them to its ChannelFriendFightButton. The cards carry no
 * stakes yet: ChannelFriendFight.Start assigns the channels, which fills the labels and picks the
 * look, and then sets one mark.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>Builds the friend-fight choice in code: the frame, three channel cards with their usable and unusable looks and the mark, and the invite button.</summary>
public static class ChannelFriendFightLayout
{
    public const string Path = ChannelManualPopupList.Folder + "FriendFight";
    public const string Notice = "친구와 함께 즐길 채널을 선택하세요.\n입장한 방에서 친구를 초대할 수 있습니다.";

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<ChannelFriendFight>("ChannelFriendFight", new Vector2(860, 540), "친구대전", out var popup);
        var t = root.Transform;
        FriendUi.Text(t, "Notice", Notice, new Vector2(0, 160), new Vector2(760, 80), 24, FriendUi.Ink);
        // The list order is the channel order: Start pairs card i with channel i and asserts that
        // there are exactly ChannelCount cards.
        for (int i = 0; i < ChannelFriendFight.ChannelCount; i++) popup.lstFriendFightButton.Add(Card(t, popup, i));
        FriendUi.Btn(t, "Invite", "친구 초대", new Vector2(0, -205), new Vector2(240, 64), 'd', popup.OnBtnInvite);
        return root;
    }

    private static ChannelFriendFightButton Card(Transform parent, ChannelFriendFight popup, int index)
    {
        // The centres fall at -250, 0 and 250; with cards 220 wide that leaves gaps of 30.
        var o = UiBuild.Centered("Channel" + index, parent, new Vector2(-250 + index * 250, -20), new Vector2(220, 230));
        var button = o.AddComponent<ChannelFriendFightButton>();
        button.channelFriendFight = popup;
        var enable = FriendUi.Btn(o.Transform, "Enable", "입장", Vector2.Zero, new Vector2(220, 230), 'a', button.OBB_OnEnter, 30);
        button.objEnable = enable.SceneObject;
        button.lbEnablePointMoney = FriendUi.Text(enable.SceneObject.Transform, "Stake", "", new Vector2(0, 60), new Vector2(200, 50), 30, Color.White);
        UiBuild.Stroke(button.lbEnablePointMoney, Color.Black);
        FriendUi.Caption(enable)!.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, -60);
        // Covers the same area as the usable look but has an empty handler, so tapping it enters
        // no room.
        var disable = FriendUi.Btn(o.Transform, "Disable", "입장 불가", Vector2.Zero, new Vector2(220, 230), 'a', () => { }, 26);
        FriendUi.Enable(disable, false);
        button.objDisable = disable.SceneObject;
        button.lbDisablePointMoney = FriendUi.Text(disable.SceneObject.Transform, "Stake", "", new Vector2(0, 60), new Vector2(200, 50), 30, Color.White);
        FriendUi.Caption(disable)!.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, -60);
        // Only one look may show at a time; the ChannelInfo setter later switches both by the
        // player's money.
        disable.SceneObject.SetActive(false);
        // A child of the card and not of either look, so it shows whichever is active. It spans
        // 107 to 143 and so straddles the card's top edge at 115.
        var mark = UiBuild.Centered("Recommend", o.Transform, new Vector2(0, 125), new Vector2(110, 36));
        UiBuild.Img(mark, OutGameSprites.Box("recommend-mark", "E8322E", "8A1A18"), sliced: true);
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", mark.Transform), "추천", 22, Color.White), Color.Black);
        mark.SetActive(false);
        button.objRecommend = mark;
        return button;
    }
}
