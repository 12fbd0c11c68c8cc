using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Presentation;

/// <summary>The parts of the table's presentation built in the frames after it opens.</summary>
public sealed class LaterPartsTests : PresentationTest
{
    public static TheoryData<eGAME_TYPE, int> Tables => new() { { eGAME_TYPE.MATGO, 2 }, { eGAME_TYPE.GOSTOP, 3 } };

    // Every object of the table by its place in the tree, with its kinds of component.
    private static List<string> Tree(InGameScene scene)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var kinds = string.Join(",", t.SceneObject.GetComponents<Component>().Select(c => c.GetType().Name));
            lines.Add($"{path}/{t.SceneObject.Name} [{kinds}] {t.SceneObject.ActiveSelf}");
            foreach (var child in t.Children) Walk(child, path + "/" + t.SceneObject.Name);
        }
        Walk(scene.Transform, "");
        return lines;
    }

    private InGameScene Open(eGAME_TYPE game, int seats)
    {
        GameData.categoryInfo.gameType = game;
        return LoadTable(seats: seats);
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
    [InlineData(eSC_TYPE.ReqResult, "Result")]
    [InlineData(eSC_TYPE.MacroChatting, "Result")]
    [InlineData(eSC_TYPE.BearUpdate, "Result")]
    [InlineData(eSC_TYPE.ShowEmoticon, "Emoticon")]
    public void A_message_a_waiting_part_listens_to_is_handed_out_after_the_part_is_built(eSC_TYPE type, string part)
    {
        // The Go-Stop table's start reaches no part (the Matgo table's clears the profiles' record).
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
