/*
 * Holds the bag's popups and the button used in its rows. RegisterTemplates puts builders under
 * the resource paths that the PopupPrefab fields name, and OpenBasicPopup picks a field by id,
 * opens it and hands over the click receiver and the texts. The button classes turn one enabled
 * flag into the click state, caption colour and face, with MyBagUIButton choosing the face by its
 * kind. Their pictures come from MyBagUIData.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>The my-bag screen's popups by id, each a template of its own.</summary>
public abstract class MyBagPopup_0 : PopupList
{
    public const string Folder = "MyBagPopup/";

    /// <summary>
    /// The name after Folder must equal the one registered in RegisterTemplates, since the path is
    /// what links a prefab to its template.
    /// </summary>
    public PopupPrefab marbleAllRecvPopupDone = new(Folder + "MarbleAllRecvDone", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab marbleAllRecvPopupStop = new(Folder + "MarbleAllRecvStop", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab msgBoxContentPopup = new(Folder + "MsgBoxContent", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab giftBoxAssetLimitPopup = new(Folder + "GiftBoxAssetLimit", ePOPUP_TYPE.LOCAL_NORMAL);
    /// <summary>
    /// Nothing is assigned to these two here; while one is unset, OpenBasicPopup returns null for
    /// it.
    /// </summary>
    public PopupPrefab? paybookPopup;
    public PopupPrefab? paybookClassOpenFailPopup;

    public Popup? OpenBasicPopup(MYBAG_POPUP_ID pID, Popup_0.OnPopupButtonClick? clickReceiver, string[]? pParams)
    {
        var record = pID switch
        {
            MYBAG_POPUP_ID.MarbleAllRecvDone => marbleAllRecvPopupDone,
            MYBAG_POPUP_ID.MarbleAllRecvStop => marbleAllRecvPopupStop,
            MYBAG_POPUP_ID.MsgBoxContent => msgBoxContentPopup,
            MYBAG_POPUP_ID.GiftBoxAssetLimit => giftBoxAssetLimitPopup,
            MYBAG_POPUP_ID.PaybookPopup => paybookPopup,
            _ => paybookClassOpenFailPopup,
        };
        if (record == null) return null;
        var popup = OpenPopup<Popup>(record);
        // The paybook popup gets neither receiver nor parameters from here, so a caller who needs
        // them must use the returned popup.
        if (pID != MYBAG_POPUP_ID.PaybookPopup) popup?.SetPopup(clickReceiver, pParams);
        return popup;
    }

    /// <summary>OK of the stopped receive-all goes to the lobby.</summary>
    public static bool OnMarbleAllRecvPopupStopClick(POPUP_BUTTON_TYPE button, Popup? popup)
    {
        if (button == POPUP_BUTTON_TYPE.OK) OnClickToChannel(button, popup);
        return true;
    }

    /// <summary>The templates, under their resource paths.</summary>
    public static void RegisterTemplates()
    {
        Form("MarbleAllRecvDone", "구슬 모두 받기", "구슬 {0}개를 받았습니다.", null);
        Form("MarbleAllRecvStop", "구슬 모두 받기", "구슬을 받지 못했습니다.", "잠시 후 다시 시도해 주세요.");
        Form("GiftBoxAssetLimit", "보유 한도 초과", "{0} 보유 한도를 넘어 받을 수 없습니다.", "보유량을 줄인 뒤 다시 받아 주세요.");
        // Has a builder of its own because Form makes popups with just the OK button, while a
        // message needs three.
        Resources.RegisterTemplate(Folder + "MsgBoxContent", BuildMsgBoxContent);
    }

    /// <summary>
    /// Adds Folder itself, so callers pass the bare name: "MarbleAllRecvDone" is registered as
    /// "MyBagPopup/MarbleAllRecvDone". A null l2 is passed on as the second line.
    /// </summary>
    private static void Form(string name, string title, string l1, string? l2) =>
        BasicPopupTemplates.Register(Folder + name, title, [l1, l2], BasicPopupTemplates.Ok);

    /// <summary>A message's popup: its title, its text, and delete, link and close.</summary>
    private static SceneObject BuildMsgBoxContent()
    {
        var root = new SceneObject("MsgBoxContent", ui: true);
        root.RectTransform!.SizeDelta = new Vector2(760, 520);
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        var popup = root.AddComponent<MsgBoxContentPopup>();
        // Anchored across the whole top edge, so the width is relative: 760 - 120 = 640.
        popup.title = UiBuild.Label(UiBuild.Node("Title", root.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -24), new(-120, 60)), "", 32, UiBuild.Ink);
        popup.content = UiBuild.Label(UiBuild.Centered("Content", root.Transform, new Vector2(0, 30), new Vector2(660, 280)), "", 26, UiBuild.Ink, TextAnchor.UpperLeft, wrap: true);
        // Centres 220 apart with buttons 192 wide leave gaps of 28, and the outer edges at 220 +
        // 96 = 316 stay inside the half width of 380.
        foreach (var (type, caption, x) in new[] { (POPUP_BUTTON_TYPE.CANCEL, "삭제", -220f), (POPUP_BUTTON_TYPE.OK, "바로가기", 0f), (POPUP_BUTTON_TYPE.CLOSE, "닫기", 220f) })
        {
            // The close button is built with CANCEL, just like delete, so the buttonType in its
            // ButtonList entry is what tells the two apart. Changing that entry to CANCEL would
            // make them alike, and the row deletes its message on CANCEL.
            var b = UiBuild.Button<PopupButton>("Button" + type, root.Transform, new Vector2(x, -190), new Vector2(192, 72), type == POPUP_BUTTON_TYPE.CLOSE ? POPUP_BUTTON_TYPE.CANCEL : type, caption);
            popup.ButtonList.Add(new SimplePopupButton { button = b, buttonType = type });
        }
        return root;
    }
}

/// <summary>The bag's popup list of every edition.</summary>
public sealed class MyBagPopup : MyBagPopup_0 { }

/// <summary>The bag's button: enabled and disabled text colours on a face.</summary>
public class MyBagUIButton_0 : Behaviour
{
    public Color colorEnable = Color.White, colorDisable = Color.FromBytes(180, 170, 160);
    public Image? bgSprite;
    public Text? textLabel;
    public Button? button;
    /// <summary>
    /// Starts true without running the setter, so the face and colours stay as built until
    /// buttonEnabled is first assigned.
    /// </summary>
    private bool _enabled = true;

    public virtual bool buttonEnabled
    {
        get => _enabled;
        set
        {
            // There is no check for an unchanged value: assigning the same state again repaints
            // the button, which is how a new buttonType takes effect.
            _enabled = value;
            if (button != null) button.Interactable = value;
            if (textLabel != null) textLabel.Color = value ? colorEnable : colorDisable;
            if (bgSprite != null) bgSprite.Sprite = MyBagUIData.Sprite(value ? "bg_receive_on" : "bg_receive_off");
        }
    }

    /// <summary>
    /// Goes through the virtual property, so on a MyBagUIButton it also applies the kind's face and
    /// the outline colour.
    /// </summary>
    public bool buttonMsgBoxEnabled { set => buttonEnabled = value; }

    public string text
    {
        get => textLabel?.Value ?? "";
        set { if (textLabel != null) textLabel.Value = value; }
    }
}

/// <summary>The bag's button with its kind's faces.</summary>
public sealed class MyBagUIButton : MyBagUIButton_0
{
    public enum MYBAG_BUTTON_TYPE { NORMAL = 0, ALL_RECEIVE = 1, WATCHING_AD = 2 }

    public Color colorEffectEnable = Color.Black, colorEffectDisable = Color.FromBytes(90, 80, 70);
    public bool effectColorUsing;
    /// <summary>
    /// A plain field: setting it repaints nothing by itself, so assign it before buttonEnabled.
    /// </summary>
    public MYBAG_BUTTON_TYPE buttonType;

    public override bool buttonEnabled
    {
        get => base.buttonEnabled;
        set
        {
            // Must come first: the base setter puts on the ordinary receive face, which the lines
            // below replace. In the other order an ALL_RECEIVE or WATCHING_AD button would end up
            // with the ordinary face.
            base.buttonEnabled = value;
            var face = buttonType switch
            {
                MYBAG_BUTTON_TYPE.ALL_RECEIVE => value ? "bg_receive_all_on" : "bg_receive_all_off",
                MYBAG_BUTTON_TYPE.WATCHING_AD => value ? "bg_receive_ad_on" : "bg_receive_ad_off",
                _ => value ? "bg_receive_on" : "bg_receive_off",
            };
            if (bgSprite != null) bgSprite.Sprite = MyBagUIData.Sprite(face);
            // Without effectColorUsing the outline is left alone, so its owner can colour it, as
            // the message row does for read and unread.
            if (effectColorUsing && textLabel?.SceneObject.GetComponent<ZU4Outline>() is { } outline)
                outline.EffectColor = value ? colorEffectEnable : colorEffectDisable;
        }
    }
}
