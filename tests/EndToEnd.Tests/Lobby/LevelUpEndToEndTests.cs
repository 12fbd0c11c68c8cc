using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer.Accounts;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// A player one hand short of level 2 who joined the beginner level event: the hand raises the level and
/// stores the level's gift with it, and the lobby it comes back to shows the level-up popup with that gift,
/// then the event's reminder of the next gift.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class LevelUpEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("level-up");

    public void Dispose() => _game.Dispose();

    private static Popup? TopPopup => BootedProgram.TopPopup;

    [Fact]
    public void A_hand_that_raises_the_level_grants_its_gift_and_brings_the_level_up_popup_and_the_beginner_event_after_it()
    {
        var gsn = _game.GsnOf();
        _game.BootToLobby(new ProgramStart { ChainPopupsLeftOpen = true },
            $$$"""{"accounts":[{"gsn":{{{gsn}}},"exp":99,"event_join":{"LEVELUP":true}}]}""");
        Assert.True(ChannelShared.Instance.isBeginnerLevelEventTarget);
        Assert.Equal(1, GameData.userInfo.level);
        long start = _game.Server.Gateway.Lobby.Load(gsn).Money;

        _game.Tap("바로 입장");
        var answers = new TableAnswers();
        _game.FramesUntil(() =>
        {
            answers.Answer();
            return QRVHandle_0.currentScene == pConst.Move.Channel && TopPopup is LevelUp;
        }, "the hand played and the level-up popup in the lobby", 90000);
        _game.Settle(8);
        Assert.Equal(1, TableAnswers.HandsStored(_game, gsn));
        Assert.Equal(2, Matgo.LocalServer.Accounts.RoomLevels.LevelOf(_game.Server.Gateway.Lobby.Load(gsn).Exp));
        Assert.True(_game.Shows("Lv.02 레벨업! 축하합니다."), $"[{string.Join(" | ", _game.Texts)}]");
        // The level's gift, given once with the hand and described by the popup.
        long hand = _game.Stored<long>("SELECT money_change FROM room_results WHERE gsn = $gsn AND result <> 'seed'", gsn);
        Assert.Equal(1, _game.Stored<long>("SELECT count(*) FROM level_rewards WHERE gsn = $gsn AND level = 2", gsn));
        Assert.Equal(start + hand + 100_000, _game.Server.Gateway.Lobby.Load(gsn).Money);
        Assert.Equal("레벨 달성 선물|머니 10만 지급", GameData.userInfo.levelReward);
        Assert.True(_game.Shows("레벨 달성 선물") && _game.Shows("머니 10만 지급"), $"[{string.Join(" | ", _game.Texts)}]");

        var levelUp = TopPopup!;
        _game.Tap("확인");
        _game.FramesUntil(() => !levelUp.IsAlive && TopPopup is { } p && p.GetComponent<BeginnerLevelEventPopup_0>() != null, "the beginner event popup");
        _game.Settle(8);
        Assert.True(_game.Shows("잠깐 그냥 가시려구요?"));
        Assert.True(_game.Shows("3레벨 달성선물이 기다리고 있어요!") && _game.Shows("조금만 더 힘내세요~"), $"[{string.Join(" | ", _game.Texts)}]");
        Assert.True(_game.Shows("선물 확인하러 GO"));
        Assert.False(GameData.gameInfoFromInGame.isLevelUp);
    }
}
