using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.Friend.AnonymousProfile;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Friend;

/// <summary>
/// A guest on the phone edition whose portal asks for a profile update: the lobby's chain offers the
/// anonymous profile change, the proposal is taken as it is, the portal keeps it and the profile gift
/// lands once in SQLite; the lobby comes back, and a second gift ask is refused.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class AnonymousProfileEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("anonymous-profile");

    public void Dispose() => _game.Dispose();

    private static AnonymousProfileChangePopup? Shown => BootedProgram.TopPopup as AnonymousProfileChangePopup;

    private int Gifts(long gsn) => _game.Stored<int>("SELECT COUNT(*) FROM social_gifts WHERE gsn = $gsn AND gift_type = 30", gsn);

    [Fact]
    public void A_guest_takes_the_proposed_profile_and_gets_the_gift_once()
    {
        var gsn = _game.GsnOf();
        _game.Server.Seed($$"""{"profiles":[{"gsn":{{gsn}},"require_profile_update":true}]}""");
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", ChainPopupsLeftOpen = true });
        _game.FramesUntil(() => Shown is { isFirstRequest: false } && !Loading_0.IsLoading(), "the anonymous profile popup with its proposal");
        _game.Settle(8);
        var popup = Shown!;
        var nickname = popup.nick.fullNick;
        var picture = popup.profile.url!;
        Assert.True(GameData.userInfo.requireProfileUpdate);
        // The proposal fades in on the program's time, which stands while answers are on their way.
        _game.FramesUntil(() => _game.Shows(AnonymousProfileNick.Short(nickname)) && _game.Shows("이대로 변경") && _game.Shows("다른 추천"), "the proposed nickname on the popup");
        Assert.StartsWith("http://", picture, StringComparison.Ordinal);

        var lobby = MobChannelScene.Instance;
        _game.Tap("이대로 변경");
        _game.UntilShown("프로필이 변경되었습니다.");
        Assert.Equal(nickname, _game.Stored<string>("SELECT nickname FROM member_profiles WHERE gsn = $gsn", gsn));
        Assert.Equal(picture, _game.Stored<string>("SELECT profile_img_url FROM member_profiles WHERE gsn = $gsn", gsn));
        Assert.Equal(1, Gifts(gsn));
        Assert.Equal(1, _game.Stored<int>("SELECT COUNT(*) FROM gifts WHERE gsn = $gsn AND title = '프로필 등록 보상'", gsn));
        Assert.Equal((nickname, picture, false), (GameData.userInfo.nickNameFull, GameData.userInfo.profileUrl, GameData.userInfo.requireProfileUpdate));
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.BLOCK_ANONYMOUS_PROFILE_CHANGE_POPUP));

        _game.Tap("확인");
        _game.FramesUntil(() => BootedProgram.LobbyReady(lobby), "the lobby reloaded");

        // Asked again, for another account and by another sender: refused, nothing granted twice.
        string? answer = null;
        var body = new JsonDictionary { ["target_gsn"] = (gsn + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ["gifter_nick"] = "someone", ["gift_type"] = 30 };
        _game.Requests.ReqBusinessContentsJson(Matgo.Core.pConst.Global.URL_GIFT_SEND, body, (_, json) => answer = json ?? "");
        _game.FramesUntil(() => answer != null, "the second gift answer");
        Assert.False(AnonymousProfileChangePopup_0.IsRewardGranted(answer));
        Assert.Equal(1, Gifts(gsn));
        Assert.Equal(0, Gifts(gsn + 1));
    }
}
