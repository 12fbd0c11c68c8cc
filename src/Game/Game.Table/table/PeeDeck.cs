/*
 * Packs the cards of a pile into rows of at most ten points and works out where each card lies.
 * PeeDeck chooses the row for a card, while PeeRow holds one row's cards, refuses a card that
 * would pass the limit and squeezes its own spacing. Rows hand out cards by exact worth, which
 * lets the deck trade points between rows until the earlier ones reach ten. Adding and removing
 * through PeeDeck both recompute the row spacing at the end, so read positions only after the
 * change is complete.
 */
using System.Numerics;

namespace Matgo.Game.Table;

public sealed partial class Deck
{
    /// <summary>One row of a pee pile: cards worth at most <see cref="PeeDeck.ROW_LIMIT_PEE_COUNT"/> points.</summary>
    public sealed class PeeRow
    {
        public readonly List<Card> listCard = new();
        public readonly float width, maxSpaceX;
        /// <summary>
        /// Recomputed by the row's own methods whenever listCard changes. Code that edits listCard
        /// directly must call UpdateSpaceX, or GetPeePosition works with a stale gap.
        /// </summary>
        public float spaceX;

        public PeeRow(float pWidth, float pMaxSpaceX)
        {
            width = pWidth;
            maxSpaceX = spaceX = pMaxSpaceX;
        }

        public long peeCount
        {
            get
            {
                long sum = 0;
                foreach (var c in listCard) sum += c.peeCount;
                return sum;
            }
        }

        public Card? lastCard => listCard.Count > 0 ? listCard[^1] : null;
        public int IndexOf(Card pCard) => listCard.IndexOf(pCard);

        /// <summary>Appends the card when it fits; the overflow (points past 10), 0 or less when it fitted.</summary>
        public long Add(Card pCard)
        {
            // The test comes before the append, so a refused card leaves the row untouched and the
            // caller must place it elsewhere. A row of 9 given a card worth 2 returns 1; a row of
            // 7 takes it and returns -1.
            long overflow = peeCount + pCard.peeCount - PeeDeck.ROW_LIMIT_PEE_COUNT;
            if (overflow <= 0)
            {
                listCard.Add(pCard);
                UpdateSpaceX();
            }
            return overflow;
        }

        public void Remove(Card pCard)
        {
            listCard.Remove(pCard);
            UpdateSpaceX();
        }

        public void UpdateSpaceX()
        {
            spaceX = maxSpaceX;
            // Five cards have four gaps, so a width of 100 allows 25 each and replaces a maximum
            // of 30. A width of zero or less turns the squeeze off.
            if (listCard.Count >= 2 && width > 0) spaceX = Math.Min(maxSpaceX, width / (listCard.Count - 1));
        }

        /// <summary>Takes cards worth exactly <paramref name="pPeeCount"/> out of the row, scanning from its end; none when no such cards.</summary>
        public List<Card>? GetCardList(long pPeeCount, bool pLowerPee)
        {
            // With pLowerPee set, a single card of the full worth is passed over and only smaller
            // cards are gathered, so an incoming 2 doesn't just trade places with another 2. One
            // point has no smaller parts, so it is looked up as a single card either way.
            if (pPeeCount == 1 || !pLowerPee)
            {
                for (int k = listCard.Count - 1; k >= 0; k--)
                {
                    if (listCard[k].peeCount != pPeeCount) continue;
                    var c = listCard[k];
                    Remove(c);
                    return new List<Card> { c };
                }
                if (pPeeCount == 1) return null;
            }
            var picked = new List<Card>();
            long sum = 0;
            // Gathers greedily from the end and tries no other combination. For 3 points, a row
            // ending in 1, 2 yields both cards, while one ending in 2, 2 reaches 4 and returns
            // null. Cards leave the row only once the sum matches, so a failed search changes
            // nothing.
            for (int k = listCard.Count - 1; k >= 0 && sum < pPeeCount; k--)
            {
                if (listCard[k].peeCount >= pPeeCount) continue;
                picked.Add(listCard[k]);
                sum += listCard[k].peeCount;
            }
            if (sum != pPeeCount) return null;
            foreach (var c in picked) listCard.Remove(c);
            UpdateSpaceX();
            return picked;
        }

        /// <summary>
        /// The cards come back last first and stay in the row; UpDownOverPee removes them only when
        /// the exchange is certain.
        /// </summary>
        public List<Card>? GetLastCard(int pCount)
        {
            if (listCard.Count < pCount) return null;
            var list = new List<Card>(pCount);
            for (int k = 0; k < pCount; k++) list.Add(listCard[listCard.Count - 1 - k]);
            return list;
        }

        public List<Card>? GetRemoveAll()
        {
            if (listCard.Count == 0) return null;
            // The copy is needed because Clear empties listCard itself.
            var all = new List<Card>(listCard);
            Clear();
            return all;
        }

        public void CardList(Action<Card> callback)
        {
            foreach (var c in listCard) callback(c);
        }

        public void Clear()
        {
            listCard.Clear();
            spaceX = maxSpaceX;
        }
    }

    /// <summary>The rows of a pee pile: up to five rows of at most ten points, kept filled as cards come and go.</summary>
    public sealed class PeeDeck
    {
        public const long ROW_LIMIT_PEE_COUNT = 10;
        /// <summary>
        /// The highest row index, not the number of rows: 4 gives five rows, or 50 points.
        /// </summary>
        public const int DECK_LIMIT_ROW = 4;

        public readonly List<PeeRow> listRow = new();
        public readonly float height, maxSpaceY;
        public float spaceY;

        public PeeDeck(float pWidth, float pHeight, float pMaxSpaceX, float pMaxSpaceY)
        {
            for (int r = 0; r <= DECK_LIMIT_ROW; r++) listRow.Add(new PeeRow(pWidth, pMaxSpaceX));
            height = pHeight;
            maxSpaceY = spaceY = pMaxSpaceY;
        }

        public int rowCount => listRow.Count(r => r.peeCount > 0);

        /// <summary>
        /// Also 0 for an empty pile, so the result alone doesn't tell whether row 0 holds cards.
        /// </summary>
        public int lastRowIndex
        {
            get
            {
                for (int r = DECK_LIMIT_ROW; r >= 1; r--)
                    if (listRow[r].peeCount > 0) return r;
                return 0;
            }
        }

        public int RowOf(Card c)
        {
            for (int r = 0; r < listRow.Count; r++)
                if (listRow[r].listCard.Contains(c)) return r;
            return -1;
        }

        /// <summary>Places the card in the rows; true when the pile must be laid out again.</summary>
        public bool Add(Card pCard)
        {
            bool relayout = AddCore(pCard, 0);
            // UpdateSpaceY must stand on the left: after a true relayout, || would skip it and
            // spaceY would stay old.
            return UpdateSpaceY() || relayout;
        }

        /// <summary>
        /// Tries the first row below ten points, then each earlier row. The depth counts nested
        /// calls for displaced cards, and past 32 the exchanging stops so the recursion ends. False
        /// means no other card has to move; it is also the result when every row is full and
        /// nothing is placed.
        /// </summary>
        private bool AddCore(Card pCard, int depth)
        {
            if (depth > 32)
            {
                PlaceAnywhere(pCard, -1);
                return true;
            }
            int r = listRow.FindIndex(row => row.peeCount < ROW_LIMIT_PEE_COUNT);
            if (r < 0) return false;
            for (int i = r; i >= 0; i--)
            {
                var row = listRow[i];
                float before = row.spaceX;
                long o = row.Add(pCard);
                if (o <= 0) return row.spaceX != before;
                // Say row r holds 3, 2, 2, 2 and a 2 arrives: the overflow is 1 and no 1 is there,
                // so the loop steps back to a full row. That row gives up two 1s for the 2 and
                // stays at ten; one 1 then fills row r and the other moves on to the next row.
                var taken = row.GetCardList(o, pCard.peeCount > 1);
                if (taken == null) continue;
                if (row.Add(pCard) > 0) PlaceAnywhere(pCard, i);
                foreach (var c in taken) AddCore(c, depth + 1);
                return true;
            }
            // No row could swap, so the card goes to the next row, and points are then drawn from
            // there to bring row r up to ten.
            if (r + 1 <= DECK_LIMIT_ROW && listRow[r + 1].Add(pCard) <= 0)
            {
                if (listRow[r].peeCount < ROW_LIMIT_PEE_COUNT) UpDownOverPee(r + 1, r, 1);
            }
            else PlaceAnywhere(pCard, r);
            return true;
        }

        /// <summary>Keeps a card that fits nowhere it was meant to go in the first row with room.</summary>
        private void PlaceAnywhere(Card c, int preferred)
        {
            // A card already in some row is left there, which keeps it from being listed twice.
            if (RowOf(c) >= 0) return;
            if (preferred >= 0 && preferred < listRow.Count && listRow[preferred].Add(c) <= 0) return;
            foreach (var row in listRow)
                if (row.Add(c) <= 0) return;
        }

        public void AddToRow(int pRowIndex, Card pCard)
        {
            if (pRowIndex < 0 || pRowIndex >= listRow.Count) return;
            if (listRow[pRowIndex].Add(pCard) > 0) PlaceAnywhere(pCard, -1);
        }

        public void AddToRow(int pRowIndex, List<Card> pAddList)
        {
            foreach (var c in pAddList) AddToRow(pRowIndex, c);
        }

        /// <summary>Moves the last cards of row <paramref name="up"/> down into row <paramref name="down"/>, exchanging points where needed.</summary>
        public void UpDownOverPee(int pUpRowIndex, int pDownRowIndex, int pCount)
        {
            if (pUpRowIndex < 0 || pUpRowIndex >= listRow.Count || pDownRowIndex < 0 || pDownRowIndex >= listRow.Count) return;
            var upRow = listRow[pUpRowIndex];
            var downRow = listRow[pDownRowIndex];
            var m = upRow.GetLastCard(pCount);
            if (m == null) return;
            long points = m.Sum(c => c.peeCount);
            // Points by which the move would pass ten; the same amount must come back in exchange.
            // With 3, 2, 2, 2 below and 2, 2 above, one card gives 1, which can't be paid, so two
            // are tried: 3 is due, the 3 goes up and both 2s come down, making ten.
            long s = points + downRow.peeCount - ROW_LIMIT_PEE_COUNT;
            if (s > 0)
            {
                var taken = downRow.GetCardList(s, false);
                if (taken == null)
                {
                    // Nothing has moved yet, so a retry with one more card is clean. The recursion
                    // ends when GetLastCard finds too few cards.
                    UpDownOverPee(pUpRowIndex, pDownRowIndex, pCount + 1);
                    return;
                }
                // The moved cards must leave first to make room in the upper row for those coming
                // back.
                foreach (var c in m) upRow.Remove(c);
                foreach (var c in taken) AddToRow(pUpRowIndex, c);
            }
            else if (s < 0)
            {
                UpDownOverPee(pUpRowIndex, pDownRowIndex, pCount + 1);
                return;
            }
            else foreach (var c in m) upRow.Remove(c);
            foreach (var c in m)
                if (downRow.Add(c) > 0) PlaceAnywhere(c, pUpRowIndex);
        }

        /// <summary>Takes the card out of its row and refills that row from the rows after it.</summary>
        public void RemoveCard(Card pCard)
        {
            int last = lastRowIndex;
            for (int k = listRow.Count - 1; k >= 0; k--)
            {
                if (!listRow[k].listCard.Contains(pCard)) continue;
                listRow[k].Remove(pCard);
                if (k < last) Refill(k);
                break;
            }
            UpdateSpaceY();
        }

        /// <summary>
        /// Closes the gap in row k with exactly the missing points from a later row, then treats
        /// that row as the new gap. If row 0 lacks 2, row 1 may give a 2 or two 1s and is then
        /// refilled itself. A later row worth no more than the gap is emptied whole, which ends the
        /// refill.
        /// </summary>
        private void Refill(int k)
        {
            while (true)
            {
                long need = ROW_LIMIT_PEE_COUNT - listRow[k].peeCount;
                if (need <= 0) return;
                bool moved = false;
                for (int u = k + 1; u < listRow.Count; u++)
                {
                    var from = listRow[u];
                    long points = from.peeCount;
                    if (points == 0) continue;
                    if (need < points)
                    {
                        var got = from.GetCardList(need, false);
                        if (got == null) continue;
                        AddToRow(k, got);
                        k = u;
                        moved = true;
                        break;
                    }
                    var all = from.GetRemoveAll();
                    if (all != null) AddToRow(k, all);
                    return;
                }
                if (moved) continue;
                // No later row could give the exact amount, so an exchange is tried. When k is the
                // last row, k + 1 is out of range and the call returns at once.
                UpDownOverPee(k + 1, k, 1);
                return;
            }
        }

        /// <summary>Recomputes the row spacing; true when it now differs from the maximum.</summary>
        public bool UpdateSpaceY()
        {
            spaceY = maxSpaceY;
            int k = rowCount;
            if (k >= 2 && height > 0)
            {
                // The sign is split off because maxSpaceY may be negative: -40 with a height of 90
                // and four rows becomes -30.
                float m = Math.Min(Math.Abs(maxSpaceY), height / (k - 1)) * Math.Sign(maxSpaceY);
                if (m != maxSpaceY)
                {
                    spaceY = m;
                    return true;
                }
            }
            return false;
        }

        /// <summary>
        /// An offset from the first card of row 0; a card that isn't in the pile yields the same
        /// zero as that first card.
        /// </summary>
        public Vector2 GetPeePosition(Card pCard)
        {
            for (int r = 0; r < listRow.Count; r++)
            {
                int i = listRow[r].IndexOf(pCard);
                if (i >= 0) return new Vector2(listRow[r].spaceX * i, spaceY * r);
            }
            return Vector2.Zero;
        }

        public Vector3 GetLastCardPosition()
        {
            for (int r = listRow.Count - 1; r >= 0; r--)
                if (listRow[r].lastCard is { } c) return new Vector3(GetPeePosition(c), 0);
            return Vector3.Zero;
        }

        public void RowList(Action<Card> callback)
        {
            foreach (var row in listRow) row.CardList(callback);
        }

        public void Clear()
        {
            foreach (var row in listRow) row.Clear();
            spaceY = maxSpaceY;
        }
    }
}
