using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Portal.Care;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Intro;

/// <summary>
/// The login's care notice as a player meets it: a day of losses shows it before the lobby, its button
/// stores the confirmation and goes on to the lobby, and the next login of the day goes straight on.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class CareNoticeEndToEndTests : IDisposable
{
    private const string Notice = "최근 이용 금액 6000만 원, 이용 시간 1시간";
    private readonly BootedProgram _program = new("care");
    private bool _noticeSeen;

    public CareNoticeEndToEndTests()
    {
        _program.EachFrame = () => _noticeSeen |= _program.Texts.Any(t => t.StartsWith("최근 이용 금액", StringComparison.Ordinal));
    }

    [Fact]
    public void A_losing_day_shows_the_notice_once_its_button_confirms_it_and_the_next_login_goes_straight_to_the_lobby()
    {
        var gsn = _program.GsnOf();
        _program.Server.Seed($$"""
            {"accounts":[{"gsn":{{gsn}},"money":500000000,"results_today":[{"result":"loss","money":-60000000,"play_minutes":75}]}]}
            """);

        _program.Boot(new ProgramStart());
        _program.FramesUntil(() => _program.Texts.Any(t => t.StartsWith(Notice, StringComparison.Ordinal)), "the care notice");
        Assert.False(BootedProgram.LobbyReady());
        Assert.Equal(0, _program.Stored<long>("SELECT COUNT(*) FROM care_confirms WHERE gsn = $gsn", gsn));

        _program.Settle();
        _program.Tap("확인");
        _program.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby after the notice");

        Assert.Equal(1, _program.Stored<long>("SELECT COUNT(*) FROM care_confirms WHERE gsn = $gsn AND ucp_lv = 1", gsn));

        _noticeSeen = false;
        _program.Restart(new ProgramStart());
        _program.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby at the second login");
        Assert.False(_noticeSeen);
        Assert.Equal(1, _program.Stored<long>("SELECT COUNT(*) FROM care_confirms WHERE gsn = $gsn", gsn));
    }

    public void Dispose() => _program.Dispose();
}
