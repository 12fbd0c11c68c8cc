/*
 * Runs the hand's mission from its announcement to its outcome. MsgSetMission stores the mission,
 * shows the container for its type and either plays the opening or jumps to its end. While the
 * opening runs, isMoving is true and MsgSetMissionUpdate parks updates in updateRequest; the end
 * of the move, reported by an animation event or a delayed call, replays the parked one. An
 * applied update is compared with missionUpdate, the one before it, and drives the cards, the
 * stamp, the seats' success flags and the money notice. Reset must run between hands, because
 * MsgSetMission itself does not clear missionCard or missionUpdate.
 */
using Matgo.Engine;
using Matgo.RoomProtocol;
using Matgo.Core;

namespace Matgo.Game.InGame.Mission;

/// <summary>
/// The mission panel: the hand's mission cards and multiplier, who took each card, the outcome and
/// its money notice. Updates that arrive while the panel opens are held and the latest is applied
/// when it has moved into place.
/// </summary>
public sealed partial class MissionPopup : TableBehaviour, IAnimationEventReceiver
{
    public const string OpenClip = "Mission_Open", MoveClip = "Mission_Move", VerticalSuffix = "_Vertical";
    /// <summary>
    /// PcMoveWait takes the place of the move clip's length where that clip is skipped; ResumeDelay
    /// is handed to the message queue when the mission's pause ends.
    /// </summary>
    public const float PcMoveWait = 0.3f, ResumeDelay = 1.0f;

    /// <summary>The running table's panel, for code outside the table (a part of the table asks its own).</summary>
    public static MissionPopup? Instance => InGameTable.Current?.MissionPanel;

    public SC_MissionInfo missionInfo = new() { Type = eMISSION_TYPE.UNKNOWN };
    /// <summary>
    /// The last applied update. UpdateArrow reads the old card states from it, so it is replaced
    /// after an update has been applied, not before.
    /// </summary>
    public SC_MissionUpdate missionUpdate = new();
    public MissionResult? resultComponent;
    public CardControl? cardComponent;
    public bool isKungjjakAppear, isKungjjak, isMoving;
    public Kungjjak? kungjjakComponent;
    /// <summary>
    /// Card ids that MissionLayer.IsMissionCard looks up. It stays empty for a FIRSTCOME mission,
    /// which is not about particular cards.
    /// </summary>
    public readonly HashSet<int> missionCard = new();
    public (Sprite Digit, Sprite Sign)? multiSpriteList;
    /// <summary>
    /// Room for one held update: a later one overwrites it, and a new mission or Reset drops it.
    /// </summary>
    public SC_MissionUpdate? updateRequest;
    public AnimationPlayer? animInfo;
    /// <summary>
    /// Wait returned for a one-by-one notice; 0 when the current update took no new card.
    /// </summary>
    public float oneCardNotiValue;
    public bool isLandscape = true;
    public bool isStampImageDownLoad, isStampAnimationPlay;
    public thStampInfo? stampInfo;

    public SceneObject? missionBack, normalTitleContainer, normalContainer, oneCardContainer, twoCardContainer, threeCardContainer,
        unconditionalContainer, kungjjakContainer, firstComeContainer;
    public readonly List<Sprite> multiSprite = new();
    public readonly List<Sprite> multiXSprite = new();
    public Func<Transform, PostPiece>? piecePrefab;

    /// <summary>The hold the mission's own pause took; its resume ends only that pause.</summary>
    private int pauseHold = -1;

    private ITableAudio Audio => Table.Audio;
    private InGameFromGRC From => Table.Scene.fromGRC;
    private MissionLayer? Layer => Table.Layer<MissionLayer>();
    private bool IsGostop => Table.Seats?.IsGameTypeGostop() == true;
    /// <summary>The PC edition and the Go-Stop table open the panel where it rests: no move clip.</summary>
    public bool SkipsMove => SkipsMoveAt(Table);
    public static bool SkipsMoveAt(InGameTable table) => InGameScene.IsPcBuild || table.GameType == eGAME_TYPE.GOSTOP;
    private static bool MusicOff => SoundManager.Instance is { } s && !s.bgmOnOff;

    protected override void Awake()
    {
        // A panel that is already registered keeps its place; OnDestroy clears the entry only if
        // it still points to this panel.
        Table.MissionPanel ??= this;
        Reset();
        animInfo ??= SceneObject.GetComponent<AnimationPlayer>();
        isLandscape = Table.Scene.IsLandScape();
    }

    protected override void OnDestroy()
    {
        if (table?.MissionPanel == this) table.MissionPanel = null;
    }

    public bool IsKungjjak() => isKungjjak;

    /// <summary>The digit and the sign for multipliers 2 to 9; nothing for any other.</summary>
    public (Sprite Digit, Sprite Sign)? GetMultiSprite(int multi)
    {
        // Digits start at multiplier 2, so 2 reads digit 0 and 9 reads digit 7. The three signs
        // serve 2, 3 and everything from 4 up: multiplier 5 gives digit 3 with sign 2. A sprite
        // list that is too short gives null instead of an index error.
        if (multi is < 2 or > 9 || multiSprite.Count <= multi - 2 || multiXSprite.Count < 3) return null;
        multiSpriteList = (multiSprite[multi - 2], multiXSprite[multi switch { 2 => 0, 3 => 1, _ => 2 }]);
        return multiSpriteList;
    }

    /// <summary>
    /// The suffix is added only when the panel is vertical and the caller says the clip has a
    /// vertical twin; pass false for a clip shared by both layouts.
    /// </summary>
    public string ClipName(string name, bool isLandScapeAni = true) => !isLandscape && isLandScapeAni ? name + VerticalSuffix : name;

    public void StopAnimation(AnimationPlayer? animator, string name, bool isLandScapeAni) =>
        InGameAnimationHandler.Stop(animator, ClipName(name, isLandScapeAni));

    public void PlayAnimation(AnimationPlayer? animator, string name, bool justShow, bool isLandScapeAni = true)
    {
        // With justShow the clip is put straight at its end state, which is how a rebuilt table
        // shows a mission already under way.
        if (justShow) StopAnimation(animator, name, isLandScapeAni);
        else InGameAnimationHandler.Play(animator, ClipName(name, isLandScapeAni));
    }

    public void MsgSetMission(SC_MissionInfo info)
    {
        TableKit.Show(missionBack, true);
        missionInfo = info;
        // A held update belongs to the previous mission and must not be replayed onto this one.
        updateRequest = null;
        if (info.Justshow)
        {
            Layer?.SendToBack();
            // With no opening to wait for, updates that follow are applied at once.
            isMoving = false;
            if (!SkipsMove) StopAnimation(animInfo, MoveClip, true);
        }
        else
        {
            Layer?.BringOverEffects();
            // From here updates are held until OBB_OnMoveToEnd runs, so the opening clip must
            // raise its end event or they stay held.
            isMoving = true;
            PlayAnimation(animInfo, OpenClip, false);
            PlayOpeningSound(info);
        }
        if (info.Type != eMISSION_TYPE.FIRSTCOME)
            foreach (var id in new[] { info.Id1, info.Id2, info.Id3 }) missionCard.Add(id);
        // Cleared before SetUpContainer and read after it, since the flag decides whether the
        // normal title and container or the kungjjak container is shown.
        isKungjjak = false;
        var (container, openClip) = SetUpContainer(info);
        PlayAnimation(container?.GetComponent<AnimationPlayer>(), openClip, info.Justshow);
        TableKit.Show(normalTitleContainer, !isKungjjak);
        TableKit.Show(normalContainer, !isKungjjak);
        TableKit.Show(kungjjakContainer, isKungjjak);
        if (info.StampInfo is { } stamp) LoadStamp(info, stamp);
        if (!isKungjjak) ShowMulti(info);
        Table.Dealer?.SetSubMission();
    }

    private void PlayOpeningSound(SC_MissionInfo info)
    {
        // The order of the tests matters. A one-by-one mission plays the ordinary sound even at
        // multiplier 8, while other types switch to the big one from 6. A kungjjak mission below 6
        // is silent unless the music is off.
        string? clip = info.Type == eMISSION_TYPE.ONEBYONE3 ? "SfxNotifyMission"
            : info.Multi >= 6 ? "SfxNotifyBigMission"
            : info.Type != eMISSION_TYPE.KUNGJJAK || MusicOff ? "SfxNotifyMission" : null;
        if (clip != null) Audio.PlaySfx(clip);
    }

    /// <summary>
    /// Besides returning the container and its opening clip, this sets resultComponent through
    /// TakeResult, which ShowMulti and later updates rely on. An unknown type is reported and
    /// returns no container.
    /// </summary>
    private (SceneObject? Container, string Clip) SetUpContainer(SC_MissionInfo info)
    {
        SceneObject? container;
        string clip;
        switch (info.Type)
        {
            case eMISSION_TYPE.TWO:
                (container, clip) = (twoCardContainer, "Mission_Open_TwoCard");
                TakeResult(container)?.SetCards(info.Id1, info.Id2);
                break;
            case eMISSION_TYPE.THREE:
                (container, clip) = (threeCardContainer, "Mission_Open_ThreeCard");
                TakeResult(container)?.SetCards(info.Id1, info.Id2, info.Id3);
                break;
            case eMISSION_TYPE.NODOUBT:
                (container, clip) = (unconditionalContainer, "Mission_Open_Uncondition");
                TakeResult(container);
                break;
            case eMISSION_TYPE.KUNGJJAK:
                (container, clip) = (kungjjakContainer, "Mission_Open_Kungjjak");
                OpenKungjjak();
                break;
            case eMISSION_TYPE.ONEBYONE3:
                (container, clip) = (oneCardContainer, "Mission_Open_OneCard");
                TakeResult(container)?.SetCards(info.Id1, info.Id2, info.Id3);
                break;
            case eMISSION_TYPE.FIRSTCOME:
                (container, clip) = (firstComeContainer, "Mission_Open_Arrive");
                var come = info.Firstcome;
                // The cast goes from the protocol's enum to the game's by number, so both must
                // keep the same values. Without first-come data the count is 0 and the type
                // UNKNOWN.
                TakeResult(container)?.SetFirstCome(come?.Count ?? 0, (eMISSION_FIRSTCOME_TYPE)(come?.Type ?? RoomProtocol.eMISSION_FIRSTCOME_TYPE.UNKNOWN));
                break;
            default:
                GlobalPopup_0.AssertToChannel(false, "MIS001", "정의되지 않은 미션 정보 : " + info.Type);
                return (null, "");
        }
        return (container, clip);
    }

    private MissionResult? TakeResult(SceneObject? container)
    {
        // Replaces resultComponent even when the container has none, so callers must accept null.
        TableKit.Show(container, true);
        resultComponent = container?.GetComponent<MissionResult>();
        return resultComponent;
    }

    private void ShowMulti(SC_MissionInfo info)
    {
        // A one-by-one mission shows the multiplier on each card, the others once on the result.
        if (resultComponent == null) return;
        if (info.Type == eMISSION_TYPE.ONEBYONE3)
            foreach (var card in resultComponent.cardList) card.SetMultiImage(info.Multi);
        else resultComponent.SetMultiImage(info.Multi);
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        // Clip events are matched by method name, so renaming either method means renaming the
        // event in the clips too. Other events are ignored.
        if (animationEvent.Name == nameof(OBB_OnMissionAppearanceEnd)) OBB_OnMissionAppearanceEnd();
        else if (animationEvent.Name == nameof(OBB_OnMoveToEnd)) OBB_OnMoveToEnd();
    }

    public void OBB_OnMissionAppearanceEnd()
    {
        // Where the move clip is skipped no clip event can report its end, so a delayed call does
        // it.
        if (SkipsMove) Tweens.DelayedCall(this, PcMoveWait, OBB_OnMoveToEnd);
        else PlayAnimation(animInfo, MoveClip, false);
    }

    public void OBB_OnMoveToEnd()
    {
        // Ignores an end that comes after Reset or after a just-show mission has already settled
        // the panel.
        if (!isMoving) return;
        Layer?.SendToBack();
        isMoving = false;
        if (updateRequest is not { } held) return;
        // isMoving is already false and the slot is emptied before the replay; otherwise
        // MsgSetMissionUpdate would park the same update again.
        updateRequest = null;
        MsgSetMissionUpdate(held);
    }

    public float MsgSetMissionUpdate(SC_MissionUpdate update)
    {
        if (isMoving)
        {
            updateRequest = update;
            // The type pattern groups before the && tests, so all three types need a live success
            // to pause. The pause is needed because this call returns 0, and the replay's wait
            // reaches no caller: without it the room's next messages would run on before the
            // outcome is shown.
            if (missionInfo.Type is eMISSION_TYPE.TWO or eMISSION_TYPE.THREE or eMISSION_TYPE.FIRSTCOME && !update.Justshow && update.State == eMISSION_STATE.SUCCESS)
                Pause();
            return 0;
        }
        JustShowNow = update.Justshow;
        if (update.StampInfo is { } stamp) KeepStamp(stamp);
        ApplyByType(update);
        // Stored after ApplyByType, because UpdateArrow must still see the previous card states
        // there.
        missionUpdate = update;
        // UpdateArrow has already marked the seat and shown the notice, so the general success
        // path is skipped to avoid a second one. No pause is left open, since one-by-one missions
        // never take one.
        if (!update.Justshow && missionInfo.Type == eMISSION_TYPE.ONEBYONE3 && oneCardNotiValue > 0) return oneCardNotiValue;
        if (update.State == eMISSION_STATE.SUCCESS) MarkSuccess(update.Success_gsn);
        if (update.Justshow || update.State != eMISSION_STATE.SUCCESS) return 0;
        // Does nothing unless the update was held and paused the queue; an update applied directly
        // makes the room wait through the returned value instead.
        Resume();
        return ShowNotice(update, update.Success_gsn == MyGsn, update.Overflow);
    }

    private void ApplyByType(SC_MissionUpdate update)
    {
        switch (missionInfo.Type)
        {
            case eMISSION_TYPE.TWO or eMISSION_TYPE.THREE:
                UpdateArrow(update, false, update.State == eMISSION_STATE.FAIL);
                if (update.State != eMISSION_STATE.GOING) CallMissionResult(update);
                break;
            case eMISSION_TYPE.NODOUBT:
                break;
            case eMISSION_TYPE.KUNGJJAK:
                UpdateKungjjakJustShow(update);
                break;
            case eMISSION_TYPE.ONEBYONE3:
                // Cleared first so that an update taking no new card does not return the wait of
                // an earlier notice.
                oneCardNotiValue = 0;
                UpdateArrow(update, true, update.State == eMISSION_STATE.FAIL);
                break;
            case eMISSION_TYPE.FIRSTCOME:
                CallMissionResult(update);
                break;
            default:
                GlobalPopup_0.AssertToChannel(false, "MIS003", "정의되지 않은 미션 업데이트 정보");
                break;
        }
    }

    private void Pause()
    {
        var from = From;
        from.EnableMsgQueue(false, 0);
        // The hold number is read right after closing the queue, so that it is the one this pause
        // took.
        pauseHold = from.MsgQueueHold;
    }

    /// <summary>Ends the mission's own pause once the notice has been seen; another pause is never ended here.</summary>
    private void Resume()
    {
        if (pauseHold < 0) return;
        From.EnableMsgQueue(true, ResumeDelay, pauseHold);
        pauseHold = -1;
    }

    private static long MyGsn => GameData.userInfo.gsn;

    /// <summary>The mission notice: mine with the update's money, else the player's loss from the list.</summary>
    private float ShowNotice(SC_MissionUpdate update, bool mine, bool overflow) =>
        mine ? Table.Reactions.ShowRaceNotiy(eRACESTREAM_NOTIFY.MISSION_SUCCESS, update.Money, true, overflow)
             : Table.Reactions.ShowRaceNotiy(eRACESTREAM_NOTIFY.MISSION_SUCCESS, MyLoss(update, Table.Seats), false, false);

    /// <summary>The last entry of the list that sits at the player's seat, 0 without one; the update's money when there is no list.</summary>
    public static long MyLoss(SC_MissionUpdate update, UserInfoLayer? seats)
    {
        if (!update.__isset.loseMoneyList || update.LoseMoneyList is not { } list) return update.Money;
        long money = 0;
        foreach (var e in list)
            if (seats?.GetDisplayType(e.Gsn) == eDISPLAY_TYPE.MY) money = e.Money;
        return money;
    }

    private void MarkSuccess(long gsn)
    {
        if (Table.Seats?.GetUserInfo(gsn) is { } seat) seat.missionSuccess = true;
    }

    private void MarkSuccess(eSUN_TYPE slot)
    {
        if (Table.Seats?.GetUserInfo(slot) is { } seat) seat.missionSuccess = true;
    }

    /// <summary>The arrows of a capture mission or the marks of a one-by-one mission, card by card.</summary>
    public void UpdateArrow(SC_MissionUpdate update, bool isOneCard, bool isFail)
    {
        // Without a result component nothing is drawn and no notice is shown.
        if (resultComponent == null) return;
        var cards = resultComponent.cardList;
        // Three states per update, so a cardList may hold at most three cards.
        var now = new[] { update.Card1, update.Card2, update.Card3 };
        var old = new[] { missionUpdate.Card1, missionUpdate.Card2, missionUpdate.Card3 };
        bool changed = false, lastMine = false;
        for (int i = 0; i < cards.Count; i++)
        {
            if (i > 2) GlobalPopup_0.AssertToChannel(false, "MIS004", "등록되지 않은 카드 컨트롤 정보");
            cardComponent = cards[i];
            if (!isOneCard)
            {
                cardComponent.SetArrowImage(now[i], old[i], update.Justshow);
                continue;
            }
            var slot = SlotOf(now[i]);
            // A taken card fails for everyone but its taker: if NEXT took it and the player sits
            // at SUN, it is a fail even while the mission goes on. An untaken card gives NONE and
            // follows isFail.
            bool fail = slot != eSUN_TYPE.NONE ? slot != MySlot : isFail;
            if (!cardComponent.IsOneCardSuccess(now[i], old[i], fail, update.Money, update.Justshow)) continue;
            changed = true;
            if (stampInfo is { } s && s.StampIndex == i) SetStampPieceResult();
            MarkSuccess(slot);
            // If one update completes two cards, the later one decides whose notice is shown.
            lastMine = slot == MySlot;
        }
        // A just-show update restores the marks and seat flags above but plays no sound and gives
        // no notice.
        if (!changed || update.Justshow) return;
        Audio.PlaySfx("SfxMissionComplete");
        oneCardNotiValue = ShowNotice(update, lastMine, lastMine && update.Overflow);
    }

    /// <summary>
    /// Any state other than the three taken ones, such as FREE, gives NONE, which UpdateArrow reads
    /// as not taken.
    /// </summary>
    public static eSUN_TYPE SlotOf(eMISSION_CARD_STATE state) => state switch
    {
        eMISSION_CARD_STATE.SUN_CARD => eSUN_TYPE.SUN,
        eMISSION_CARD_STATE.SUNNEXT_CARD => eSUN_TYPE.NEXT,
        eMISSION_CARD_STATE.SUNOTHER_CARD => eSUN_TYPE.OTHER,
        _ => eSUN_TYPE.NONE,
    };

    /// <summary>
    /// NONE when there are no seats; each taken card then counts as someone else's.
    /// </summary>
    private eSUN_TYPE MySlot => Table.Seats?.GetSunType(MyGsn) ?? eSUN_TYPE.NONE;

    public void CallMissionResult(SC_MissionUpdate update)
    {
        bool success = update.State == eMISSION_STATE.SUCCESS;
        if (success && update.StampInfo != null) SetStampPieceResult();
        resultComponent?.SetMissionResult(success, update.Success_gsn, update.Justshow);
    }

    /// <summary>Empties the panel for the next hand; the object is kept.</summary>
    public void Reset()
    {
        TableKit.Show(missionBack, false);
        foreach (var c in new[] { normalTitleContainer, normalContainer, oneCardContainer, twoCardContainer, threeCardContainer, unconditionalContainer, kungjjakContainer, firstComeContainer })
            TableKit.Show(c, false);
        isKungjjakAppear = isKungjjak = isMoving = false;
        oneCardNotiValue = 0;
        missionCard.Clear();
        multiSpriteList = null;
        isStampImageDownLoad = isStampAnimationPlay = false;
        stampInfo = null;
        updateRequest = null;
        pauseHold = -1;
        missionInfo = new SC_MissionInfo { Type = eMISSION_TYPE.UNKNOWN };
        // FREE cards are the baseline for the hand's first update, so a card already taken in it
        // shows as a change from FREE.
        missionUpdate = new SC_MissionUpdate
        {
            Sun_multi = 1, Sunnext_multi = 1, Sunother_multi = 1,
            Card1 = eMISSION_CARD_STATE.FREE, Card2 = eMISSION_CARD_STATE.FREE, Card3 = eMISSION_CARD_STATE.FREE,
        };
        resultComponent?.Reset();
        resultComponent = null;
        kungjjakComponent?.Reset();
        kungjjakComponent = null;
        // Stops a pending OBB_OnMoveToEnd; left running, it could end the next hand's opening
        // early, when isMoving is true again.
        Tweens.Kill(this);
    }
}
