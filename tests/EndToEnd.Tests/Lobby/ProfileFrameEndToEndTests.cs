/*
 * Checks that a profile frame stored on the server is drawn wherever the player's or a friend's
 * picture appears, and that confirming a pending frame changes both the database and the client.
 * Each test seeds frames for an account before the boot, then waits for the popup, lobby, seat or
 * profile in question. Drawing is judged by the texture names in the current frame's draw list,
 * and stored state by the profile_frames row.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// Profile frames through the booted program against LocalServer: the phone lobby's profile wears the
/// stored frame, the chain's frame update previews the next one and makes it current in the database;
/// a refused update shows FUP001 and keeps the frame; the PC profile panel and the seat wear it too.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class ProfileFrameEndToEndTests : IDisposable
{
    private const string Phone = "GOOGLE_PLAY";
    private readonly BootedProgram _game = new("profile-frames");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds a frame of three numbered parts: the colour red, the number 3 and the gem ruby. With
    /// next it adds a pending frame of gold, 5 and classgold; otherwise the pending list is empty.
    /// The three dollar signs let single and double JSON braces stand as text, while triple braces
    /// insert values.
    /// </summary>
    private static string Seed(long gsn, bool next) => $$$"""
        {"frames":[{"gsn":{{{gsn}}},"frame_type":"basic",
          "frames":[{"frame_no":1,"frame_design":"red"},{"frame_no":2,"frame_design":"3"},{"frame_no":3,"frame_design":"ruby"}],
          "next_frames":{{{(next ? """[{"frame_no":1,"frame_design":"gold","popup_text":"골드 테두리"},{"frame_no":2,"frame_design":"5","popup_text":"5연승 별"},{"frame_no":3,"frame_design":"classgold","popup_text":"골드 클래스 보석"}]""" : "[]")}}}}]}
        """;

    /// <summary>The frame pieces drawn this frame, by their pictures' names.</summary>
    private List<string> Pieces => _game.Host.DrawList.Commands
        .Where(c => c.Texture?.Name is { } n && n.StartsWith("ui/frame_", StringComparison.Ordinal))
        .Select(c => c.Texture!.Name[3..]).ToList();

    /// <summary>
    /// Pieces is read anew on each use, so this looks at the latest frame drawn; callers settle
    /// first. Names lose their "ui/" prefix: "ui/frame_basic_red_3" is asked for as
    /// "frame_basic_red_3".
    /// </summary>
    private void Drawn(params string[] pieces)
    {
        foreach (var p in pieces) Assert.True(Pieces.Contains(p), $"{p} is not drawn: [{string.Join(" | ", Pieces)}]");
    }

    private string StoredCurrent(long gsn) => _game.Stored<string>("SELECT current FROM profile_frames WHERE gsn = $gsn", gsn);

    private string StoredNext(long gsn) => _game.Stored<string>("SELECT next FROM profile_frames WHERE gsn = $gsn", gsn);

    [Fact]
    public void The_lobby_wears_the_frame_and_the_update_popup_makes_the_next_one_current()
    {
        var gsn = _game.GsnOf();
        _game.Server.Seed(Seed(gsn, next: true));
        // The chain's popups are left open because the test itself has to answer the frame update.
        _game.Boot(new ProgramStart { Store = Phone, ChainPopupsLeftOpen = true });
        _game.FramesUntil(() => BootedProgram.TopPopup is FrameUpdatePopup, "the frame update popup");
        // Colour and number share one picture and the gem has its own: red with 3 gives
        // frame_basic_red_3, ruby gives frame_basic_gem_ruby. The classgold gem also carries the
        // colour, hence frame_basic_gem_classgold_gold.
        _game.Settle(12);

        // The lobby's profile wears the current frame; the popup previews the next one with its lines.
        Drawn("frame_basic_red_3", "frame_basic_gem_ruby", "frame_basic_gold_5", "frame_basic_gem_classgold_gold");
        foreach (var text in new[] { "새 프로필 프레임", "골드 테두리", "5연승 별", "골드 클래스 보석", "프레임 변경" })
            Assert.True(_game.Shows(text), $"\"{text}\" is not on screen: [{string.Join(" | ", _game.Texts)}]");

        // Kept before the tap so that the wait can tell when this very popup is gone, whatever is
        // on top by then.
        var popup = BootedProgram.TopPopup!;
        _game.Tap("프레임 변경");
        _game.FramesUntil(() => !popup.IsAlive && BootedProgram.LobbyReady(), "the popup closed after the update");
        _game.Settle(12);

        // The quotes are part of the search: "classgold" also ends in gold, but only the colour is
        // stored as the whole quoted word.
        Assert.Contains("\"gold\"", StoredCurrent(gsn), StringComparison.Ordinal);
        Assert.Equal("[]", StoredNext(gsn));
        // The code joins the type and the three parts in order, so basic with gold, 5 and
        // classgold reads basic.gold.5.classgold.
        Assert.Equal("basic.gold.5.classgold", GameData.userInfo.userFrameInfo.GetEventCode());
        Assert.Empty(GameData.userInfo.userFrameInfo.nextFrames);
        Drawn("frame_basic_gold_5", "frame_basic_gem_classgold_gold");
        Assert.DoesNotContain("frame_basic_red_3", Pieces);
    }

    [Fact]
    public void A_refused_update_shows_FUP001_and_keeps_the_frame()
    {
        var gsn = _game.GsnOf();
        _game.Server.Seed(Seed(gsn, next: true));
        _game.Boot(new ProgramStart { Store = Phone, ChainPopupsLeftOpen = true });
        _game.FramesUntil(() => BootedProgram.TopPopup is FrameUpdatePopup, "the frame update popup");
        _game.Settle(4);
        // The next frame is gone from the server (taken elsewhere) before the player confirms.
        _game.Server.Seed(Seed(gsn, next: false));

        _game.Tap("프레임 변경");
        _game.UntilShown("Code : FUP001");
        // The refusal must leave both sides alone: the database keeps red, and the client keeps
        // its current frame and the three pending parts it was given at login.
        Assert.Contains("\"red\"", StoredCurrent(gsn), StringComparison.Ordinal);
        Assert.Equal("basic.red.3.ruby", GameData.userInfo.userFrameInfo.GetEventCode());
        Assert.Equal(3, GameData.userInfo.userFrameInfo.nextFrames.Count);
    }

    [Fact]
    public void The_pc_profile_panel_and_the_players_seat_wear_the_frame()
    {
        var gsn = _game.GsnOf();
        _game.Server.Seed(Seed(gsn, next: false));
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady, "the PC lobby");
        _game.Settle(12);
        Drawn("frame_basic_red_3", "frame_basic_gem_ruby");

        _game.Tap("바로 입장");
        var answers = new TableAnswers();
        // The table's requests are answered on every frame until the seat is there. Two frame
        // objects are expected for this frame: the coloured ring with its number, and the gem.
        _game.FramesUntil(() =>
        {
            answers.Answer();
            return InGameScene.Instance != null && UserInfoLayer.Instance?.myUserInfo?.frameBuilder?.frameObject.Count == 2;
        }, "the table with the player's framed seat", 60000);
        _game.Settle(4);
        var seat = UserInfoLayer.Instance!.myUserInfo!;
        // The frame has to be built on the object that holds the photo, so that it belongs to the
        // player's own seat.
        Assert.Same(seat.photoContainer!.SceneObject, seat.frameBuilder!.SceneObject);
        Drawn("frame_basic_red_3", "frame_basic_gem_ruby");
    }

    [Fact]
    public void My_info_and_a_friends_detail_profile_wear_their_frames()
    {
        var gsn = _game.GsnOf();
        var other = _game.GsnOf("frames-other");
        // The two accounts get different colours and numbers, red 3 and gold 5, so a gold piece
        // can come only from the friend's frame and not from the player's own.
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{other}},"nickname":"두번째"}],
             "frames":[{"gsn":{{gsn}},"frame_type":"basic","frames":[{"frame_no":1,"frame_design":"red"},{"frame_no":2,"frame_design":"3"},{"frame_no":3,"frame_design":"ruby"}],"next_frames":[]},
                       {"gsn":{{other}},"frame_type":"basic","frames":[{"frame_no":1,"frame_design":"gold"},{"frame_no":2,"frame_design":"5"},{"frame_no":3,"frame_design":"ruby"}],"next_frames":[]}]}
            """);
        _game.Boot(new ProgramStart { Store = Phone });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        QRVHandle.ChangeScene(pConst.Move.MyInfo);
        // The scene can exist while its data is still loading, so the wait also asks for the
        // filled info and for the loading screen to be gone.
        _game.FramesUntil(() => Matgo.Game.OutGame.MyInfo.MyInfoScene.Instance is { infoShown: true } && !Loading_0.IsLoading(), "my info");
        _game.Settle(12);
        Drawn("frame_basic_red_3");

        QRVHandle.ChangeScene(pConst.Move.Friend);
        _game.FramesUntil(() => Matgo.Game.OutGame.Friend.FriendScene.Instance is { IsAlive: true } && !Loading_0.IsLoading(), "the friend scene");
        _game.Settle(3);
        Matgo.Game.OutGame.Friend.FriendScene.Instance!.popupList!.OpenDetailProfilePopup(other, false);
        // The popup opens before the friend's data arrives; userInfo stays null until then, and
        // the frame cannot be checked earlier.
        _game.FramesUntil(() => BootedProgram.TopPopup is Matgo.Game.OutGame.Friend.FriendDetailProfilePopup { userInfo: not null }, "the detail profile");
        _game.Settle(12);
        Drawn("frame_basic_gold_5");
    }
}
