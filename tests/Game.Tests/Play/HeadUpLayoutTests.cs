using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.InGame;
using Matgo.Game.InGame.Effects.Characters;
using Matgo.Game.InGame.Mission;
using Matgo.Game.InGame.Notices;
using Matgo.Game.Table.Seats;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>
/// What the head-up layers draw over the table: the room notice, the event-quest ribbon, the mascot
/// at each seat, the board-peek button and the emoticon button and list lie clear of each other on
/// the frame's draw list, and of the floor, the draw pile and the player's hand, in both shapes of
/// the two-seat table; the mascot at a seat and its reaction's word leave the bak marks in sight.
/// </summary>
public sealed class HeadUpLayoutTests : TableTest
{
    public HeadUpLayoutTests() : base(build: false) { }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_head_up_notices_the_mascot_and_the_buttons_keep_clear_of_each_other_and_of_the_cards(bool portrait)
    {
        var a = TableAnchors.For(portrait, 2);
        var host = new EngineHost(new EngineServices(), (int)a.Reference.X, (int)a.Reference.Y);
        try
        {
            Check(a, host, portrait);
        }
        finally
        {
            host.Shutdown();
        }
    }

    private static void Check(TableAnchors a, EngineHost host, bool portrait)
    {
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        InGamePresentation.Enable();
        LoadTable(portrait, liveHud: true);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) host.Frame(Dt, InputSnapshot.Idle());
        }
        Frames(2);
        var dealer = DealerCtrlLayer.Instance!;
        // A dealt table: four cards on each floor place, the draw pile, the player's whole hand.
        foreach (var deck in dealer.allDecks.Where(d => d.deckID == eDECK_ID.MAIN || DeckIds.isSub(d.deckID) || d.deckID == eDECK_ID.MYHAND))
        {
            int n = deck.deckID == eDECK_ID.MAIN ? 20 : DeckIds.isSub(deck.deckID) ? TableAnchors.FloorCards : a.HandCards;
            for (int k = 0; k < n; k++)
            {
                var card = dealer.InstantiateCard(dealer.cardList);
                card.id = 4 * (k % 12);
                card.index = dealer.cardList.Count - 1;
                card.SceneObject.SetActive(true);
                dealer.Add(deck.deckID, card);
            }
        }
        RoomInfoLayer.Instance!.ShowRoomInfoNoti("맞고 / 일반 / 점100냥", false);
        EventQuestNotiLayer.Instance!.OpenNoti(EVENT_QUEST_NOTI_TYPE.DDAKJI_COUNT, "3", "판 남음");
        NotiPopupLayer.Instance!.ShowGoStop(1, 1000, eGO_TYPE.NORMAL, "", 5, false, false, false);
        var emoticons = EmoticonLayer.Instance!;
        emoticons.emoticonList!.SetActive(true);
        MissionLayer.Instance!.MsgSetMission(new SC_Request
        {
            Type = eSC_TYPE.MissionInfo,
            Missioninfo = new SC_MissionInfo { Type = eMISSION_TYPE.TWO, Multi = 3, Id1 = 4, Id2 = 20, Justshow = true },
        });
        // Both seats at risk of every bak: the marks show beside each panel while the mascot stands there.
        var marks = new[] { eDISPLAY_TYPE.MY, eDISPLAY_TYPE.NEXT }
            .ToDictionary(seat => seat, seat => UserInfoLayer.Instance!.GetUserInfo(seat)!.SceneObject.GetComponent<SeatPanel>()!.groupNoti!);
        foreach (var notes in marks.Values) notes.BakCap = notes.BakTen = notes.BakPee = true;
        Frames(30);

        var shown = new List<(string Name, Rect Rect)>
        {
            ("room notice", Drawn(host, RoomInfoLayer.Instance.roomInfoBox!)),
            ("quest ribbon", Drawn(host, EventQuestNotiLayer.Instance.GetNoti(EVENT_QUEST_NOTI_TYPE.DDAKJI_COUNT)!.SceneObject)),
            ("판 보기", Drawn(host, NotiPopupLayer.Instance.transViewArea!)),
            ("emoticon button", Drawn(host, ((InGameUILayer)RunningTable.UI).emoticonButton!.SceneObject)),
            ("emoticon list", Drawn(host, emoticons.emoticonList)),
            ("mission panel", Drawn(host, MissionPopup.Instance!.missionBack!)),
        };
        var cards = dealer.allDecks.Where(d => d.deckID == eDECK_ID.MAIN || DeckIds.isSub(d.deckID) || d.deckID == eDECK_ID.MYHAND)
            .SelectMany(d => d.deckList.Select(c => (Deck: d.deckID, Rect: c.Rect.ScreenRect))).ToList();
        var characters = CharacterLayer.Instance!;
        foreach (var seat in new[] { eDISPLAY_TYPE.MY, eDISPLAY_TYPE.NEXT })
        {
            characters.ShowCharacter(eCHARACTER_TRIGGER.HAPPY, seat);
            Frames(1);
            // The reaction's word, at every frame it plays: on screen, clear of every bak mark, of the other
            // head-up pieces and of the cards.
            var word = ((CharacterZobbo)characters.character!).HappyObj!;
            int seen = 0;
            for (; word.ActiveInHierarchy && seen < 200; seen++)
            {
                var w = Drawn(host, word);
                Assert.True(w.X >= 0 && w.Y >= 0 && w.XMax <= a.Reference.X && w.YMax <= a.Reference.Y, $"the word at {seat} {w} leaves the screen");
                foreach (var (markSeat, notes) in marks)
                    foreach (var o in new[] { notes.bakCap!, notes.bakTen!, notes.bakPee! })
                        Assert.False(Overlap(w, Drawn(host, o)), $"the word at {seat} {w} meets a bak mark of {markSeat} {Drawn(host, o)}");
                foreach (var (name, rect) in shown.Where(x => x.Name != "emoticon list"))
                    Assert.False(Overlap(w, rect), $"the word at {seat} {w} meets the {name} {rect}");
                foreach (var (deck, card) in cards)
                    Assert.False(Overlap(w, card), $"the word at {seat} {w} covers a card of {deck} at {card}");
                Frames(1);
            }
            Assert.InRange(seen, 30, 199);
            characters.ShowCharacter(eCHARACTER_TRIGGER.HAPPY, seat);
            Frames(2);
            // Its place at rest: a reaction's hop lifts the figure for a moment.
            var mascot = Drawn(host, characters.character!.SceneObject);
            foreach (var (caption, o) in new[] { ("광박", marks[seat].bakCap!), ("멍박", marks[seat].bakTen!), ("피박", marks[seat].bakPee!) })
            {
                var mark = Drawn(host, o);
                Assert.False(Overlap(mascot, mark), $"mascot at {seat} {mascot} meets its {caption} mark {mark}");
                if (seat == eDISPLAY_TYPE.MY)
                {
                    var peek = Drawn(host, NotiPopupLayer.Instance.transViewArea!);
                    Assert.False(Overlap(peek, mark), $"판 보기 {peek} meets the player's {caption} mark {mark}");
                }
            }
            shown.Add(($"mascot at {seat}", mascot));
        }
        // The mission panel shows from the deal on: it keeps clear of all but the emoticon list, which the
        // player opens over the table on a tap.
        bool Together(string x, string y) => !(new[] { x, y }.Contains("emoticon list") && new[] { x, y }.Contains("mission panel"));
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                if (Together(shown[i].Name, shown[j].Name))
                    Assert.False(Overlap(shown[i].Rect, shown[j].Rect), $"{shown[i].Name} {shown[i].Rect} meets {shown[j].Name} {shown[j].Rect}");

        // None covers a floor card, the draw pile or the player's hand (the emoticon list lies over the floor
        // while the player has it open, never over the draw pile or the hand).
        foreach (var (name, rect) in shown)
            foreach (var (deck, card) in cards)
                if (name != "emoticon list" || !DeckIds.isSub(deck))
                    Assert.False(Overlap(rect, card), $"{name} {rect} covers a card of {deck} at {card}");
    }

    /// <summary>The object's rectangle, checked to be on the frame's draw list (a command covers its middle).</summary>
    internal static Rect Drawn(EngineHost host, SceneObject o)
    {
        Assert.True(o.ActiveInHierarchy, $"{o.Name} is not shown");
        var r = ((RectTransform)o.Transform).ScreenRect;
        var mid = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Assert.True(host.DrawList.Commands.Any(c => c.Kind is DrawKind.Sprite or DrawKind.NineSlice or DrawKind.Rect && c.Color.A > 0
            && mid.X >= c.Position.X - c.Origin.X && mid.X <= c.Position.X - c.Origin.X + c.Size.X
            && mid.Y >= c.Position.Y - c.Origin.Y && mid.Y <= c.Position.Y - c.Origin.Y + c.Size.Y), $"{o.Name} at {r} is not drawn");
        return r;
    }

    internal static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && a.XMax > b.X + 0.5f && a.Y < b.YMax - 0.5f && a.YMax > b.Y + 0.5f;
}
