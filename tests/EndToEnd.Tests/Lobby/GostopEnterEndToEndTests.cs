using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// Go-Stop reached as a player reaches it, booted as the program boots against an embedded
/// LocalServer: on PC by 게임 변경 → 고스톱 and the row's 바로 입장, on a phone by the 고스톱 tab and a
/// channel card; the loading scene opens the three-seat table, a hand is played on auto play, and the
/// lobby shows the money the database stored.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class GostopEnterEndToEndTests : IDisposable
{
    private readonly BootedProgram _program = new("gostop-enter", dt: 1 / 30f);

    public void Dispose() => _program.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("GOOGLE_PLAY")]
    public void A_go_stop_channel_leads_to_the_three_seat_table_and_back_with_the_stored_money(string? store)
    {
        _program.Boot(new ProgramStart { Store = store, Device = "e2e-gostop" });
        _program.FramesUntil(() => BootedProgram.LobbyReady());
        _program.Settle(2);
        var gsn = GameData.userInfo.gsn;
        var lobby = MobChannelScene.Instance!;
        int entered;
        if (lobby.uiController is { } pc)
        {
            _program.Tap("게임 변경");
            _program.Settle(2);
            _program.Tap(pConst.Global.GOSTOP);
            _program.FramesUntil(() => ChannelShared.Instance.selectedGame == eGAME_TYPE.GOSTOP && BootedProgram.LobbyReady());
            _program.Settle(2);
            var rows = pc.channelListController!.channelListGroup.Single(l => l.SceneObject.ActiveSelf).controller!.listItem;
            // The open tab lists the general channels; the free one (401) has a tab of its own.
            Assert.Equal([402, 403], rows.Select(r => r.channelInfo!.channelSrl));
            _program.Tap("바로 입장");
            entered = rows.Single(r => r.channelInfo!.pcChannelItemState == Matgo.Game.Data.ChannelInfo.ePC_CHANNEL_ITEM_UI_STATE.DIRECT_ENTER).channelInfo!.channelSrl;
        }
        else
        {
            _program.Tap(pConst.Global.GOSTOP);
            _program.FramesUntil(() => ChannelShared.Instance.selectedGame == eGAME_TYPE.GOSTOP);
            _program.Settle(2);
            var list = lobby.channelList!;
            ChannelItem? card = null;
            for (var i = 0; list.ItemAt(i) is { } item; i++)
                if (item.channelInfo?.channelSrl == 402) card = item;
            Assert.NotNull(card);
            card!.OnClick();
            entered = 402;
        }

        _program.FramesUntil(() => QRVHandle_0.currentScene == pConst.Move.Loading_InGame);
        Assert.Equal((entered, eGAME_TYPE.GOSTOP), (GameData.categoryInfo.channelID, GameData.categoryInfo.gameType));
        var answers = new TableAnswers();
        _program.FramesUntil(() => InGameScene.Instance != null && UserInfoLayer.Instance?.IsGameTypeGostop() == true, timeoutMs: 30000, reason: null);
        answers.Answer();
        Assert.Equal((pConst.Move.Gostop, "Gostop"), (QRVHandle_0.currentScene, QRVHandle_0.currentSceneName));
        Assert.Equal(eGAME_TYPE.GOSTOP, InGameScene.Instance!.GameType);
        // All three seats sit at the table, each named on screen.
        _program.FramesUntil(() => UserInfoLayer.Instance!.userInfoList.All(u => u.nickName is { } n && _program.Shows(n.Value)));

        _program.FramesUntil(() =>
        {
            answers.Answer();
            return QRVHandle_0.currentScene == pConst.Move.Channel && BootedProgram.LobbyReady() && TableAnswers.HandsStored(_program, gsn) >= 1;
        }, "the hand stored and the lobby back", 90000);
        // Waited for one or more, so a second hand stored shows as a count, not as a time-out.
        Assert.Equal(1, TableAnswers.HandsStored(_program, gsn));
        var stored = _program.Server.Gateway.Lobby.Load(gsn).Money;
        answers.AssertToldOneHand(1_000_000, stored);
        Assert.Equal(stored, GameData.assetInfo.currMoney);
        Assert.Null(RoomLink.Current);
    }
}
