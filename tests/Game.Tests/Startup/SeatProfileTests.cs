/*
 * Follows a seat's nickname and profile frame from room message to panel. Table loads the scene
 * and seats the players, Feed hands it encoded server messages, and a profile for the opponent
 * makes the game send a web request that ProfileAsks finds among the fake client's sent items.
 * AnswerLast queues the reply, which takes effect only when frames are run afterwards. Seat then
 * reads the panel for one side of the table.
 */
using System.Text;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using QRV;
using Xunit;

namespace Matgo.Tests.Game.Startup;

/// <summary>
/// The seat panels' nickname and profile frame on a table loaded through the scene manager, with
/// the platform manager on a fake client answering the web API.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class SeatProfileTests : StartupTest
{
    private const long Me = SampleHand.Me, Other = SampleHand.Opponent;
    /// <summary>
    /// A full answer: the frame type and the design of its one entry are joined into the event code
    /// "gold.leaf".
    /// </summary>
    private const string Frame = "{\"result\":1,\"value\":{\"user_frame_info\":{\"frame_type\":\"gold\",\"frames\":[{\"frame_no\":1,\"frame_design\":\"leaf\"}]}}}";

    /// <summary>
    /// Order matters: the player's own number and the table builder are set before the load, and a
    /// frame runs before the room info is fed to the scene.
    /// </summary>
    private InGameScene Table()
    {
        GameData.userInfo.gsn = Me;
        InGameHistory.Instance = new InGameHistory(Path.GetTempPath());
        Connect();
        TableBuilder.Register();
        SceneManager.LoadScene(InGameScene.SceneName);
        var scene = InGameScene.Instance!;
        Frames(1);
        Feed(scene, SampleHand.RoomInfo(), SampleHand.Silent(false));
        return scene;
    }

    private void Feed(InGameScene scene, params SC_Request[] requests)
    {
        // Messages go in as encoded bytes, so the codec is exercised as well. One frame runs after
        // the whole batch, not after each message.
        foreach (var r in requests) scene.InGameQRVRecvMessage(RoomCodec.Encode(r));
        Frames(1);
    }

    private static SC_Request Profile(long gsn, string name)
    {
        var user = SampleHand.User(gsn, name, 1000);
        user.Userinfo!.Userdata!.Url = "http://127.0.0.1/p.png";
        return user;
    }

    /// <summary>
    /// Evaluated anew on each read, so the count grows as further requests go out.
    /// </summary>
    private ReqQuilnBusinessContents[] ProfileAsks => Client.Sent.OfType<ReqQuilnBusinessContents>().Where(r => r.URL!.Contains("/napi/xvkr/user/profile", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Needs an earlier ask, or the index throws. The address is echoed back whole, serial
    /// included, since that is how an answer finds its request.
    /// </summary>
    private void AnswerLast(string body) =>
        Client.Answer(new AnsQuilnBusinessContents { URL = ProfileAsks[^1].URL, BusinessContentsMessage = Encoding.UTF8.GetBytes(body) });

    private static UserInfo Seat(eDISPLAY_TYPE d) => UserInfoLayer.Instance!.GetUserInfo(d)!;

    [Fact]
    public void An_opponents_frame_is_asked_once_without_the_overlay_and_shown()
    {
        var scene = Table();
        Feed(scene, Profile(Other, "상대"));
        var ask = Assert.Single(ProfileAsks);
        Assert.Equal(Other, Json.Deserialize(Encoding.UTF8.GetString(ask.BusineesContentsMessage.RealValue!))!.GetLong("gsn"));
        Assert.False(Loading_0.LoadingEnable); // asked without the loading overlay
        AnswerLast(Frame);
        Frames(2);
        var info = Seat(eDISPLAY_TYPE.NEXT).frameBuilder!.frameInfo!;
        Assert.Equal("gold.leaf", info.GetEventCode());

        Feed(scene, Profile(Other, "상대"));
        Assert.Single(ProfileAsks); // the seat has its frame
    }

    [Fact]
    public void The_players_own_frame_comes_from_the_records_without_asking()
    {
        // Set before the table is built, so the frame is already on record when the player's
        // profile arrives.
        GameData.userInfo.userFrameInfo = new Definition.FrameInfo("silver", null, null);
        var scene = Table();
        Feed(scene, Profile(Me, "나"));
        Assert.Empty(ProfileAsks);
        Assert.Same(GameData.userInfo.userFrameInfo, Seat(eDISPLAY_TYPE.MY).frameBuilder!.frameInfo);
    }

    /// <summary>
    /// The first case pairs a well-formed answer with a new player in the seat; the second pairs an
    /// unreadable answer with an unchanged seat.
    /// </summary>
    [Theory]
    [InlineData(true, "{\"result\":1,\"value\":{\"user_frame_info\":{\"frame_type\":\"gold\"}}}")]
    [InlineData(false, "not json")]
    public void A_late_answer_for_a_seat_that_changed_hands_or_a_bad_answer_leaves_the_frame_as_it_was(bool seatChanged, string body)
    {
        var scene = Table();
        Feed(scene, Profile(Other, "상대"));
        if (seatChanged)
        {
            var info = SampleHand.RoomInfo();
            // Player 3003 takes the opponent's place while the request is still open, so the
            // answer below concerns someone who has left.
            info.Notifyroominfo!.Roomdata!.UserGsnList = new List<long> { Me, 3003 };
            Feed(scene, info);
        }
        AnswerLast(body);
        Frames(2);
        var frame = Seat(eDISPLAY_TYPE.NEXT).frameBuilder!;
        // Accepts no frame or one with an empty type; a "gold" taken over from the late answer
        // would fail.
        Assert.True(frame.frameInfo is null || frame.frameInfo.frameType.Length == 0);
    }

    [Fact]
    public void A_long_nickname_is_cut_to_the_panel_with_dots_and_kept_whole()
    {
        var scene = Table();
        const string name = "아주아주긴닉네임을가진상대방플레이어입니다정말로";
        Feed(scene, SampleHand.User(Other, name, 1000));
        var seat = Seat(eDISPLAY_TYPE.NEXT);
        Assert.Equal(name, seat.getNickNameFull);
        Assert.EndsWith("...", seat.nickName!.Value);
        Assert.True(seat.nickName.PreferredWidth <= seat.nickName.RectTransform.Size.X);
        // Dropping the last three characters removes the dots; what remains must be an unaltered
        // beginning of the full name.
        Assert.StartsWith(seat.nickName.Value[..^3], name);
        Assert.Contains(seat.nickName.Value, Host.DrawList.Commands.Select(c => c.Text));
    }
}
