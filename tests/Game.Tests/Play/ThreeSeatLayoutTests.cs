using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.InGame;
using Matgo.Game.InGame.Effects.Characters;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>
/// The three-seat table on the frame's draw list: the seat panels, the head-up buttons, the stake,
/// the mascot at each seat with its reaction's word and every seat's capture rows (filled) lie clear of each other, in a
/// wide window and in a phone-shaped one (where the table is fitted whole by its width).
/// </summary>
public sealed class ThreeSeatLayoutTests : TableTest
{
    public ThreeSeatLayoutTests() : base(build: false) { }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Seat_panels_buttons_mascots_and_capture_rows_keep_clear_of_each_other(int width, int height)
    {
        var host = new EngineHost(new EngineServices(), width, height);
        try
        {
            Check(host);
        }
        finally
        {
            host.Shutdown();
        }
    }

    private static void Check(EngineHost host)
    {
        GameData.categoryInfo.gameType = eGAME_TYPE.GOSTOP;
        InGamePresentation.Enable();
        LoadTable(seats: 3, liveHud: true);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) host.Frame(Dt, InputSnapshot.Idle());
        }
        Frames(2);
        var dealer = DealerCtrlLayer.Instance!;
        // Every capture pile of every seat as full as a hand makes it.
        foreach (var deck in dealer.allDecks.Where(d => DeckIds.isGroup(d.deckID)))
        {
            int n = DeckIds.isPee(deck.deckID) ? TableAnchors.PeeRowCards : 5;
            for (int k = 0; k < n; k++)
            {
                var card = dealer.InstantiateCard(dealer.cardList);
                card.id = 4 * (k % 12);
                card.index = dealer.cardList.Count - 1;
                card.SceneObject.SetActive(true);
                dealer.Add(deck.deckID, card);
            }
        }
        var seats = UserInfoLayer.Instance!;
        for (int i = 0; i < 3; i++)
        {
            seats.userInfoList[i].nickName!.Value = "손님" + i;
        }
        Frames(30);

        var ui = (InGameUILayer)RunningTable.UI;
        var shown = new List<(string Kind, string Name, Rect Rect)>
        {
            ("button", "나가기", Drawn(host, ui.exitButton!.btnExit!)),
            ("button", "옵션", Drawn(host, ui.infoButton!.SceneObject)),
            ("button", "stake", Drawn(host, ui.moneyBG!.SceneObject)),
            ("button", "이모티콘", Drawn(host, ui.emoticonButton!.SceneObject)),
        };
        for (int i = 0; i < 3; i++)
        {
            var seat = seats.userInfoList[i];
            shown.Add(("panel", $"panel {seat.displayType}", Drawn(host, seat.SceneObject)));
        }
        var characters = CharacterLayer.Instance!;
        foreach (var seat in new[] { eDISPLAY_TYPE.MY, eDISPLAY_TYPE.NEXT, eDISPLAY_TYPE.OTHER })
        {
            characters.ShowCharacter(eCHARACTER_TRIGGER.HAPPY, seat);
            Frames(2);
            shown.Add(("mascot", $"mascot at {seat}", Drawn(host, characters.character!.SceneObject)));
            shown.Add(("mascot", $"its word at {seat}", Drawn(host, ((CharacterRaRuzur)characters.character).HappyObj!)));
        }
        foreach (var d in dealer.allDecks.Where(d => DeckIds.isGroup(d.deckID)))
            foreach (var c in d.deckList)
                shown.Add(("captures", $"card of {d.deckID}", c.Rect.ScreenRect));

        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                if (shown[i].Kind != shown[j].Kind)
                    Assert.False(Overlap(shown[i].Rect, shown[j].Rect),
                        $"{shown[i].Name} {shown[i].Rect} meets {shown[j].Name} {shown[j].Rect} ({host.ScreenWidth}x{host.ScreenHeight})");
    }

    /// <summary>
    /// The first-player pick runs a countdown for each of the three seats: each stands nearer its own
    /// seat's panel than any other seat's, none between the two others' where no seat is.
    /// </summary>
    [Fact]
    public void The_picks_three_countdowns_each_stand_by_their_own_seat()
    {
        var host = new EngineHost(new EngineServices(), 1280, 720);
        try
        {
            GameData.categoryInfo.gameType = eGAME_TYPE.GOSTOP;
            InGamePresentation.Enable();
            LoadTable(seats: 3, liveHud: true);
            host.Frame(Dt, InputSnapshot.Idle());
            SunGameLayer.Instance!.MsgSunGame(new SC_Request { Type = eSC_TYPE.SunGame, Serial = 35, Time = 7, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.READY } });
            // Past the first half of the count, when the digits show.
            for (int i = 0; i < 6 * 60; i++) host.Frame(Dt, InputSnapshot.Idle());
            var timers = InGameEffectTimers.Instance!;
            var panels = UserInfoLayer.Instance!.userInfoList.ToDictionary(s => s.displayType, s => Middle(((RectTransform)s.SceneObject.Transform).ScreenRect));
            foreach (var (slot, seat) in new[] { (0, eDISPLAY_TYPE.MY), (1, eDISPLAY_TYPE.NEXT), (2, eDISPLAY_TYPE.OTHER) })
            {
                var timer = timers.userTimer[slot];
                Assert.True(timer.IsCounting, $"the countdown of {seat} is not running");
                var at = Middle(Drawn(host, timer.numImage!.SceneObject));
                var nearest = panels.MinBy(p => System.Numerics.Vector2.Distance(p.Value, at)).Key;
                Assert.True(nearest == seat, $"the countdown of {seat} at {at} stands nearest the panel of {nearest}");
            }
        }
        finally
        {
            host.Shutdown();
        }
    }

    private static System.Numerics.Vector2 Middle(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private static Rect Drawn(EngineHost host, SceneObject o) => HeadUpLayoutTests.Drawn(host, o);

    private static bool Overlap(Rect a, Rect b) => HeadUpLayoutTests.Overlap(a, b);
}
