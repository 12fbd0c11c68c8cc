using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Friend;

/// <summary>
/// The recommender code popup of the Google Play edition against an embedded LocalServer, booted as
/// the program boots: offered at login, the own and an unknown code refused with the popup kept,
/// another member's code linking the two accounts with one gift each (read back from SQLite), the
/// recommender made a friend, and no popup at the next login; a second link and a bad body grant nothing.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class RecommendUserEndToEndTests : IDisposable
{
    private const long MyCode = 111111, OtherCode = 424242;
    private readonly BootedProgram _game = new("recommend");

    public void Dispose() => _game.Dispose();

    private static ProgramStart Start => new() { Store = "GOOGLE_PLAY", ChainPopupsLeftOpen = true };

    private static ChannelRecommendUser? Shown => Engine.EngineObject.FindObjectsOfType<ChannelRecommendUser>().FirstOrDefault(p => p.IsAlive);

    private long Stored(string sql, long gsn) => _game.Stored<long>(sql, gsn);

    private void ShowsAll(string text)
    {
        foreach (var line in text.Split('\n'))
            Assert.True(_game.Shows(line), $"\"{line}\" is not on screen: [{string.Join(" | ", _game.Texts)}]");
    }

    /// <summary>Types a code into the emptied field and taps OK; waits for the answer.</summary>
    private void Enter(ChannelRecommendUser popup, string code)
    {
        _game.AsProgram(() => popup.ownRecommendReward!.SetTextWithoutNotify(""));
        Assert.True(_game.TapOn(popup.ownRecommendReward!.SceneObject), "the code field is covered");
        _game.Type(code);
        Assert.Equal(code, popup.ownRecommendReward!.Value);
        _game.Tap("확인");
        _game.FramesUntil(() => !Loading_0.IsLoading() && BootedProgram.TopPopup is { } top && top != popup && top.Transform.LocalScale.X > 0.999f || !popup.IsAlive,
            "the answer to " + code);
        _game.Settle(4);
    }

    /// <summary>A refusal the player can correct: its text, the popup kept behind it, closed with its button.</summary>
    private void Refused(ChannelRecommendUser popup, string text)
    {
        ShowsAll(text);
        Assert.True(popup.IsAlive);
        var message = BootedProgram.TopPopup!;
        _game.Tap("확인");
        _game.FramesUntil(() => !message.IsAlive, "the message closed");
        Assert.True(popup.IsAlive);
    }

    /// <summary>The program's own web request, answered with the "set_recommend" result code (or "result" when refused).</summary>
    private long Ask(string body)
    {
        string? answer = null;
        _game.AsProgram(() => QRVHandle_0.qrvHandle.ReqBusinessContentsJson(ChannelRecommendUser_0.Path,
            (JsonDictionary)Json.Deserialize(body)!, (_, json) => answer = json));
        _game.FramesUntil(() => answer != null, "the answer to " + body);
        var doc = Json.Deserialize(answer!)!;
        return doc.GetLong("result") > 0 ? doc.GetDictionary("value")!.GetDictionary("set_recommend")!.GetLong("result_code") : doc.GetLong("result");
    }

    /// <summary>A restart as a returning player's: the lobby's chain runs to its end and never opens the popup.</summary>
    private void NextLoginShowsNoPopup()
    {
        var seen = false;
        _game.EachFrame = () => seen |= Shown != null;
        _game.Restart(new ProgramStart { Store = "GOOGLE_PLAY" });
        _game.FramesUntil(() => BootedProgram.LobbyReady() && ChannelServices.AutoPopup.popupStep >= pConst.Channel.ePOPUP_STEP.OnPopupStepEnd, "the lobby's chain at its end");
        _game.EachFrame = null;
        Assert.False(seen);
        Assert.False(ChannelShared.Instance.recommendPopupVisible);
    }

    [Fact]
    public void A_recommender_code_links_two_accounts_once_makes_them_friends_and_the_popup_is_gone_at_the_next_login()
    {
        var me = _game.GsnOf();
        var other = _game.GsnOf("recommend-other");
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{other}},"nickname":"추천한친구"}],
             "members":[{"gsn":{{me}},"code":{{MyCode}}},{"gsn":{{other}},"code":{{OtherCode}}}],
             "recommend_offers":[{{me}}]}
            """);
        _game.Boot(Start);
        _game.FramesUntil(() => Shown is { } p && p.Transform.LocalScale.X > 0.999f && !Loading_0.IsLoading(), "the recommender popup");
        var popup = Shown!;
        Assert.True(ChannelShared.Instance.recommendPopupVisible);
        Assert.True(_game.Shows(ChannelRecommendUserLayout.Title));
        ShowsAll(ChannelRecommendUserLayout.Guide);
        Assert.True(_game.Shows(ChannelRecommendUserLayout.Hint));

        // The back key leaves it; the own code and an unknown one are refused, the popup kept.
        _game.AsProgram(() => PopupManager_0.Instance!.OnClickBackKey());
        _game.Settle(4);
        Assert.True(popup.IsAlive);
        Enter(popup, MyCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Refused(popup, ChannelRecommendUser_0.MyRecommendCodeText);
        Enter(popup, "123456");
        Refused(popup, ChannelRecommendUser_0.NoRecommendCodeText);
        Assert.Equal(0, Stored("SELECT count(*) FROM gifts WHERE gsn = $gsn", me));

        // Another member's code: linked, one gift each, and "친구 추가" makes the recommender a friend.
        Enter(popup, OtherCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _game.FramesUntil(() => !popup.IsAlive && _game.Shows("추천인 등록이 완료되었습니다."), "the complete popup");
        Assert.Equal(other, ChannelShared.Instance.recommendUserGsn);
        Assert.False(ChannelShared.Instance.recommendPopupVisible);
        _game.Tap("친구 추가");
        _game.FramesUntil(() => _game.Server.Portal!.Api.Directory.Friends.Friends(me).Any(f => f.Gsn == other) && !Loading_0.IsLoading(), "the friend request");
        _game.FramesUntil(() => BootedProgram.LobbyReady() && !_game.Shows("추천인 등록이 완료되었습니다."), "the lobby after the popup");
        Assert.Equal(other, Stored("SELECT recommender FROM recommend_links WHERE gsn = $gsn AND state = 'linked'", me));
        Assert.Equal(1, Stored("SELECT count(*) FROM gifts WHERE gsn = $gsn", me));
        Assert.Equal(1, Stored("SELECT count(*) FROM gifts WHERE gsn = $gsn", other));
        Assert.Equal(Matgo.LocalServer.WebApi.Friends.RecommendLinks.RecommendedReward,
            Stored("SELECT reward_money FROM gifts WHERE gsn = $gsn", me));

        // A second link, the own code and a bad body over the program's connection: the server's codes, nothing granted again.
        Assert.Equal(0, Ask("""{"recommend_code":"424242"}"""));
        Assert.Equal(-5, Ask("""{"recommend_code":"111111"}"""));
        Assert.Equal(-1, Ask("""{"recommend_code":"abc"}"""));
        Assert.Equal(-1, Ask("""{"recommend_code":"-1"}"""));
        Assert.Equal(1, Stored("SELECT count(*) FROM gifts WHERE gsn = $gsn", me));
        Assert.Equal(1, Stored("SELECT count(*) FROM gifts WHERE gsn = $gsn", other));
        Assert.Equal(other, Stored("SELECT recommender FROM recommend_links WHERE gsn = $gsn AND state = 'linked'", me));

        // The next login offers nothing.
        NextLoginShowsNoPopup();
    }

    [Fact]
    public void Declined_the_popup_closes_the_chain_goes_on_and_the_next_login_offers_nothing()
    {
        var me = _game.GsnOf();
        _game.Server.Seed($$"""{"recommend_offers":[{{me}}]}""");
        _game.Boot(Start);
        _game.FramesUntil(() => Shown is { } p && p.Transform.LocalScale.X > 0.999f && !Loading_0.IsLoading(), "the recommender popup");
        var popup = Shown!;
        _game.Tap("다음에");
        _game.FramesUntil(() => !popup.IsAlive && !Loading_0.IsLoading(), "the popup closed");
        Assert.False(ChannelShared.Instance.recommendPopupVisible);
        Assert.Equal(1, Stored("SELECT count(*) FROM recommend_links WHERE gsn = $gsn AND state = 'declined'", me));
        Assert.Equal(0, Stored("SELECT count(*) FROM gifts WHERE gsn = $gsn", me));

        NextLoginShowsNoPopup();
    }
}
