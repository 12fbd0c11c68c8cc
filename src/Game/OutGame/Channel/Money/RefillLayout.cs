/*
 * Builds the object trees of the free-refill popups and the free-charge guide in code, and
 * registers a builder for each under the path it is given. Each builder takes its root and popup
 * component from MoneyPopupLayout.Frame, adds the tip icons, then stores the parts it makes in the
 * popup's own fields and lists. Clicks go to the popup's one handler together with the pressed
 * object. Parts that depend on the player's state start inactive, and showing them is left to the
 * popup.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Money;

/// <summary>The refill offer (with refills left and without), the free-charge guide and their tip icons, under the chain's entries.</summary>
public static class RefillLayout
{
    public const string FriendInviteLabel = "친구 초대하고 리필 받기";

    /// <summary>
    /// The three paths are plain strings in a fixed order, so swapping two still compiles but puts
    /// the wrong popup under a path. Builders are registered rather than finished objects, and both
    /// refill forms share one builder that differs by its flag.
    /// </summary>
    public static void Register(string refillPath, string refillZeroPath, string chargePath)
    {
        Resources.RegisterTemplate(refillPath, () => BuildRefill("AutoRefill", true));
        Resources.RegisterTemplate(refillZeroPath, () => BuildRefill("FreeRefillCountZeroNew", false));
        Resources.RegisterTemplate(chargePath, BuildCharge);
    }

    /// <summary>
    /// Puts the tip sprites on the popup's root as a component. The tuples assign by position, so a
    /// sprite added or moved on one side must be matched on the other.
    /// </summary>
    private static void Icons(SceneObject root)
    {
        var data = root.AddComponent<AutoRefillPopupUIData>();
        (data.tip_icon_gift, data.tip_icon_mission, data.tip_icon_777vevari, data.tip_icon_safe) =
            (PopupSprites.Currency("icon_dia"), PopupSprites.Check(), PopupSprites.Currency("icon_marble"), PopupSprites.Currency("vault_gold"));
        (data.tip_icon_familygame, data.tip_icon_freecharge, data.tip_icon_event) = (PopupSprites.Caution(), PopupSprites.Currency("icon_gold"), PopupSprites.Currency("icon_star"));
    }

    /// <summary>The three fallback buttons in a row; each calls the popup's handler with itself.</summary>
    private static void Fallbacks(Transform parent, float y, Action<SceneObject> onClick, List<Engine.Image> icons, List<Text> labels, List<SceneObject> buttons)
    {
        // Centres fall at x -220, 0 and 220; with keys 200 wide that leaves gaps of 20 and a row
        // of 640, inside the 680 wide container both callers make.
        for (var i = 0; i < 3; i++)
        {
            // Gives the names 01, 02 and 03.
            var name = "0" + (i + 1);
            var b = MoneyPopupLayout.Key(name, parent, new(-220 + i * 220, y), new(200, 104), "", onClick);
            var o = b.SceneObject;
            // The same icon on all three is just a starting picture. At 48 wide and centred on
            // -64, it covers x -88 to -40 of the key.
            icons.Add(UiBuild.Img(UiBuild.Centered("Icon", o.Transform, new(-64, 0), new(48, 48)), PopupSprites.Currency("icon_gold")));
            // Relies on Key making a child named Label with a Text even for an empty caption;
            // without it the build fails here.
            var label = o.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
            label.FontSize = 20;
            label.RectTransform.AnchoredPosition = new(28, 0);
            // The negative width is relative to the anchors: 56 narrower and moved 28 to the
            // right, the text gives up room on the icon's side.
            label.RectTransform.SizeDelta = new(-56, 0);
            labels.Add(label);
            // Icon, label and button are added in the same pass, so one index in the three lists
            // means the same key.
            buttons.Add(o);
        }
    }

    /// <summary>
    /// With refills left the form gets the normal and ad groups, without them the friend-invite
    /// group. The groups of the other variant are never assigned, so code using them must allow for
    /// null.
    /// </summary>
    private static SceneObject BuildRefill(string name, bool withRefills)
    {
        var root = MoneyPopupLayout.Frame<AutoRefillPopup>(name, new(760, 540), "무료 리필", out var popup);
        // Added to both refill forms but not to the charge guide.
        root.AddComponent<Popups.ChainAdvancingPopup>();
        Icons(root);
        var t = root.Transform;
        // At 342 plus half of 56 the right edge is at 370, which is 10 inside the 760 wide frame.
        // The charge guide keeps the same margin with 412 in 900.
        var close = MoneyPopupLayout.Key("Close", t, new(342, 232), new(56, 56), "", popup.OBB_OnButtonClick, 26);
        close.SceneObject.GetComponent<Engine.Image>()!.Sprite = PopupSprites.Close();
        popup.centerMsgLabel = MoneyPopupLayout.Text(t, "CenterMsg", new(0, 140), new(640, 90),
            withRefills ? "무료 리필을 받으시겠습니까?" : "오늘의 무료 리필을 모두 받았습니다.\n다른 방법으로 머니를 모아 보세요.", 26, UiBuild.Ink, wrap: true);
        if (withRefills)
        {
            popup.normalButtonGroup = UiBuild.Centered("Normal", t, new(0, 40), new(300, 84));
            MoneyPopupLayout.Key("OkButton", popup.normalButtonGroup.Transform, Vector2.Zero, new(280, 80), "리필 받기", popup.OBB_OnButtonClick, 28)
                .SceneObject.GetComponent<Engine.Image>()!.Sprite = PopupSprites.ButtonFace('a', false);
            popup.adChanceButtonGroup = UiBuild.Centered("AdChanceGroup", t, new(0, 40), new(300, 84));
            MoneyPopupLayout.Key("AdChance", popup.adChanceButtonGroup.Transform, Vector2.Zero, new(280, 80), "광고 보고 리필 받기", popup.OBB_OnButtonClick, 24)
                .SceneObject.GetComponent<Engine.Image>()!.Sprite = PopupSprites.ButtonFace('d', false);
            // This group lies exactly over the normal one, at the same place and size, so one must
            // be hidden when the other is shown.
            popup.adChanceButtonGroup.SetActive(false);
        }
        else
        {
            popup.friendInviteButtonGroup = UiBuild.Centered("FriendInviteGroup", t, new(0, 40), new(340, 84));
            // The name comes from the popup's own constant, which keeps the key and the popup's
            // code in step if it changes.
            MoneyPopupLayout.Key(AutoRefillPopup_0.FriendInviteButton, popup.friendInviteButtonGroup.Transform, Vector2.Zero, new(320, 80), FriendInviteLabel,
                popup.OBB_OnButtonClick, 24).SceneObject.GetComponent<Engine.Image>()!.Sprite = PopupSprites.ButtonFace('a', false);
            // Starts hidden, so until the popup shows it this form offers just the fallback row
            // and the close key.
            popup.friendInviteButtonGroup.SetActive(false);
        }
        MoneyPopupLayout.Text(t, "Others", new(0, -40), new(600, 34), "다른 방법으로 머니 받기", 22, MoneyPopupLayout.Dim);
        popup.layout = UiBuild.Centered("Fallbacks", t, new(0, -140), new(680, 110));
        Fallbacks(popup.layout.Transform, 0, popup.OBB_OnButtonClick, popup.iconList, popup.labelList, popup.btnList);
        return root;
    }

    private static SceneObject BuildCharge()
    {
        var root = MoneyPopupLayout.Frame<MoneyChargePopup>("MoneyCharge", new(900, 600), "무료 충전 안내", out var popup);
        Icons(root);
        var t = root.Transform;
        var close = MoneyPopupLayout.Key("Close", t, new(412, 262), new(56, 56), "", popup.OBB_OnButtonClick, 26);
        close.SceneObject.GetComponent<Engine.Image>()!.Sprite = PopupSprites.Close();
        string[] cards = ["LeftChance", "RightChance"];
        for (var i = 0; i < cards.Length; i++)
        {
            // Centres at x -200 and 200 with cards 360 wide leave a gap of 40.
            var card = UiBuild.Centered(cards[i], t, new(-200 + i * 400, 70), new(360, 240));
            var face = UiBuild.Img(card, PopupSprites.White(), UiBuild.Cream, raycast: true);
            var image = UiBuild.Img(UiBuild.Stretched("Image", card.Transform), null);
            var online = card.AddComponent<ImageOnline2>();
            online.image = image;
            // A clear default texture lets the cream face behind show through while there is no
            // picture.
            online.defaultTexture = PopupSprites.Clear().Texture;
            var b = card.AddComponent<Button>();
            b.TargetGraphic = face;
            // The click event carries no sender, so the lambda passes the card. The variable is
            // declared inside the loop, which gives each button its own card and not the last one.
            b.OnClick.AddListener(() => popup.OBB_OnButtonClick(card));
            // Card and picture loader are added together, so the same index in both lists belongs
            // to one card.
            popup.chanceContainer.Add(card);
            popup.downloadSprite.Add(online);
            // Cards stay hidden until the popup activates them.
            card.SetActive(false);
        }
        MoneyPopupLayout.Text(t, "Others", new(0, -100), new(600, 34), "다른 방법으로 머니 받기", 22, MoneyPopupLayout.Dim);
        popup.layout = UiBuild.Centered("Fallbacks", t, new(0, -190), new(680, 110));
        Fallbacks(popup.layout.Transform, 0, o => popup.OBB_OnButtonClick(o), popup.iconList, popup.labelList, popup.btnList);
        return root;
    }
}
