using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Game.Presentation;

/// <summary>The parts of the table's presentation built in the frames after it opens.</summary>
public sealed class LaterPartsTests : PresentationTest
{
    public static TheoryData<eGAME_TYPE, int> Tables => new() { { eGAME_TYPE.MATGO, 2 }, { eGAME_TYPE.GOSTOP, 3 } };

    // Every object of the table by its place in the tree, with its kinds of component and its text.
    private static List<string> Tree(InGameScene scene) =>
        SceneTree.Lines(scene.Transform, o => $"{SceneTree.Kinds(o)} {o.ActiveSelf} {o.GetComponent<Text>()?.Value}");

    private InGameScene Open(eGAME_TYPE game, int seats, bool liveHud = false)
    {
        GameData.categoryInfo.gameType = game;
        return LoadTable(seats: seats, liveHud: liveHud);
    }

    // The room's first information, for the table's own game.
    private void FeedRoomInfo(eGAME_TYPE game)
    {
        var info = SampleHand.RoomInfo();
        info.Notifyroominfo!.Roomdata!.Gametype = game;
        Feed(info);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_table_whose_parts_come_in_later_frames_ends_as_one_built_whole(eGAME_TYPE game, int seats)
    {
        // Something put on the table's root before the parts come (a notice, a popup) stays above them.
        var whole = Open(game, seats);
        Assert.True(InGamePresentation.BuildWaitingParts(whole));
        Frame();
        new SceneObject("Opened", ui: true).Transform.SetParent(whole.Transform, false);
        for (int i = 0; i < 5; i++) Frame();
        var expected = Tree(whole);

        var later = Open(game, seats);
        Assert.NotNull(later.Transform.Find("LaterPart result"));
        Frame();
        new SceneObject("Opened", ui: true).Transform.SetParent(later.Transform, false);
        for (int i = 0; i < 5; i++) Frame();
        Assert.False(InGamePresentation.BuildWaitingParts(later));
        Assert.Equal(expected, Tree(later));
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_tables_first_frame_builds_none_of_the_later_parts(eGAME_TYPE game, int seats)
    {
        // Its start and the room's first information are the heaviest frame of the entry: the parts wait for the frames after.
        Scene = Open(game, seats, liveHud: true);
        FeedRoomInfo(game);
        Frame();
        Assert.NotEqual("", InGameUILayer.Instance!.RoomInfoString);
        Assert.All(new[] { "profiles", "result", "character", "corner layers" }, part => Assert.NotNull(Scene.Transform.Find("LaterPart " + part)));
        Assert.Null(Scene.Transform.Find("Profile"));
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Parts_built_after_the_room_information_and_the_start_show_what_they_said(eGAME_TYPE game, int seats)
    {
        Scene = Open(game, seats, liveHud: true);
        FeedRoomInfo(game);
        Frame();
        Assert.True(InGamePresentation.BuildWaitingParts(Scene));
        var ui = InGameUILayer.Instance!;
        Assert.Equal((ui.RoomInfoString, ui.RoomGetLimit), (OptionLayer.Instance!.roomInfoString, OptionLayer.Instance.getLimit));
        // The Matgo table's start clears the room's record; the Go-Stop table keeps none.
        var records = Scene.SceneObject.GetComponentsInChildren<ProfilePopup>(true).Select(p => p.recordText!.Value).Distinct();
        Assert.Equal(game == eGAME_TYPE.MATGO ? "현재 <color=#fdc827>0승</color> <color=#eb6100>0패</color>" : "", Assert.Single(records));
    }

    [Theory]
    [InlineData(eSC_TYPE.ReqResult, "Result")]
    [InlineData(eSC_TYPE.MacroChatting, "Result")]
    [InlineData(eSC_TYPE.BearUpdate, "Result")]
    [InlineData(eSC_TYPE.ShowEmoticon, "Emoticon")]
    public void A_message_a_waiting_part_listens_to_is_handed_out_after_the_part_is_built(eSC_TYPE type, string part)
    {
        Scene = Open(eGAME_TYPE.GOSTOP, 3);
        Feed(SampleHand.Silent(false));
        Frame();
        Assert.False(From.isSilentMode);
        Assert.Null(Scene.Transform.Find(part));
        From.MsgProcess(new SC_Request { Type = type });
        Assert.NotNull(Scene.Transform.Find(part));
    }

    [Fact]
    public void A_message_no_waiting_part_listens_to_leaves_them_to_their_frames()
    {
        var table = Open(eGAME_TYPE.MATGO, 2);
        table.fromGRC.MsgProcess(new SC_Request { Type = eSC_TYPE.Chatting });
        Assert.Null(table.Transform.Find("Result"));
        Assert.NotNull(ResultLayer.Instance);
        Assert.NotNull(table.Transform.Find("Result"));
    }
}
