/*
 * Logs the game in with a seeded profile, member code, frames and hand history, then opens the
 * my-info screen and saves it with its popups. Both tests go through Boot, which writes the data
 * before the login and differs only in the store it is given. They then change scene, wait until
 * infoShown is set and check texts before each picture. Popups are found by type with Alive and
 * closed before the next is opened.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.MyInfo;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.Visual.MyInfo;

/// <summary>
/// The my-info screen drawn in a real window after a real login with LocalServer's hands, member
/// code and introduction: the screen, the member-code popup and the next-level popup, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MyInfoScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    public void Dispose() => _program?.Dispose();

    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    /// <summary>
    /// With no store given the program starts as the PC edition; the phone test passes a store name
    /// and expects the dashboard button.
    /// </summary>
    private void Boot(string? store = null)
    {
        Window.VirtualSize = null;
        _program = new BootedProgram("visual-myinfo", engine: d => Window.CreateServices(d), width: Window.ScreenWidth, height: Window.ScreenHeight, dt: 1 / 20f);
        _program.EachFrame = () => Window.DrawFrame(_program.Host.DrawList);
        var me = _program.GsnOf("visual-myinfo");
        _program.Server.Seed($$"""
            {"profiles":[{"gsn":{{me}},"nickname":"나야나","gender":"F","introduce":"맞고 한 판 어때요?"}],
             "members":[{"gsn":{{me}},"member_id":"me.player","code":802201}],
             "frames":[{"gsn":{{me}},"frame_type":"basic","frames":[{"frame_no":1,"frame_design":"gold"},{"frame_no":2,"frame_design":"5"},{"frame_no":3,"frame_design":"ruby"}],"next_frames":[]}]}
            """);
        // The hands are written straight into the server's database file. Pooling is off so that
        // disposing the connection really closes the file and leaves no handle behind.
        using (var c = new SqliteConnection("Data Source=" + _program.Server.Gateway.Accounts.DatabasePath + ";Pooling=False"))
        {
            c.Open();
            // Dates come from the server's own clock, so the hands fall on its today and yesterday
            // even if that clock differs from the machine's.
            var now = _program.Server.Gateway.Lobby.Now;
            ResultHistory.Insert(c, me, new HandEntry(35000, HandResultKind.Win, Points: 9), now);
            ResultHistory.Insert(c, me, new HandEntry(12000, HandResultKind.Win, Points: 5), now);
            // With the two wins above this gives three hands, two won and one lost, the record the
            // screen's text is checked for.
            ResultHistory.Insert(c, me, new HandEntry(-8000, HandResultKind.Loss), now.AddDays(-1));
        }
        _program.Boot(new ProgramStart { Device = "visual-myinfo", Store = store });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        _program.Settle(5);
    }

    /// <summary>
    /// Gives the first living object of the type, or null, so the tests can use it both to wait for
    /// a popup and to reach it.
    /// </summary>
    private static T? Alive<T>() where T : Behaviour => EngineObject.FindObjectsOfType<T>().FirstOrDefault(p => p.IsAlive);

    [VisualFact]
    public void The_phone_editions_screen_has_the_dashboard_button_and_the_frame()
    {
        Boot("GOOGLE_PLAY");
        QRVHandle.ChangeScene(pConst.Move.MyInfo);
        Until(() => MyInfoScene.Instance is { infoShown: true } && !Loading_0.IsLoading());
        _program!.Settle(10);
        Assert.Contains("대시보드", _program.Texts);
        Assert.Contains("회원 전환", _program.Texts);
        Shot("myinfo-scene-phone");
    }

    [VisualFact]
    public void The_screen_and_its_member_code_and_next_level_popups_are_drawn()
    {
        Boot();
        QRVHandle.ChangeScene(pConst.Move.MyInfo);
        Until(() => MyInfoScene.Instance is { infoShown: true } && !Loading_0.IsLoading());
        _program!.Settle(10);
        Assert.Contains("맞고 한 판 어때요?", _program.Texts);
        Assert.Contains("누적 전적 : 총 3전 2승 1패", _program.Texts);
        // Pictures load on their own time, and one not yet arrived would be reported as a flat
        // block by the check below.
        _program!.PicturesArrived();
        Shot("myinfo-scene");
        // Reads the PNG back from disk, so it has to follow the Shot of the same name.
        PictureBlocks.AssertNone(Pictures.ArtifactPath("myinfo-scene.png"));

        var scene = MyInfoScene.Instance!;
        scene.myInfoUiManager!.OnCopyCode();
        Until(() => Alive<FriendRecommendPopup>() != null);
        _program.Settle(8);
        Shot("myinfo-member-code");
        Alive<FriendRecommendPopup>()!.ClosePopup();
        _program.Settle(4);

        // The next level's gift as LocalServer serves it.
        Assert.Equal("레벨 달성 선물|머니 10만 지급", GameData.userInfo.nextLevelReward);
        var next = scene.GetComponent<MyInfoNextLevelPopupManager>()!;
        next.OnNextLevelBenefit();
        Until(() => Alive<MyInfoNextLevelPopup>() != null);
        _program.Settle(8);
        Assert.Contains("머니 10만 지급", _program.Texts);
        // The popup lies inside the level panel it describes.
        var frame = Alive<MyInfoNextLevelPopup>()!.popupImage!.RectTransform!.ScreenRect;
        var panel = next.group!.RectTransform!.ScreenRect;
        // All four edges are compared, and touching edges still count as inside.
        Assert.True(frame.X >= panel.X && frame.Y >= panel.Y && frame.XMax <= panel.XMax && frame.YMax <= panel.YMax, $"{frame} outside {panel}");
        Shot("myinfo-next-level-served");
        // Closed before the popup is opened again, or the next wait could be met by this old one.
        Alive<MyInfoNextLevelPopup>()!.ClosePopup();
        _program.Settle(4);

        // The reward text is split at the bars. This one has three parts, and the third must not
        // appear in the popup.
        GameData.userInfo.nextLevelReward = "레벨업 보상 10만냥|입장 가능 채널 확대|숨은 혜택";
        next.OnNextLevelBenefit();
        Until(() => Alive<MyInfoNextLevelPopup>() != null);
        _program.Settle(8);
        Assert.DoesNotContain("숨은 혜택", _program.Texts);
        Shot("myinfo-next-level");
    }
}
