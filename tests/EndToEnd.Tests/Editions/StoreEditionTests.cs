using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// Every store edition boots through the composition root against an embedded LocalServer and
/// reaches its lobby: the patch information serves an entry for its store name, the content of
/// that entry downloads, the portal logs the device in and the gateway lets it into the lobby.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class StoreEditionTests : IDisposable
{
    private readonly BootedProgram _game = new("editions");

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> StoreEditions => new()
    {
        "GOOGLE_PLAY", "T_STORE", "N_STORE", "OLLEH_MARKET", "APPLE_STORE", "WINDOWS_STORE", "QUILN_STORE", "UNKNOWN",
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
    }
}
