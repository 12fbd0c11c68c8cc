/*
 * Registers builders and text forms for the bankbook's popups under resource paths, so that
 * opening a path yields a popup made in code. Register is the entry: BuildPaybook and BuildResult
 * make the two popups with their own components, while the message popups go through Form with
 * placeholders or fixed texts. The builders create the objects, wire the buttons to the handlers
 * and store the texts and parts in the components' fields; the amounts come later, when the
 * components fill those fields. What is left active or hidden here has to match the state the
 * components start from.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag.Paybook;

/// <summary>The bankbook, its message popups and the class bank's popups, built in code at the 1280×720 reference.</summary>
public static class PaybookLayout
{
    /// <summary>
    /// Has to run before one of these popups is opened. The names after Folder must equal those in
    /// the StaticPopupPrefab fields of PaybookPopupList_0; the two lobby paths come from the
    /// caller.
    /// </summary>
    public static void Register(string lobbyPaybookPath, string lobbyClassOpenFailPath)
    {
        // One builder serves both paths, so the bankbook is the same whether the lobby's manual
        // list or PaybookPopupList opens it.
        Resources.RegisterTemplate(lobbyPaybookPath, BuildPaybook);
        Resources.RegisterTemplate(PaybookPopupList_0.Folder + "Paybook", BuildPaybook);
        Resources.RegisterTemplate(PaybookPopupList_0.Folder + "PaybookResult", BuildResult);
        // The message popups take their texts from the parameters: title, then the buttons' labels, then the lines.
        Form(PaybookPopupList_0.Folder + "OneButton", "{0}", ["{1}", "{3}", "{4}"], (POPUP_BUTTON_TYPE.OK, "{2}"), null);
        Form(PaybookPopupList_0.Folder + "TwoButton", "{0}", ["{3}", "{4}", "{5}"], (POPUP_BUTTON_TYPE.CANCEL, "{1}"), (POPUP_BUTTON_TYPE.OK, "{2}"));
        Form(PaybookPopupList_0.Folder + "TwoButtonLink", "{0}", ["{3}", "{4}", "{5}"], (POPUP_BUTTON_TYPE.LINK, "{1}"), (POPUP_BUTTON_TYPE.OK, "{2}"));
        // These texts hold no placeholders, because OpenClassOpenFail sets its popup with an empty
        // parameter array.
        string[] empty = ["출금통장이 텅 비었어요...", "상위 출금통장으로 업그레이드하거나", "다른 상품을 이용해 보세요."];
        Form(PaybookPopupList_0.Folder + "ClassPaybookOpenFail", "클래스 출금통장 이용 안내", empty, (POPUP_BUTTON_TYPE.OK, "확인"), null);
        Form(lobbyClassOpenFailPath, "클래스 출금통장 이용 안내", empty, (POPUP_BUTTON_TYPE.OK, "확인"), null);
    }

    /// <summary>
    /// A null second button makes a form with a single button.
    /// </summary>
    private static void Form(string path, string title, string[] lines, (POPUP_BUTTON_TYPE Type, string Label) first, (POPUP_BUTTON_TYPE Type, string Label)? second) =>
        BasicPopupTemplates.Register(path, title, lines, first, second);

    private static SceneObject BuildPaybook()
    {
        var root = MoneyPopupLayout.Frame<PaybookPopup>("PaybookPopup", new(900, 640), "", out var popup);
        var t = root.Transform;
        MoneyPopupLayout.Close(t, popup.OBB_OnClickClose);
        // Both backdrops share one place and are built visible; InitUI of the popup then shows
        // that of the stored bankbook and hides the other.
        popup.m_normalPaybookBg = Backdrop(t, "NormalBg", MoneyPopupLayout.Panel);
        popup.m_classPaybookBg = Backdrop(t, "ClassBg", Color.FromBytes(236, 226, 246));
        var one = UiBuild.Centered("OneTitle", t, new(0, 270), new(600, 56));
        MoneyPopupLayout.Text(one.Transform, "Title", Vector2.Zero, new(600, 56), "출금통장", 32, UiBuild.Ink);
        popup.m_oneTitleObj = one;
        var two = UiBuild.Centered("TwoTitle", t, new(0, 270), new(600, 56));
        popup.m_twoTitleObj = two;
        // The field gets the tab's selected look and not the tab itself, so hiding it through
        // ShowType leaves the tab visible and clickable.
        popup.m_twoNormalTitle = TitleTab(two.Transform, "Normal", new(-130, 0), "일반 출금통장", popup.OBB_OnClickNoramlTitle);
        popup.m_twoClassTitle = TitleTab(two.Transform, "Class", new(130, 0), "클래스 출금통장", popup.OBB_OnClickClassTitle);

        var top = UiBuild.Centered("TopContents", t, new(-215, 120), new(400, 200)).AddComponent<PaybookTopContents>();
        popup.topContents = top;
        var tt = top.Transform;
        top.m_curMoney = MoneyPopupLayout.Row(tt, "Carried", new(0, 72), new(400, 44), "보유 머니", 22);
        top.m_paybookMoney = MoneyPopupLayout.Row(tt, "Paybook", new(0, 24), new(400, 44), "통장 머니", 22);
        top.m_totalMoney = MoneyPopupLayout.Row(tt, "Total", new(0, -24), new(400, 44), "합계", 22);
        // The offset of 430 carries this row out of the 400 wide panel to its right: the panel's
        // centre is at -215, so the row is centred at 215 in the popup, level with the carried
        // money.
        top.m_validTerm = MoneyPopupLayout.Row(tt, "ValidTerm", new(430, 72), new(400, 44), "유효기간", 20);
        top.m_validTerm.Color = MoneyPopupLayout.Orange;

        var bottom = UiBuild.Centered("BottomContents", t, new(0, -110), new(860, 380)).AddComponent<PaybookBottomContents>();
        popup.bottomContents = bottom;
        var bt = bottom.Transform;
        // The label colours must agree with the initial m_tabType, WITHDRAW: Select returns early
        // for the tab already chosen and would not correct them.
        bottom.m_withDrawTabLabel = BottomTab(bt, "WithdrawTab", new(-345, 130), "출금하기", bottom.OBB_OnClickWithdrawTab, bottom.onLabelColor);
        bottom.m_historyTabLabel = BottomTab(bt, "HistoryTab", new(-195, 130), "출금내역", bottom.OBB_OnClickHistoryTab, bottom.offLabelColor);

        var withdraw = UiBuild.Centered("Withdraw", bt, new(0, -30), new(860, 300)).AddComponent<PaybookWithdraw>();
        // The popup and the tab panel hold the same keypad: the popup locks its button on closing,
        // the panel initialises it and switches it on and off.
        popup.paybookWithdraw = bottom.m_withDrawTabContents = withdraw;
        var wt = withdraw.Transform;
        var entry = UiBuild.Centered("Entry", wt, new(-215, 60), new(400, 70));
        UiBuild.Img(entry, PopupSprites.White(), UiBuild.Cream);
        withdraw.withdrawMoney = UiBuild.Label(UiBuild.Stretched("Amount", entry.Transform), "0냥", 32, MoneyPopupLayout.Orange, TextAnchor.MiddleRight);
        // The label is stretched over its parent, so the size is relative to it: the entry is 400
        // wide and the text gets 370, which keeps the digits off the edge.
        withdraw.withdrawMoney.RectTransform.SizeDelta = new(-30, 0);
        withdraw.withdrawBtn = UiBuild.Button<PaybookButton>("WithdrawButton", wt, new(-215, -50), new(280, 76), POPUP_BUTTON_TYPE.OK, "출금하기");
        string[] keys = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "Unit", "0", "Back"];
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            // Four keys to a row, 96 apart, with rows 66 apart. "Unit" has index 9, so column 1
            // and row 2, which gives x = 90 + 96 = 186 and y = 90 - 132 = -42.
            var at = new Vector2(90 + i % 4 * 96, 90 - i / 4 * 66);
            // The digits share one handler that takes the clicked object, while the two named keys
            // drop that argument and call their own. A new key with a longer name needs a case
            // here, or it is handled as a digit.
            Action<SceneObject> act = k switch
            {
                "Unit" => _ => withdraw.OBB_OnClickUnitBtn(),
                "Back" => _ => withdraw.OBB_OnClickBackBtn(),
                _ => withdraw.OBB_OnClickNumBtn,
            };
            MoneyPopupLayout.Key(k, wt, at, new(88, 58), k switch { "Unit" => "단위", "Back" => "←", _ => k }, act, k.Length > 1 ? 22 : 28);
        }
        // Each of the two wide keys spans two columns of the grid: 184 is one key of 88 plus one
        // step of 96, and 138 is the middle between the columns at 90 and 186.
        MoneyPopupLayout.Key("Init", wt, new(138, -112), new(184, 54), "정정", _ => withdraw.OBB_OnClickInitBtn(), 22);
        MoneyPopupLayout.Key("Max", wt, new(330, -112), new(184, 54), "최대", _ => withdraw.OBB_OnClickMaxBtn(), 22);

        var history = UiBuild.Centered("History", bt, new(0, -30), new(860, 300)).AddComponent<PaybookHistory>();
        bottom.m_historyTabContents = history;
        var ht = history.Transform;
        MoneyPopupLayout.Text(ht, "HeadDate", new(-260, 110), new(260, 34), "출금일시", 20, MoneyPopupLayout.Dim);
        MoneyPopupLayout.Text(ht, "HeadMoney", new(20, 110), new(260, 34), "출금 머니", 20, MoneyPopupLayout.Dim);
        MoneyPopupLayout.Text(ht, "HeadRest", new(290, 110), new(260, 34), "통장 잔액", 20, MoneyPopupLayout.Dim);
        for (int i = 0; i < PaybookHistory_0.MaxRows; i++)
        {
            // The rows step down by 56 at a height of 50, so the four stand at 60, 4, -52 and
            // -108. Each is centred under the list, so its texts use the same x values as the
            // three headings.
            var row = UiBuild.Centered("Row" + i, ht, new(0, 60 - i * 56), new(820, 50));
            UiBuild.Img(row, PopupSprites.White(), UiBuild.Cream);
            var item = row.AddComponent<PaybookHistoryItem>();
            item.m_date = MoneyPopupLayout.Text(row.Transform, "Date", new(-260, 0), new(260, 50), "", 20, UiBuild.Ink);
            item.m_withdrawMoney = MoneyPopupLayout.Text(row.Transform, "Money", new(20, 0), new(260, 50), "", 20, Color.FromBytes(197, 0, 0));
            item.m_paybookMoney = MoneyPopupLayout.Text(row.Transform, "Rest", new(290, 0), new(260, 50), "", 20, UiBuild.Ink);
            // The order of adding is the order of display, as Show puts entry i into row i. The
            // row stays hidden until Set fills it.
            history.m_dataArr.Add(item);
            row.SetActive(false);
        }
        history.emptyLabel = MoneyPopupLayout.Text(ht, "Empty", new(0, 0), new(600, 40), "아직 출금 내역이 없습니다.", 24, MoneyPopupLayout.Dim);
        // Hidden until Show knows the count, so the notice does not appear while the answer is
        // awaited.
        history.emptyLabel.SceneObject.SetActive(false);
        // The history starts hidden because the withdraw tab is the initial one; its rows can
        // still be filled, as InitBottomContents calls it whichever tab is open.
        history.SceneObject.SetActive(false);
        return root;
    }

    private static SceneObject Backdrop(Transform parent, string name, Color color)
    {
        var o = UiBuild.Centered(name, parent, new(0, -20), new(860, 560));
        UiBuild.Img(o, PopupSprites.White(), color);
        // Moved before its siblings, so that the contents of the popup are drawn over it.
        o.Transform.SetAsFirstSibling();
        return o;
    }

    /// <summary>A title tab: its caption always, its selected look only while it is chosen.</summary>
    private static SceneObject TitleTab(Transform parent, string name, Vector2 at, string caption, Action onClick)
    {
        var o = UiBuild.Centered(name + "Tab", parent, at, new(250, 56));
        var face = UiBuild.Img(o, PopupSprites.White(), MoneyPopupLayout.Panel, raycast: true);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = face;
        b.OnClick.AddListener(onClick);
        // The dim caption lies under the selected look, which is added after it, fills the same
        // area and repeats the caption in white; switching that one object changes the whole look.
        UiBuild.Label(UiBuild.Stretched("Off", o.Transform), caption, 24, MoneyPopupLayout.Dim);
        var on = UiBuild.Stretched("On", o.Transform);
        UiBuild.Img(on, PopupSprites.White(), MoneyPopupLayout.Orange);
        UiBuild.Label(UiBuild.Stretched("Caption", on.Transform), caption, 24, Color.White);
        on.SetActive(false);
        return on;
    }

    /// <summary>
    /// Returns the label and not the tab, since Select changes just the label's colour when the
    /// tabs switch.
    /// </summary>
    private static Text BottomTab(Transform parent, string name, Vector2 at, string caption, Action onClick, Color color)
    {
        var o = UiBuild.Centered(name, parent, at, new(140, 48));
        var face = UiBuild.Img(o, PopupSprites.White(), UiBuild.Cream, raycast: true);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = face;
        b.OnClick.AddListener(onClick);
        return UiBuild.Label(UiBuild.Stretched("Label", o.Transform), caption, 24, color);
    }

    private static SceneObject BuildResult()
    {
        var root = MoneyPopupLayout.Frame<PaybookSuccessPopup>("PaybookResult", new(740, 450), "출금 완료", out var popup);
        var t = root.Transform;
        // Left empty here and filled by SetPopup of the result popup, as are the values of the two
        // rows below, whose captions stay fixed.
        popup.topMessageLabel = MoneyPopupLayout.Text(t, "Top", new(0, 110), new(640, 40), "", 26, UiBuild.Ink);
        var r1 = MoneyPopupLayout.Row(t, "Row1", new(0, 40), new(560, 50), "통장 잔액", 22);
        popup.row1MessageLabel = r1;
        var r2 = MoneyPopupLayout.Row(t, "Row2", new(0, -20), new(560, 50), "유효기간", 20);
        popup.row2MessageLabel = r2;
        var ok = MoneyPopupLayout.Button(t, "Ok", new(0, -130), POPUP_BUTTON_TYPE.OK, "확인");
        popup.ButtonList.Add(new SimplePopupButton { button = ok, buttonType = POPUP_BUTTON_TYPE.OK });
        return root;
    }
}
