using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Money;

/// <summary>
/// The lobby's money screens over TCP against an embedded LocalServer, on both editions, as a player
/// uses them: opened from the lobby's own buttons, keyed and sent on screen, checked in SQLite and in
/// the reloaded lobby.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class SafeBoxEndToEndTests : IDisposable
{
    private const long Uk = 100_000_000;
    private readonly BootedProgram _program = new("money", dt: 1 / 30f);

    public void Dispose() => _program.Dispose();

    private MobChannelScene Lobby(MobChannelScene? old = null)
    {
        _program.FramesUntil(() => MobChannelScene.Instance is { } s && s != old && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading(),
            "the lobby loaded");
        _program.Settle(2);
        return MobChannelScene.Instance!;
    }

    /// <summary>Boots an edition, seeds the account and reloads the lobby with it.</summary>
    internal static MobChannelScene SeededLobby(BootedProgram program, string? store, string account, Func<MobChannelScene?, MobChannelScene> lobby)
    {
        program.Boot(new ProgramStart { Store = store, Device = "e2e-money" });
        var first = lobby(null);
        program.Server.Seed($$"""{"accounts":[{"gsn":{{GameData.userInfo.gsn}},{{account}}}]}""");
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        return lobby(first);
    }

    private (long Money, long Safe) Stored() => (_program.Server.Gateway.Lobby.Load(GameData.userInfo.gsn).Money, _program.Server.Gateway.Lobby.Load(GameData.userInfo.gsn).SafeMoney);

    private OutGameSafe? Safe => PopupManager_0.Instance?.popupList.Select(p => p.popupObj?.GetComponent<OutGameSafe>()).LastOrDefault(s => s is not null);

    /// <summary>The toast's line: the amount in its colour, then the rest.</summary>
    private bool Toast(string rest)
    {
        var texts = _program.Texts;
        var i = texts.ToList().IndexOf(rest);
        return i > 0 && texts[i - 1] == "2억냥";
    }

    [Theory]
    [InlineData("GOOGLE_PLAY")]
    [InlineData(null)]
    public void A_deposit_and_a_withdrawal_from_the_lobbys_safe_box_change_sqlite_and_the_reloaded_lobby(string? store)
    {
        var lobby = SeededLobby(_program, store, "\"money\":500000000,\"safe_money\":0,\"safe_money_limit\":1000000000,\"own_money_limit\":2000000000", Lobby);
        _program.Tap("금고");
        _program.FramesUntil(() => Safe is not null && _program.Shows("입금하기"), "the safe box on its deposit tab");
        Assert.True(_program.Shows("5억냥") && _program.Shows("(한도: 10억냥)"), string.Join(" | ", _program.Texts));

        _program.Tap("2");
        _program.Frame();
        Assert.True(_program.Shows("2억냥"), string.Join(" | ", _program.Texts));
        _program.Tap("입금하기");
        _program.FramesUntil(() => Toast("이 입금되었습니다."), "the deposit's toast");
        Assert.Equal((3 * Uk, 2 * Uk), Stored());
        Assert.True(_program.Shows("3억냥") && _program.Shows("0억냥"), string.Join(" | ", _program.Texts));

        _program.Settle(40);
        _program.Tap("출금");
        _program.FramesUntil(() => _program.Shows("출금하기"), "the withdraw tab");
        _program.Tap("최대");
        _program.Frame();
        _program.Tap("출금하기");
        _program.FramesUntil(() => Toast("이 출금되었습니다."), "the withdrawal's toast");
        Assert.Equal((5 * Uk, 0L), Stored());
        _program.Server.Seed($$"""{"accounts":[{"gsn":{{GameData.userInfo.gsn}},"money":400000000}]}""");

        Safe!.OBB_OnClose();
        lobby = Lobby(lobby);
        Assert.Equal(4 * Uk, GameData.assetInfo.currMoney);
        // The phone's top bar writes the amount without the unit.
        Assert.True(_program.Shows(store == null ? "4억냥" : "4억"), string.Join(" | ", _program.Texts));
    }
}
