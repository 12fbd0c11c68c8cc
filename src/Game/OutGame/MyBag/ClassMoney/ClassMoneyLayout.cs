/*
 * Registers the templates from which the class bank's popups and the pending money notice are
 * made. Register gives Resources one builder per path, and each builder makes a new object
 * whenever it runs. The plain notices only fill in a form component's texts and button, while the
 * bank and the pending money notice are laid out piece by piece and have their popup's fields
 * assigned. The names must match the paths ClassMoneyPopupList_0 opens, and Register has to run
 * before any of them is opened.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag.ClassMoney;

/// <summary>The class bank's four popups and the pending class money notice.</summary>
public static class ClassMoneyLayout
{
    public static void Register(string remainGuidePath)
    {
        Resources.RegisterTemplate(ClassMoneyPopupList_0.Folder + "ClassMoneyDefault", BuildDefault);
        Complete("ClassMoneyNoMore", "클래스 머니", "받을 수 있는 클래스 머니가 없습니다.", "");
        // OpenPopup is given one formatted amount for this type, meant for the {0} slot.
        Complete("ClassMoneyRecv", "클래스 머니 받기 완료", "클래스 머니를 받았습니다.", "{0}");
        Resources.RegisterTemplate(ClassMoneyPopupList_0.Folder + "ClassMoneyWillOver", () =>
        {
            var o = new SceneObject("ClassMoneyWillOver", ui: true);
            var f = o.AddComponent<BasicPopupForm>();
            (f.title, f.messageLine_1st, f.messageLine_2nd) = ("클래스 머니", "받으면 보유 한도를 넘습니다.", "금고나 보유 머니를 정리한 뒤 받아 주세요.");
            (f.buttonType_0, f.buttonLabel_0) = (POPUP_BUTTON_TYPE.OK, "확인");
            return o;
        });
        Resources.RegisterTemplate(remainGuidePath, BuildRemainGuide);
    }

    /// <summary>
    /// The name serves as both the end of the path and the object's name, so it must equal the one
    /// in the matching StaticPopupPrefab.
    /// </summary>
    private static void Complete(string name, string title, string message, string item) =>
        Resources.RegisterTemplate(ClassMoneyPopupList_0.Folder + name, () =>
        {
            var o = new SceneObject(name, ui: true);
            var f = o.AddComponent<PurchaseCompletePopupForm>();
            (f.title, f.successMessage, f.itemText) = (title, message, item);
            (f.buttonType_0, f.buttonLabel_0) = (POPUP_BUTTON_TYPE.OK, "확인");
            return o;
        });

    private static SceneObject BuildDefault()
    {
        var root = MoneyPopupLayout.Frame<ClassMoneyDefaultPopup>("ClassMoneyDefault", new(740, 470), "클래스 머니", out var popup);
        var t = root.Transform;
        MoneyPopupLayout.Close(t, popup.OBB_OnClickClose);
        MoneyPopupLayout.Text(t, "Guide", new(0, 110), new(620, 40), "클래스 뱅크에 쌓인 머니를 받을 수 있습니다.", 24, UiBuild.Ink);
        var box = UiBuild.Centered("MoneyBox", t, new(0, 20), new(480, 90));
        UiBuild.Img(box, PopupSprites.White(), UiBuild.Cream);
        // The box is 480 wide, so its left edge lies at -240; the 56 wide icon centred on -190
        // begins at -218, 22 inside it.
        UiBuild.Img(UiBuild.Centered("Icon", box.Transform, new(-190, 0), new(56, 56)), PopupSprites.Currency("icon_gold"));
        // Left blank here: the popup's Start writes the balance, and it skips the text if this
        // field was not assigned.
        popup.money = UiBuild.Label(UiBuild.Stretched("Money", box.Transform), "", 34, MoneyPopupLayout.Orange);
        var receive = UiBuild.Centered("Receive", t, new(0, -120), new(260, 80));
        var face = UiBuild.Img(receive, PopupSprites.ButtonFace('a', false), sliced: true, raycast: true);
        var b = receive.AddComponent<Button>();
        b.TargetGraphic = face;
        // The button calls the popup directly, so the bank popup works without the SetPopup
        // callback that the other types get.
        b.OnClick.AddListener(popup.OBB_OnClickOK);
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", receive.Transform), "받기", 28, Color.White), Color.Black);
        return root;
    }

    private static SceneObject BuildRemainGuide()
    {
        var root = MoneyPopupLayout.Frame<RemainClassMoneyGuidePopup>("RemainClassMoneyGuide", new(740, 450), "클래스 머니 지급 안내", out var popup);
        var t = root.Transform;
        MoneyPopupLayout.Text(t, "Guide", new(0, 100), new(620, 60), "접속하지 않은 동안 지급된 클래스 머니가 있습니다.", 24, UiBuild.Ink, wrap: true);
        var box = UiBuild.Centered("MoneyBox", t, new(0, 10), new(480, 80));
        UiBuild.Img(box, PopupSprites.White(), UiBuild.Cream);
        popup._money = UiBuild.Label(UiBuild.Stretched("Money", box.Transform), "", 32, MoneyPopupLayout.Orange);
        // The field takes the text's object, not the text, because the popup switches the whole
        // line on or off.
        popup._checkGiftboxGuide = MoneyPopupLayout.Text(t, "GiftboxGuide", new(0, -50), new(620, 30), "일부는 선물함에서 받을 수 있습니다.", 20, MoneyPopupLayout.Dim).SceneObject;
        var ok = MoneyPopupLayout.Button(t, "Ok", new(0, -130), POPUP_BUTTON_TYPE.OK, "확인");
        // The button is tied to the popup by this entry and its type; no listener is added here.
        popup.ButtonList.Add(new SimplePopupButton { button = ok, buttonType = POPUP_BUTTON_TYPE.OK });
        return root;
    }
}
