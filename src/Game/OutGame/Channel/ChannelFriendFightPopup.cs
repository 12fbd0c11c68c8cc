/*
 * Shows the friend-channel variants of the game selected in the lobby and starts room entry for
 * the one tapped. Register files Build under the manual popups' folder; Build lays out the frame,
 * title, close button and an empty rows box, and hands Row to the popup as makeRow. When the popup
 * starts, it looks the variants up in ChannelShared.Instance and makes one button for each.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel;

/// <summary>
/// The friend-fight choice: one enter button per variant of the selected game's friend channel.
/// The least of the friends part the lobby needs; its own screen replaces it.
/// </summary>
public sealed class ChannelFriendFightPopup : Popup
{
    public Transform? rows;
    /// <summary>
    /// Receives the popup, the variant and its zero-based position; with no delegate, or a null
    /// result, that variant gets no button.
    /// </summary>
    public Func<ChannelFriendFightPopup, ChannelInfo, int, ChannelFriendFightButton>? makeRow;
    public readonly List<ChannelFriendFightButton> buttons = new();

    protected override void Start()
    {
        base.Start();
        var key = (int)ChannelShared.Instance.selectedGame;
        // A game without an entry leaves the popup open with no rows.
        if (!ChannelShared.Instance.dicFriendChannelInfo.TryGetValue(key, out var variants)) return;
        for (var i = 0; i < variants.Count; i++)
            if (makeRow?.Invoke(this, variants[i], i) is { } b) buttons.Add(b);
    }

    public static void Register() => Resources.RegisterTemplate(ChannelManualPopupList.Folder + "FriendFight", Build);

    private static SceneObject Build()
    {
        var root = new SceneObject("ChannelFriendFight", ui: true);
        root.RectTransform!.SizeDelta = new Vector2(740, 520);
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        var popup = root.AddComponent<ChannelFriendFightPopup>();
        UiBuild.Label(UiBuild.Node("Title", root.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -24), new(-160, 60)), "친구대전", 34, UiBuild.Ink);
        var close = UiBuild.Node("Close", root.Transform, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-40, -40), new(56, 56));
        UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        close.AddComponent<Button>().OnClick.AddListener(popup.OnClickBackKey);
        popup.rows = UiBuild.Centered("Rows", root.Transform, new Vector2(0, -20), new Vector2(600, 360)).Transform;
        popup.makeRow = Row;
        return root;
    }

    private static ChannelFriendFightButton Row(ChannelFriendFightPopup popup, ChannelInfo channel, int index)
    {
        // Rows step down 110 units from 110 above the middle: indexes 0, 1 and 2 land at 110, 0
        // and -110. At 92 high, three of them fit the 360-high rows box.
        var o = UiBuild.Centered("Variant" + index, popup.rows, new Vector2(0, 110 - index * 110), new Vector2(560, 92));
        var face = UiBuild.Img(o, PopupSprites.ButtonFace('d', false), sliced: true, raycast: true);
        var button = o.AddComponent<ChannelFriendFightButton>();
        (button.channel, button.popup) = (channel, popup);
        var click = o.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick.AddListener(button.OBB_OnEnter);
        var text = channel.channelName + "  " + RoomEnterManager.Format(channel.joinMinMoney) + " 이상";
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", o.Transform), text, 28, Color.White), Color.Black);
        return button;
    }
}

/// <summary>A friend-fight variant's enter button: closes the choice and enters that channel.</summary>
public sealed class ChannelFriendFightButton : Behaviour
{
    public ChannelInfo? channel;
    public Popup? popup;

    public void OBB_OnEnter()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // The choice closes before entry starts, and it closes even when no channel was set.
        popup?.ClosePopup();
        if (channel != null) RoomEnterManager.StartRoomEnter(channel);
    }
}
