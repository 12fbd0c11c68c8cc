/*
 * Works out how long each card animation lasts, how long it is held back and which ease it uses.
 * Init stores the build, table and orientation flags, picks a fast and a slow rate, then sets
 * isFast, whose setter chooses the rate and has Reset refill the group objects. GetCardTweenValue
 * then picks a group by the pile a card leaves and the pile it enters, and copies its numbers into
 * a CardTweenValue. All state is static and shared by the whole process, so Init has to run before
 * the first move: until then the group times are zero.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>The timing of one card move.</summary>
public struct CardTweenValue
{
    public float time;
    public float delay;
    public Ease easeType;
    /// <summary>
    /// The wait reported to the caller, kept apart from the tween's own duration. In a shuffle at
    /// rate 0.98 the tween takes 0.049 while this is 0.04508, so a caller that waits by it goes on
    /// just before the card arrives.
    /// </summary>
    public float returnTime;
}

/// <summary>
/// The one table of card-animation timings. Most durations are a base constant times the speed
/// rate; the whole table is recomputed when the rate is chosen, and moves read it when they start.
/// </summary>
public static class CardSpeed
{
    public static class Const
    {
        public const float PC_MYHAND_HOVER_Y = 5;
        public const float ANIM_SCLAE_UP_PRESS = 0.02f;
        public const float ANIM_MOVE_MAIN_TO_SUB = 0.08f;
        public const float ANIM_MOVE_TO_SUB_OTHER = 0.045f;
        public const float ANIM_MOVE_TO_SUB_MY = 0.07f;
        public const float ANIM_MOVE_TO_GROUP = 0.082f;
        /// <summary>
        /// Negative because it is added to the move time to shorten the reported wait, not to hold
        /// the card back: 0.082 − 0.045 leaves 0.037 before the rate is applied.
        /// </summary>
        public const float ANIM_MOVE_TO_GROUP_DELAY = -0.045f;
        public const float ANIM_MOVE_TO_GROUP_SWIPE = 0.13f;
        public const float ANIM_MOVE_TO_SORT = 0.08f;
        public const float ANIM_MOVE_TO_MAIN = 0.15f;
        public const float ANIM_MOVE_TO_MAIN_DELAY = 0.005f;
        public const float ANIM_MOVE_TO_SHUFFLE = 0.05f;
        public const float ANIM_MOVE_TO_SHUFFLE_DELAY = -0.004f;
        public const float ANIM_FLIP_TO_MYHAND = 0.2f;
        public const float ANIM_BOMB = 0.2f;
        public const float ANIM_BOMB_DELAY = 0.09f;
        public const float ANIM_FILP_HIDDEN_RETURN_TIME_BONUS = 0.1f;
        public const Ease EASY_BOMB = Ease.InQuart;
        public const float ANIM_BEFORE_EAT_DELAY = 0.08f;
        public const Ease ANIM_FLIP_EASE = Ease.InOutQuart;

        // The PC portal-store build's values, at other tables and at a Go-Stop table.
        public const float pc_ANIM_SCALE_UP_MAIN = 0.02f, pc_gostop_ANIM_SCALE_UP_MAIN = 0.05f;
        public const float pc_ANIM_MAX_SCALE_MAIN_DELAY = 0.2f, pc_gostop_ANIM_MAX_SCALE_MAIN_DELAY = 0.16f;
        public const float pc_ANIM_SCALE_UP = 0.02f, pc_gostop_ANIM_SCALE_UP = 0.05f;
        public const float pc_ANIM_MAX_SCALE_DELAY = 0.18f, pc_gostop_ANIM_MAX_SCALE_DELAY = 0.14f;

        /// <summary>
        /// These properties look like constants but are worked out from s_pc and s_gostop at each
        /// read, so the flags must be set before Reset copies the values into the groups. The
        /// Go-Stop flag matters only in the PC build; elsewhere the first value of each line is
        /// used.
        /// </summary>
        public static float ANIM_SCALE_UP_MAIN => !s_pc ? 0.12f : s_gostop ? pc_gostop_ANIM_SCALE_UP_MAIN : pc_ANIM_SCALE_UP_MAIN;
        public static float ANIM_MAX_SCALE_MAIN_DELAY => !s_pc ? 0.05f : s_gostop ? pc_gostop_ANIM_MAX_SCALE_MAIN_DELAY : pc_ANIM_MAX_SCALE_MAIN_DELAY;
        public static float ANIM_SCALE_UP => !s_pc ? 0.07f : s_gostop ? pc_gostop_ANIM_SCALE_UP : pc_ANIM_SCALE_UP;
        public static float ANIM_MAX_SCALE_DELAY => !s_pc ? 0.1f : s_gostop ? pc_gostop_ANIM_MAX_SCALE_DELAY : pc_ANIM_MAX_SCALE_DELAY;
        public static Vector3 MAX_CARD_SCALE => new(s_pc ? 0.6f : 0.85f);
        public static Vector3 NEXTOTHER_HAND_START_SCALE => new(s_pc ? 0.2f : 0.288f);
    }

    public sealed class CardPress { public float pressScale, upTime, downTime; public Ease easeType; }
    public sealed class MainDeck { public float time, delay; public Ease easeType; }
    public sealed class Bomb { public float time, delay2, delay3; public Ease easeType; }
    public sealed class Sort { public float elapseTime, returnTime; public Ease easeType; }
    /// <summary>
    /// Reset does not write the two toong rates; they keep these initial values, and a new instance
    /// made by Restart brings them back.
    /// </summary>
    public sealed class Shuffle { public float elapseTime, returnTime; public Ease easeType; public float toongCardDelayRate = 0.5f, toongDeckDelayRate = 10; }
    public sealed class ShuffleFlip { public float flipTime, scaleMoveTime, returnTime, elapseTime; public Ease moveEaseType, flipEaseType; }
    public sealed class FlipHidden { public Vector3 flipScale; public float flipTime, flipNextDelay, scaleMoveTime, elapseTime, returnTime, returnTimeBonus; public Ease flipEaseType, moveEaseType; }
    public sealed class ToGroup { public float elapseTime, returnTime; public Ease easeType; }
    public sealed class ToGroupSwipe { public float elapseTime, returnTime; public Ease easeType; }
    public sealed class PreHandDropMy { public Vector3 selectedScale; public float elapseTime, scaleNextDelay; public Ease easeType; }
    public sealed class HandDropMy { public float elapseTime, returnTime; public Ease moveEaseType, bonusEaseType; }
    public sealed class HandDropNextOther
    {
        public Vector3 flipPosition, flipStartScale, flipScale;
        public float flipSpaceX, flipTime, flipNextDelay, scaleMoveTime, elapseTime, returnTime;
        public Ease flipEaseType, moveEaseType, bonusEaseType;
    }

    private static bool s_pc, s_gostop, s_landscape = true;

    /// <summary>
    /// A multiplier on durations, so a smaller number means faster cards: 0.98 against 1.2 turns a
    /// base time of 0.05 into 0.049 or 0.06.
    /// </summary>
    public static float rate { get; private set; } = 0.98f;
    public static float speedFast { get; private set; } = 0.98f;
    public static float speedSlow { get; private set; } = 1.2f;
    public static bool useLinear { get; } = true;

    public static CardPress cardHover { get; private set; } = new();
    public static MainDeck mainDeck { get; private set; } = new();
    public static Bomb bomb { get; private set; } = new();
    public static Sort sort { get; private set; } = new();
    public static Shuffle shuffle { get; private set; } = new();
    public static ShuffleFlip shuffleFlip { get; private set; } = new();
    public static FlipHidden flipHidden { get; private set; } = new();
    public static ToGroup toGroup { get; private set; } = new();
    public static ToGroupSwipe toGroupSwipe { get; private set; } = new();
    public static PreHandDropMy preHandDropMy { get; private set; } = new();
    public static HandDropMy handDropMy { get; private set; } = new();
    public static HandDropNextOther handDropNextOther { get; private set; } = new();

    /// <summary>
    /// The static field and property initializers run before this body, so the table already holds
    /// its starting values when Restart is registered.
    /// </summary>
    static CardSpeed() => ProcessState.Register(Restart);

    // The table before the first Init: the default rates, every group at zero.
    private static void Restart()
    {
        (s_pc, s_gostop, s_landscape) = (false, false, true);
        (rate, speedFast, speedSlow) = (0.98f, 0.98f, 1.2f);
        // The groups are replaced here, whereas Reset changes them in place. Code that keeps a
        // reference to a group across a restart goes on reading the old object.
        cardHover = new();
        mainDeck = new();
        bomb = new();
        sort = new();
        shuffle = new();
        shuffleFlip = new();
        flipHidden = new();
        toGroup = new();
        toGroupSwipe = new();
        preHandDropMy = new();
        handDropMy = new();
        handDropNextOther = new();
    }

    public static Ease easeIn => Ease.InQuart;
    public static Ease easeOut => Ease.OutQuart;
    public static Ease easeInOut => Ease.InOutQuart;
    public static Ease GetEaseTypeBomb() => Const.EASY_BOMB;
    /// <summary>
    /// While useLinear is true the argument is ignored and the result is Linear. The curves that
    /// survive are the ones assigned without this method: the bomb's ease and the flip eases of
    /// flipHidden and handDropNextOther.
    /// </summary>
    public static Ease GetEaseType(Ease e) => useLinear ? Ease.Linear : e;

    /// <summary>Chooses the rates for the build and table and applies the stored speed setting.</summary>
    public static void Init(InGameScene table) =>
        Init(QTL_Environment_0.Instance.isQuilnStorePC, table.GameType == eGAME_TYPE.GOSTOP,
            table.IsLandScape(), UserDefault.GetBool(UserDefault.eKEY_BOOL.SPEED));

    public static void Init(bool pcBuild, bool gostop, bool landscape, bool fast)
    {
        // The flags come first because the Const properties and Reset read them. The rate pair
        // depends on them too: 0.98 and 1.2 outside the PC build, 0.86 and 1.0 at a PC Go-Stop
        // table, 0.8 and 0.94 at other PC tables.
        s_pc = pcBuild;
        s_gostop = gostop;
        s_landscape = landscape;
        (speedFast, speedSlow) = !pcBuild ? (0.98f, 1.2f) : gostop ? (0.86f, 1.0f) : (0.8f, 0.94f);
        // Must stay last: this assignment runs the setter, which reads the pair chosen above and
        // rebuilds the groups.
        isFast = fast;
    }

    /// <summary>Chooses the fast or slow rate and recomputes every group.</summary>
    public static bool isFast
    {
        set
        {
            // Takes effect even when the same value is set again, since Reset runs on each
            // assignment. Changing speedFast or speedSlow alone would leave the groups as they
            // were.
            rate = value ? speedFast : speedSlow;
            Reset();
        }
    }

    /// <summary>
    /// Overwrites the fields of the existing groups. A move already started is unaffected, because
    /// it was given plain numbers and not the group itself.
    /// </summary>
    private static void Reset()
    {
        float r = rate;
        cardHover.pressScale = s_landscape ? 1.12f : 1.05f;
        cardHover.upTime = r * Const.ANIM_SCLAE_UP_PRESS;
        cardHover.downTime = 0.001f;
        cardHover.easeType = GetEaseType(easeOut);

        mainDeck.time = r * Const.ANIM_MOVE_TO_MAIN;
        mainDeck.delay = r * Const.ANIM_MOVE_TO_MAIN_DELAY;
        mainDeck.easeType = GetEaseType(easeOut);

        // The bomb times, like those of sort and shuffleFlip.flipTime, are not multiplied by the
        // rate, so they are the same at both speeds. BombListTo uses delay3 for three or more
        // cards and delay2 for fewer.
        bomb.time = Const.ANIM_BOMB;
        bomb.delay2 = 0;
        bomb.delay3 = Const.ANIM_BOMB_DELAY;
        bomb.easeType = GetEaseTypeBomb();

        sort.elapseTime = sort.returnTime = Const.ANIM_MOVE_TO_SORT;
        sort.easeType = GetEaseType(easeInOut);

        shuffle.elapseTime = r * Const.ANIM_MOVE_TO_SHUFFLE;
        shuffle.returnTime = r * (Const.ANIM_MOVE_TO_SHUFFLE + Const.ANIM_MOVE_TO_SHUFFLE_DELAY);
        shuffle.easeType = GetEaseType(easeInOut);

        shuffleFlip.flipTime = Const.ANIM_FLIP_TO_MYHAND;
        shuffleFlip.scaleMoveTime = r * Const.ANIM_MOVE_TO_SHUFFLE;
        shuffleFlip.returnTime = r * (Const.ANIM_MOVE_TO_SHUFFLE + Const.ANIM_MOVE_TO_SHUFFLE_DELAY);
        shuffleFlip.moveEaseType = shuffleFlip.flipEaseType = GetEaseType(easeInOut);

        flipHidden.flipScale = Const.MAX_CARD_SCALE;
        flipHidden.flipTime = r * Const.ANIM_SCALE_UP_MAIN;
        flipHidden.flipNextDelay = r * Const.ANIM_MAX_SCALE_MAIN_DELAY;
        flipHidden.scaleMoveTime = r * Const.ANIM_MOVE_MAIN_TO_SUB;
        // The whole flip from the main pile: scale up, hold, then travel. Outside the PC build at
        // rate 0.98 this is 0.98 × (0.08 + 0.05 + 0.12) = 0.245, and the bonus variant below adds
        // 0.098 to reach 0.343.
        flipHidden.elapseTime = flipHidden.returnTime = flipHidden.scaleMoveTime + flipHidden.flipNextDelay + flipHidden.flipTime;
        flipHidden.returnTimeBonus = flipHidden.returnTime + r * Const.ANIM_FILP_HIDDEN_RETURN_TIME_BONUS;
        flipHidden.flipEaseType = Const.ANIM_FLIP_EASE;
        flipHidden.moveEaseType = GetEaseType(easeIn);

        toGroup.elapseTime = r * Const.ANIM_MOVE_TO_GROUP;
        toGroup.returnTime = r * (Const.ANIM_MOVE_TO_GROUP + Const.ANIM_MOVE_TO_GROUP_DELAY);
        toGroup.easeType = GetEaseType(easeInOut);

        toGroupSwipe.elapseTime = toGroupSwipe.returnTime = r * Const.ANIM_MOVE_TO_GROUP_SWIPE;
        toGroupSwipe.easeType = GetEaseType(easeInOut);

        preHandDropMy.selectedScale = Const.MAX_CARD_SCALE;
        preHandDropMy.elapseTime = r * Const.ANIM_SCALE_UP;
        preHandDropMy.scaleNextDelay = r * Const.ANIM_MAX_SCALE_DELAY;
        preHandDropMy.easeType = GetEaseType(easeInOut);

        handDropMy.elapseTime = handDropMy.returnTime = r * Const.ANIM_MOVE_TO_SUB_MY;
        handDropMy.moveEaseType = handDropMy.bonusEaseType = GetEaseType(easeIn);

        var h = handDropNextOther;
        // The spot where an opponent's bomb cards are shown, chosen by orientation. BombListTo
        // shifts each further card by flipSpaceX and mirrors X for the OTHER seat at a Go-Stop
        // table.
        h.flipPosition = s_landscape ? new Vector3(256, 230, 0) : new Vector3(184, 360, 0);
        h.flipSpaceX = 36;
        h.flipStartScale = Const.NEXTOTHER_HAND_START_SCALE;
        h.flipScale = Const.MAX_CARD_SCALE;
        // Doubled in the PC build, whose base value is much smaller: 0.8 × 0.02 × 2 = 0.032 at a
        // fast PC table other than Go-Stop, against 0.98 × 0.07 = 0.0686 outside the PC build.
        h.flipTime = r * Const.ANIM_SCALE_UP * (s_pc ? 2 : 1);
        h.flipNextDelay = r * Const.ANIM_MAX_SCALE_DELAY;
        h.scaleMoveTime = r * Const.ANIM_MOVE_TO_SUB_OTHER;
        h.elapseTime = h.returnTime = h.scaleMoveTime + h.flipNextDelay + h.flipTime;
        h.flipEaseType = Ease.InOutQuart;
        h.moveEaseType = h.bonusEaseType = GetEaseType(easeIn);
    }

    /// <summary>The timing of a move of <paramref name="pCard"/> from its pile into <paramref name="pDeckID"/>.</summary>
    public static CardTweenValue GetCardTweenValue(eDECK_ID pDeckID, Card pCard, bool pShuffle) =>
        GetCardTweenValue(pCard.deck, pDeckID, new tHWATU_ID((byte)pCard.id), pShuffle);

    public static CardTweenValue GetCardTweenValue(eDECK_ID from, eDECK_ID to, tHWATU_ID id, bool pShuffle)
    {
        // What a move gets when no branch below claims its source pile: time and wait both equal
        // the bare rate, for example 0.98. The zero delay also stands for each branch that does
        // not set one.
        var v = new CardTweenValue { time = rate, delay = 0, easeType = GetEaseType(Ease.OutQuart), returnTime = rate };
        if (DeckIds.isMain(from)) FromMain(ref v, to, id, pShuffle);
        else if (from == eDECK_ID.MYHAND) FromMyHand(ref v, to);
        else if (from is eDECK_ID.NEXTHAND or eDECK_ID.OTHERHAND) FromNextOtherHand(ref v, to);
        else if (DeckIds.isSub(from)) FromSub(ref v);
        else if (DeckIds.isGroup(from)) FromGroup(ref v, to);
        return v;
    }

    private static void FromMyHand(ref CardTweenValue v, eDECK_ID pToDeck)
    {
        v.time = handDropMy.elapseTime;
        v.returnTime = handDropMy.returnTime;
        v.easeType = DeckIds.isGroup(pToDeck) ? handDropMy.bonusEaseType : handDropMy.moveEaseType;
    }

    private static void FromNextOtherHand(ref CardTweenValue v, eDECK_ID pToDeck)
    {
        v.time = handDropNextOther.scaleMoveTime;
        v.delay = handDropNextOther.flipNextDelay;
        // Longer than time plus delay because it also counts the flip: at 0.98 outside the PC
        // build, 0.1421 for hold and travel plus 0.0686 for the flip gives 0.2107.
        v.returnTime = handDropNextOther.returnTime;
        v.easeType = DeckIds.isGroup(pToDeck) ? handDropNextOther.bonusEaseType : handDropNextOther.moveEaseType;
    }

    /// <summary>
    /// The destination is not asked for: a card leaving a sub pile gets the capture timing wherever
    /// it goes.
    /// </summary>
    private static void FromSub(ref CardTweenValue v)
    {
        v.time = toGroup.elapseTime;
        v.returnTime = toGroup.returnTime;
        v.easeType = toGroup.easeType;
    }

    // Only a swipe between capture piles has its own timing; any other move keeps the starting values.
    private static void FromGroup(ref CardTweenValue v, eDECK_ID pToDeck)
    {
        if (!DeckIds.isGroup(pToDeck)) return;
        v.time = toGroupSwipe.elapseTime;
        v.returnTime = toGroupSwipe.returnTime;
        v.easeType = toGroupSwipe.easeType;
    }

    private static void FromMain(ref CardTweenValue v, eDECK_ID pToDeck, tHWATU_ID id, bool pShuffle)
    {
        // The order of these tests matters. The player's own hand comes first, so a deal into it
        // uses shuffleFlip even when pShuffle is set. NEXTHAND counts as a deal whatever the flag
        // says, while OTHERHAND does so only with the flag; what remains is a card turned over
        // from the main pile.
        if (pToDeck == eDECK_ID.MYHAND)
        {
            v.time = shuffleFlip.scaleMoveTime;
            v.returnTime = shuffleFlip.returnTime;
            v.easeType = shuffleFlip.moveEaseType;
        }
        else if (pToDeck == eDECK_ID.NEXTHAND || pShuffle)
        {
            v.time = shuffle.elapseTime;
            v.returnTime = shuffle.returnTime;
            v.easeType = shuffle.easeType;
        }
        else
        {
            v.time = flipHidden.scaleMoveTime;
            v.delay = flipHidden.flipNextDelay;
            v.easeType = flipHidden.moveEaseType;
            // The range test comes before isBonus, so only ids below MAX are asked whether they
            // are bonus cards. Any other id takes the ordinary wait.
            v.returnTime = id.id < tHWATU_ID.MAX.id && id.isBonus ? flipHidden.returnTimeBonus : flipHidden.returnTime;
        }
    }
}
