using Matgo.Core;
using Matgo.Game;
using Matgo.LocalServer.Accounts;
using Matgo.Tests.EndToEnd.Screen;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// The program booted against an embedded LocalServer over TCP: a hand from the PC lobby's direct
/// enter, then the player leaves on the result popup and is back in the lobby with the money the
/// room wrote.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class ResultLeaveEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new();

    [Fact]
    public void Leaving_from_the_result_popup_returns_to_the_lobby_with_the_changed_money_on_screen()
    {
        _game.Boot();
        InGameHistory.Instance = new InGameHistory(CorePaths.DataDirectory);
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        _game.Settle(2);
        var gsn = GameData.userInfo.gsn;
        var before = _game.Server.Gateway.Lobby.Load(gsn).Money;

        _game.Tap("바로 입장");
        // The player plays the hand by taps: no exit is reserved, so the room waits for the popup's answer.
        var told = new TableAnswers(autoPlay: false);
        var popup = PlayerTurns.PlayToTheResult(_game, told);
        Assert.Equal(1, told.Results);
        Assert.True(TableKit.Shown(popup.exitBtn) && TableKit.Shown(popup.confirmBtn));
        // The topmost "나가기" is the popup's; the head-up exit button lies under the backdrop.
        _game.Tap("나가기");
        Assert.False(TableKit.Shown(popup.SceneObject));
        Assert.Equal("", popup.countdownAnswer);

        _game.FramesUntil(() => BootedProgram.PCLobbyReady, timeoutMs: 30000);
        _game.Settle(2);
        var stored = _game.Server.Gateway.Lobby.Load(gsn).Money;
        Assert.Equal(before + told.MoneyChange, stored);
        Assert.Equal(stored, GameData.assetInfo.currMoney);
        Assert.True(_game.Shows(QTLDivMoney.getDivMoneyString(stored, 2, true, QTLDivMoney.MONEY_TYPE.GOLD)), $"[{string.Join(" | ", _game.Texts)}]");
    }

    public void Dispose() => _game.Dispose();
}
