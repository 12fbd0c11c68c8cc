using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using Matgo.StandIns.Portal;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// A channel tap in the lobby over TCP against an embedded LocalServer, booted as the program boots:
/// the entry checks, the loading scene, the table with hands on auto play, the way back to the lobby
/// with the room's money, and the refusals of the server and of maintenance. The result has no
/// screen yet; the test answers it.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class RoomEnterEndToEndTests : IDisposable
{
    private readonly BootedProgram _program = new("enter", dt: 1 / 30f);

    private LocalServerHost _server => _program.Server;

    public void Dispose() => _program.Dispose();

    private void Boot(string? store) => _program.Boot(new ProgramStart { Store = store, Device = "e2e-enter" });

    private void Frame() => _program.Frame();

    private void FramesUntil(Func<bool> condition, int timeoutMs = 20000, Action? each = null,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program.FramesUntil(each == null ? condition : () =>
        {
            each();
            return condition();
        }, written, timeoutMs);

    private List<string> Texts => _program.Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    private MobChannelScene Lobby()
    {
        FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish));
        Frame();
        return MobChannelScene.Instance!;
    }

    /// <summary>Taps the lobby's card of a channel (on PC the enter button of its row in the open tab), as the player does.</summary>
    internal static void Tap(MobChannelScene lobby, int channel)
    {
        if (lobby.uiController?.channelListController is { } tabs)
        {
            var rows = tabs.channelListGroup.Single(l => l.SceneObject.ActiveSelf).controller!.listItem;
            (rows.FirstOrDefault(r => r.channelInfo?.channelSrl == channel) ?? throw new InvalidOperationException($"channel {channel} is not in the open tab")).OnClick();
            return;
        }
        var list = lobby.channelList!;
        for (var i = 0; list.ItemAt(i) is { } item; i++)
        {
            if (item.channelInfo?.channelSrl != channel) continue;
            item.OnClick();
            return;
        }
        throw new InvalidOperationException($"channel {channel} is not on the strip");
    }

    [Theory]
    [InlineData("GOOGLE_PLAY")]
    [InlineData(null)]
    public void A_channel_tap_leads_through_the_loading_scene_to_hands_on_auto_play_and_back_to_the_lobby_with_the_rooms_money(string? store)
    {
        Boot(store);
        var lobby = Lobby();
        var gsn = GameData.userInfo.gsn;
        Tap(lobby, 302);

        FramesUntil(() => QRVHandle_0.currentScene == pConst.Move.Loading_InGame);
        Assert.Equal(pConst.Move.Loading_InGame, QRVHandle_0.currentScene);
        Assert.Equal((302, eGAME_TYPE.MATGO), (GameData.categoryInfo.channelID, GameData.categoryInfo.gameType));

        var answers = new TableAnswers();
        FramesUntil(() => InGameScene.Instance != null, each: answers.Answer);
        answers.Answer();
        Assert.Equal(pConst.Move.Matgo, QRVHandle_0.currentScene);
        Assert.Equal(3, UserDefault.GetInt(UserDefault.eKEY_INT.SELECTED_GAME));

        FramesUntil(() => QRVHandle_0.currentScene == pConst.Move.Channel && TableAnswers.HandsStored(_program, gsn) >= 1, 60000, answers.Answer);
        // Waited for one or more, so a second hand stored shows as a count, not as a time-out.
        Assert.Equal(1, TableAnswers.HandsStored(_program, gsn));
        lobby = Lobby();
        var stored = _server.Gateway.Lobby.Load(gsn).Money;
        // The deal decides the amount, so the check is what the table was told.
        answers.AssertToldOneHand(1_000_000, stored);
        Assert.Equal(stored, GameData.assetInfo.currMoney);
        // The PC profile panel writes the gold unit, the phones' top bar the bare amount.
        Assert.Contains(QTLDivMoney.getDivMoneyString(stored, 2, true, store == null ? QTLDivMoney.MONEY_TYPE.GOLD : QTLDivMoney.MONEY_TYPE.NONE), Texts);
        Assert.Null(RoomLink.Current);
    }

    [Theory]
    [InlineData("GOOGLE_PLAY")]
    [InlineData(null)]
    public void A_new_players_room_make_popup_offers_a_channel_it_can_enter_and_ok_seats_it_there(string? store)
    {
        Boot(store);
        Lobby();
        RoomEnterPopup.OpenRoomEnterPopup(RoomEnterPopup.ROOMENTER_POPUP_TYPE.MAKE);
        Frame();
        var popup = PopupManager_0.Instance!.popupList[^1].popupObj!.GetComponent<RoomEnterPopup>()!;
        // 1,000,000 joins the pro channel's range, but pro wants ten times that with the safe box.
        Assert.Equal("초보", popup.optionMPP!.selectedText!.Value);
        popup.OBB_OnOk();
        var answers = new TableAnswers();
        FramesUntil(() => InGameScene.Instance != null, each: answers.Answer);
        Assert.Equal(302, GameData.categoryInfo.channelID);
        Assert.DoesNotContain(Texts, t => t.Contains("부족합니다", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("GOOGLE_PLAY")]
    [InlineData(null)]
    public void A_poorer_account_than_the_lobby_knew_is_refused_by_the_room_and_back_in_the_lobby(string? store)
    {
        Boot(store);
        var lobby = Lobby();
        var gsn = GameData.userInfo.gsn;
        // The lobby saw enough for the pro channel; the room money went below its minimum since.
        _server.Seed($$"""{"accounts":[{"gsn":{{gsn}},"money":1000000,"safe_money":9000000}]}""");
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        FramesUntil(() => MobChannelScene.Instance is { } s && s != lobby && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish));
        lobby = MobChannelScene.Instance!;
        _server.Seed($$"""{"accounts":[{"gsn":{{gsn}},"money":999999}]}""");
        Tap(lobby, 303);

        FramesUntil(() => Texts.Contains("방입장 조건에 맞지 않습니다(부족)."));
        Assert.Equal(pConst.Move.Loading_InGame, QRVHandle_0.currentScene);
        Assert.Null(RoomLink.Current);
        FramesUntil(() => MobChannelScene.Instance is { } s && s != lobby, 10000);
        Assert.Equal(pConst.Move.Channel, QRVHandle_0.currentScene);
        Assert.Equal(0, _server.Gateway.RoomCount);
    }

    [Theory]
    // edition; the seed's robot class as tests and demos write it, with or without its end date
    [InlineData("GOOGLE_PLAY", "")]
    [InlineData(null, "")]
    [InlineData(null, ",\"end_date\":\"20991231235959\"")]
    public void An_account_seeded_with_the_robot_class_enters_the_robot_channel(string? store, string endDate)
    {
        Boot(store);
        var lobby = Lobby();
        var gsn = GameData.userInfo.gsn;
        _server.Seed($$"""{"accounts":[{"gsn":{{gsn}},"effects":[{"eff_code":"class_robot","eff_value":50000000{{endDate}}}]}]}""");
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        FramesUntil(() => MobChannelScene.Instance is { } s && s != lobby && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish));
        lobby = MobChannelScene.Instance!;
        Frame();
        Assert.Equal(50_000_000, GameData.assetInfo.hoguRobotMoney);
        lobby.uiController?.channelListController?.channelTab?.OpenTab((int)eCHANNEL_LIST_TAB.Hogu);
        Frame();
        Tap(lobby, 305);
        Frame();
        Assert.Equal(pConst.Move.Loading_InGame_Hogu, QRVHandle_0.currentScene);
        // The room takes the account in (it refused the ticket before) and the table opens as the robot room.
        var answers = new TableAnswers();
        FramesUntil(() => InGameScene.Instance is { } table && table.IsHoguRobot, each: answers.Answer);
        Assert.Equal(305, GameData.categoryInfo.channelID);
    }

    [Theory]
    [InlineData("GOOGLE_PLAY")]
    [InlineData(null)]
    public void Maintenance_refuses_the_entry_in_the_lobby(string? store)
    {
        Boot(store);
        var lobby = Lobby();
        _server.Gateway.Broadcast(NoticePush.Maintenance, StartupServices.Slot, "점검 안내");
        FramesUntil(() => QRVHandle_0.CheckQVSState555());
        Tap(lobby, 302);
        Frame();
        Assert.Contains(RoomEnterManager.MaintenanceText, Texts);
        Assert.Equal(pConst.Move.Channel, QRVHandle_0.currentScene);
        Assert.Equal(0, _server.Gateway.RoomCount);
    }
}
