/*
 * Plays the round that decides who goes first, led by the server's SunGame messages. READY opens
 * the board and starts the timers, UPDATE moves a picked card to its seat's slot, RESULT turns the
 * cards and marks the winner, and RESELECT lets the player pick again. The layer alone talks to
 * the server, and canClick lets either a click or the time-out answer. SunGame keeps the cards,
 * the seats' SunResult slots and the record of picks. Cards move by tweens and slots by delayed
 * routines, so their delays must be kept in step.
 */
using System.Collections;
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.SideRounds;

/// <summary>
/// The first-player pick: five face-down cards, one pick per seat, the reveal and the sun mark
/// on the winner's seat. Only the player's pick (or its time-out, card 0) goes to the server.
/// </summary>
public sealed class SunGameLayer : InGameLayer<SunGameLayer>
{
    public readonly InGamePopupPrefab sunChoice = new();
    /// <summary>
    /// Found on the popup when READY opens it; null before the first READY, so the later commands
    /// reach it through a null check.
    /// </summary>
    public SunGame? sunGame;
    /// <summary>
    /// The gate for answering: opened by READY and RESELECT, closed by the first click, by the
    /// time-out or by CleanUp.
    /// </summary>
    public bool canClick;
    /// <summary>
    /// The number of the last READY or RESELECT, sent with the pick. UPDATE and RESULT do not
    /// change it.
    /// </summary>
    public int serial;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.SUNGAME;
    public override bool NeedDarkBG() => true;
    public override void OnClickBG() { }

    protected override void Awake()
    {
        base.Awake();
        layerBG ??= TableKit.Ui("LayerBG", Transform, Vector2.Zero);
        sunChoice.prefab = SunGame.Build;
    }

    /// <summary>
    /// Registered in Start, after Awake has set the board's builder, which the READY message
    /// depends on.
    /// </summary>
    protected override void Start() => Table.Scene.fromGRC.RegistReceiver(eSC_TYPE.SunGame, MsgSunGame);

    public float MsgSunGame(SC_Request request)
    {
        var s = request.Sungame;
        if (s == null) return 0;
        var effects = Table.Effects;
        switch (s.Command)
        {
            case eSUNGAME_COMMAND.READY:
                Table.UI.HideStartButton();
                OpenPrefab(sunChoice);
                sunGame = sunChoice.instance?.GetComponent<SunGame>();
                sunGame?.StartSunGame();
                serial = request.Serial;
                // Only this timer carries a callback. The others just run for the opponents, whose
                // picks arrive as UPDATE messages, and the third timer is started for GOSTOP
                // alone.
                effects.StartTimer(eTIMER_TYPE.MY_SUN, OnSunGameTimeout, null, 10);
                effects.StartTimer(eTIMER_TYPE.NEXT_TURN, null, null, 10);
                if (Table.GameType == eGAME_TYPE.GOSTOP) effects.StartTimer(eTIMER_TYPE.OTHER_TURN, null, null, 10);
                Table.Scene.toGRC.SendAnsAck(request);
                canClick = true;
                Table.Audio.PlaySfx("SfxSunStart");
                Table.Layer<CharacterLayer>()?.ShowSunCharacter(eCHARACTER_TRIGGER.SUN_OPEN);
                return 0;
            case eSUNGAME_COMMAND.UPDATE:
                var seat = Table.Seats?.GetDisplayType(s.Gsn) ?? eDISPLAY_TYPE.NONE;
                if (seat == eDISPLAY_TYPE.NONE) throw new InvalidOperationException($"no seat for picker {s.Gsn}");
                effects.StopTimer(seat);
                Table.Audio.PlaySfx("SfxSunChoice");
                // Without a card list the card still travels to the slot but stays face down until
                // the result.
                sunGame?.SelectSunCard(seat, s.Index, s.__isset.cardList ? s.CardList : null);
                return 0.5f;
            case eSUNGAME_COMMAND.RESULT:
                effects.StopAllTimer();
                TableKit.Music.StopSfx();
                // The 1.7 that this call returns is not used here; EndSunGame pauses the message
                // queue itself.
                sunGame?.EndSunGame(s.WinGsn, s.__isset.cardList ? s.CardList : null);
                return 0;
            // Renews the gate and the serial only; the board, the recorded picks and the timers
            // stay as they are.
            case eSUNGAME_COMMAND.RESELECT:
                canClick = true;
                serial = request.Serial;
                return 0;
            default:
                return 0;
        }
    }

    public void OnClickCard(int index)
    {
        if (!canClick) return;
        // Closed before sending, so a second tap or a later time-out sends nothing.
        canClick = false;
        Table.Scene.toGRC.SendSunGame(index, false, serial);
    }

    public void OnSunGameTimeout()
    {
        if (!canClick) return;
        canClick = false;
        Table.Scene.toGRC.SendSunGame(0, true, serial);
    }

    public override void CleanUp()
    {
        // Closing the gate first means that a timer still running cannot send a pick for a board
        // that is gone.
        canClick = false;
        if (sunChoice.isOpen) ClosePrefab(sunChoice);
    }
}

/// <summary>The pick board: its cards, one result slot per seat, the guide.</summary>
public sealed class SunGame : TableBehaviour
{
    public static class Const
    {
        public const int CARD_COUNT = 5;
        /// <summary>
        /// Flip writes its two halves as 0.15 seconds each, together ANIM_CARD_FLIP. Change them
        /// together, because the month labels are timed to appear when the turn ends.
        /// </summary>
        public const float ANIM_CARD_MOVE_TO = 0.3f, ANIM_CARD_FLIP = 0.3f, ANIM_SUNMARK = 0.5f, DELAY_MONTH = 0.3f,
            DELAY_SUNMARK = 0.3f, ANIM_SUNMARK_MOVE = 0.2f, ANUM_SUNMARK_BEFORE_MOVE = 1.0f;
    }

    public readonly List<SunGameCard> cardList = new();
    /// <summary>
    /// Indexed by the numeric value of eDISPLAY_TYPE, so Build must add the slots in that order.
    /// </summary>
    public readonly List<SunResult> resultList = new();
    public SceneObject? guideObj;
    public Vector3 cardStartPosition;
    public float cardSpace;
    /// <summary>
    /// The card each seat took, by position on the board. SelectSunCard fills it, EndSunGame reads
    /// it to find the slot for each month, and StartSunGame empties it.
    /// </summary>
    public readonly Dictionary<eDISPLAY_TYPE, int> selectedCardIdx = new();

    public void StartSunGame()
    {
        for (int i = 0; i < cardList.Count; i++)
        {
            // A copy for the click handler. The loop variable is shared by all closures, so
            // capturing it would make every card report the count after the loop.
            int position = i;
            var c = cardList[i];
            // Old listeners go first, or a board started twice would call the layer twice per
            // click.
            c.button?.OnClick.RemoveAllListeners();
            c.button?.OnClick.AddListener(() => Table.Layer<SunGameLayer>()?.OnClickCard(position));
            // Running moves and turns must end before the reset below, or they would go on
            // overwriting position and scale.
            Tweens.Kill(c);
            c.StopAllRoutines();
            // With the values from Build, a start of -220 and a space of 110, the cards stand at x
            // = -220, -110, 0, 110 and 220.
            c.Transform.LocalPosition = new Vector3(cardStartPosition.X + cardSpace * i, cardStartPosition.Y, 0);
            c.Transform.LocalScale = Vector3.One;
            c.myHwatuID = 0;
            c.cardState = SunGameCard.SUN_GAME_CARD_STATE.Back;
            TableKit.SetCard(c.cardImage, tHWATU_ID.BACK.id);
            TableKit.Show(c.pcShortKeyObj, InGameScene.IsPcBuild);
            TableKit.Show(c.cardAnimObj, true);
        }
        selectedCardIdx.Clear();
        foreach (var r in resultList) r.ResetResult();
        TableKit.Show(guideObj, true);
        Table.Audio.PlaySfx("SfxVushiSun");
    }

    public void SelectSunCard(eDISPLAY_TYPE seat, int idx, List<short>? hwatuIdList)
    {
        if (idx < 0 || idx >= cardList.Count) throw new ArgumentOutOfRangeException(nameof(idx), idx, "no such pick card");
        if (seat == eDISPLAY_TYPE.MY)
        {
            TableKit.Show(guideObj, false);
            if (InGameScene.IsPcBuild) foreach (var c in cardList) TableKit.Show(c.pcShortKeyObj, false);
        }
        // Records the pick and refuses a second one for the same seat in one step.
        if (!selectedCardIdx.TryAdd(seat, idx)) throw new InvalidOperationException($"a second pick for seat {seat}");
        var card = cardList[idx];
        TableKit.Show(card.pcShortKeyObj, false);
        // Last among its siblings, so the card passes over the other cards and the slots on its
        // way.
        card.Transform.SiblingIndex = card.Transform.Parent!.ChildCount - 1;
        var result = resultList[(int)seat];
        // Card and slot are both children of the board, so their local positions can be blended
        // directly.
        var from = card.Transform.LocalPosition;
        var to = result.Transform.LocalPosition;
        Tweens.Value(card, 0f, 1f, Const.ANIM_CARD_MOVE_TO, t => card.Transform.LocalPosition = Vector3.Lerp(from, to, t))
            .SetEase(Ease.InOutCubic)
            .OnComplete(() =>
            {
                // Runs when the card arrives. Flip returns false if the result has already turned
                // this card, and the month set there is then kept. Four ids share a month: id 13
                // gives 13 / 4 = 3, shown as the fourth month.
                if (hwatuIdList != null && idx < hwatuIdList.Count && card.Flip((byte)hwatuIdList[idx], 0))
                    result.SetMonth(hwatuIdList[idx] / 4, Const.DELAY_MONTH);
            });
        TableKit.Show(card.cardAnimObj, false);
    }

    /// <summary>The reveal; the queue is held from now until 1.9 seconds later whatever the board does.</summary>
    public float EndSunGame(long winGsn, List<short>? hwatuIdList)
    {
        foreach (var c in cardList) TableKit.Show(c.cardAnimObj, false);
        TableKit.Show(guideObj, false);
        var winner = Table.Seats?.GetDisplayType(winGsn) ?? eDISPLAY_TYPE.NONE;
        if (winner == eDISPLAY_TYPE.NONE) throw new InvalidOperationException($"no seat for winner {winGsn}");
        if (hwatuIdList != null)
        {
            // Picked cards that are still face down turn first, after 0.3 seconds, and their
            // months appear at 0.3 + 0.3 = 0.6 seconds. Cards turned at UPDATE are skipped because
            // Flip returns false.
            foreach (var (seat, idx) in selectedCardIdx)
            {
                if (idx >= hwatuIdList.Count) continue;
                if (cardList[idx].Flip((byte)hwatuIdList[idx], Const.DELAY_MONTH))
                    resultList[(int)seat].SetMonth(hwatuIdList[idx] / 4, Const.DELAY_MONTH + Const.ANIM_CARD_FLIP);
            }
        }
        if ((int)winner < resultList.Count) resultList[(int)winner].StartSunMark(0.9f);
        // Turns the cards nobody picked, after 1.4 seconds. It has to follow the loop over the
        // picks: those cards already count as Front, so this later delay does not touch them.
        if (hwatuIdList != null)
            for (int i = 0; i < cardList.Count && i < hwatuIdList.Count; i++)
                cardList[i].Flip((byte)hwatuIdList[i], 1.4f);
        var from = Table.Scene.fromGRC;
        from.EnableMsgQueue(false, 0);
        // The round's music effect ends with the reveal.
        TableKit.Music.StopSfx("SfxVushiSun");
        // Resumed by the table's own clock, not by the sun-mark routine, so a missing slot or a
        // closed board can never leave the queue paused; the resume ends this pause only.
        from.EnableMsgQueue(true, 1.9f, from.MsgQueueHold);
        // The moment the last card has finished turning: 1.4 seconds of delay plus 0.3 of flip.
        return 1.7f;
    }

    public static SceneObject Build(Transform parent)
    {
        var board = TableKit.Ui("SunChoice", parent, new Vector2(1280, 720));
        // As a raycast target the dim layer catches taps beside the cards before they reach what
        // lies behind the board.
        TableKit.Box(board.Transform, "Dim", new Vector2(1280, 720), Vector2.Zero, Color.FromBytes(0, 0, 0, 140)).RaycastTarget = true;
        var game = board.AddComponent<SunGame>();
        game.cardSpace = 110;
        game.cardStartPosition = new Vector3(-220, 20, 0);
        TableKit.Label(board.Transform, "선 정하기", new Vector2(0, 170), 34);
        game.guideObj = TableKit.Label(board.Transform, "패를 한 장 선택해 주세요.", new Vector2(0, -110), 24).SceneObject;
        var slots = new[] { new Vector2(0, -220), new Vector2(0, 250), new Vector2(-400, 250) };
        // The loop index doubles as the eDISPLAY_TYPE value: slot 0 at the bottom is the player's
        // own, 1 is at the top and 2 at the top left.
        for (int s = 0; s < 3; s++)
        {
            var slot = TableKit.Ui($"Result {(eDISPLAY_TYPE)s}", board.Transform, Card.Size, slots[s]);
            var r = slot.AddComponent<SunResult>();
            r.isMy = s == 0;
            r.monthObject = TableKit.Box(slot.Transform, "Month", new Vector2(70, 28), new Vector2(80, 0), Color.FromBytes(62, 39, 35, 220)).SceneObject;
            r.monthText = TableKit.Label(r.monthObject.Transform, "", Vector2.Zero, 18, null, new Vector2(70, 28));
            r.sunMark = TableKit.Box(slot.Transform, "Sun", new Vector2(40, 40), new Vector2(-70, 0), Color.FromBytes(198, 40, 40)).SceneObject;
            TableKit.Label(r.sunMark.Transform, "선", Vector2.Zero, 22, null, new Vector2(40, 40));
            r.monthObject.SetActive(false);
            r.sunMark.SetActive(false);
            game.resultList.Add(r);
        }
        // Cards are created without a position of their own; StartSunGame lays them out and
        // attaches the clicks.
        for (int i = 0; i < Const.CARD_COUNT; i++)
        {
            var o = TableKit.Ui($"Card {i}", board.Transform, Card.Size);
            var c = o.AddComponent<SunGameCard>();
            c.cardImage = o.AddComponent<Image>();
            c.cardImage.Sprite = CardArt.Sprite(tHWATU_ID.BACK.id);
            c.button = o.AddComponent<Button>();
            c.button.TargetGraphic = c.cardImage;
            c.cardAnimObj = TableKit.Box(o.Transform, "Glow", new Vector2(Card.Size.X, 6), new Vector2(0, -Card.Size.Y / 2 - 8), Color.FromBytes(255, 235, 59)).SceneObject;
            // The hint counts from 1, while the index sent to the server counts from 0.
            c.pcShortKeyObj = TableKit.Label(o.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, -70), 20).SceneObject;
            game.cardList.Add(c);
        }
        return board;
    }
}

public sealed class SunGameCard : Behaviour
{
    public enum SUN_GAME_CARD_STATE { Back = 0, Front = 1 }

    public Image? cardImage;
    public SceneObject? cardAnimObj, pcShortKeyObj;
    public Button? button;
    public byte myHwatuID;
    public SUN_GAME_CARD_STATE cardState { get; set; }

    /// <summary>Turns the card to <paramref name="id"/> after the delay; false when it already shows its face.</summary>
    public bool Flip(byte id, float delay)
    {
        if (cardState == SUN_GAME_CARD_STATE.Front) return false;
        myHwatuID = id;
        // Changes at the call, not when the face appears, so a second Flip during the delay is
        // already refused.
        cardState = SUN_GAME_CARD_STATE.Front;
        var t = Transform;
        // Narrows the card to zero width, swaps the picture while nothing of it can be seen, then
        // widens it again.
        Tweens.Value(this, 1f, 0f, 0.15f, v => t.LocalScale = new Vector3(v, 1, 1)).SetDelay(delay).OnComplete(() =>
        {
            TableKit.SetCard(cardImage, myHwatuID);
            Tweens.Value(this, 0f, 1f, 0.15f, v => t.LocalScale = new Vector3(v, 1, 1));
        });
        return true;
    }

    public void OnClickShortKey()
    {
        // The key works only while its hint is shown, so it goes dead once this card is taken or
        // the player has picked. It raises the button's own click and so passes the same canClick
        // gate.
        if (button != null && button.OnClick.ListenerCount > 0 && TableKit.Shown(pcShortKeyObj)) button.OnClick.Invoke();
    }
}

public sealed class SunResult : TableBehaviour
{
    public SceneObject? monthObject, sunMark;
    public Text? monthText;
    public bool isMy;
    public int month = -1;

    public void ResetResult()
    {
        // Must come before the hiding, or a delayed label or sun mark from the last round would
        // appear on the new board.
        StopAllRoutines();
        TableKit.Show(monthObject, false);
        TableKit.Show(sunMark, false);
        month = -1;
    }

    /// <summary>Shows the month label (month 0 to 11) after the delay.</summary>
    public void SetMonth(int monthIndex, float delay)
    {
        month = monthIndex;
        // The text is set at once but stays unseen until the routine shows its box. MonthNames
        // counts from 1, hence the + 1; an index outside 0 to 11 gives an empty label.
        if (monthText != null) monthText.Value = monthIndex is >= 0 and < 12 ? MonthNames.Of(monthIndex + 1) : "";
        StartRoutine(ShowLater(monthObject, delay));
    }

    public void StartSunMark(float delay) => StartRoutine(SunMark(delay));

    private IEnumerator SunMark(float delay)
    {
        yield return new WaitForSeconds(delay);
        // This runs on the winner's slot, so isMy tells whether the player won, and any other slot
        // means the player lost.
        Table.Layer<CharacterLayer>()?.ShowSunCharacter(isMy ? eCHARACTER_TRIGGER.SUN_WIN : eCHARACTER_TRIGGER.SUN_LOSE);
        Table.Audio.PlaySfx(isMy ? "SfxSunGood" : "SfxSunBad");
        TableKit.Show(sunMark, true);
        sunMark?.KillTweens();
        Table.Audio.PlaySfx("SfxSunResult");
    }

    private static IEnumerator ShowLater(SceneObject? o, float delay)
    {
        yield return new WaitForSeconds(delay);
        TableKit.Show(o, true);
    }
}
