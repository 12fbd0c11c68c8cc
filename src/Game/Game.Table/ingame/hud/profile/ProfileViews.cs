/*
 * Assembles the profile interface as ready, mostly hidden objects and records them in
 * ProfileLayer's fields, so later code has only to fill in and show them. Build is the entry
 * point: it finds the UserInfo seats already under root, so the seats have to exist first, then
 * makes each one's popup, tap area and, for the other seats, greeting bubble. The two notices
 * shared by the table follow. Control afterwards runs through the click listeners wired here,
 * which call into the seat's UserInfo or its ProfilePopup.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.Art.Ui;
using Image = Matgo.Engine.Image;

namespace Matgo.Game.InGame.Hud.Profile;

/// <summary>
/// Builds the profile layer of a table: a profile popup beside each seat, the greeting bubbles of the
/// other seats, the friend-registered notice, and the tap area that makes each seat panel open its profile.
/// </summary>
public static class ProfileViews
{
    /// <summary>
    /// PopupSize also sets the clamping range in TowardCentre, while the popup's children stand at
    /// fixed offsets chosen for 340 by 230, so a new size means moving them too.
    /// </summary>
    public static readonly Vector2 PopupSize = new(340, 230), BubbleSize = new(170, 46);
    private static readonly Color Ink = Color.FromBytes(62, 39, 35);
    private static readonly Color Paper = Color.FromBytes(255, 248, 225, 245);

    /// <summary>
    /// Positions and sizes are read from the seats once, during this call. A seat that moves or is
    /// resized afterwards leaves its popup, bubble and tap area as they were built.
    /// </summary>
    public static ProfileLayer Build(Transform root, Vector2 reference)
    {
        var o = TableKit.Ui("Profile", root, reference);
        var layer = o.AddComponent<ProfileLayer>();
        var seats = root.SceneObject.GetComponentsInChildren<UserInfo>(true).ToList();
        // A sort by the seat's place rather than LINQ's ordering by an enum, whose code the precompiled image lacks.
        seats.Sort((a, b) => ((int)a.displayType).CompareTo((int)b.displayType));
        // The sorted order carries over into profileContainer, which receives one popup per pass,
        // lowest display number first.
        foreach (var seat in seats)
        {
            var at = ((RectTransform)seat.Transform).AnchoredPosition;
            layer.profileContainer.Add(Popup(o.Transform, seat.displayType, TowardCentre(at, reference)));
            TapArea(seat);
            // The player's own seat gets a popup but no bubble. The bubble lies 98 units from the
            // seat's centre toward the middle: a seat at Y 300 has it at 202, one at Y -300 at
            // -202. A seat at exactly Y 0 has it above.
            var bubble = seat.displayType == eDISPLAY_TYPE.MY ? null : Bubble(o.Transform, seat.displayType, at + new Vector2(0, at.Y > 0 ? -98 : 98));
            if (seat.displayType == eDISPLAY_TYPE.NEXT) layer.nextHelloContainer = bubble;
            if (seat.displayType == eDISPLAY_TYPE.OTHER) layer.otherHelloContainer = bubble;
        }
        // The notices are added after the seats' objects, and later siblings draw over earlier
        // ones, so a notice covers a popup it overlaps.
        FriendRegister(o.Transform, layer, reference);
        FriendAccept(o.Transform, layer, reference);
        return layer;
    }

    // The popup stands beside its seat on the side of the table's middle, inside the screen.
    private static Vector2 TowardCentre(Vector2 seat, Vector2 reference)
    {
        // With a reference of 1280 by 720, a seat at (500, -300) gives (300, -160), within the
        // limits of 470 and 245 that keep the whole popup on screen. A seat at X 0 has sign 0 and
        // so is not shifted sideways.
        var at = seat - new Vector2(Math.Sign(seat.X) * 200, Math.Sign(seat.Y) * 140);
        var room = (reference - PopupSize) / 2;
        return Vector2.Clamp(at, -room, room);
    }

    /// <summary>
    /// Builds the popup with blank texts, which are stored in its fields to be filled when a
    /// profile is shown. The failure message is made last because it takes its name from
    /// popup.displayType and its listener from the popup.
    /// </summary>
    private static ProfilePopup Popup(Transform parent, eDISPLAY_TYPE display, Vector2 at)
    {
        var panel = TableKit.Panel(parent, $"ProfilePopup {display}", PopupSize, at, Paper);
        var popup = panel.SceneObject.AddComponent<ProfilePopup>();
        popup.displayType = display;
        var t = panel.Transform;
        var portrait = TableKit.Ui("Portrait", t, new Vector2(72, 72), new Vector2(-118, 62));
        var face = portrait.AddComponent<Image>();
        face.Sprite = ChannelSprites.Portrait();
        face.RaycastTarget = false;
        popup.profileUI = ProfileUI.Attach(portrait);
        popup.nickName = Left(TableKit.Label(t, "", new Vector2(48, 80), 21, Ink, new Vector2(220, 28)));
        popup.level = Left(TableKit.Label(t, "", new Vector2(36, 50), 17, Color.FromBytes(30, 136, 229), new Vector2(140, 24)));
        var gender = TableKit.Ui("Gender", t, new Vector2(28, 28), new Vector2(-54, 50));
        popup.genderImage = gender.AddComponent<Image>();
        popup.genderImage.RaycastTarget = false;
        // The position given here is replaced just below: once the pivot is on the left edge, the
        // box runs from X -40, where the gender icon ends, to X 160, inside the popup's half width
        // of 170.
        popup.localText = Left(TableKit.Label(t, "", new Vector2(-66, 22), 16, Color.FromBytes(97, 97, 97), new Vector2(200, 24)));
        ((RectTransform)popup.localText.Transform).Pivot = new Vector2(0, 0.5f);
        ((RectTransform)popup.localText.Transform).AnchoredPosition = new Vector2(-40, 22);
        popup.commentText = TableKit.Label(t, "", new Vector2(0, -12), 16, Ink, new Vector2(316, 26));
        popup.recordText = TableKit.Label(t, "", new Vector2(0, -42), 18, Ink, new Vector2(316, 26));
        popup.friendRequestContainer = Requests(t, popup);
        // This button spans X 55 to 145 and the friend-request area ends at X 50, so widening
        // either one makes them overlap.
        TableKit.Button(t, "닫기", new Vector2(100, -86), popup.OnProfileClose, ButtonStyle.Secondary, new Vector2(90, 40));
        panel.SceneObject.SetActive(false);
        popup.failedMsgContainer = FailedMessage(parent, popup, at);
        return popup;
    }

    /// <summary>
    /// Changes the label itself and hands it back, so the call can wrap a label's creation within
    /// an assignment.
    /// </summary>
    private static Text Left(Text label)
    {
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>The friend-request area: the button or the line that stands for it.</summary>
    private static FriendRequest Requests(Transform parent, ProfilePopup popup)
    {
        var o = TableKit.Ui("FriendRequest", parent, new Vector2(200, 44), new Vector2(-50, -86));
        var area = o.AddComponent<FriendRequest>();
        var t = o.Transform;
        // All the lines and the button share the centre of the area, so they would cover one
        // another if shown together.
        SceneObject Line(string text, Color color) => TableKit.Label(t, text, Vector2.Zero, 16, color, new Vector2(200, 40)).SceneObject;
        area.noneView = Line("", Ink);
        area.requestBtn = TableKit.Button(t, "친구 요청", Vector2.Zero, popup.OnFriendRequest, ButtonStyle.Gold, new Vector2(130, 40)).SceneObject;
        area.alreadyFriend = Line("게임친구", Color.FromBytes(67, 160, 71));
        area.overFriend = Line("친구 목록이 가득 찼습니다", Color.FromBytes(198, 40, 40));
        area.requestOK = Line("친구 요청을 보냈습니다", Color.FromBytes(97, 97, 97));
        area.onlyView = Line("", Ink);
        // Comes after the six views are assigned, so that the state is set on a complete area.
        area.SetMessage(eFRIEND_REQUEST_MESSAGE.NONE);
        return area;
    }

    /// <summary>The failure message stands where the popup was, outside it: the popup closes as it shows.</summary>
    private static SceneObject FailedMessage(Transform parent, ProfilePopup popup, Vector2 at)
    {
        var panel = TableKit.Panel(parent, $"FriendRequestFailed {popup.displayType}", new Vector2(300, 70), at, Color.FromBytes(62, 39, 35, 235));
        // The panel is its own button, so a tap on the message itself runs the popup's handler.
        var button = panel.SceneObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        button.OnClick.AddListener(popup.OBB_SetFailedMessage);
        TableKit.Label(panel.Transform, "친구 요청에 실패했습니다.\n잠시 후 다시 시도해 주세요.", Vector2.Zero, 16, Color.White, new Vector2(280, 60));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static HelloPopup Bubble(Transform parent, eDISPLAY_TYPE display, Vector2 at)
    {
        var panel = TableKit.Panel(parent, $"HelloPopup {display}", BubbleSize, at, Color.FromBytes(255, 255, 255, 235));
        // The bubble lies over the table, so its panel must not take the taps meant for what is
        // beneath.
        panel.RaycastTarget = false;
        var hello = panel.SceneObject.AddComponent<HelloPopup>();
        // Both greetings fill the same box, so one has to be hidden when the other is shown.
        hello.friendContainer = TableKit.Label(panel.Transform, "친구가 왔어요! 반가워요", Vector2.Zero, 16, Color.FromBytes(67, 160, 71), BubbleSize).SceneObject;
        hello.friendRequestContainer = TableKit.Label(panel.Transform, "안녕하세요! 친구해요", Vector2.Zero, 16, Ink, BubbleSize).SceneObject;
        panel.SceneObject.SetActive(false);
        return hello;
    }

    /// <summary>The notice that the opponent accepted: the sender's line, or the other line, over the seat's profile.</summary>
    private static void FriendAccept(Transform parent, ProfileLayer layer, Vector2 reference)
    {
        // The centre is 110 units below that of the FriendRegister notice. Both are 96 high, which
        // leaves 14 units between them at whatever reference height.
        var panel = TableKit.Panel(parent, "FriendAccept", new Vector2(420, 96), new Vector2(0, reference.Y / 2 - 310), Paper);
        panel.RaycastTarget = false;
        var accept = panel.SceneObject.AddComponent<FriendAcceptPopup>();
        // The link runs both ways: the popup knows its layer here, and the layer gets the popup
        // below.
        accept.profiles = layer;
        accept.sender = TableKit.Label(panel.Transform, "", Vector2.Zero, 19, Ink, new Vector2(380, 70));
        accept.other = TableKit.Label(panel.Transform, "친구가 되었습니다.", Vector2.Zero, 19, Ink, new Vector2(380, 70)).SceneObject;
        layer.friendAcceptPopup = accept;
        panel.SceneObject.SetActive(false);
    }

    private static void FriendRegister(Transform parent, ProfileLayer layer, Vector2 reference)
    {
        var panel = TableKit.Panel(parent, "FriendRegister", new Vector2(420, 96), new Vector2(0, reference.Y / 2 - 200), Paper);
        panel.RaycastTarget = false;
        // The nickname is a separate label over the fixed sentence, so only this one needs new
        // text for each notice.
        layer.friendRegNickName = TableKit.Label(panel.Transform, "", new Vector2(0, 14), 19, Ink, new Vector2(380, 30));
        layer.friendRegRest = TableKit.Label(panel.Transform, "당신을 게임친구로 등록하였습니다.", new Vector2(0, -18), 17, Ink, new Vector2(380, 26)).SceneObject;
        layer.friendRegContainer = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }

    // Under the panel's own pieces, so its buttons stay on top.
    private static void TapArea(UserInfo seat)
    {
        var size = ((RectTransform)seat.Transform).SizeDelta;
        var o = TableKit.Ui("ProfileTap", seat.Transform, size);
        var img = o.AddComponent<Image>();
        // Fully transparent, so the seat looks the same, yet the image is still there as the
        // surface that receives the tap.
        img.Color = new Color(1, 1, 1, 0);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(seat.OnProfileClick);
        o.Transform.SiblingIndex = 0;
    }
}
