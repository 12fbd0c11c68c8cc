/*
 * Plays global, connection and care popups inside real scenes and checks that they reach the
 * screen and answer correctly. The constructor registers the scenes and the popup views, and Open
 * then loads a scene that brings its own manager, which the static popup classes use from then on.
 * Tests open a popup, run enough frames for it to appear and compare the drawn texts, or look at
 * the calls recorded by the services. Two tests use a bare scene without a manager to cover the
 * case where nothing can be shown.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Game.Ui;

/// <summary>Every scene brings its popup manager, the global and connection popups follow it, and they reach the screen.</summary>
[Collection(UiCollection.Name)]
public sealed class ScenePopupManagerTests : UiTestBase
{
    public ScenePopupManagerTests() : base(withManager: false)
    {
        // All of this must be done before the first scene loads. UseView comes after the
        // templates, because it makes the connection popups appear as the views registered there.
        ChannelLayout.Register();
        PlaceholderScenes.RegisterMissing();
        QRVPopupView.RegisterTemplates();
        QRVPopup_0.UseView();
    }

    /// <summary>
    /// Reads the draw list afresh at each use, so the answer changes only after another frame has
    /// been drawn.
    /// </summary>
    private List<string> Texts => Host.DrawList.Texts().ToList();

    private void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        Frame(count: 2);
    }

    [Theory]
    [InlineData("Channel")]
    [InlineData("PCChannel")]
    [InlineData("Store")]
    [InlineData("MyBag")]
    public void A_scene_makes_the_popup_manager_the_global_popups_open_on(string scene)
    {
        Open(scene);
        var manager = PopupManager_0.Instance;
        Assert.NotNull(manager);
        Assert.Same(manager, GlobalPopup_0.currentPopupManager);
        Assert.Same(manager, QRVPopup_0.currentPopupManager);

        // The result is null-checked because a message box needs a manager to open on. The frames
        // that follow let it appear before its text is looked for.
        Assert.NotNull(GlobalPopup_0.MessageBox("확인해 주세요", eQTL_POPUP_GOTO.NONE));
        Frame(count: 20);
        Assert.Contains("확인해 주세요", Texts);
    }

    [Fact]
    public void The_current_manager_follows_the_scene_change()
    {
        Open("Channel");
        var lobby = PopupManager_0.Instance!;
        Open("Store");
        // An engine object converts to false once it is destroyed, so this shows that the old
        // scene's manager is gone even though the variable still refers to it.
        Assert.False(lobby);
        Assert.NotNull(PopupManager_0.Instance);
        Assert.Same(PopupManager_0.Instance, GlobalPopup_0.currentPopupManager);
        Assert.Same(PopupManager_0.Instance, QRVPopup_0.Manager);
    }

    [Fact]
    public void The_duplicate_login_question_shows_both_answers_and_the_back_key_cancels()
    {
        Open("Channel");
        var answers = new List<POPUP_BUTTON_TYPE>();
        var popup = new QRVPopup_0().OpenQRVPopup(eQTL_QRV_POPUP.DUPLICATION_ASK, eQRV_POPUP_PROC.SELF);
        // Returning true agrees to close, so one back key must give exactly one CANCEL and leave
        // the popup closed.
        popup.SetPopup((button, _) => { answers.Add(button); return true; }, null);
        Frame(count: 20);
        Assert.Contains("기존 접속을 끊고 접속하시겠습니까?", Texts);
        Assert.Contains("취소", Texts);
        Assert.Contains("확인", Texts);

        PopupManager_0.Instance!.OnClickBackKey();
        Frame(count: 20);
        Assert.Equal([POPUP_BUTTON_TYPE.CANCEL], answers);
        Assert.False(popup.IsOpen);
        Assert.DoesNotContain("기존 접속을 끊고 접속하시겠습니까?", Texts);
    }

    [Fact]
    public void A_disconnect_closes_every_other_popup_first()
    {
        Open("Channel");
        GlobalPopup_0.MessageBox("먼저 열린 팝업", eQTL_POPUP_GOTO.NONE);
        // Kept in a variable so that its model can be checked as well: the disconnect has to close
        // it, not merely cover it.
        var error = new QRVPopup_0().OpenQRVPopup(eQTL_QRV_POPUP.CONNECTION_ERROR, eQRV_POPUP_PROC.NULL);
        error.SetPopup(null, ["KC1", "연결 실패"]);
        // Opening this kind closes the message box and the error popup, which leaves its own text
        // as the only one of the three on screen.
        new QRVPopup_0().OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT_NETWORK, eQRV_POPUP_PROC.NULL).SetPopup(null, null);
        Frame(count: 20);
        Assert.Contains("서버와의 연결이 끊어졌습니다.", Texts);
        Assert.DoesNotContain("먼저 열린 팝업", Texts);
        Assert.DoesNotContain("Code : KC1", Texts);
        Assert.False(error.IsOpen);
    }

    [Fact]
    public void The_update_popup_answers_only_once_its_entrance_and_its_buttons_tween_have_played()
    {
        Open("Channel");
        var popup = Assert.IsType<QRVMajorUpdatePopup_0>(new QRVPopup_0().OpenQRVPopup(eQTL_QRV_POPUP.MAJOR_UPDATE, eQRV_POPUP_PROC.SELF));
        // The placeholder leaves the receiver untouched while the parameters are still taken over.
        // The first one later reappears in the GoMarket call.
        popup.SetPopup(QRVPopupModel.DontUpdate, ["http://store.test/app", ""]);
        Assert.True(popup.ContentShown);
        Assert.False(popup.ButtonsEnabled);
        // The content is already there, but the buttons aren't enabled yet, so this click must do
        // nothing.
        popup.Click(POPUP_BUTTON_TYPE.OK);
        Assert.DoesNotContain(TestServices.Moves.Calls, c => c.Contains("GoMarket", StringComparison.Ordinal));

        // Sixty frames cover the entrance and the button animation. From then on OK leads to the
        // market and LINK to the customer centre, and neither closes the popup.
        Frame(count: 60);
        Assert.True((popup.UpdateButtonShown, popup.ButtonsEnabled, popup.ButtonAnimatorOn) == (true, true, true));
        Assert.Contains("업데이트", Texts);
        popup.Click(POPUP_BUTTON_TYPE.LINK);
        popup.Click(POPUP_BUTTON_TYPE.OK);
        Assert.Contains("ChangeScene(GoMarket, [http://store.test/app,ma_update])", TestServices.Moves.Calls);
        Assert.Contains("OpenCustomCenter(4)", ((StartupRecorder)StartupServices.Native).Calls);
        Assert.True(popup.IsOpen);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, "popDuplcationAsk", "다른 기기에서 접속 중입니다.")]
    [InlineData(eSTORE_TYPE.QUILN_STORE, "popDuplcationAskForPC", "다른 PC 또는 기기에서 접속 중입니다.")]
    public void The_duplicate_login_question_opens_the_record_of_the_build(eSTORE_TYPE store, string record, string line)
    {
        // Has to be set before the popup opens, because the store type decides which record, and
        // so which wording, is used.
        QTL_Environment_0.Instance.storeType = store;
        Open("Channel");
        var popup = new QRVPopup_0().OpenQRVPopup(eQTL_QRV_POPUP.DUPLICATION_ASK, eQRV_POPUP_PROC.SELF);
        popup.SetPopup(null, null);
        Frame(count: 20);
        Assert.Equal(record, popup.Record);
        Assert.Contains(line, Texts);
    }

    [Theory]
    [InlineData(eQRV_POPUP_PROC.TO_INTRO, true, true)]
    [InlineData(eQRV_POPUP_PROC.TO_INTRO_AUTO_LOGIN, true, true)]
    [InlineData(eQRV_POPUP_PROC.TO_INTRO, false, false)]
    [InlineData(eQRV_POPUP_PROC.NULL, true, false)]
    public void A_popup_leading_back_to_the_intro_first_closes_an_open_web_view(eQRV_POPUP_PROC proc, bool webViewOpen, bool closed)
    {
        Open("Channel");
        // Set after the scene has loaded and before the popup opens, which is when the web view is
        // closed. Only the two ways back to the intro do so, and only if a web view is open.
        GameData.gameInfo.isWebViewOpen = webViewOpen;
        new QRVPopup_0().OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT, proc);
        Assert.Equal(closed, ((StartupRecorder)StartupServices.Native).Calls.Contains("CallJavaFunc(onWebViewClose,)"));
    }

    [Fact]
    public void The_back_key_leaves_a_care_popup_open_and_its_button_still_answers()
    {
        Open("Channel");
        var popup = UCPPopupList.OpenAsMessageBox(eQTL_UCP_POPUP.UCP_STEP1)!;
        var answered = 0;
        // Would agree to close if it were called, so the popup staying open and the count staying
        // 0 both show that the back key never got this far.
        popup.OnButton = () => { answered++; return true; };
        // The 3 is the number of hours that appears in the text.
        popup.SetUCPInfo(120_000, 3);
        Frame(count: 20);
        Assert.Contains(Texts, t => t.Contains("이용 시간 3시간", StringComparison.Ordinal));

        PopupManager_0.Instance!.OnClickBackKey();
        Frame(count: 20);
        Assert.Contains(Texts, t => t.Contains("이용 시간 3시간", StringComparison.Ordinal));
        Assert.Equal(0, answered);
        Assert.True(popup.IsOpen);
    }

    [Fact]
    public void A_popup_that_goes_with_its_scene_closes_its_model()
    {
        Open("Channel");
        var popup = new QRVPopup_0().OpenQRVPopup(eQTL_QRV_POPUP.MINOR_UPDATE, eQRV_POPUP_PROC.SELF);
        // Loading another scene removes the popup's view without a button being pressed, and the
        // model must still end up closed.
        Open("Store");
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void An_exit_message_ends_the_program_only_once_it_is_answered_and_comes_once()
    {
        Open("Channel");
        var portal = new global::Matgo.Game.Boot.GamePortalServices();
        portal.ExitMessageBox("게임 홈페이지에서 실행해 주세요.");
        // Asked for while the first message is still open, so it is dropped: its text never
        // appears.
        portal.ExitMessageBox("게임을 실행 할 수 없습니다.");
        Frame(count: 20);
        // This is the recorder's live list, so the same variable shows the quit that is added
        // after the answer.
        var quits = ((ApplicationStandIn)CoreServices.Application).Calls;
        Assert.Empty(quits);
        Assert.Contains("게임 홈페이지에서 실행해 주세요.", Texts);
        Assert.DoesNotContain("게임을 실행 할 수 없습니다.", Texts);

        // The back key counts as the answer, and only then does the program end.
        PopupManager_0.Instance!.OnClickBackKey();
        Frame(count: 20);
        Assert.Contains("Quit", quits);
    }

    [Fact]
    public void An_exit_message_with_nowhere_to_show_ends_the_program_at_once()
    {
        // The empty setup gives a scene without a popup manager. The message can't be shown or
        // answered there, so the quit comes within the call, before any further frame.
        SceneManager.Register("Bare", _ => { });
        Open("Bare");
        new global::Matgo.Game.Boot.GamePortalServices().ExitMessageBox("게임 홈페이지에서 실행해 주세요.");
        Assert.Contains("Quit", ((ApplicationStandIn)CoreServices.Application).Calls);
    }

    [Fact]
    public void Without_a_popup_manager_a_connection_popup_asserts_K_2_with_its_kind()
    {
        SceneManager.Register("Bare", _ => { });
        Open("Bare");
        // The start-up seam's recorder stands in for the global error popup here.
        var e = Assert.ThrowsAny<Exception>(() => new QRVPopup_0().OpenQRVPopup(eQTL_QRV_POPUP.PATCH_NOTICE, eQRV_POPUP_PROC.EXIT));
        // ThrowsAny accepts any exception type, so the check rests on the message, where the kind
        // follows the code K_2.
        Assert.Contains("K_25", e.Message);
    }
}
