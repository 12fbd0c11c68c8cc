using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.EndToEnd.Startup;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// The day's first lobby as a new player meets it, against an embedded LocalServer, on both editions:
/// the attendance grid stamped on day 1, each of the day's popups closed as a player closes them,
/// then the lobby ready; the day and its reward stored once whatever comes after.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class AttendanceEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("attendance");

    public void Dispose() => _game.Dispose();

    private static Popup? TopPopup => BootedProgram.TopPopup;

    /// <summary>Every lobby scene seen while the day's popups were closed.</summary>
    private readonly HashSet<MobChannelScene> _lobbies = [];

    private bool LobbyReadyOrPopup()
    {
        if (MobChannelScene.Instance is { } lobby) _lobbies.Add(lobby);
        return BootedProgram.LobbyReady() || TopPopup is not null || TutorialPopup_0.IsShowTutorial();
    }

    /// <summary>Closes what the chain shows, one popup after another, until the lobby is ready; the popups seen, by object name.</summary>
    private List<string> CloseTheDaysPopups()
    {
        var seen = new List<string>();
        _game.FramesUntil(LobbyReadyOrPopup, "the lobby or a popup of its chain");
        for (var i = 0; i < 12 && !BootedProgram.LobbyReady(); i++)
        {
            _game.FramesUntil(LobbyReadyOrPopup, "the next popup of the chain");
            if (TutorialPopup_0.IsShowTutorial())
            {
                // The lobby's own tutorial, not a popup: its start button, once it takes taps.
                seen.Add("Tutorial");
                var start = TutorialPopup_0.Instance!.button!;
                _game.FramesUntil(() => start.Interactable, "the tutorial's start button to take taps");
                Assert.True(_game.TapOn(start.SceneObject), "the tutorial's start button is covered");
                _game.FramesUntil(() => !TutorialPopup_0.IsShowTutorial(), "the tutorial to close");
                continue;
            }
            if (TopPopup is not { } popup) break;
            // A popup grows from 0.7 past its size and back: a tap while its corner close button moves can
            // lift off the button. The growth runs on the program's time, which stands while the popup's
            // own request is answered, so frames alone do not see it through.
            _game.FramesUntil(() => !popup.IsAlive || (!Tweens.IsTweening(popup.SceneObject) && popup.Transform.LocalScale.X >= 0.999f), "the popup to open");
            if (!popup.IsAlive) continue;
            seen.Add(popup.SceneObject.Name);
            // A form's OK or close button; the lists (events, news, friends) have only their corner close.
            var button = popup.GetComponentsInChildren<PopupButton>()
                .OrderBy(b => b.buttonType switch { POPUP_BUTTON_TYPE.OK => 0, POPUP_BUTTON_TYPE.CLOSE => 1, _ => 2 }).FirstOrDefault()?.SceneObject
                ?? popup.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Close").SceneObject;
            Assert.True(_game.TapOn(button), $"the button of {popup.SceneObject.Name} is covered");
            _game.FramesUntil(() => !popup.IsAlive, "the popup to close");
        }
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby ready after its popups");
        return seen;
    }

    private (int Days, string Last, int Rows) StoredAttendance(long gsn)
    {
        using var c = new SqliteConnection("Data Source=" + _game.Server.Accounts.DatabasePath);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT days, last_day, (SELECT COUNT(*) FROM attendance_days WHERE gsn = $g) FROM attendance_days WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read(), "no attendance stored");
        return (r.GetInt32(0), r.GetString(1), r.GetInt32(2));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("GOOGLE_PLAY")]
    public void The_days_first_visit_shows_the_stamped_grid_and_grants_once_through_later_visits_and_a_reload(string? store)
    {
        var start = new ProgramStart { Store = store, FirstVisitOfTheDay = true };
        _game.Boot(start);
        _game.FramesUntil(() => TopPopup is ChannelAttend, "the attendance grid");
        var grid = (ChannelAttend)TopPopup!;
        _game.FramesUntil(() => grid.todayAttendDay?.todayAnimation?.plays == 1, "today's stamp");
        Assert.False(BootedProgram.LobbyReady());
        Assert.True(_game.Shows("출석 체크"));
        Assert.True(_game.Shows("1만 머니"));
        Assert.Same(grid.dayList[0], grid.todayAttendDay);

        var seen = CloseTheDaysPopups();
        Assert.Equal("Attend", seen[0]);
        // The event list comes once; its close reloads the lobby once, whose chain then runs to its end.
        Assert.Equal(1, seen.Count(n => n == "EventShowPopup"));
        // A new player meets the lobby tutorial once, on the phone editions only.
        Assert.Equal(store == null ? 0 : 1, seen.Count(n => n == "Tutorial"));
        Assert.Equal(2, _lobbies.Count);
        Assert.Equal(eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kNone, ChannelShared.Instance.evntListAutoPopupOrder);
        var gsn = GameData.userInfo.gsn;
        var money = _game.Server.Gateway.Lobby.Load(gsn).Money;
        Assert.Equal(1_010_000, money);
        Assert.Equal(money, GameData.assetInfo.currMoney);

        // A reload of the lobby the same day: no grid, nothing more granted.
        var first = MobChannelScene.Instance;
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        _game.FramesUntil(() => MobChannelScene.Instance is { } s && s != first && (BootedProgram.LobbyReady() || TopPopup is not null), "the reloaded lobby");
        Assert.False(TopPopup is ChannelAttend);

        // A second start the same day: the day's popups were seen, the grid does not come.
        _game.Restart(start);
        _game.FramesUntil(() => BootedProgram.LobbyReady() || TopPopup is not null, "the lobby again");
        Assert.False(TopPopup is ChannelAttend);
        Assert.Equal(1_010_000, _game.Server.Gateway.Lobby.Load(gsn).Money);
        var today = DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((1, today, 1), StoredAttendance(gsn));
    }
}
