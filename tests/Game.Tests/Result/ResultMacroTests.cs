/*
 * Checks the chat panel offered with a result, from the button tapped to the line sent and the
 * bubble that shows it. A tap takes the button's mood, lets the static ResultMacro.Pick choose a
 * line, sends it and shows it in the player's own bubble, while the opponent's lines arrive as
 * messages and use the bubble of their seat. The tests replace Pick to make the choice
 * predictable. Bubbles and the rest between taps both last about a second, which explains the
 * short runs of time.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Result;

/// <summary>The canned chat of the result: the moods by result, the lines sent, the bubbles and the send limit.</summary>
public sealed class ResultMacroTests : ResultTest
{
    private ResultMacro Macro => Layer.resultMacro;
    /// <summary>
    /// Joined in button order, so a mood on the wrong button fails the comparison too.
    /// </summary>
    private string Labels => string.Join(" ", Macro.macroBtnList.Select(b => b.nameText!.Value));

    /// <summary>
    /// The number is the row of macroFriend that the first button draws from: 0 for a win, 1 for a
    /// loss, 2 for a draw.
    /// </summary>
    [Theory]
    [InlineData("won", "친추 기쁨 감사 겸손 한판더", 0)]
    [InlineData("lost", "친추 슬픔 화남 복수 한판더", 1)]
    [InlineData("drawn", "친추 즐거움 아쉬움 당황 한판더", 2)]
    public void Panel_OffersTheMoodsOfTheResult_AndFriendDrawsFromItsRow(string result, string labels, int row)
    {
        if (result == "won") OpenWin();
        else if (result == "lost") OpenLoss();
        else Open(Request(-1, Record(Me, money: 0), Record(Other, money: 0), eGAME_RESULT.NAGARI));
        Assert.Equal(labels, Labels);
        Assert.Contains("한판더", DrawnTexts());

        for (int pick = 0; pick < 5; pick++)
        {
            ResultMacro.Pick = _ => pick;
            Macro.OnMacroClick(Macro.macroBtnList[0].SceneObject);
            // Just over the second for which the buttons rest; a shorter run would have the next
            // tap ignored and fewer than five lines sent.
            Run(1.05f);
        }
        var sent = SentOf(eCS_TYPE.MacroChatting).Select(a => a.Macrochatting!).ToList();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => MacroLines.macroFriend[row, i]), sent.Select(m => m.Msg));
        // MacroIndex names the mood and not the button's position: the first button, at 0, sends
        // 1.
        Assert.All(sent, m => Assert.Equal(1, m.MacroIndex));
    }

    [Fact]
    public void OwnLine_ShowsInTheOwnBubble_ForASecond_AndTheButtonsRestForThatSecond()
    {
        OpenLoss();
        ResultMacro.Pick = _ => 2;
        Macro.OnMacroClick(Macro.macroBtnList[4].SceneObject);
        var bubble = Layer.macroChatContainer[0];
        Assert.Equal("도망가기 없습니다!", bubble.macroText!.Value);
        Assert.Contains("도망가기 없습니다!", DrawnTexts());
        Assert.Contains(ResultSounds.ButtonClick, Audio.Calls);

        // A second tap within the second sends nothing.
        Macro.OnMacroClick(Macro.macroBtnList[1].SceneObject);
        Assert.Single(SentOf(eCS_TYPE.MacroChatting));
        Assert.Equal(0.5f, Macro.buttonGroup!.Alpha);
        Run(1.02f);
        Assert.False(Shown(bubble.SceneObject));
        Macro.OnMacroClick(Macro.macroBtnList[1].SceneObject);
        Assert.Equal(2, SentOf(eCS_TYPE.MacroChatting).Count());
        var line = SentOf(eCS_TYPE.MacroChatting).Last().Macrochatting!;
        // After a loss the second button is 슬픔, sent as mood 4. Pick still returns 2, hence the
        // third sad line.
        Assert.Equal((MacroLines.macroSad[2], 4), (line.Msg, line.MacroIndex));
    }

    [Fact]
    public void OtherPlayersLines_ShowInTheirBubble_ASecondLineRestartsTheSecond_OwnEchoAndStrangersAreIgnored()
    {
        OpenWin();
        SC_Request Line(long gsn, string msg) => new() { Type = eSC_TYPE.MacroChatting, Macrochatting = new SC_MacroChatting { Gsn = gsn, Msg = msg } };
        var theirs = Layer.macroChatContainer[(int)eDISPLAY_TYPE.NEXT];
        Feed(Line(Other, "아우~~"));
        Run(0.6f);
        Feed(Line(Other, "훌쩍.."));
        // 1.2 seconds after the first line and 0.6 after the second: the bubble is still up only
        // because the second line restarted its time. The 0.5 that follows brings it to 1.1 and
        // hides it.
        Run(0.6f);
        Assert.True(Shown(theirs.SceneObject));
        Assert.Equal("훌쩍..", theirs.macroText!.Value);
        Run(0.5f);
        Assert.False(Shown(theirs.SceneObject));

        // The player's own line is shown at the tap, so its echo from the room must not open a
        // bubble again; 424242 sits at neither seat.
        Feed(Line(Me, "앗싸~!"));
        Feed(Line(424242, "앗싸~!"));
        Assert.All(Layer.macroChatContainer, b => Assert.False(Shown(b.SceneObject)));
    }

    [Fact]
    public void ABubble_HoldsItsSeatsPhotoWhileItShows_ThenThePhotoGoesHome()
    {
        OpenWin();
        var seat = Seats.GetUserInfo(eDISPLAY_TYPE.NEXT)!;
        var photo = seat.photoContainer!;
        var bubble = Layer.macroChatContainer[(int)eDISPLAY_TYPE.NEXT];
        Feed(new SC_Request { Type = eSC_TYPE.MacroChatting, Macrochatting = new SC_MacroChatting { Gsn = Other, Msg = "아우~~" } });
        Frame();
        Assert.Same(bubble.photoMacro, photo.Parent);
        // Drawn inside the bubble, not on the panel.
        var drawn = Host.DrawList.Commands.Last(c => c.Texture == photo.SceneObject.GetComponent<Engine.Image>()!.Sprite!.Texture);
        var box = Host.DrawList.Commands.Last(c => c.Kind == Engine.DrawKind.Text && c.Text == "아우~~");
        // The photo must lie within 40 units of the line's height and at most 300 to its left.
        Assert.InRange(drawn.Position.Y, box.Position.Y - 40, box.Position.Y + 40);
        Assert.InRange(drawn.Position.X, box.Position.X - 300, box.Position.X);
        Run(1.05f);
        Assert.Same(seat.photoBG, photo.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, photo.LocalPosition);

        // The player's own line borrows the player's photo; the end of the result sends it home too.
        var mine = Seats.GetUserInfo(eDISPLAY_TYPE.MY)!;
        Macro.OnMacroClick(Macro.macroBtnList[1].SceneObject);
        Assert.Same(Layer.macroChatContainer[0].photoMacro, mine.photoContainer!.Parent);
        // No time has run since the tap, so the bubble is still holding the photo; the clean-up
        // itself has to return it.
        Layer.CleanUp();
        Assert.Same(mine.photoBG, mine.photoContainer.Parent);
    }

    [Fact]
    public void Panel_IsClosedAtTheAnswer_AndNotOfferedToAKickedOutPlayer()
    {
        OpenWin();
        Assert.True(Shown(Macro.containerObj));
        Popup.OnConfirm();
        Assert.False(Shown(Macro.containerObj));
        var mine = Record(Me, 7, 1);
        mine.Kickout = true;
        OpenWin(mine);
        Assert.False(Shown(Macro.containerObj));
        Assert.Contains(RecentPlayersAdded, c => c.Contains($"({Other},", StringComparison.Ordinal));
    }

    /// <summary>
    /// Moods 1 and 11 are accepted while 0 and 12, just outside them, match nothing. The comparison
    /// is exact: the line of mood 4 ends in a space, and the same text without it is refused.
    /// </summary>
    [Theory]
    [InlineData(1, "저랑 친구 해요!", true)]
    [InlineData(11, "두배판! 붙어 봅시다!", true)]
    [InlineData(4, "흑흑.. ", true)]
    [InlineData(4, "흑흑..", false)]
    [InlineData(5, "아우~~", false)]
    [InlineData(0, "아우~~", false)]
    [InlineData(12, "아우~~", false)]
    public void TheRoomsCheck_AcceptsOnlyAMoodsOwnLines(int mood, string msg, bool accepted) =>
        Assert.Equal(accepted, MacroLines.IsLineOf(mood, msg));
}
