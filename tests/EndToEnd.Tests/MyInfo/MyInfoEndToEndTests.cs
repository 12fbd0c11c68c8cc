/*
 * Drives the my-info scene in two ways: from the PC lobby by tapping the portrait, and on the
 * phone edition by changing the scene directly. Both openers return only when the scene has its
 * answer drawn and the loading cover is gone, so tests can read texts at once. Changes are checked
 * twice, on screen and in the server's SQLite file, and the first test restarts the program to
 * show that the values come back from storage. The guest tests follow the account through the
 * dashboard's logout and through conversion to a member, where gsn and money must stay the same.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Channel;
using Matgo.Game.OutGame.Channel.AutoPopup;
using Matgo.Game.OutGame.MyInfo;
using Matgo.Game.Portal.Profile;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.GameRoom;
using Matgo.Tests.EndToEnd.Startup;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.EndToEnd.MyInfo;

/// <summary>
/// The my-info screen against an embedded LocalServer, booted as the program boots: opened from the
/// PC lobby's profile picture, it shows the hands and member code LocalServer keeps; an introduction
/// and a gender chosen in the portal's editor are stored in SQLite and shown again after a restart;
/// a too-long introduction is refused on screen and stores nothing.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class MyInfoEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("myinfo");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Writes the member code through the server's seed and the hands straight into its database,
    /// so it has to run before my-info asks for the record.
    /// </summary>
    private void SeedHands(long gsn)
    {
        _game.Server.Seed($$"""{"members":[{"gsn":{{gsn}},"member_id":"me.player","code":777001}]}""");
        // Pooling is off so that disposing the connection really closes the database file instead
        // of keeping a handle for reuse.
        using var c = new SqliteConnection("Data Source=" + _game.Server.Gateway.Accounts.DatabasePath + ";Pooling=False");
        c.Open();
        // The server's own clock, taken once, stamps the three hands, so they count towards
        // today's record as well as the total.
        var now = _game.Server.Gateway.Lobby.Now;
        ResultHistory.Insert(c, gsn, new HandEntry(5000, HandResultKind.Win, Points: 7), now);
        ResultHistory.Insert(c, gsn, new HandEntry(12000, HandResultKind.Win, Points: 4), now);
        ResultHistory.Insert(c, gsn, new HandEntry(-3000, HandResultKind.Loss), now);
    }

    private MyInfoScene OpenFromTheLobby()
    {
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        // Single makes the test fail if there is not exactly one live profile panel, rather than
        // tapping an arbitrary one.
        var panel = EngineObject.FindObjectsOfType<Matgo.Game.OutGame.Channel.PC.Profile.PCChannelProfileController>().Single(u => u.IsAlive);
        var portrait = panel.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Portrait").SceneObject;
        Assert.True(_game.TapOn(portrait), "the profile panel's picture can be tapped");
        // Both conditions are needed: the scene can exist before its answer is drawn, and the
        // loading cover may still be up.
        _game.FramesUntil(() => MyInfoScene.Instance is { infoShown: true } && !Loading_0.IsLoading(), "the my-info answer drawn");
        _game.Settle(3);
        return MyInfoScene.Instance!;
    }

    /// <summary>
    /// Reads the row over a read-only connection, so looking cannot create or change anything. A
    /// player without a profile row gives two empty strings, not an error.
    /// </summary>
    private (string Introduce, string Gender) Stored(long gsn)
    {
        using var c = new SqliteConnection("Data Source=" + _game.Server.Gateway.Accounts.DatabasePath + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT introduce, gender FROM member_profiles WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetString(0), r.GetString(1)) : ("", "");
    }

    /// <summary>
    /// Fills the input and confirms through the popup's own handler. The wait ends when no
    /// introduction is pending, which holds for an accepted text and a refused one alike, so the
    /// caller checks which it was.
    /// </summary>
    private void Introduce(MyInfoUIManager ui, string text)
    {
        var popup = ui.OnChangeMyIntroduce_PC()!;
        _game.Settle(2);
        popup.introduceInput!.Value = text;
        popup.OBB_OnClickOk();
        _game.FramesUntil(() => ui.pendingIntroduce == null && !Loading_0.IsLoading(), "the introduction answered");
        _game.Settle(2);
    }

    [Fact]
    public void The_profile_picture_opens_the_record_and_the_introduction_and_gender_persist()
    {
        // The account's gsn is obtained and its hands stored before the boot, so the program finds
        // the record there from its first request.
        var gsn = _game.GsnOf();
        SeedHands(gsn);
        _game.Boot();
        var scene = OpenFromTheLobby();
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));
        // Two wins and a loss make 3 hands, and 2 / 3 gives 66.67%. The best score is the larger
        // of 7 and 4 points, and the streak is 2 because both wins precede the loss.
        Assert.True(_game.Shows("누적 전적 : 총 3전 2승 1패"), string.Join(" | ", _game.Texts));
        Assert.True(_game.Shows("오늘 전적 : 총 3전 2승 1패"));
        Assert.True(_game.Shows("(승률 66.67%)"));
        Assert.True(_game.Shows("7점"));
        Assert.True(_game.Shows("2연승"));
        Assert.True(_game.Shows("내 회원코드 : 777001"));
        Assert.True(_game.Shows("오늘 전적 : 총 0전 0승 0패"), "the game types without hands show empty records");

        var ui = scene.myInfoUiManager!;
        Introduce(ui, "반갑습니다 맞고 좋아해요");
        Assert.True(_game.Shows("반갑습니다 맞고 좋아해요"));
        Assert.Equal("반갑습니다 맞고 좋아해요", Stored(gsn).Introduce);

        // One character over the limit of 25; the database must still hold the earlier
        // introduction afterwards.
        Introduce(ui, new string('가', 26));
        Assert.True(_game.Shows("25자 이내로 입력해 주세요."));
        Assert.Equal("반갑습니다 맞고 좋아해요", Stored(gsn).Introduce);
        _game.TapWhenShown("확인");
        _game.FramesUntil(() => !_game.Shows("25자 이내로 입력해 주세요."), "the message closed");

        ui.OnChangeMyGender();
        _game.FramesUntil(() => Dialog<ProfileGenderDialog>() != null, "the gender editor open");
        Dialog<ProfileGenderDialog>()!.Choose(Matgo.Game.Portal.Constants.Gender.F);
        _game.FramesUntil(() => _game.Shows("여자") && !Loading_0.IsLoading(), "the chosen gender shown");
        Assert.Equal("F", Stored(gsn).Gender);

        // After the restart the client has to load the profile again, so the texts below come from
        // what the server stored.
        _game.Restart();
        OpenFromTheLobby();
        Assert.True(_game.Shows("반갑습니다 맞고 좋아해요"));
        Assert.True(_game.Shows("여자"));
    }

    /// <summary>
    /// Boots the phone edition itself, so a test calls it in place of Boot. It enters the scene by
    /// its move constant, not through a lobby button.
    /// </summary>
    private MyInfoScene OpenOnThePhone()
    {
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY" });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        QRVHandle.ChangeScene(pConst.Move.MyInfo);
        _game.FramesUntil(() => MyInfoScene.Instance is { infoShown: true } && !Loading_0.IsLoading(), "the my-info answer drawn");
        _game.Settle(3);
        return MyInfoScene.Instance!;
    }

    [Fact]
    public void A_guest_asks_the_conversion_from_my_info_and_a_logout_in_the_dashboard_starts_over_at_the_intro()
    {
        // Cancelling the conversion must leave my-info usable, since the dashboard is tapped on
        // the same screen next.
        var ui = OpenOnThePhone().myInfoUiManager!;
        Assert.True(ui.RefereeCode!.ActiveInHierarchy && ui.qnBtn!.ActiveInHierarchy);
        _game.Tap("회원 전환");
        _game.UntilShown("전환하시겠습니까?");
        _game.Tap("취소");
        _game.FramesUntil(() => !_game.Shows("전환하시겠습니까?"), "the conversion popup closed");

        // Set before the tap, because opening the dashboard is what brings the logout about.
        _game.Sdk.DashboardLogsOut = true;
        _game.Tap("대시보드");
        // Either sign of the logout is accepted, the intro scene or a lost connection, as one may
        // show before the other.
        _game.FramesUntil(() => QRVHandle_0.currentSceneName == "Intro" || !QRVHandle_0.IsConnected, "the logout taken");
        _game.FramesUntil(() => MyInfoScene.Instance == null, "my info left");
        Assert.False(_game.Sdk.LoggedIn);
        Assert.Contains("openDashboard", _game.Sdk.CallLog);
    }

    [Fact]
    public void A_guest_converted_from_my_info_goes_on_as_the_member_with_its_gsn_and_money()
    {
        OpenOnThePhone();
        // Gsn and money are noted while the player is still a guest, to be compared after the
        // conversion.
        var gsn = _game.GsnOf();
        var money = _game.Stored<long>("SELECT money FROM room_accounts WHERE gsn = $gsn", gsn);
        Assert.True(GameData.userInfo.isAnonymous);

        // The portal's merge screen is an overlay; closing it leaves the offer open and the guest a guest.
        _game.Tap("회원 전환");
        _game.UntilShown("전환하시겠습니까?");
        _game.Tap("확인");
        _game.UntilShown(Matgo.Game.Portal.PortalMergeDialog.Title);
        _game.Tap(Matgo.Game.Portal.PortalMergeDialog.CancelLabel);
        _game.FramesUntil(() => !_game.Shows(Matgo.Game.Portal.PortalMergeDialog.Title), "the merge screen closed");
        Assert.True(_game.Shows("전환하시겠습니까?"));
        // No member id yet: opening and cancelling the merge screen registered nothing.
        Assert.Null(_game.Server.Gateway.Accounts.MemberId(gsn));

        _game.Tap("확인");
        _game.UntilShown(Matgo.Game.Portal.PortalMergeDialog.Title);
        _game.Tap(Matgo.Game.Portal.PortalMergeDialog.JoinLabel);
        _game.UntilShown("정회원 전환이 완료되었습니다.");
        // The member id is "qn" and the account's number, the gsn less GsnBase: a gsn of GsnBase +
        // 5 would give "qn5".
        Assert.Equal("qn" + (gsn - Matgo.LocalServer.Accounts.AccountStore.GsnBase), _game.Server.Gateway.Accounts.MemberId(gsn));

        // Its close logs in again: the same account, now a member, with its money.
        _game.Settle(3);
        // Seen once the member's own login is in: the popup before the login says the same words.
        var told = false;
        // Latches: once the message has been seen by a logged-in member, told stays true even
        // after the text has gone.
        bool Tells() => told |= !GameData.userInfo.isAnonymous
            && _game.Texts.Any(t => t.StartsWith("정회원 전환이 완료되었습니다.", StringComparison.Ordinal));
        _game.Tap("확인");
        // Tells comes first in the condition so that it looks at the texts on each check,
        // including those where the lobby is not ready; placed later, it could miss a message that
        // appears and goes early.
        _game.FramesUntil(() => Tells() && MobChannelScene.Instance != null && QRVHandle_0.currentScene == pConst.Move.Channel && !GameData.userInfo.isAnonymous,
            "the lobby again as the member");
        Assert.Equal(("quiln", "qn" + (gsn - Matgo.LocalServer.Accounts.AccountStore.GsnBase)), (GameData.userInfo.regPath, GameData.userInfo.eMail));
        Assert.Equal(gsn, GameData.userInfo.gsn);
        Assert.Equal(money, _game.Stored<long>("SELECT money FROM room_accounts WHERE gsn = $gsn", gsn));
        // portal_members is keyed by the account number without the base, hence the subtraction;
        // exactly one row means the conversion was entered once.
        Assert.Equal(1L, _game.Stored<long>("SELECT COUNT(*) FROM portal_members WHERE account_id = $gsn - " + Matgo.LocalServer.Accounts.AccountStore.GsnBase, gsn));
        Assert.True(_game.Sdk.LoggedIn);

        // The member's lobby tells the conversion, and its chain goes on to its end.
        var chain = (AutoPopupController)ChannelServices.AutoPopup;
        // The chain is at its end only when its step has reached StepCount and no resume is
        // pending. By then the flag for a changed membership has to be cleared, or the message
        // would still be due.
        _game.FramesUntil(() => Tells() && (int)chain.popupStep >= AutoPopupController.StepCount && chain.PendingResume is null,
            "the conversion told and the lobby's chain at its end");
        Assert.False(GameData.userInfo.isChangedJoin);
    }

    /// <summary>
    /// The rows do not boot their own editions: the phone scene is opened once per row and
    /// setObjectVisible is called with the row's store. GOOGLE_WIRL, for example, shows the member
    /// code but no dashboard. ActiveSelf is read because it is the object's own switch, whatever
    /// its parents' state.
    /// </summary>
    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, false, true, true)]
    [InlineData(eSTORE_TYPE.APPLE_STORE, false, true, true)]
    [InlineData(eSTORE_TYPE.GOOGLE_WIRL, false, true, false)]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, false, false, false)]
    [InlineData(eSTORE_TYPE.WINDOWS_STORE, false, false, false)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, true, true, false)]
    public void Each_edition_shows_its_member_code_and_dashboard(eSTORE_TYPE store, bool pc, bool referee, bool dashboard)
    {
        var ui = OpenOnThePhone().myInfoUiManager!;
        ui.setObjectVisible(store, pc);
        Assert.Equal((referee, dashboard), (ui.RefereeCode!.ActiveSelf, ui.qnBtn!.ActiveSelf));
    }

    /// <summary>
    /// Gives the first live dialog of the type, or null while there is none, so it serves both to
    /// wait for an editor and to reach it.
    /// </summary>
    private static T? Dialog<T>() where T : Behaviour => EngineObject.FindObjectsOfType<T>().FirstOrDefault(d => d.IsAlive);
}
