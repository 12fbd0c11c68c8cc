/*
 * Feeds a won hand's result to a seated table and compares positions in the frame's draw command
 * list, where a later command paints over an earlier one. The seat text, backdrop, character
 * figure and popup panel are each picked out by shape, texture or text. Confirming the popup must
 * then take the backdrop out of the next frame.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

/// <summary>The result's dark backdrop on the live table: over the table, under the character's reaction and the popup.</summary>
public sealed class ResultBackdropTests : HudTest
{
    public ResultBackdropTests()
    {
        CharacterContent.Register();
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        ResultSeams.CanReEnter = () => false;
    }

    /// <summary>
    /// The position found is the paint order, and -1 means that nothing in the current frame
    /// matched.
    /// </summary>
    private int IndexOf(Func<DrawCommand, bool> match)
    {
        var list = Host.DrawList.Commands.ToList();
        return list.FindIndex(c => match(c));
    }

    [Fact]
    public void The_win_reaction_draws_above_the_backdrop_and_the_popup_above_both_until_the_answer()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        var mine = new thResultData { Gsn = SampleHand.Me, Resultmoney = 700, Score = 7, Multi = 1 };
        Feed(new SC_Request
        {
            Type = eSC_TYPE.ReqResult, Serial = 60,
            Reqresult = new SC_ReqResult { WinnerGsn = SampleHand.Me, SunResult = mine, SunnextResult = new thResultData { Gsn = SampleHand.Opponent, Resultmoney = 700 } },
        });
        Run(0.5f);
        var figure = CharacterLayer.Instance!.character!.SceneObject.GetComponentInChildren<Image>()!.Sprite!.Texture;
        // The backdrop is known by its look: a 1280 by 720 rectangle with alpha strictly between
        // 0.55 and 0.65.
        bool IsBackdrop(DrawCommand c) => c.Kind == DrawKind.Rect && c.Size == new Vector2(1280, 720) && c.Color.A is > 0.55f and < 0.65f;
        int backdrop = IndexOf(IsBackdrop);
        int character = IndexOf(c => c.Texture == figure);
        int panel = IndexOf(c => c.Kind == DrawKind.NineSlice && c.Size == new Vector2(660, 490));
        int seat = IndexOf(c => c.Kind == DrawKind.Text && c.Text == "상대");
        // Just the seat is checked against -1, because a missing later layer would fail its own
        // greater-than comparison.
        Assert.True(seat >= 0 && backdrop > seat, $"seat {seat}, backdrop {backdrop}");
        Assert.True(character > backdrop, $"backdrop {backdrop}, character {character}");
        Assert.True(panel > character, $"character {character}, panel {panel}");

        ResultLayer.Instance!.resultPopup.OnConfirm();
        Frame();
        Assert.Equal(-1, IndexOf(IsBackdrop));
    }
}
