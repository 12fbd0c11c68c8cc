using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.Rules;

// Card ids used by the tables: month m holds 4(m-1) .. 4(m-1)+3.
//  Jan 0 bright, 1 hongdan, 2 3 pee    Feb 4 godori, 5 hongdan, 6 7      Mar 8 bright, 9 hongdan, 10 11
//  Apr 12 godori, 13 chodan, 14 15     May 16 ten, 17 chodan, 18 19      Jun 20 ten, 21 chungdan, 22 23
//  Jul 24 ten, 25 chodan, 26 27        Aug 28 bright, 29 godori, 30 31   Sep 32 gukjin, 33 chungdan, 34 35
//  Oct 36 ten, 37 chungdan, 38 39      Nov 40 bright, 41 double pee, 42 43
//  Dec 44 rain bright, 45 ten, 46 ribbon, 47 double pee                  48 bonus (3 pee), 49 bonus (2 pee)
internal static class RulesFixture
{
    public static tHWATU_ID[] C(params int[] ids) => ids.Select(i => new tHWATU_ID((byte)i)).ToArray();

    public static MatgoHand Position(int[] hand0, int[] hand1, int[] floor, int[] pile,
        int[]? captured0 = null, int[]? captured1 = null, MatgoHandOptions? options = null, MatgoRuleSet? rules = null)
    {
        var position = new MatgoPosition
        {
            Hand0 = C(hand0), Hand1 = C(hand1), Floor = C(floor), DrawPile = C(pile),
            Captured0 = C(captured0 ?? []), Captured1 = C(captured1 ?? []),
        };
        var hand = MatgoHand.FromPosition(rules ?? MatgoRuleSet.Default, position, options ?? new MatgoHandOptions(), out var error);
        Assert.True(hand is not null, error);
        return hand!;
    }

    public static IReadOnlyList<MatgoEvent> Step(this MatgoHand hand, MatgoAnswer answer)
    {
        var result = hand.Answer(answer);
        Assert.True(result.Ok, result.Message);
        return result.Events;
    }

    public static IReadOnlyList<MatgoEvent> Play(this MatgoHand hand, int seat, int card) =>
        hand.Step(MatgoAnswer.Play(seat, new tHWATU_ID((byte)card)));

    public static IReadOnlyList<MatgoEvent> Say(this MatgoHand hand, DecisionKind kind, int seat, bool yes) =>
        hand.Step(MatgoAnswer.YesNo(kind, seat, yes));

    public static int[] Ids(IEnumerable<tHWATU_ID> cards) => cards.Select(c => (int)c.id).Order().ToArray();
}
