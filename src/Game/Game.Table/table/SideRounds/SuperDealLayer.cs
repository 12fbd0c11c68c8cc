/*
 * Runs the super deal side round: it deals up to five face-down bonus cards, takes the chooser's
 * pick, reject or timeout, and plays out the result. Messages reach SuperDealLayer.MsgSuperDeal,
 * which opens the board and passes them to SuperDeal; clicks travel back from the board and its
 * cards to the layer, which sends the answer. The board plays one timed clip at a time and pauses
 * the table's message queue for the shuffle, the reveal and the reject notice, so each Hold needs
 * a Release. The countdown starts when the shuffle ends, not when the offer arrives. SuperDealIcon
 * stands apart and borrows just the captions and the check of valid kinds.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.SideRounds;

/// <summary>
/// The values 0 to 4 are card positions: SuperDealEnd casts the picked index straight to this enum,
/// and the clip name is "open" plus the number. Renumbering them would reveal the wrong card.
/// </summary>
public enum eSUPER_DEAL_ANIMATION_STATE { CARD0_OPEN = 0, CARD1_OPEN = 1, CARD2_OPEN = 2, CARD3_OPEN = 3, CARD4_OPEN = 4, START = 10, REJECT_NOTICE = 100, CARD_CHOICE = 200 }

/// <summary>
/// The super deal: the chooser picks one of the face-down bonus cards or rejects; the others
/// watch. One answer goes back per offer, and only from the chooser's table.
/// </summary>
public sealed class SuperDealLayer : InGameLayer<SuperDealLayer>
{
    public readonly InGamePopupPrefab superDealPrefab = new();
    public SC_Request? request { get; private set; }
    /// <summary>
    /// Set by TakeAnswer, cleared by a READY that carries cards and by SUPERDEAL_END. The board
    /// reads it too, so as not to unlock its buttons after an answer.
    /// </summary>
    public bool isSendSuperDeal;

    /// <summary>
    /// Null while the popup is closed, so callers must allow for a missing board.
    /// </summary>
    public SuperDeal? Board => superDealPrefab.isOpen ? superDealPrefab.instance?.GetComponent<SuperDeal>() : null;
    private bool IsChooser => request?.Superdeal is { } s && Table.Scene.IsMyGsn(s.Gsn);

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.SUPERDEAL;
    public override bool NeedDarkBG() => true;
    public override void OnClickBG() { }

    protected override void Awake()
    {
        base.Awake();
        layerBG ??= TableKit.Ui("LayerBG", Transform, Vector2.Zero);
        // Set before Start registers the receiver, because the first READY message opens this
        // prefab.
        superDealPrefab.prefab = SuperDeal.Build;
    }

    protected override void Start()
    {
        // Outside landscape the layer shrinks to 0.8, which makes the 1280x720 board 1024x576.
        Transform.LocalScale = Table.Scene.IsLandScape() ? Vector3.One : new Vector3(0.8f);
        Table.Scene.fromGRC.RegistReceiver(eSC_TYPE.SuperDeal, MsgSuperDeal);
    }

    /// <summary>
    /// Keeps the whole request, since the later answer needs its Serial and the timer its Gsn and
    /// Timer. A request without Superdeal still replaces the stored one, after which IsChooser is
    /// false and StartTimer does nothing.
    /// </summary>
    public float MsgSuperDeal(SC_Request req)
    {
        request = req;
        var s = req.Superdeal;
        if (s == null) return 0;
        switch (s.Command)
        {
            case eSUPERDEAL_COMMAND.READY:
                if (!superDealPrefab.isOpen) OpenPrefab(superDealPrefab);
                if (Board is { } board)
                {
                    bool me = Table.Scene.IsMyGsn(s.Gsn);
                    // Only a READY with a card list opens a new round of answering. One without it
                    // leaves the flag alone, and StartSuperDeal returns at once on the null list.
                    if (s.__isset.cardList && s.CardList != null) isSendSuperDeal = false;
                    board.StartSuperDeal(me, s.__isset.cardList ? s.CardList : null);
                }
                break;
            case eSUPERDEAL_COMMAND.SUPERDEAL_END:
                if (Board is { } b)
                {
                    isSendSuperDeal = false;
                    b.SuperDealEnd(s.Select, s.Index);
                    // The flag was just cleared, so a countdown left running could still reach
                    // SuperDealTimeOut and send an answer for a finished offer.
                    Table.Effects.StopAllTimer();
                }
                break;
        }
        return 0;
    }

    /// <summary>The chooser's countdown, once the shuffle ends; it answers only on the chooser's own table.</summary>
    public void StartTimer()
    {
        var s = request?.Superdeal;
        if (s == null) return;
        // Without seats the type is NONE, which matches no case below, so no countdown starts.
        var seat = Table.Seats?.GetDisplayType(s.Gsn) ?? eDISPLAY_TYPE.NONE;
        var effects = Table.Effects;
        switch (seat)
        {
            case eDISPLAY_TYPE.OTHER:
                effects.StartTimer(eTIMER_TYPE.OTHER_SUPER_DEAL, null, null, s.Timer);
                break;
            case eDISPLAY_TYPE.NEXT:
                effects.StartTimer(eTIMER_TYPE.NEXT_SUPER_DEAL, null, null, s.Timer);
                break;
            case eDISPLAY_TYPE.MY:
                // The request cannot be null here, because s was read from it and checked above.
                Table.Scene.toGRC.SendAnsAck(request!);
                // Only the chooser's own countdown gets a callback; the other two seats pass null,
                // so their timers running out sends nothing.
                effects.StartTimer(eTIMER_TYPE.MY_SUPER_DEAL, SuperDealTimeOut, null, s.Timer);
                break;
        }
    }

    /// <summary>Marks the offer answered; false when it already was, or when this table is not the chooser's.</summary>
    private bool TakeAnswer()
    {
        // Test and set happen together, so whichever comes first of a card click, a reject and a
        // timeout sends, and the later ones get false. A true result also proves that request is
        // not null, which the callers rely on when they read Serial.
        if (isSendSuperDeal || !IsChooser) return false;
        isSendSuperDeal = true;
        return true;
    }

    public void SelectSuperDealCard(int index)
    {
        Table.Audio.PlaySfx("SfxSuperDealChoiceCardBtn");
        // The first flag marks a reject and the second a timeout; a pick sends both as false along
        // with the card's position. The position is the card's place on the board, not its kind.
        if (TakeAnswer()) Table.Scene.toGRC.SendSuperDeal(false, false, index, request!.Serial);
        // Locks the board even when TakeAnswer refused, so no further clicks come from it.
        Board?.SetInteractable(false);
    }

    public void SuperDealReject()
    {
        TableKit.Music.StopBgm();
        Table.Audio.PlaySfx("SfxSuperDealRejectBtn");
        if (TakeAnswer()) Table.Scene.toGRC.SendSuperDeal(true, false, 0, request!.Serial);
        Board?.SetInteractable(false);
    }

    public void SuperDealTimeOut()
    {
        // The chooser gave no position, so 0 goes with the timeout flag, just as a reject sends 0.
        if (TakeAnswer()) Table.Scene.toGRC.SendSuperDeal(false, true, 0, request!.Serial);
        Board?.SetInteractable(false);
    }

    public override void CleanUp()
    {
        if (superDealPrefab.isOpen) ClosePrefab(superDealPrefab);
    }
}

/// <summary>The super-deal board; its clips are timed here, and a pause it holds ends with the board.</summary>
public sealed class SuperDeal : TableBehaviour
{
    public static class Clip
    {
        /// <summary>
        /// Lengths of the clips, which also set how long the queue stays paused. For the chooser
        /// the buttons unlock after Shuffle plus CardChoice, 1.2 + 0.3 = 1.5, while the countdown
        /// already starts at 1.2.
        /// </summary>
        public const float Shuffle = 1.2f, CardChoice = 0.3f, Reveal = 1.2f, RejectNotice = 1.0f;
    }

    /// <summary>
    /// Also serves as the list of valid kinds: IsCardKind looks here, and a kind without an entry
    /// gets no card face, no reveal and no icon. A new kind needs its caption in Caption as well,
    /// which calculates from the enum's number: 1 gives X2, 21 gives pig +1 and 31 gives bonus +1.
    /// </summary>
    public static readonly IReadOnlyDictionary<eSUPERDEAL_CARD, string> Texts = new Dictionary<eSUPERDEAL_CARD, string>
    {
        [eSUPERDEAL_CARD.NEXT_2TIMES] = "다음 판 X2배로 게임이 진행 됩니다.",
        [eSUPERDEAL_CARD.NEXT_3TIMES] = "다음 판 X3배로 게임이 진행 됩니다.",
        [eSUPERDEAL_CARD.NEXT_4TIMES] = "다음 판 X4배로 게임이 진행 됩니다.",
        [eSUPERDEAL_CARD.NEXT_5TIMES] = "다음 판 X5배로 게임이 진행 됩니다.",
        [eSUPERDEAL_CARD.NEXT_6TIMES] = "다음 판 X6배로 게임이 진행 됩니다.",
        [eSUPERDEAL_CARD.CHANGE_SUN] = "다음 판 선이 교체 됩니다.",
        [eSUPERDEAL_CARD.PIG_PLUS1] = "7월 돼지 패 획득 시 1점이 적용됩니다.",
        [eSUPERDEAL_CARD.PIG_PLUS2] = "7월 돼지 패 획득 시 2점이 적용됩니다.",
        [eSUPERDEAL_CARD.PIG_PLUS3] = "7월 돼지 패 획득 시 3점이 적용됩니다.",
        [eSUPERDEAL_CARD.BONUS_PLUS1] = "다음 판에 보너스 1피가 추가됩니다.",
        [eSUPERDEAL_CARD.BONUS_PLUS2] = "다음 판에 보너스 2피가 추가됩니다.",
        [eSUPERDEAL_CARD.BONUS_PLUS3] = "다음 판에 보너스 3피가 추가됩니다.",
    };

    public static bool IsCardKind(eSUPERDEAL_CARD kind) => Texts.ContainsKey(kind);

    /// <summary>The short face caption of a kind.</summary>
    public static string Caption(eSUPERDEAL_CARD kind) => kind switch
    {
        >= eSUPERDEAL_CARD.NEXT_2TIMES and <= eSUPERDEAL_CARD.NEXT_6TIMES => $"X{(int)kind + 1}배",
        eSUPERDEAL_CARD.CHANGE_SUN => "선 교체",
        >= eSUPERDEAL_CARD.PIG_PLUS1 and <= eSUPERDEAL_CARD.PIG_PLUS3 => $"돼지 +{(int)kind - 20}점",
        >= eSUPERDEAL_CARD.BONUS_PLUS1 and <= eSUPERDEAL_CARD.BONUS_PLUS3 => $"보너스 +{(int)kind - 30}피",
        _ => "",
    };

    public SuperDealTitle? superDealTitle;
    public SuperDealTextNotice? superDealTextNotice;
    public Transform? superdealCardContainer;
    public readonly List<SuperDealCard> superdealCardList = new();
    public SceneObject? superDealChoiceEffet;
    public Button? superDealRejectBtn;
    public readonly List<SceneObject> listKey = new();
    /// <summary>
    /// The offered kinds by card position: entry i is the face of superdealCardList[i]. Despite the
    /// name it is filled in sorted order, and SuperDealEnd may then swap two entries.
    /// </summary>
    public readonly List<eSUPERDEAL_CARD> randomCardList = new();
    /// <summary>
    /// Set by StartSuperDeal and kept for the clip end events and SuperDealEnd, which are not told
    /// whose offer it is.
    /// </summary>
    public bool isMe;
    public string animatorLastTriggerName = "";
    /// <summary>
    /// How many kinds were offered. It may differ from the number of cards built, so loops that use
    /// it check both bounds.
    /// </summary>
    public int cardListCount;
    /// <summary>Whether this board paused the table's queue and still owes the resume.</summary>
    public bool holdsQueue { get; private set; }

    private InGameFromGRC From => Table.Scene.fromGRC;

    /// <summary>
    /// Identifies the pause taken by Hold; Release hands it back so that only that pause is ended.
    /// </summary>
    private int queueHold;

    private void Hold()
    {
        holdsQueue = true;
        var from = From;
        from.EnableMsgQueue(false, 0);
        // Read after the pause is made, so that the value belongs to this pause and not to an
        // earlier one.
        queueHold = from.MsgQueueHold;
    }

    private void Release()
    {
        // Makes repeated calls harmless: a clip's end, OnDisable and OnDestroy may each call this
        // for the same pause.
        if (!holdsQueue) return;
        // Cleared before the queue resumes, so that a new Hold taken during the resume would not
        // be wiped out afterwards.
        holdsQueue = false;
        // Ends only this board's own pause, never one taken after it. A table that closed first took its queue along.
        if (Table.Scene is { IsAlive: true } scene) scene.fromGRC.EnableMsgQueue(true, 0, queueHold);
        else AppLog.Info("No table for SuperDeal.Release: the table closed first, its queue with it");
    }

    protected override void OnDisable()
    {
        // Killing the clip also drops its end event, which would have resumed the queue, so
        // Release has to follow here.
        Tweens.Kill(this);
        Release();
    }

    protected override void OnDestroy() => Release();

    public void StartSuperDeal(bool me, List<eSUPERDEAL_CARD>? cardList)
    {
        // A null list changes nothing and takes no pause. An empty one still runs the shuffle,
        // with every card hidden.
        if (cardList == null) return;
        // Paused until the shuffle ends, so that the result waits in the queue instead of cutting
        // into the clip.
        Hold();
        isMe = me;
        TableKit.Music.PlayBgm("BgmSuperDealBGM", true);
        TableKit.Show(superDealTitle?.SceneObject, false);
        superDealTextNotice?.SetText("수락 시 패를 선택해 주세요.");
        SetInteractable(false);
        for (int i = 0; i < superdealCardList.Count; i++)
        {
            var c = superdealCardList[i];
            // An open board is reused for the next offer, so the changes SuperDealEnd made are
            // undone: the picked card returns to its place among its siblings, face down, and
            // cards hidden by a reject come back.
            c.Transform.SiblingIndex = i;
            c.revealed = false;
            c.SceneObject.SetActive(true);
        }
        superDealTitle?.SetTitle(me);
        // The chooser sees the title at once; watchers get theirs from OBB_SuffleCardAnimationEnd,
        // after the shuffle.
        TableKit.Show(superDealTitle?.SceneObject, me);
        TableKit.Show(superDealRejectBtn?.SceneObject, me);
        TableKit.Show(superDealTextNotice?.SceneObject, me);
        randomCardList.Clear();
        randomCardList.AddRange(SortCard(cardList));
        cardListCount = randomCardList.Count;
        for (int i = 0; i < superdealCardList.Count; i++)
        {
            TableKit.Show(superdealCardList[i].SceneObject, i < cardListCount);
            // Sets the caption while the face is still hidden; it shows only once revealed is set.
            if (i < cardListCount) superdealCardList[i].SetFrontCardImage(randomCardList[i]);
        }
        PlaySuperDealAnimation(eSUPER_DEAL_ANIMATION_STATE.START);
    }

    public void SetInteractable(bool on)
    {
        if (superDealRejectBtn != null) superDealRejectBtn.Interactable = on;
        foreach (var c in superdealCardList) c.interactable = on;
    }

    /// <summary>Sets the board's clip; each clip's end event fires on this board's own timer.</summary>
    public void PlaySuperDealAnimation(eSUPER_DEAL_ANIMATION_STATE state)
    {
        // Drops the previous clip together with its end event. A clip that replaces one holding
        // the queue must therefore lead to a Release of its own.
        Tweens.Kill(this);
        switch (state)
        {
            case >= eSUPER_DEAL_ANIMATION_STATE.CARD0_OPEN and <= eSUPER_DEAL_ANIMATION_STATE.CARD4_OPEN:
                // Position 3, for example, gives "open3".
                animatorLastTriggerName = "open" + (int)state;
                ShowKeys(false);
                Tweens.DelayedCall(this, Clip.Reveal, OBB_SuperDealAnimationEnd);
                break;
            case eSUPER_DEAL_ANIMATION_STATE.START:
                animatorLastTriggerName = "open";
                ShowKeys(false);
                Tweens.DelayedCall(this, Clip.Shuffle, OBB_SuffleCardAnimationEnd);
                break;
            case eSUPER_DEAL_ANIMATION_STATE.REJECT_NOTICE:
                animatorLastTriggerName = "RejectNotice";
                ShowKeys(false);
                Tweens.DelayedCall(this, Clip.RejectNotice, OBB_SuperDealAnimationEnd);
                break;
            case eSUPER_DEAL_ANIMATION_STATE.CARD_CHOICE:
                animatorLastTriggerName = "CardChoice";
                ShowKeys(true);
                Tweens.DelayedCall(this, Clip.CardChoice, OBB_SuperDealChoiceAnimationEnd);
                break;
        }
    }

    private void ShowKeys(bool show)
    {
        foreach (var k in listKey) TableKit.Show(k, show);
    }

    /// <summary>
    /// Resumes the queue first, since the result can only arrive through it. Then the chooser goes
    /// on to the choice clip while watchers get their title, and the countdown starts on both
    /// sides.
    /// </summary>
    public void OBB_SuffleCardAnimationEnd()
    {
        Release();
        if (isMe) PlaySuperDealAnimation(eSUPER_DEAL_ANIMATION_STATE.CARD_CHOICE);
        else TableKit.Show(superDealTitle?.SceneObject, true);
        Table.Layer<SuperDealLayer>()?.StartTimer();
    }

    public void OBB_SuperDealChoiceAnimationEnd()
    {
        // A short countdown can run out during the choice clip. Checking the flag keeps the
        // buttons locked in that case.
        if (isMe && Table.Layer<SuperDealLayer>()?.isSendSuperDeal != true) SetInteractable(true);
    }

    /// <summary>
    /// Ends both the reveal and the reject notice, which each run under a Hold from SuperDealEnd.
    /// </summary>
    public void OBB_SuperDealAnimationEnd() => Release();

    /// <summary>
    /// Plays out the result: a card kind is revealed at index, and REJECT clears the cards away.
    /// Any other value just stops the music and takes no pause.
    /// </summary>
    public void SuperDealEnd(eSUPERDEAL_CARD selectCard, int index)
    {
        TableKit.Music.StopBgm();
        if (IsCardKind(selectCard))
        {
            Hold();
            TableKit.Music.StopSfx();
            Table.Audio.PlaySfx("SfxSuperDealChoiceNotification");
            if (superDealTextNotice != null)
            {
                superDealTextNotice.SetText(Texts[selectCard]);
                TableKit.Show(superDealTextNotice.SceneObject, true);
            }
            // The clamp keeps the count within the list, as IndexOf throws when it reaches past
            // the end. A kind that was not offered gives -1, and then nothing is swapped.
            int j = randomCardList.IndexOf(selectCard, 0, Math.Clamp(cardListCount, 0, randomCardList.Count));
            // The sorted layout need not have the chosen kind at the announced position, so the
            // two kinds trade places before the reveal. With kinds A, B, C laid out and C
            // announced at index 0, j is 2 and the cards become C, B, A.
            if (j >= 0 && j != index && index >= 0 && index < randomCardList.Count)
                (randomCardList[j], randomCardList[index]) = (randomCardList[index], randomCardList[j]);
            for (int i = 0; i < cardListCount && i < superdealCardList.Count; i++) superdealCardList[i].SetFrontCardImage(randomCardList[i]);
            // The limit of 4 guards the cast below: 5 would match no clip, leaving the queue
            // paused, and 10 would be START and run the shuffle again.
            if (index >= 0 && index < superdealCardList.Count && index <= 4)
            {
                var card = superdealCardList[index];
                // Moves the card to the last place among the container's children: with five cards
                // and the effect that is 6 - 1 = 5.
                card.Transform.SiblingIndex = card.Transform.Parent!.ChildCount - 1;
                card.revealed = true;
                if (superDealChoiceEffet != null)
                {
                    superDealChoiceEffet.Transform.LocalPosition = card.Transform.LocalPosition;
                    TableKit.Show(superDealChoiceEffet, true);
                }
                PlaySuperDealAnimation((eSUPER_DEAL_ANIMATION_STATE)index);
            }
            else
            {
                // No card to reveal at that position: nothing will end the clip, so resume now.
                Release();
            }
            TableKit.Show(superDealTitle?.SceneObject, false);
            TableKit.Show(superDealRejectBtn?.SceneObject, false);
        }
        else if (selectCard == eSUPERDEAL_CARD.REJECT)
        {
            Hold();
            // The chooser already heard a sound on pressing the button in SuperDealReject, so this
            // one is for the watchers.
            if (!isMe) Table.Audio.PlaySfx("SfxSuperDealRejectNotification");
            PlaySuperDealAnimation(eSUPER_DEAL_ANIMATION_STATE.REJECT_NOTICE);
            TableKit.Show(superDealTitle?.SceneObject, false);
            TableKit.Show(superDealTextNotice?.SceneObject, false);
            foreach (var c in superdealCardList) TableKit.Show(c.SceneObject, false);
            TableKit.Show(superDealRejectBtn?.SceneObject, false);
        }
    }

    /// <summary>The offered kinds in ascending value, the order the cards are laid out in.</summary>
    public static List<eSUPERDEAL_CARD> SortCard(IEnumerable<eSUPERDEAL_CARD> list)
    {
        // By the card's number, equal ones in their order.
        var cards = new List<eSUPERDEAL_CARD>(list);
        // Compares and returns positions, not cards, which is why the loop looks each one up
        // again. Values 31, 1, 21 give the order 1, 2, 0 and so the result 1, 21, 31.
        var order = StableOrder.Of(cards.Count, (a, b) => ((int)cards[a]).CompareTo((int)cards[b]));
        var sorted = new List<eSUPERDEAL_CARD>(order.Length);
        foreach (int i in order) sorted.Add(cards[i]);
        return sorted;
    }

    /// <summary>
    /// Makes the whole board in code and wires it up; the layer's Awake hands this method over as
    /// the popup's prefab.
    /// </summary>
    public static SceneObject Build(Transform parent)
    {
        var board = TableKit.Ui("SuperDeal", parent, new Vector2(1280, 720));
        // The dimmed backdrop covers the whole board and takes the clicks that miss a button,
        // keeping them from whatever lies behind.
        TableKit.Box(board.Transform, "Dim", new Vector2(1280, 720), Vector2.Zero, Color.FromBytes(0, 0, 0, 150)).RaycastTarget = true;
        var sd = board.AddComponent<SuperDeal>();
        sd.superDealTitle = SuperDealTitle.Build(board.Transform);
        sd.superDealTextNotice = TableKit.Label(board.Transform, "", new Vector2(0, -150), 24).SceneObject.AddComponent<SuperDealTextNotice>();
        // The notice was added to the label's own object, so the Text is found on that same
        // object.
        sd.superDealTextNotice.title = sd.superDealTextNotice.SceneObject.GetComponent<Text>();
        var container = TableKit.Ui("Cards", board.Transform, new Vector2(700, 200), new Vector2(0, 30));
        sd.superdealCardContainer = container.Transform;
        // Five cards, to match the states CARD0_OPEN to CARD4_OPEN; a sixth could not be revealed.
        for (int i = 0; i < 5; i++)
        {
            // Copied for the click handler below. A lambda captures the loop variable itself, so
            // with i all the cards would report 5.
            int position = i;
            // Centres sit at -260, -130, 0, 130 and 260, which centres the row and leaves 20
            // between cards 110 wide.
            var o = TableKit.Ui($"Card {i}", container.Transform, new Vector2(110, 160), new Vector2(-260 + 130 * i, 0));
            var card = o.AddComponent<SuperDealCard>();
            var back = o.AddComponent<Image>();
            back.Sprite = CardArt.Sprite(tHWATU_ID.BACK.id);
            card.cardBackButton = o.AddComponent<Button>();
            card.cardBackButton.TargetGraphic = back;
            card.cardBackButton.OnClick.AddListener(() => card.SuperDealCardBtn(position));
            card.cardFrontImage = TableKit.Panel(o.Transform, "Front", new Vector2(110, 160), Vector2.Zero, Color.FromBytes(255, 224, 130));
            // The face covers the whole card, so it must let clicks through to the button on the
            // card itself.
            card.cardFrontImage.RaycastTarget = false;
            card.cardFrontText = TableKit.Label(card.cardFrontImage.Transform, "", Vector2.Zero, 20, Color.FromBytes(62, 39, 35), new Vector2(104, 40));
            card.cardFrontImage.SceneObject.SetActive(false);
            card.pcShortKeyObj = TableKit.Label(o.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, -95), 18).SceneObject;
            sd.listKey.Add(card.pcShortKeyObj);
            sd.superdealCardList.Add(card);
        }
        sd.superDealChoiceEffet = TableKit.Box(container.Transform, "Effect", new Vector2(130, 180), Vector2.Zero, Color.FromBytes(255, 235, 59, 90)).SceneObject;
        sd.superDealChoiceEffet.SetActive(false);
        // The layer is looked up at the click, not while building, when the board is still being
        // put together.
        sd.superDealRejectBtn = TableKit.Button(board.Transform, "거절", new Vector2(0, -230), () => sd.Table.Layer<SuperDealLayer>()?.SuperDealReject(), ButtonStyle.Secondary);
        return board;
    }
}

/// <summary>The board's title: the chooser's call or the watchers' line, each in its own place.</summary>
public sealed class SuperDealTitle : Behaviour
{
    public const string MyTitle = "슈퍼 딜 찬스!", OtherTitle = "상대방이 슈퍼 딜을 고르고 있습니다.";
    public Text? title;
    /// <summary>
    /// The places of the two titles, 30 apart. Build puts the watchers' backing box at the second
    /// one, so a change made to it later would move the text but not the box.
    /// </summary>
    public Vector2 superDealTitleTextMyTransform = new(0, 200), superDealTitleTextOtherTransform = new(0, 230);
    public SceneObject? superDealTitleOtherBack;

    public void SetTitle(bool me)
    {
        if (title != null)
        {
            title.Value = me ? MyTitle : OtherTitle;
            ((RectTransform)title.Transform).AnchoredPosition = me ? superDealTitleTextMyTransform : superDealTitleTextOtherTransform;
        }
        TableKit.Show(superDealTitleOtherBack, !me);
    }

    public static SuperDealTitle Build(Transform parent)
    {
        var o = TableKit.Ui("SuperDealTitle", parent, new Vector2(700, 60));
        var t = o.AddComponent<SuperDealTitle>();
        t.superDealTitleOtherBack = TableKit.Box(o.Transform, "OtherBack", new Vector2(620, 50), t.superDealTitleTextOtherTransform, Color.FromBytes(0, 0, 0, 120)).SceneObject;
        t.title = TableKit.Label(o.Transform, "", t.superDealTitleTextMyTransform, 34, Color.FromBytes(255, 213, 79), new Vector2(700, 50));
        return t;
    }
}

/// <summary>The board's line of text: the call to pick, then the chosen bonus.</summary>
public sealed class SuperDealTextNotice : Behaviour
{
    /// <summary>
    /// Until Build assigns it, SetText does nothing and Value is empty.
    /// </summary>
    public Text? title;
    public string Value => title?.Value ?? "";
    public void SetText(string text)
    {
        if (title != null) title.Value = text;
    }
}

/// <summary>
/// One card: the object itself is the back and the button, and the face is a child laid over it. It
/// holds no rules of its own and passes clicks to the layer.
/// </summary>
public sealed class SuperDealCard : TableBehaviour
{
    public Image? cardFrontImage;
    public Text? cardFrontText;
    public Button? cardBackButton;
    public SceneObject? pcShortKeyObj;
    public eSUPERDEAL_CARD kind = eSUPERDEAL_CARD.UNKNOWN;
    private bool _revealed;

    /// <summary>Shows the face (the reveal) or the back.</summary>
    public bool revealed
    {
        get => _revealed;
        set
        {
            _revealed = value;
            TableKit.Show(cardFrontImage?.SceneObject, value);
        }
    }

    public bool interactable
    {
        get => cardBackButton?.Interactable ?? false;
        set
        {
            if (cardBackButton != null) cardBackButton.Interactable = value;
            // On PC the shortcut label comes and goes with the button, so it shows only while the
            // card can be picked.
            if (InGameScene.IsPcBuild) TableKit.Show(pcShortKeyObj, value);
        }
    }

    public void SetFrontCardImage(eSUPERDEAL_CARD k)
    {
        // An invalid kind leaves the former kind and caption in place.
        if (!SuperDeal.IsCardKind(k)) return;
        kind = k;
        if (cardFrontText != null) cardFrontText.Value = SuperDeal.Caption(k);
    }

    /// <summary>
    /// The index is the position fixed in Build, so it stays right when SuperDealEnd swaps kinds
    /// between cards.
    /// </summary>
    public void SuperDealCardBtn(int index) => Table.Layer<SuperDealLayer>()?.SelectSuperDealCard(index);
}

/// <summary>The bonus in force for this hand, on the table background.</summary>
public sealed class SuperDealIcon : TableBehaviour
{
    public Image? iconImage;
    public Text? iconText;
    public eSUPERDEAL_CARD shown = eSUPERDEAL_CARD.UNKNOWN;

    /// <summary>
    /// CHANGE_SUN is the one valid card kind without an icon.
    /// </summary>
    public static bool HasIcon(eSUPERDEAL_CARD kind) => SuperDeal.IsCardKind(kind) && kind != eSUPERDEAL_CARD.CHANGE_SUN;

    /// <summary>
    /// With isAttached true only the content is updated; otherwise the sound and the pop follow. A
    /// kind without an icon leaves the former kind and text as they were.
    /// </summary>
    public void ShowSuperDealIcon(eSUPERDEAL_CARD kind, bool isAttached)
    {
        if (HasIcon(kind))
        {
            shown = kind;
            if (iconText != null) iconText.Value = SuperDeal.Caption(kind);
        }
        if (isAttached) return;
        Table.Audio.PlaySfx("SfxSuperDealIcon");
        var t = Transform;
        // Ends an earlier pop first, as two tweens would both write the scale. The new one belongs
        // to the same object, so this call can stop it in turn, and it shrinks the icon from 1.5
        // to 1 over 0.4.
        SceneObject.KillTweens();
        t.LocalScale = new Vector3(1.5f);
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v), 1f, 0.4f, SceneObject);
    }

    public static SuperDealIcon Build(Transform parent, Vector2 at)
    {
        var img = TableKit.Panel(parent, "SuperDealIcon", new Vector2(150, 56), at, Color.FromBytes(255, 213, 79));
        // The icon is for display only and must not catch clicks meant for the table.
        img.RaycastTarget = false;
        var icon = img.SceneObject.AddComponent<SuperDealIcon>();
        icon.iconImage = img;
        icon.iconText = TableKit.Label(img.Transform, "", Vector2.Zero, 20, Color.FromBytes(62, 39, 35), new Vector2(146, 50));
        return icon;
    }
}
