using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Mission;

/// <summary>
/// Where the open panel rests: the mission layer draws under the table, so at the end of a mission
/// nothing the table draws (full capture piles, hands, the deck, seat panels with every mark, the
/// buttons, the room-info strip, the board-peek button) may meet it, on the PC edition, on the
/// phone edition and in the phone's portrait table. Read from the frame's draw list.
/// </summary>
public sealed class PanelPlaceTests : MissionTest
{
    public static TheoryData<eSTORE_TYPE, bool, eMISSION_TYPE> Tables => new()
    {
        { eSTORE_TYPE.QUILN_STORE, false, eMISSION_TYPE.TWO },
        { eSTORE_TYPE.QUILN_STORE, false, eMISSION_TYPE.KUNGJJAK },
        { eSTORE_TYPE.GOOGLE_PLAY, false, eMISSION_TYPE.TWO },
        { eSTORE_TYPE.GOOGLE_PLAY, false, eMISSION_TYPE.ONEBYONE3 },
        { eSTORE_TYPE.GOOGLE_PLAY, true, eMISSION_TYPE.TWO },
        { eSTORE_TYPE.GOOGLE_PLAY, true, eMISSION_TYPE.KUNGJJAK },
    };

    private static thStampInfo Stamp(eSTAMP_STATE state, int index) =>
        new() { StampName = "1203", StampIndex = index, StampPiece = eSTAMP_PIECE.T2, StampState = state, StampSet = 4, StampType = 1, EndDate = 20270101 };

    [Theory]
    [MemberData(nameof(Tables))]
    public void At_the_end_of_a_mission_nothing_of_the_table_meets_the_panel(eSTORE_TYPE store, bool portrait, eMISSION_TYPE type)
    {
        QTL_Environment_0.Instance.storeType = store;
        if (portrait)
        {
            Host.SetScreenSize(720, 1280);
            Scene = LoadTable(portrait: true);
            Frame();
        }
        Seat(eSUN_TYPE.SUN);
        FillTheTable(TableAnchors.For(portrait, 2));
        bool openedAtCentre = PlayToTheEnd(type);
        Assert.Equal(!InGameScene.IsPcBuild, openedAtCentre);

        var place = portrait ? MissionContent.VerticalPlace : MissionContent.LandscapePlace;
        var panel = (RectTransform)Popup.Transform;
        Assert.Equal(place.At, panel.AnchoredPosition);
        Assert.Equal(place.Scale, panel.LocalScale.X, 3);
        if (Popup.resultComponent?.stampObj is { } piece)
        {
            AssertLandedOn(UserInfoLayer.Instance!.GetUserInfo(Me)!.Transform, piece.Transform);
            // The piece rests on the seat now; the panel alone is looked at below.
            Missions.stampMovingPosition!.SetActive(false);
        }

        Frame();
        var withPanel = Drawn();
        Missions.SceneObject.SetActive(false);
        Frame();
        var table = Drawn();
        // The layer draws right after the felt and the background: its first command is the panel's back.
        int first = Enumerable.Range(0, withPanel.Count).First(i => withPanel[i].Command.Color == Popup.missionBack!.GetComponent<Graphic>()!.Color);
        var back = withPanel[first].Box;
        int panelCommands = withPanel.Count - table.Count;
        Assert.True(panelCommands > 3, $"the panel drew {panelCommands} commands");
        Assert.True(table.Count - first > 200, "the table drew too little to check");
        for (int i = first; i < first + panelCommands; i++)
            Assert.True(Inside(back, withPanel[i].Box), $"the panel's {Describe(withPanel[i])} lies outside its back {back}");
        foreach (var c in table.Skip(first))
            Assert.False(Overlap(back, c.Box), $"{Describe(c)} meets the panel at {back}");
        Assert.True(Inside(new Rect(0, 0, Host.ScreenWidth, Host.ScreenHeight), back));
    }

    /// <summary>Plays the mission live to its end state; tells whether the panel opened at the table's centre.</summary>
    private bool PlayToTheEnd(eMISSION_TYPE type)
    {
        var mine = TakenBy(eSUN_TYPE.SUN);
        var won = eSTAMP_STATE.GET_SUN;
        switch (type)
        {
            case eMISSION_TYPE.TWO:
                Feed(Info(type, multi: 3, stamp: Stamp(eSTAMP_STATE.NORMAL, 1)));
                break;
            case eMISSION_TYPE.ONEBYONE3:
                Feed(Info(type, multi: 4, stamp: Stamp(eSTAMP_STATE.NORMAL, 2)));
                break;
            default:
                Feed(Info(type, multi: 2));
                break;
        }
        Run(MissionContent.OpenLength * 0.5f);
        bool atCentre = ((RectTransform)Popup.Transform).AnchoredPosition == Vector2.Zero;
        Settle();
        switch (type)
        {
            case eMISSION_TYPE.TWO:
                Feed(Update(eMISSION_STATE.SUCCESS, mine, mine, successGsn: Me, money: 900, stamp: Stamp(won, 0)));
                break;
            case eMISSION_TYPE.ONEBYONE3:
                Feed(Update(eMISSION_STATE.GOING, mine, TakenBy(eSUN_TYPE.NEXT), mine, successGsn: Me, money: 400, stamp: Stamp(won, 2)));
                break;
            default:
                RunningTable.Reactions.UpdateKungjjak(eDISPLAY_TYPE.MY, true);
                RunningTable.Reactions.UpdateKungjjak(eDISPLAY_TYPE.MY, true);
                Feed(Update(eMISSION_STATE.SUCCESS, successGsn: Me, money: 600, multis: [3, 1]));
                break;
        }
        Settle();
        Run(5);
        return atCentre;
    }

    /// <summary>Every pile as full as a hand makes it, every seat mark, the marble counter, the room badges and the board-peek button.</summary>
    private void FillTheTable(TableAnchors a)
    {
        foreach (var deck in Dealer.allDecks)
        {
            int n = deck.deckID == eDECK_ID.MAIN ? 20 : DeckIds.isSub(deck.deckID) ? TableAnchors.FloorCards
                : DeckIds.isHand(deck.deckID) ? a.HandCards : DeckIds.isPee(deck.deckID) ? 24 : TableAnchors.PeeRowCards;
            for (int k = 0; k < n; k++)
            {
                var card = Dealer.InstantiateCard(Dealer.cardList);
                card.id = 4 * (k % 12);
                card.index = Dealer.cardList.Count - 1;
                card.SceneObject.SetActive(true);
                Dealer.Add(deck.deckID, card);
            }
        }
        foreach (var g in Scene.SceneObject.GetComponentsInChildren<GroupNoti>(includeInactive: true))
            foreach (var mark in new[] { g.bakCap, g.bakTen, g.bakPee, g.missionSuccess, g.warnGodori, g.warnHong, g.warnChung, g.warnCho })
                mark!.SetActive(true);
        foreach (var seat in Seats.userInfoList) seat.enableMarble = true;
        var hud = Scene.SceneObject.GetComponentInChildren<InGameUILayer>(includeInactive: true)!;
        hud.daebakModeObj!.SetActive(true);
        hud.blockEatAndRun!.SetActive(true);
        NotiPopupLayer.Instance!.transViewArea!.SetActive(true);
        Settle();
    }

    private readonly record struct DrawnBox(DrawCommand Command, Rect Box);

    /// <summary>The frame's drawing commands with the screen box each covers (its rotated quad's bounds).</summary>
    private List<DrawnBox> Drawn() => Host.DrawList.Commands
        .Where(c => c.Kind is DrawKind.Sprite or DrawKind.NineSlice or DrawKind.Rect or DrawKind.Text && c.Color.A > 0 && c.Size.X > 0 && c.Size.Y > 0)
        .Select(c => new DrawnBox(c, Box(c)))
        .ToList();

    private static Rect Box(in DrawCommand c)
    {
        float r = c.Rotation * MathF.PI / 180, cos = MathF.Cos(r), sin = MathF.Sin(r);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var corner in new[] { Vector2.Zero, new(c.Size.X, 0), new(0, c.Size.Y), c.Size })
        {
            var d = corner - c.Origin;
            var p = c.Position + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    private static string Describe(DrawnBox c) => $"{c.Command.Kind} {c.Command.Text ?? c.Command.Texture?.ToString() ?? ""} at {c.Box}";

    private static bool Inside(Rect outer, Rect r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && a.XMax > b.X + 0.5f && a.Y < b.YMax - 0.5f && a.YMax > b.Y + 0.5f;
}
