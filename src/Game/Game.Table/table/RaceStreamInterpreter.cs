/*
 * Decodes the bytes of a race stream and drives the dealer, effects, sound, reactions and seats
 * from them. Step looks at the byte at the read position: 224 to 245 is a command with a fixed
 * number of operands, anything else starts a pair of card index and identity that Pair handles.
 * Commands mostly set up state that later pairs depend on, such as the chosen pile, a running
 * bomb, the reveal after a stop or the animation switch, so the bytes must be taken in order. The
 * caller repeats Step, honouring each wait, until it returns false.
 */
using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// Reads one race stream a command at a time and carries it out on the table. Each step gives
/// 0 (go on at once), seconds to wait, or a negative value (wait for the end of the card move).
/// Bad or truncated data asks the server for a resync and ends the stream.
/// </summary>
public sealed class RaceStreamInterpreter
{
    public const int BadIndex = 101, BadIdentity = 102, BadPile = 103;

    private readonly InGameTable table;
    private readonly InGameFromGRC fromGRC;
    private readonly SC_RaceStream? request;
    private readonly byte[] raceStream;
    private int i;
    /// <summary>
    /// Pile that the following pairs go to; it holds until the next SELECT_DECK, so one selection
    /// can serve many cards.
    /// </summary>
    private eDECK_ID to_deck_id = eDECK_ID.END;
    /// <summary>
    /// Off from FTL_START_NEW until FTL_END, so the cards in between are placed without animation.
    /// </summary>
    private bool useAnim = true;
    /// <summary>
    /// True during a deal and also between START_OF_EAT and END_OF_EAT; CardTo receives it with
    /// each card.
    /// </summary>
    private bool isShuffle;
    /// <summary>
    /// Set by STOP and not cleared here: from then on pairs are gathered for the reveal and no
    /// longer moved as cards.
    /// </summary>
    private bool stopOpen;
    /// <summary>
    /// Cards of the current bomb still to be read; at 0 pairs are ordinary moves again.
    /// </summary>
    private int bombStack;
    private List<tCARD_INDEX>? bombIndexList;
    private List<tHWATU_ID>? bombIdList;
    private List<tHWATU_ID>? nextOpenIds;
    private List<tHWATU_ID>? otherOpenIds;
    private bool ended;

    public RaceStreamInterpreter(InGameTable table, SC_RaceStream? request)
    {
        this.table = table;
        fromGRC = table.Messages;
        this.request = request;
        // Without a request the stream is empty, and the first Step returns false.
        raceStream = request?.Data ?? Array.Empty<byte>();
    }

    public int Position => i;

    /// <summary>
    /// Looked up at each use, so an interpreter can be created before the table has its dealer; a
    /// card command without one throws and does not ask for a resync.
    /// </summary>
    private DealerCtrlLayer Dealer => table.Dealer ?? throw new InvalidOperationException("no table controller");
    private UserInfoLayer? Seats => table.Seats;

    private eDISPLAY_TYPE Display(byte slot) => Seats?.GetDisplayType((eSUN_TYPE)slot) ?? eDISPLAY_TYPE.NONE;

    /// <summary>Runs the next command or card pair; false when the stream is finished.</summary>
    public bool Step(out float r)
    {
        r = 0;
        if (ended || i >= raceStream.Length) return false;
        byte b = raceStream[i];
        // Just the first byte of a pair is tested here. Pair consumes the identity along with the
        // index, so an identity is not mistaken for a command.
        if (b is < 224 or > 245) return Pair(out r);

        var cmd = (eRACESTREAM_COMMAND)b;
        // Whole length including the command byte. A wrong length would shift the read position
        // and make operands read as commands or cards.
        int length = cmd switch
        {
            eRACESTREAM_COMMAND.EFFECT or eRACESTREAM_COMMAND.EVENT or eRACESTREAM_COMMAND.BBUCK or eRACESTREAM_COMMAND.NOTIFY => 3,
            eRACESTREAM_COMMAND.STOP or eRACESTREAM_COMMAND.SELECT_DECK or eRACESTREAM_COMMAND.REMOVE_CARD
                or eRACESTREAM_COMMAND.FAST_DROP_BOMB3 or eRACESTREAM_COMMAND.FAST_DROP_BOMB2
                or eRACESTREAM_COMMAND.RESERVED_A or eRACESTREAM_COMMAND.RESERVED_B => 2,
            eRACESTREAM_COMMAND.SHUFFLE_START_NEW or eRACESTREAM_COMMAND.FTL_START_NEW => 4,
            _ => 1,
        };
        // Checked before any operand is read or the position moves: a SELECT_DECK as the last byte
        // needs 2 bytes, has 1, and ends the stream.
        if (i + length > raceStream.Length) return Fail(BadPile, $"{cmd} at {i} cut short");
        byte o1 = length > 1 ? raceStream[i + 1] : (byte)0, o2 = length > 2 ? raceStream[i + 2] : (byte)0, o3 = length > 3 ? raceStream[i + 3] : (byte)0;
        i += length;

        var fx = table.Effects;
        var audio = table.Audio;
        switch (cmd)
        {
            case eRACESTREAM_COMMAND.EFFECT:
                r = Effect(Display(o1), (eRACESTREAM_EFFECT)o2);
                break;
            case eRACESTREAM_COMMAND.EVENT:
                table.Reactions.ShowCharacterEvent(o2, Display(o1));
                break;
            case eRACESTREAM_COMMAND.BBUCK:
            {
                var seat = Seats?.GetUserInfo(Display(o1));
                if (seat == null) return Fail(BadPile, $"bbuck count for slot {o1} without a seat");
                seat.bbuckCount = o2;
                break;
            }
            case eRACESTREAM_COMMAND.START_OF_EAT:
                isShuffle = true;
                r = CardSpeed.Const.ANIM_BEFORE_EAT_DELAY;
                break;
            case eRACESTREAM_COMMAND.END_OF_EAT:
                isShuffle = false;
                break;
            case eRACESTREAM_COMMAND.NOTIFY:
                Notify(Display(o1), (eRACESTREAM_NOTIFY)o2);
                break;
            case eRACESTREAM_COMMAND.STOP:
            {
                var d = Display(o1);
                r = fx.ShowStop(d);
                if (Seats?.GetUserInfo(eDISPLAY_TYPE.MY) is { } my) my.autoButtonEnabled = false;
                audio.StopBgm();
                audio.PlaySfx("SfxStop");
                audio.PlayVoice("VoicePlayerStop", d);
                stopOpen = true;
                break;
            }
            case eRACESTREAM_COMMAND.SELECT_DECK:
                if (o1 > 27) return Fail(BadPile, $"pile {o1}");
                to_deck_id = fromGRC.deckIDMap[o1];
                // After a stop, choosing one of these hands starts an empty list that the next
                // pairs fill with identities.
                if (stopOpen)
                {
                    if (to_deck_id == eDECK_ID.OTHERHAND) otherOpenIds = new();
                    else if (to_deck_id == eDECK_ID.NEXTHAND) nextOpenIds = new();
                }
                table.Background.HideTurn();
                break;
            case eRACESTREAM_COMMAND.REMOVE_CARD:
                Dealer.RemoveCard(o1);
                break;
            case eRACESTREAM_COMMAND.CLEAR_ALL:
                Dealer.CleanUp();
                fromGRC.isToong = false;
                break;
            case eRACESTREAM_COMMAND.SHUFFLE_END:
                // Unlike FTL_END, this passes the sort's time on as the wait.
                r = Dealer.SortHand(eDECK_ID.MYHAND, useAnim);
                isShuffle = false;
                EnableMyAutoButton();
                if (Seats != null) Seats.isGameFirstTurn = true;
                break;
            case eRACESTREAM_COMMAND.FAST_DROP_BOMB3:
            case eRACESTREAM_COMMAND.FAST_DROP_BOMB2:
                bombIndexList = new();
                bombIdList = new();
                // The counter makes Pair hold back the next 3 or 2 cards; a SELECT_DECK may come
                // in between to name the target pile.
                bombStack = cmd == eRACESTREAM_COMMAND.FAST_DROP_BOMB3 ? 3 : 2;
                break;
            case eRACESTREAM_COMMAND.FTL_END:
                Dealer.SortHand(eDECK_ID.MYHAND, useAnim);
                Dealer.SortHand(eDECK_ID.NEXTHAND, useAnim);
                if (Seats?.IsGameTypeGostop() == true) Dealer.SortHand(eDECK_ID.OTHERHAND, useAnim);
                isShuffle = false;
                EnableMyAutoButton();
                // Switched back on after the sorts, which still have to run without animation when
                // a fast deal came before.
                useAnim = true;
                break;
            case eRACESTREAM_COMMAND.SHUFFLE_START_NEW:
            case eRACESTREAM_COMMAND.FTL_START_NEW:
                r = Deal(cmd == eRACESTREAM_COMMAND.SHUFFLE_START_NEW, o1, o2, o3);
                break;
            case eRACESTREAM_COMMAND.SHUFFLE_TOONG:
                // Kept on fromGRC and not here, so it outlasts this stream until CLEAR_ALL. It
                // must be set before SHUFFLE_START_NEW, since Deal reads it.
                fromGRC.isToong = true;
                break;
        }
        return true;
    }

    private bool Fail(int reason, string what)
    {
        AppLog.Warning($"race stream: {what}; asking for a resync");
        fromGRC.RequestReSync(reason);
        // Makes every later Step return false, even with bytes left to read.
        ended = true;
        return false;
    }

    private void EnableMyAutoButton()
    {
        if (Seats?.GetUserInfo(eDISPLAY_TYPE.MY) is { } my) my.autoButtonEnabled = true;
    }

    private float Effect(eDISPLAY_TYPE display, eRACESTREAM_EFFECT e)
    {
        // Repeated bbucks share the character reaction and the kungjjak update of the plain ones,
        // while the unreduced e still goes to PlayCardEffect.
        var s = e switch
        {
            eRACESTREAM_EFFECT.CONT_BBUCK1 or eRACESTREAM_EFFECT.CONT_BBUCK2 => eRACESTREAM_EFFECT.BBUCK,
            eRACESTREAM_EFFECT.CONT_BBUCK3 => eRACESTREAM_EFFECT.BBUCK3,
            _ => e,
        };
        var reactions = table.Reactions;
        reactions.ShowCharacter(s, display);
        float r = table.Effects.PlayCardEffect(s, display, e);
        switch (s)
        {
            case eRACESTREAM_EFFECT.JJAK: reactions.UpdateKungjjak(display, true); break;
            case eRACESTREAM_EFFECT.BBUCK or eRACESTREAM_EFFECT.BBUCK3: reactions.UpdateKungjjak(display, false); break;
            case eRACESTREAM_EFFECT.GOOD_START: table.Audio.PlayVoice("VoicePlayerGoodStart", display); break;
            case eRACESTREAM_EFFECT.BAD_START: table.Audio.PlayVoice("VoicePlayerBadStart", display); break;
        }
        return r;
    }

    private void Notify(eDISPLAY_TYPE display, eRACESTREAM_NOTIFY n)
    {
        // Notifications numbered above 2 carry no bbuck money, and a missing request counts as 0.
        long m = (int)n <= 2 ? request?.Bbuckmoney ?? 0 : 0;
        var reactions = table.Reactions;
        if (display == eDISPLAY_TYPE.MY)
            reactions.ShowRaceNotiy(n, m, true, request?.Isoveflow ?? false);
        else if (request?.__isset.loseMoneyList == true && request.LoseMoneyList != null)
        {
            // Shows the player's own entry with its own amount, not m; if the list has no entry
            // for that seat, nothing is shown.
            foreach (var entry in request.LoseMoneyList)
                if (Seats?.GetDisplayType(entry.Gsn) == eDISPLAY_TYPE.MY) reactions.ShowRaceNotiy(n, entry.Money, false, false);
        }
        else reactions.ShowRaceNotiy(n, m, false, false);
    }

    private float Deal(bool animated, byte total, byte played, byte startType)
    {
        // Refreshes the pile map first, because the SELECT_DECK commands of the deal look their
        // piles up in it.
        fromGRC.ReMapDeck();
        float r;
        if (animated)
        {
            if (fromGRC.isToong)
            {
                // In a toong the shuffle itself is not animated, and the wait comes from the toong
                // effect.
                Dealer.ShuffleStart(false, total, played);
                r = table.Effects.ShowToongEffect();
                table.Audio.PlaySfx("SfxTung");
            }
            else r = Dealer.ShuffleStart(useAnim, total, played);
        }
        else
        {
            useAnim = false;
            Dealer.ShuffleStart(false, total, played);
            r = 0;
        }
        table.UI.currentType = startType;
        if (Seats?.IsGameTypeGostop() == true) table.Layer<PracticeLayer>()?.CheckPractice();
        isShuffle = true;
        // The or-patterns all belong to the label test, so a fast deal is not tracked under any
        // label. Missing seats count as no robot play.
        if (animated && table.Scene.getLabelType is eLABEL_TYPE.NORMAL or eLABEL_TYPE.PRO or eLABEL_TYPE.MASTER
            && Seats?.robotPlay != true)
            UiServices.Tracking.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.PLAY);
        return r;
    }

    private bool Pair(out float r)
    {
        r = 0;
        if (i + 1 >= raceStream.Length) return Fail(BadIndex, $"card pair at {i} cut short");
        tCARD_INDEX index = raceStream[i];
        tHWATU_ID id = raceStream[i + 1];
        i += 2;
        // Both bytes are checked before the dealer sees them; the position has already moved past
        // the pair.
        if (!index.IsInRange) return Fail(BadIndex, $"card index {index.index}");
        if (id.id >= tHWATU_ID.MAX.id) return Fail(BadIdentity, $"card identity {id.id}");

        if (stopOpen)
        {
            // The reveal waits for a main-pile card, so the hands must come earlier in the stream.
            // With both hands gathered, the wait is the dealer's time plus half a second; with the
            // next hand alone there is none.
            if (to_deck_id == eDECK_ID.MAIN)
            {
                if (nextOpenIds != null && otherOpenIds != null)
                    r = Dealer.OpenCardAfterStop(id, new[] { nextOpenIds, otherOpenIds }) + 0.5f;
                else if (nextOpenIds != null)
                    Dealer.OpenCardAfterStop(id, new[] { nextOpenIds });
            }
            else if (to_deck_id == eDECK_ID.OTHERHAND) otherOpenIds?.Add(id);
            else if (to_deck_id == eDECK_ID.NEXTHAND) nextOpenIds?.Add(id);
            return true;
        }

        if (bombStack > 0)
        {
            bombStack--;
            bombIndexList!.Add(index);
            bombIdList!.Add(id);
            // For a bomb of three, the first two pairs return with no wait and the third hands all
            // three to the dealer in one move.
            if (bombStack == 0) r = Dealer.BombTo(to_deck_id, bombIndexList, bombIdList);
            return true;
        }

        // Looks ahead so that the last card of a capture is already moved with the shuffle flag
        // off. The END_OF_EAT byte is consumed here and Step does not meet it again.
        if (i < raceStream.Length && raceStream[i] == (byte)eRACESTREAM_COMMAND.END_OF_EAT)
        {
            i++;
            isShuffle = false;
            r = Dealer.CardTo(to_deck_id, index, id, useAnim, false);
            return true;
        }
        // Pile of the card after this one if a valid SELECT_DECK follows directly; END if another
        // pair, another command or the end of the stream follows.
        var next = i + 1 < raceStream.Length && raceStream[i] == (byte)eRACESTREAM_COMMAND.SELECT_DECK && raceStream[i + 1] <= 27
            ? fromGRC.deckIDMap[raceStream[i + 1]]
            : eDECK_ID.END;
        // The factor scales just the wait: CardTo runs whatever it is, and a factor of 0 lets the
        // next card follow at once.
        if (isShuffle && fromGRC.isToong)
            r = fromGRC.IsChangedToongDeck(to_deck_id, next) * Dealer.CardTo(to_deck_id, index, id, useAnim, isShuffle);
        else
            r = Dealer.CardTo(to_deck_id, index, id, useAnim, isShuffle);
        return true;
    }
}
