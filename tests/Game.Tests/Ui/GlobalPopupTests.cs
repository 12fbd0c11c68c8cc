/*
 * Checks how popups open, what they show and where their buttons lead. GlobalPopup_0 opens a popup
 * through the scene's popup manager; the tests then fetch it with TopBasic, press a button or the
 * back key, and let time pass with Run or Frame. Scene changes are not carried out but recorded as
 * text in TestServices.Moves.Calls, which is compared as a whole, so an extra move fails too. A
 * failed assert both opens a popup and throws, so those calls are wrapped in Assert.Throws.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Ui;

/// <summary>Global popups, asserts, message boxes, simple popups and timed alerts.</summary>
[Collection(UiCollection.Name)]
public sealed class GlobalPopupTests : UiTestBase
{
    /// <summary>
    /// The last list entry is the popup opened most recently. It is looked up at each call and
    /// throws when the list is empty or the popup has no BasicPopup.
    /// </summary>
    private BasicPopup TopBasic() => Manager.popupList[^1].popupObj!.GetComponent<BasicPopup>()!;

    /// <summary>
    /// Joins the text of all labels, so a check can ask whether something is shown without knowing
    /// which label holds it.
    /// </summary>
    private static string Texts(BasicPopup p) => string.Join("|", p.msgLabelList.Select(l => l.Value));

    [Fact]
    public void A_failed_channel_assert_resets_the_overlay_shows_the_code_aborts_the_caller_and_leads_to_the_lobby()
    {
        Connection.IsConnected = true;
        bool after = false;
        var e = Assert.Throws<QTLAssertException>(() =>
        {
            GlobalPopup_0.AssertToChannel(false, "MW002", "web answer without money");
            // Reached only if the assert returned normally; the flag staying false shows that the
            // caller was cut off.
            after = true;
        });
        Assert.Equal("AssertChannel", e.Message);
        Assert.False(after);
        Assert.Contains("Reset", Loading.Calls);
        var popup = TopBasic();
        Assert.Contains("Code : MW002", Texts(popup));
        Assert.Equal(ePOPUP_TYPE.GLOBAL_NORMAL, Manager.popupList[^1].popupType);

        // Even the close button leads to the lobby: this popup offers no way back to the failed
        // state.
        popup.OBB_OnClickButton(popup.closeBtn!.SceneObject);
        Run(0.3f);
        Assert.True(popup.IsAlive); // stays until the scene changes
        Assert.Equal(new[] { "ChangeScene(Channel, forced)" }, TestServices.Moves.Calls);
    }

    [Theory]
    [InlineData(true, "ChangeScene(Channel, forced)")]
    [InlineData(false, "ChangeScene(Intro, forced)")]
    public void The_lobby_go_to_falls_back_to_the_intro_when_disconnected(bool connected, string expected)
    {
        Connection.IsConnected = connected;
        Assert.Throws<QTLAssertException>(() => GlobalPopup_0.AssertToChannel(false, "X1", ""));
        // The back key has the same effect as a button here. The target follows the connection:
        // Channel when connected, Intro when not.
        TopBasic().OnClickBackKey();
        Assert.Equal(new[] { expected }, TestServices.Moves.Calls);
    }

    [Fact]
    public void An_intro_assert_disconnects_before_anything_is_pressed_and_a_passed_assert_does_nothing()
    {
        // A true condition returns without a popup or an exception.
        GlobalPopup_0.AssertToIntro(true, "A", "B");
        Assert.Empty(Manager.popupList);

        Connection.IsConnected = true;
        Assert.Throws<QTLAssertException>(() => GlobalPopup_0.AssertToIntro(false, "IN001", ""));
        // The connection is already down before any button is pressed, whereas the move to the
        // intro waits for the press.
        Assert.False(Connection.IsConnected);
        TopBasic().OBB_OnClickButton(TopBasic().btmBtnList[0].SceneObject);
        Assert.Equal(new[] { "ChangeScene(Intro, forced)" }, TestServices.Moves.Calls);
    }

    /// <summary>
    /// An empty code leaves the line blank, but a null code still shows the bare prefix. The third
    /// argument is detail text that must not appear in any label.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "Code : ")]
    [InlineData("E7", "Code : E7")]
    public void Error_popups_show_the_code_line_only(string? code, string expected)
    {
        GlobalPopup_0.Temporary_Error(eQTL_POPUP_GOTO.NONE, code, "never shown");
        Assert.Equal(expected, TopBasic().msgLabelList[2].Value);
        Assert.DoesNotContain("never shown", Texts(TopBasic()));
    }

    [Fact]
    public void Message_boxes_close_on_any_button_or_let_their_receiver_decide()
    {
        GlobalPopup_0.MessageBox("안내 문구", eQTL_POPUP_GOTO.NONE);
        var plain = TopBasic();
        Assert.Equal("안내 문구", plain.msgLabelList[0].Value);
        // Without a receiver any button closes the box, and the go-to NONE causes no scene change.
        plain.OBB_OnClickButton(plain.btmBtnList[0].SceneObject);
        Run(0.2f);
        Assert.False(plain.IsAlive);
        Assert.Empty(TestServices.Moves.Calls);

        // The receiver's result decides about closing. It returns true for OK alone, so Cancel
        // yields false and the box must still be alive after 0.2 seconds.
        var confirm = GlobalPopup_0.ConfirmBox("진행할까요?", (t, _) => t == POPUP_BUTTON_TYPE.OK)!.GetComponent<BasicPopup>()!;
        Assert.Equal("진행할까요?", confirm.msgLabelList[0].Value);
        var cancel = confirm.btmBtnList.First(b => b.buttonType == POPUP_BUTTON_TYPE.CANCEL);
        confirm.OBB_OnClickButton(cancel.SceneObject);
        Run(0.2f);
        Assert.True(confirm.IsAlive);
        // The record is found by its object rather than by position. A confirm box is listed as
        // local, unlike the assert popup, which is global.
        Assert.Equal(ePOPUP_TYPE.LOCAL_NORMAL, Manager.popupList.Single(r => ReferenceEquals(r.popupObj, confirm.SceneObject)).popupType);
    }

    [Fact]
    public void The_centre_notice_shows_for_its_time_then_follows_its_go_to()
    {
        Connection.IsConnected = true;
        var notice = GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CHECK, "공지", 3f, eQTL_POPUP_GOTO.CHANNEL)!;
        Assert.Same(PopupUIData.Instance!.notice_window_caution_icon, notice.icon!.Sprite);
        // The notice runs for 3 seconds: still open at 2.9 with no move, and at 3.4 the scene
        // change has been requested.
        Run(2.9f);
        Assert.True(notice.open);
        Assert.Empty(TestServices.Moves.Calls);
        Run(0.5f);
        Assert.Equal(new[] { "ChangeScene(Channel, forced)" }, TestServices.Moves.Calls);
        // One more frame is run before checking that the notice is gone.
        Frame();
        Assert.False(notice.IsAlive);
    }

    [Fact]
    public void A_short_centre_notice_closes_after_its_own_time_and_ignores_the_back_key()
    {
        int closes = 0;
        var notice = GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.LOADING, "잠시만", 0.7f, eQTL_POPUP_GOTO.NONE)!;
        // Counts how often the notice reports a click. The final count of 1 comes from its own
        // timeout, so the back key added none.
        notice.OnClick += (t, _) => { closes++; return true; };
        Frame();
        Manager.OnClickBackKey();
        notice.ShowAlert(5f); // already open: the time is not extended
        // One second covers the 0.7 seconds and the closing. Had ShowAlert extended the time to 5
        // seconds, the notice would still be alive.
        Run(0.7f + 0.3f);
        Assert.False(notice.IsAlive);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void The_friend_certification_popup_opens_once_and_its_ok_starts_the_renewal()
    {
        GlobalPopup_0.OpenFriendCertPopup(null);
        // The second call finds the popup open and adds no other.
        GlobalPopup_0.OpenFriendCertPopup(null);
        Assert.Single(Manager.popupList);
        var popup = TopBasic();
        popup.OBB_OnClickButton(popup.btmBtnList.First(b => b.buttonType == POPUP_BUTTON_TYPE.OK).SceneObject);
        Assert.Contains("RunCertificationAndMoveChannel", Platform.Calls);
    }

    [Fact]
    public void A_new_scene_gets_a_new_global_list_and_manager()
    {
        // Taken before the scene change, so it can be compared with the list of the next scene.
        var first = GlobalPopup_0.globalPopupList;
        SceneManager.Register("Next", _ => { });
        SceneManager.LoadScene("Next");
        // The new scene needs a manager of its own before a popup can open in it.
        var manager = PopupManager.Create();
        Assert.NotSame(first, GlobalPopup_0.globalPopupList);
        GlobalPopup_0.MessageBox("다음 장면", eQTL_POPUP_GOTO.NONE);
        Assert.Single(manager.popupList);
        Assert.True(GlobalPopup_0.IsReady());
    }

    [Fact]
    public void Without_a_manager_nothing_opens_but_an_assert_still_aborts()
    {
        EngineObject.DestroyImmediate(Manager.SceneObject);
        Assert.Null(GlobalPopup_0.MessageBox("x", eQTL_POPUP_GOTO.NONE));
        // The exception does not depend on the popup: with no manager to show one, the caller is
        // still stopped.
        Assert.Throws<QTLAssertException>(() => GlobalPopup_0.AssertToChannel(false, "C1", ""));
    }

    /// <summary>
    /// A concrete type with nothing added, so that the base popup's own behaviour is what gets
    /// tested.
    /// </summary>
    private sealed class ListedPopup : SimpleBasePopup { }

    [Fact]
    public void A_simple_popup_gives_its_buttons_their_types_and_its_back_key_presses_cancel_before_ok()
    {
        Resources.RegisterTemplate("test/simple", () =>
        {
            var o = new SceneObject("Simple", ui: true);
            // Both buttons are built with type NONE; the types come from the ButtonList entries
            // when the popup opens.
            var ok = UiBuild.Button<PopupButton>("Ok", o.Transform, default, new(192, 80), POPUP_BUTTON_TYPE.NONE, "확인");
            var cancel = UiBuild.Button<PopupButton>("Cancel", o.Transform, default, new(192, 80), POPUP_BUTTON_TYPE.NONE, "취소");
            var p = o.AddComponent<ListedPopup>();
            p.ButtonList.Add(new SimplePopupButton { button = ok, buttonType = POPUP_BUTTON_TYPE.OK });
            p.ButtonList.Add(new SimplePopupButton { button = cancel, buttonType = POPUP_BUTTON_TYPE.CANCEL });
            return o;
        });
        var popup = new PopupList().OpenPopup<ListedPopup>(new PopupPrefab("test/simple", ePOPUP_TYPE.LOCAL_NORMAL))!;
        Assert.Equal(POPUP_BUTTON_TYPE.OK, popup.ButtonList[0].button!.buttonType);
        var seen = new List<POPUP_BUTTON_TYPE>();
        // Returning false refuses to close, and the list records which type the back key presses.
        // OK comes first in ButtonList, yet Cancel is the one pressed.
        popup.SetPopup((t, _) => { seen.Add(t); return false; }, null);
        popup.OnClickBackKey();
        Assert.Equal(new[] { POPUP_BUTTON_TYPE.CANCEL }, seen);

        // A null text becomes an empty label, and the other button keeps its text.
        popup.SetButtonText(POPUP_BUTTON_TYPE.OK, null);
        Assert.Equal("", popup.ButtonList[0].button!.label!.Value);
        Assert.Equal("취소", popup.ButtonList[1].button!.label!.Value);
    }

    [Fact]
    public void A_list_open_hands_back_none_for_a_missing_component_or_manager()
    {
        Resources.RegisterTemplate("test/plain", () => new SceneObject("Plain", ui: true));
        var list = new SceneObject("List").AddComponent<PopupList>();
        Assert.Null(list.OpenPopup<BasicPopup>(new PopupPrefab("test/plain", ePOPUP_TYPE.LOCAL_NORMAL)));
        // The caller gets null, but the object was opened and stays in the manager's list.
        Assert.Single(Manager.popupList);

        EngineObject.DestroyImmediate(Manager.SceneObject);
        Assert.Null(list.OpenPopup<Popup>(new PopupPrefab("test/plain", ePOPUP_TYPE.LOCAL_NORMAL)));
    }

    [Fact]
    public void A_context_builder_calls_back_once()
    {
        var builder = new PopupContextBuilder<PopupContext>();
        int calls = 0;
        // The callback runs at the first OnComplete, with true. A second run would raise the count
        // and also fail the inner check, since it would pass false.
        builder.Build((error, _) => { calls++; Assert.True(error); });
        builder.OnComplete(true);
        builder.OnComplete(false);
        Assert.Equal(1, calls);
    }
}
