using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Portal.Care;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Intro;

/// <summary>
/// The top care level as a player meets it: the notice's button opens the care page, whose button stores
/// the confirmation and goes on to the lobby; the next login of the day goes straight on. On the PC shell's
/// modal page and on a phone edition's web view alike.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class CarePageEndToEndTests : IDisposable
{
    private readonly BootedProgram _program = new("carepage");
    private bool _noticeSeen;

    public CarePageEndToEndTests()
    {
        _program.EachFrame = () => _noticeSeen |= _program.Texts.Any(t => t.StartsWith("최근 이용 금액", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("GOOGLE_PLAY")]
    public void A_day_at_the_top_level_leads_through_the_care_page_to_the_lobby_and_the_next_login_goes_straight_on(string? store)
    {
        var gsn = _program.GsnOf();
        _program.Server.Seed($$"""
            {"accounts":[{"gsn":{{gsn}},"money":5000000000,"results_today":[{"result":"loss","money":-1200000000,"play_minutes":75}]}]}
            """);

        _program.Boot(new ProgramStart { Store = store });
        _program.FramesUntil(() => _program.Texts.Any(t => t.StartsWith("최근 이용 금액", StringComparison.Ordinal)), "the care notice");
        _program.Settle();
        _program.Tap("확인");

        _program.UntilShown(CarePage.Heading);
        Assert.False(BootedProgram.LobbyReady());
        Assert.Equal(0, _program.Stored<long>("SELECT COUNT(*) FROM care_confirms WHERE gsn = $gsn", gsn));
        _program.Settle();
        _program.Tap(CarePage.ConfirmLabel);
        _program.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby after the care page");

        Assert.Equal(1, _program.Stored<long>("SELECT COUNT(*) FROM care_confirms WHERE gsn = $gsn AND ucp_lv = 3", gsn));

        _noticeSeen = false;
        _program.Restart(new ProgramStart { Store = store });
        _program.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby at the second login");
        Assert.False(_noticeSeen);
        Assert.Equal(1, _program.Stored<long>("SELECT COUNT(*) FROM care_confirms WHERE gsn = $gsn", gsn));
    }

    public void Dispose() => _program.Dispose();
}
