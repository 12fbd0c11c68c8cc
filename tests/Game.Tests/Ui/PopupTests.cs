/*
 * Covers what happens inside a popup: who decides that it closes, how buttons look and react, and
 * how the basic, table and image popups size themselves from their forms. Each test registers a
 * template holding only a form, opens it through the manager and gets back the finished popup
 * built from it. SetPopup then supplies the receiver and the texts for the placeholders. Expected
 * sizes are computed from the labels' own measured widths and heights, so they don't depend on the
 * font's exact metrics.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Ui;

/// <summary>Popup base, popup buttons and the form-built popups.</summary>
[Collection(UiCollection.Name)]
public sealed class PopupTests : UiTestBase
{
    /// <summary>
    /// Gives each call its own template path, so one test can hold several forms at once without
    /// replacing an earlier registration.
    /// </summary>
    private static int s_made;

    /// <summary>Registers a basic content form and opens it.</summary>
    private BasicPopup OpenBasic(string? l1, string? l2 = null, string? l3 = null, bool hasClose = true,
        POPUP_BUTTON_TYPE t0 = POPUP_BUTTON_TYPE.OK, POPUP_BUTTON_TYPE t1 = POPUP_BUTTON_TYPE.NONE, string title = "알림")
    {
        string path = "test/basic" + s_made++;
        Resources.RegisterTemplate(path, () =>
        {
            // The fields are filled inside the factory because the popup is built from the form
            // during the open. The defaults describe one OK button with a close control.
            var o = new SceneObject("Content", ui: true);
            var f = o.AddComponent<BasicPopupForm>();
            (f.title, f.messageLine_1st, f.messageLine_2nd, f.messageLine_3rd) = (title, l1, l2, l3);
            (f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1, f.hasClose) = (t0, "확인", t1, "취소", hasClose);
            return o;
        });
        // The template adds only the form; BasicPopup is found on the object the manager returns.
        return Manager.OpenPopupPrefab(new PopupPrefab(path, ePOPUP_TYPE.LOCAL_NORMAL))!.GetComponent<BasicPopup>()!;
    }

    private static Vector2 Size(Popup p) => p.SceneObject.RectTransform!.SizeDelta;

    /// <summary>
    /// Fires the click event directly, with no pointer, hit test or frame involved.
    /// </summary>
    private void Click(PopupButton b) => b.Clickable!.OnClick.Invoke();

    [Fact]
    public void A_receiver_decides_whether_its_popup_closes_and_a_throwing_one_still_closes_it()
    {
        var popup = OpenBasic("질문", t0: POPUP_BUTTON_TYPE.OK, t1: POPUP_BUTTON_TYPE.CANCEL);
        var seen = new List<POPUP_BUTTON_TYPE>();
        // Returning true lets the popup close and false keeps it open, so this receiver closes it
        // for OK only.
        popup.SetPopup((type, p) => { seen.Add(type); return type == POPUP_BUTTON_TYPE.OK; }, Array.Empty<string>());
        Frame();
        Audio.Clear();

        // Index 1 is the CANCEL button, as the list follows the order of the form's two button
        // types.
        Click(popup.btmBtnList[1]);
        Run(0.3f);
        Assert.True(popup.IsAlive);
        Assert.Equal(1, ButtonSounds);

        Click(popup.btmBtnList[0]);
        Run(0.05f);
        Assert.True(popup.IsAlive); // the close animation runs first
        Run(0.1f);
        Assert.False(popup.IsAlive);
        Assert.Equal(new[] { POPUP_BUTTON_TYPE.CANCEL, POPUP_BUTTON_TYPE.OK }, seen);

        var throwing = OpenBasic("오류");
        // The exception must not reach the caller of the click, and the popup closes as if the
        // receiver had agreed.
        throwing.SetPopup((_, _) => throw new InvalidOperationException("receiver failed"), null);
        Click(throwing.btmBtnList[0]);
        Run(0.2f);
        Assert.False(throwing.IsAlive);
    }

    [Fact]
    public void The_placeholder_keeps_the_receiver_and_none_lets_any_button_close()
    {
        var popup = OpenBasic("x");
        int calls = 0;
        popup.SetPopup((_, _) => { calls++; return false; }, null);
        // DontUpdate stands for "leave the receiver as it is", which differs from null: the click
        // below still reaches the counting receiver, whereas null removes it and lets the click
        // close the popup.
        popup.SetPopup(Popup_0.DontUpdate, null);
        Click(popup.btmBtnList[0]);
        Assert.Equal(1, calls);

        popup.SetPopup(null, null);
        Assert.True(popup.IsOnClickNull);
        Click(popup.btmBtnList[0]);
        Run(0.2f);
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void A_switched_off_button_shows_its_off_face_and_colours_and_ignores_clicks_without_sound()
    {
        var popup = OpenBasic("x");
        int calls = 0;
        popup.SetPopup((_, _) => { calls++; return false; }, null);
        var ok = popup.btmBtnList[0];
        Assert.Same(PopupUIData.Instance!.button_a_9, ok.bg!.Sprite);

        // Setting the property changes sprite, text colour and outline at once, which is why no
        // frame runs before the checks.
        ok.buttonEnabled = false;
        Assert.Same(PopupUIData.Instance.button_a_off_9, ok.bg.Sprite);
        Assert.Equal(Color.FromBytes(255, 249, 236), ok.label!.Color);
        Assert.Equal(Color.FromBytes(216, 179, 153), ok.label.SceneObject.GetComponent<Outline>()!.EffectColor);
        Frame();
        Audio.Clear();
        // Calls the popup's handler itself, past the clickable, to show that the handler too
        // ignores a switched-off button.
        popup.OBB_OnClickButton(ok.SceneObject);
        Assert.Equal(0, calls);
        Assert.Equal(0, ButtonSounds);

        // NONE hides the button's object. Enabling it while hidden must be remembered, so that it
        // comes back with its normal face once it has a type again.
        ok.buttonType = POPUP_BUTTON_TYPE.NONE;
        Assert.False(ok.SceneObject.ActiveSelf);
        ok.buttonEnabled = true;
        ok.buttonType = POPUP_BUTTON_TYPE.OK;
        Assert.True(ok.SceneObject.ActiveSelf);
        Assert.Same(PopupUIData.Instance.button_a_9, ok.bg.Sprite);
    }

    [Theory]
    [InlineData("확인")]
    [InlineData("아주 긴 버튼 이름을 가진 단추입니다")]
    public void A_button_is_its_caption_plus_sixty_wide_but_never_below_192(string caption)
    {
        var button = OpenBasic("x").btmBtnList[0];
        button.text = caption;
        // A caption 100 wide would need 160 and gets the minimum of 192, while one 200 wide gives
        // 260. The limit lies at a caption width of 132.
        float expected = Math.Max(button.label!.PreferredWidth + 60, 192);
        Assert.Equal(expected, button.SceneObject.RectTransform!.SizeDelta.X, 3);
        // Makes sure the two captions fall on different sides of the minimum, so that both
        // branches of the rule are really tried.
        Assert.True(caption.Length > 10 ? expected > 192 : expected == 192);
    }

    [Fact]
    public void A_price_button_makes_room_for_its_icon_and_moves_its_caption_right()
    {
        // The cast holds only because a BUY button is made as a PopupButtonIcon.
        var button = (PopupButtonIcon)OpenBasic("x", t0: POPUP_BUTTON_TYPE.BUY).btmBtnList[0];
        button.text = "구매하기 10000000";
        button.SetIcon(eUI_PRICETYPE.DIA);
        float icon = button.IconWidth;
        Assert.True(icon > 0);
        // With a caption of 120 and an icon of 40 the button is 220 wide, and the caption moves
        // right by 40 / 2.5 = 16.
        Assert.Equal(Math.Max(button.label!.PreferredWidth + icon + 60, 192), button.SceneObject.RectTransform!.SizeDelta.X, 3);
        Assert.Equal(icon / 2.5f, button.label.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_basic_form_is_740_by_450_for_a_short_text_centred_in_the_inner_height()
    {
        var popup = OpenBasic("짧은 안내");
        Assert.Equal(new Vector2(740, 450), Size(popup));
        var label = popup.msgLabelList[0];
        float h = label.PreferredHeight;
        // The text area starts 122 below the top and is 124 high, which is the minimum height of
        // 450 less 326. A text 24 high leaves 100 free, half of it above, so it sits at -172.
        Assert.Equal(-122 - (124 - h) / 2, popup.msgCon!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_basic_form_grows_with_long_and_many_lines()
    {
        // Repeated until the line plus its margin of 200 exceeds the usual width of 740.
        string longLine = string.Concat(Enumerable.Repeat("아주 긴 안내 문장입니다 ", 6));
        var popup = OpenBasic(longLine, "둘째 줄", "셋째 줄\n넷째 줄");
        var labels = popup.msgLabelList;
        Assert.Equal(labels[0].PreferredWidth + 200, Size(popup).X, 3);
        Assert.Equal(0, labels[0].RectTransform.AnchoredPosition.Y);
        // Each line starts 20 below the end of the one before. Heights of 30, 30 and 60 give -50
        // and -100, so the content is 160 high and the popup 160 + 326 = 486.
        float y1 = -labels[0].PreferredHeight - 20, y2 = y1 - labels[1].PreferredHeight - 20;
        Assert.Equal(y1, labels[1].RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(y2, labels[2].RectTransform.AnchoredPosition.Y, 3);
        float content = Math.Abs(y2) + labels[2].PreferredHeight;
        Assert.Equal(Math.Max(content + 326, 450), Size(popup).Y, 3);
        // Proves that the content set the height; otherwise the minimum of 450 could satisfy the
        // line above.
        Assert.True(Size(popup).Y > 450);
    }

    [Fact]
    public void Placeholders_take_the_parameters_and_a_lone_third_line_sits_at_the_top()
    {
        var popup = OpenBasic(null, null, "{0} {1}", title: "{1}님");
        // The title takes the same parameters as the lines, so {1} becomes B there. The two null
        // lines become empty texts and take no space, which leaves the third at zero.
        popup.SetPopup(null, new[] { "A", "B" });
        Assert.Equal("A B", popup.msgLabelList[2].Value);
        Assert.Equal("B님", popup.labelTitle!.Value);
        Assert.Equal(Vector2.Zero, popup.msgLabelList[2].RectTransform.AnchoredPosition);
        Assert.Equal("", popup.msgLabelList[0].Value);
    }

    [Fact]
    public void The_back_key_presses_close_then_cancel_then_ok_and_the_receiver_decides()
    {
        var withClose = OpenBasic("x", t0: POPUP_BUTTON_TYPE.OK, t1: POPUP_BUTTON_TYPE.CANCEL);
        var noClose = OpenBasic("y", hasClose: false, t0: POPUP_BUTTON_TYPE.OK, t1: POPUP_BUTTON_TYPE.CANCEL);
        var okOnly = OpenBasic("z", hasClose: false);
        var seen = new List<POPUP_BUTTON_TYPE>();
        // Returning false keeps all three popups open, so the list records only which button each
        // back key stood for.
        foreach (var p in new[] { withClose, noClose, okOnly }) p.SetPopup((t, _) => { seen.Add(t); return false; }, null);

        withClose.OnClickBackKey();
        noClose.OnClickBackKey();
        okOnly.OnClickBackKey();
        Run(0.2f);
        Assert.Equal(new[] { POPUP_BUTTON_TYPE.CLOSE, POPUP_BUTTON_TYPE.CANCEL, POPUP_BUTTON_TYPE.OK }, seen);
        Assert.True(okOnly.IsAlive);

        // With no receiver set, the back key closes the popup and plays the button sound once.
        var plain = OpenBasic("w");
        Frame();
        Audio.Clear();
        plain.OnClickBackKey();
        Run(0.2f);
        Assert.Equal(1, ButtonSounds);
        Assert.False(plain.IsAlive);
    }

    [Fact]
    public void Enabling_none_switches_the_close_control_and_every_bottom_button()
    {
        var popup = OpenBasic("x", t0: POPUP_BUTTON_TYPE.OK, t1: POPUP_BUTTON_TYPE.CANCEL);
        // NONE acts as "all buttons" here. The close control disappears, while the bottom buttons
        // are checked for being switched off.
        popup.SetButtonEnabled(POPUP_BUTTON_TYPE.NONE, false);
        Assert.False(popup.closeBtn!.SceneObject.ActiveSelf);
        Assert.All(popup.btmBtnList, b => Assert.True(b.IsSwitchedOff));
    }

    [Fact]
    public void A_table_form_shows_its_filled_lines_without_gaps_and_a_line_under_all_but_the_last()
    {
        Resources.RegisterTemplate("test/table", () =>
        {
            var o = new SceneObject("Content", ui: true);
            var f = o.AddComponent<TablePopupForm>();
            (f.messageLine_before, f.tableLine_1st, f.tableLine_2nd, f.tableLine_3rd, f.messageLine_after) = ("앞", "첫 줄 {0}", "", "셋째 줄", null);
            return o;
        });
        var popup = Manager.OpenPopupPrefab(new PopupPrefab("test/table", ePOPUP_TYPE.LOCAL_NORMAL))!.GetComponent<TablePopup>()!;
        popup.SetPopup(null, new[] { "A" });
        var rows = popup.tableObjList;
        // The empty second line is skipped, so the third text moves up into the second row and the
        // last row is hidden. The dividing line then belongs under the first row only.
        Assert.Equal(new[] { true, true, false }, rows.Select(r => r.ActiveSelf));
        Assert.Equal("첫 줄 A", rows[0].GetComponentInChildren<Text>()!.Value);
        Assert.Equal("셋째 줄", rows[1].GetComponentInChildren<Text>()!.Value);
        Assert.True(rows[0].Transform.Find("RowLine")!.SceneObject.ActiveSelf);
        Assert.False(rows[1].Transform.Find("RowLine")!.SceneObject.ActiveSelf);
        Assert.False(popup.msgLabel1!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_image_form_without_a_message_is_sized_around_its_placeholder()
    {
        Resources.RegisterTemplate("test/image", () =>
        {
            var o = new SceneObject("Content", ui: true);
            var f = o.AddComponent<ImagePopupForm>();
            (f.imageWidth, f.imageHeight, f.imagePath) = (600, 300, "not-a-web-address");
            return o;
        });
        var popup = Manager.OpenPopupPrefab(new PopupPrefab("test/image", ePOPUP_TYPE.LOCAL_NORMAL))!.GetComponent<ImagePopup>()!;
        Frame();
        float labelY = popup.msgLabel!.RectTransform.AnchoredPosition.Y;
        // Width is the image's 600 plus 100. Height is the label's offset plus 300 and a margin of
        // 50, but at least 246.
        Assert.Equal(new Vector2(700, Math.Max(labelY + 350, 246)), Size(popup));
        Assert.True(popup.ImageLoading!.SceneObject.ActiveSelf);

        // The new size is set before SetPopup, which lays the popup out again. An image 100 wide
        // would need only 200, so the minimum width of 686 applies, and the height adds 50 + 50 to
        // the label's offset.
        popup.SetImageWidthHeight(100, 50);
        popup.SetPopup(null, null);
        Frame();
        Assert.Equal(new Vector2(686, Math.Max(labelY + 100, 246)), Size(popup));
    }
}
