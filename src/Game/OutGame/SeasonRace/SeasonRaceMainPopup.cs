/*
 * Runs the season race's main window as a small state machine over its animator. SetPopup reads
 * the string parameters, starts the countdown and queues the first state; from then on the exit
 * handler either queues the next state or lets the buttons work again. currentContentType and
 * isRaceOn carry the progress between the handlers and the timer, while isPlayingAnimation holds
 * the buttons back during a move. A countdown that ends on the ranking moves the popup to its
 * finished view. Leaving the Close state ends the popup, and after an automatic opening also
 * resumes the chain.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>
/// The race's main popup: the welcome (opened by the chain), the ranking of the player's group with the
/// time left, and the notice of the reward period. Every move runs through its animator's states.
/// </summary>
public sealed class SeasonRaceMainPopup : SeasonRacePopup
{
    public enum ePOPUP_CONTENTS_TYPE { NONE = 0, WELCOME = 1, RANKING_SEASON_ON = 2, RANKING_SEASON_OFF = 3, NOTICE = 4, END = 5 }

    /// <summary>
    /// Positions in the string array given to SetPopup; the caller must fill it in this order,
    /// since nothing but the index tells the values apart.
    /// </summary>
    public const int PARAM_AUTOPOUP_INDEX = 0;
    public const int PARAM_RACE_ON_OFF_INDEX = 1;
    public const int PARAM_FIRST_EFFECT_INDEX = 2;
    public const int PARAM_NOTICE_REWARD_START_DATE_INDEX = 3;
    public const int PARAM_NOTICE_REWARD_END_DATE_INDEX = 4;
    public const int PARAM_WELCOME_SEEMONEY_TEXT_INDEX = 5;

    public const string ANIMATION_START_WELCOME = "StartWelcome";
    public const string ANIMATION_START_RANKING = "StartRanking";
    public const string ANIMATION_WELCOME_TO_RANKING = "WelcomeToRanking";
    public const string ANIMATION_NOTICE_TO_RANKING = "NoticeToRanking";
    public const string ANIMATION_RANKING_TO_NOTICE = "RankingToNotice";
    public const string ANIMATION_CLOSE = "Close";
    public const string ANIMATION_RANKING_SEASON_ON = "RankingSeasonOn";
    public const string ANIMATION_RANKING_SEASON_OFF = "RankingSeasonOff";
    public const string ANIMATION_RANKING_SEASON_ON_TO_OFF = "RankingSeasonOnToOff";
    public const string ANIMATION_WELCOME_COIN_EFFECT_END = "WelcomeCoinMoveEnd";

    public const string REMAIN_TIME_DAYS_TEXT_FORMAT = "{0}일 남음";
    public const string REMAIN_TIME_DAY_TEXT_FORMAT = "{0}:{1} 남음";
    public const string NOTICE_CENTER_MESSAGE_FORMAT = "순위 별 보상은 랭킹 집계 후 {0}~{1}까지 대기실에서 지급되며, 기간 종료 후에는 지급되지 않습니다.";
    public const string WELCOME_SEEDMONEY_TEXT_FORMAT = "참가축하선물 : {0}";

    public const float COIN_FLIGHT_TIME = 0.45f;
    public const float COIN_END_SCALE = 0.4f;

    /// <summary>
    /// PlayAnimation refuses a name that is not in this set. The coin's end state is left out
    /// because it plays on the coin's own animator, not on the popup's.
    /// </summary>
    public static readonly IReadOnlyCollection<string> States = new HashSet<string>(StringComparer.Ordinal)
    {
        ANIMATION_START_WELCOME, ANIMATION_START_RANKING, ANIMATION_WELCOME_TO_RANKING, ANIMATION_NOTICE_TO_RANKING, ANIMATION_RANKING_TO_NOTICE,
        ANIMATION_CLOSE, ANIMATION_RANKING_SEASON_ON, ANIMATION_RANKING_SEASON_OFF, ANIMATION_RANKING_SEASON_ON_TO_OFF,
    };

    public SceneObject? m_firstParticleEffect;
    public SceneObject? m_welcomeContents, m_rankingContents;
    public RectTransform? m_welcomeCoinObjRect, m_welcomeCoinControlPointRect, m_welcomeCoinEndPointRect;
    public Text? m_welcomeSeedMoneyText;
    public Animator? m_welcomeCoinAnimator;
    public SeasonRaceRankList? m_rankingList;
    public Text? m_remainTimer;
    public Text? m_NoticeCenterMessage;
    public Animator? m_noticeAnimator;
    public RectTransform? m_noticeIconRectTransform;

    /// <summary>
    /// Changes only when a state is left, so during a move it still names the contents being left.
    /// </summary>
    public ePOPUP_CONTENTS_TYPE currentContentType;
    public bool isAutoPopup;
    /// <summary>
    /// Set from the parameters and turned false by the timer. It is read again each time a ranking
    /// state ends, so a race that finishes during an animation is still noticed.
    /// </summary>
    public bool isRaceOn = true;
    public bool isFirstShowRankingList = true;
    public bool isFirstRank;

    /// <summary>
    /// Handle of the running countdown, or null when there is none; kept so that a second SetPopup
    /// or the destruction can stop it.
    /// </summary>
    private Routine? remainTimer;

    protected override IReadOnlyCollection<string> PlayableStates => States;

    /// <summary>Hands the ranking rows on to the rank list.</summary>
    public void SetRaceRankingList(List<SeasonRaceRankInfo> rankingList) => m_rankingList?.SetRankInfoList(rankingList);

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        base.SetPopup(onClickReceiver, pParams);
        // Repeated here because the animator may have been assigned after Awake, and without the
        // triggers no exit handler would run and the buttons would stay blocked.
        Prepare();
        var p = pParams ?? [];
        // A missing or null parameter reads as empty text, so a short array does not throw and its
        // flags come out false: no parameters at all means a manual opening with the race off.
        string At(int i) => i < p.Length ? p[i] ?? "" : "";
        QtlUtil.FunctionUtil.SetSafeActive(m_welcomeContents, false);
        QtlUtil.FunctionUtil.SetSafeActive(m_rankingContents, false);
        isAutoPopup = At(PARAM_AUTOPOUP_INDEX) == "auto";
        isRaceOn = At(PARAM_RACE_ON_OFF_INDEX) == "T";
        isFirstRank = At(PARAM_FIRST_EFFECT_INDEX) == "T";
        // A second call would otherwise leave two countdowns writing to the same text, each able
        // to report the end.
        if (remainTimer is not null) StopRoutine(remainTimer);
        remainTimer = m_remainTimer is null ? null
            : StartRoutine(SeasonRaceUtil.SeasonRaceRemainedTimer(m_remainTimer, REMAIN_TIME_DAYS_TEXT_FORMAT, REMAIN_TIME_DAY_TEXT_FORMAT, OnTimeOver));
        // Stops the icon's pulse if the notice was already opened in this race; otherwise lets it
        // run.
        SetNoticeIcon(NoticeCallsForAttention());
        if (m_NoticeCenterMessage is not null)
            m_NoticeCenterMessage.Value = string.Format(CultureInfo.InvariantCulture, NOTICE_CENTER_MESSAGE_FORMAT,
                SeasonRaceUtil.GetDateFormatTextFromTime(At(PARAM_NOTICE_REWARD_START_DATE_INDEX)), SeasonRaceUtil.GetDateFormatTextFromTime(At(PARAM_NOTICE_REWARD_END_DATE_INDEX)));
        if (m_welcomeSeedMoneyText is not null)
            m_welcomeSeedMoneyText.Value = string.Format(CultureInfo.InvariantCulture, WELCOME_SEEDMONEY_TEXT_FORMAT, At(PARAM_WELCOME_SEEMONEY_TEXT_INDEX));
        // The chain's opening begins with the welcome, while a press in the lobby goes straight to
        // the ranking. The contents hidden above come back through the active keys of the state
        // queued here.
        if (isAutoPopup)
        {
            PlayAnimation(ANIMATION_START_WELCOME);
            Track(("which", "s_race"), ("location", "join"), ("how", "a"));
        }
        else
        {
            PlayAnimation(ANIMATION_START_RANKING);
            Track(("which", "s_race"), ("what", "floating"), ("location", "rank"), ("how", "m"));
        }
    }

    /// <summary>The notice asks for attention until opened once in the current race period.</summary>
    private static bool NoticeCallsForAttention()
    {
        var opened = UserDefault.GetDate(UserDefault.eKEY_DATE.CHANEL_SEASONRACE_NOTICE);
        // The division drops the lower six digits of the start date to bring it to the scale of
        // the stored day. The comparison is strict, so a notice opened on the start day itself
        // counts as opened.
        return opened <= 0 || opened < Race.termInfo.raceDateSet.startDate / 1000000;
    }

    private void SetNoticeIcon(bool calling)
    {
        if (m_noticeAnimator is not null) m_noticeAnimator.Enabled = calling;
        // A stopped animator leaves the icon at whatever size the pulse had reached, so it is put
        // back to normal, after the animator is disabled so that it can't overwrite the values.
        if (!calling && m_noticeIconRectTransform is not null)
        {
            m_noticeIconRectTransform.LocalScale = Vector3.One;
            m_noticeIconRectTransform.LocalRotation = 0;
        }
    }

    private void OnTimeOver()
    {
        // The routine has reached its end by itself, so its handle is dropped and nobody tries to
        // stop it later.
        remainTimer = null;
        isRaceOn = false;
        CheckSeasonOff();
    }

    public bool CheckSeasonOff()
    {
        // Acts only when the ranking has settled in its running view. If the timer ends earlier,
        // during StartRanking for example, this returns false and the exit of RankingSeasonOn, or
        // the choice before it, picks up the change.
        if (currentContentType != ePOPUP_CONTENTS_TYPE.RANKING_SEASON_ON || isRaceOn) return false;
        PlayAnimation(ANIMATION_RANKING_SEASON_ON_TO_OFF);
        return true;
    }

    protected override void OnStateEnter(string key)
    {
        switch (key)
        {
            case ANIMATION_START_RANKING: SFXPlayer.PlaySound(SFX_OUTGAME.SEASON_RACE_RANKING_OPEN); break;
            case ANIMATION_WELCOME_TO_RANKING: PlayWelcomeCoinEffect(); break;
            case ANIMATION_RANKING_SEASON_ON: m_rankingList?.myRankMarker?.PlayMyRankMarkerAdditionalEffect(); break;
            // The first-place effect is hidden as soon as the ranking is left; coming back from
            // the notice passes through RankingSeasonOn, which shows it again.
            case ANIMATION_RANKING_TO_NOTICE or ANIMATION_CLOSE: QtlUtil.FunctionUtil.SetSafeActive(m_firstParticleEffect, false); break;
        }
    }

    protected override void OnStateExit(string key)
    {
        switch (key)
        {
            case ANIMATION_START_WELCOME:
                currentContentType = ePOPUP_CONTENTS_TYPE.WELCOME;
                isPlayingAnimation = false;
                break;
            // Three ways into the ranking meet here. isPlayingAnimation stays true, so the buttons
            // remain blocked until the on or off state has ended too.
            case ANIMATION_START_RANKING or ANIMATION_WELCOME_TO_RANKING or ANIMATION_NOTICE_TO_RANKING:
                PlayAnimation(isRaceOn ? ANIMATION_RANKING_SEASON_ON : ANIMATION_RANKING_SEASON_OFF);
                break;
            case ANIMATION_RANKING_SEASON_ON:
                currentContentType = ePOPUP_CONTENTS_TYPE.RANKING_SEASON_ON;
                // When the race ended during this animation, the move to the finished view is
                // already queued; breaking here keeps the buttons blocked and skips the list and
                // the effect.
                if (CheckSeasonOff()) break;
                isPlayingAnimation = false;
                // The list is laid out once per popup, so a return from the notice does not build
                // it again.
                if (isFirstShowRankingList)
                {
                    m_rankingList?.SetRankingListUI();
                    isFirstShowRankingList = false;
                }
                m_rankingList?.DragObserving();
                QtlUtil.FunctionUtil.SetSafeActive(m_firstParticleEffect, isFirstRank);
                if (isFirstRank) SFXPlayer.PlaySound(SFX_OUTGAME.SEASON_RACE_RANKING_FIRST_EFFECT);
                break;
            case ANIMATION_RANKING_SEASON_OFF or ANIMATION_RANKING_SEASON_ON_TO_OFF:
                currentContentType = ePOPUP_CONTENTS_TYPE.RANKING_SEASON_OFF;
                isPlayingAnimation = false;
                break;
            case ANIMATION_RANKING_TO_NOTICE:
                currentContentType = ePOPUP_CONTENTS_TYPE.NOTICE;
                isPlayingAnimation = false;
                break;
            // Close is the one playable state without a case of its own, so a new state added to
            // States needs one, or leaving it would close the popup.
            default:
                currentContentType = ePOPUP_CONTENTS_TYPE.END;
                if (isAutoPopup) CloseAndResume();
                else ClosePopup();
                break;
        }
    }

    protected override void OnConfirm() => OBB_OnClickPopupCloseButton();

    public void OBB_OnClickPopupCloseButton() => PlayClose(ANIMATION_CLOSE);

    public void OBB_OnClickWelcomeConfirmButton()
    {
        if (isPlayingAnimation) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        PlayAnimation(ANIMATION_WELCOME_TO_RANKING);
        // Only this button records the day of the welcome; leaving by the close button does not
        // touch the stored date.
        UserDefault.SetDate(UserDefault.eKEY_DATE.CHANEL_SEASONRACE_WELCOME, UserDefault.GetToday());
        UserDefault.Save();
        Track(("which", "s_race"), ("location", "rank"), ("how", "a"));
    }

    public void OBB_OnClickNoticeConfirmButton()
    {
        if (isPlayingAnimation) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        PlayAnimation(ANIMATION_NOTICE_TO_RANKING);
    }

    public void OBB_OnClickRankingNoticeButton()
    {
        if (isPlayingAnimation) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // The enabled animator doubles as the mark of an unread notice, so the date is saved on
        // the first opening and not on later ones.
        if (m_noticeAnimator is { Enabled: true })
        {
            SetNoticeIcon(false);
            UserDefault.SetDate(UserDefault.eKEY_DATE.CHANEL_SEASONRACE_NOTICE, UserDefault.GetToday());
            UserDefault.Save();
        }
        PlayAnimation(ANIMATION_RANKING_TO_NOTICE);
    }

    /// <summary>The seed coin flies from the welcome to the ranking along a curve, then straight; not on the PC build.</summary>
    private void PlayWelcomeCoinEffect()
    {
        if (QTL_Environment_0.Instance.isQuilnStorePC || m_welcomeCoinObjRect is not { } coin) return;
        var start = coin.Position;
        // A missing control or end point falls back to the start, so the coin still runs its
        // tweens without a null error.
        var control = m_welcomeCoinControlPointRect?.Position ?? start;
        var end = m_welcomeCoinEndPointRect?.Position ?? start;
        coin.SceneObject.SetActive(true);
        // Stays null during the first half and is filled once, with the coin's last place on the
        // curve, so that the straight part joins it without a jump.
        Vector3? straightFrom = null;
        Tweens.Value(coin.SceneObject, 0f, 1f, COIN_FLIGHT_TIME, t =>
        {
            if (t <= 0.5f) coin.Position = SeasonRaceUtil.QuadraticBezierCurve(start, control, end, t);
            else
            {
                straightFrom ??= coin.Position;
                // Stretches the second half of the time over the whole line: t = 0.5 gives 0, 0.75
                // gives 0.5 and 1 gives 1, which is the end point.
                coin.Position = SeasonRaceUtil.LinearBezierCurve(straightFrom.Value, end, 2 * t - 1);
            }
        }).OnStart(() => SFXPlayer.PlaySound(SFX_OUTGAME.SEASON_RACE_COIN_EFFECT));
        // Shrinks the coin over the same 0.45 seconds as the flight, so its completion can serve
        // as the landing and start the coin's end state.
        coin.Scale(COIN_END_SCALE, COIN_FLIGHT_TIME).SetEase(Ease.InOutSine)
            .OnComplete(() => m_welcomeCoinAnimator?.Play(ANIMATION_WELCOME_COIN_EFFECT_END));
    }

    protected override void OnDestroy()
    {
        // The countdown must not outlive the popup, as it would go on writing to its text and
        // could call OnTimeOver; the base call then detaches the animator's triggers.
        if (remainTimer is not null) StopRoutine(remainTimer);
        remainTimer = null;
        base.OnDestroy();
    }
}
