using Matgo.Core;
using Matgo.Game;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// Every store edition boots through the composition root against an embedded LocalServer and
/// reaches its lobby: the patch information serves an entry for its store name, the content of
/// that entry downloads, the portal logs the device in (after the partner's sign-in on the partner
/// editions) and the gateway lets it into the lobby. What each edition tells the servers of itself is read
/// where LocalServer hears it: the store code of its web requests (the intro's "store_type") and the portal
/// device code of its friend ranking ("device_cd").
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

    public static TheoryData<string, string, string> Codes => new()
    {
        { "GOOGLE_PLAY", "g", "ANDROID" }, { "T_STORE", "t", "ANDROID" }, { "N_STORE", "n", "ANDROID" }, { "OLLEH_MARKET", "k", "ANDROID" },
        { "APPLE_STORE", "i", "IPHONE" }, { "WINDOWS_STORE", "w", "WINDOWS" }, { "GOOGLE_WIRL", "gw", "ANDROID" }, { "QUILN_STORE", "q", "WINPC" },
        { "GOOGLE_PINDU", "gp", "ANDROID" }, { "UNKNOWN", "u", "ANDROID" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_edition_names_its_store_and_device_codes_to_the_servers(string store, string storeCode, string deviceCode)
    {
        var me = _game.GsnOf();
        if (store is "GOOGLE_WIRL" or "GOOGLE_PINDU") _game.BootPartnerToLobby(new ProgramStart { Store = store });
        else _game.BootToLobby(new ProgramStart { Store = store });
        Assert.Equal(storeCode, _game.Server.Gateway.WebApi.Handler<IntroAnswer>("intro")!.StoreCodes.Of(me));

        var devices = _game.Server.Portal!.Api.Directory.DeviceCodes;
        Assert.Null(devices.Of(me));
        _game.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.Friend));
        _game.FramesUntil(() => devices.Of(me) != null, "the friend ranking asked of the portal");
        Assert.Equal(deviceCode, devices.Of(me));
    }
}
