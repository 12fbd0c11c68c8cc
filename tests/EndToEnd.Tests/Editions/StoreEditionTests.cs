using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// Every store edition boots through the composition root against an embedded LocalServer and
/// reaches its lobby: the patch information serves an entry for its store name, the content of
/// that entry downloads, the portal logs the device in (after the partner's sign-in on the partner
/// editions) and the gateway lets it into the lobby.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class StoreEditionTests : IDisposable
{
    private readonly BootedProgram _game = new("editions");

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> StoreEditions => new()
    {
        "GOOGLE_PLAY", "T_STORE", "N_STORE", "OLLEH_MARKET", "APPLE_STORE", "WINDOWS_STORE", "GOOGLE_WIRL", "QUILN_STORE", "GOOGLE_PINDU", "UNKNOWN",
    };

    [Theory]
    [MemberData(nameof(StoreEditions))]
    public void The_edition_starts_logs_in_and_reaches_its_lobby(string store)
    {
        _game.Boot(new ProgramStart { Store = store });
        _game.FramesUntil(() => _game.Shows("다운로드 오류") || BootedProgram.LobbyReady(), "the lobby or the download error");

        Assert.DoesNotContain("컨텐츠 다운로드에 실패했습니다.", _game.Texts);
        Assert.True(BootedProgram.LobbyReady());
        Assert.Equal(Enum.Parse<eSTORE_TYPE>(store), QTL_Environment.Instance.storeType);
        Assert.Contains("상점", _game.Texts);
        Assert.Equal(store == "QUILN_STORE", MobChannelScene.Instance!.uiController != null);
        var partner = store switch { "GOOGLE_WIRL" => "wirl", "GOOGLE_PINDU" => "pindu", _ => null };
        // A partner edition signs in on the partner first: its account is bound to the game account the device plays.
        Assert.Equal(partner == null ? 0L : 1L,
            _game.Stored<long>("SELECT count(*) FROM partner_accounts WHERE gsn = $gsn AND signed_in = 1", _game.GsnOf()));
    }
}
