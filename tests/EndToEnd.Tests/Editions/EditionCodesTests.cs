using Matgo.Core;
using Matgo.Game;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// What each store edition tells the servers of itself, read where LocalServer hears it: the store code of
/// its web requests (the intro's "store_type") and the portal device code of its friend ranking ("device_cd").
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class EditionCodesTests : IDisposable
{
    private readonly BootedProgram _game = new("edition-codes");

    public void Dispose() => _game.Dispose();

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
