/*
 * SetPopup fills the texts, starts the countdown and plays the opening animation; when that state
 * ends, OnStateExit clears isPlayingAnimation. Confirming starts the closing animation, and
 * ClosePopup follows when that state exits. The countdown routine is kept in remainTimer so that a
 * repeated SetPopup or OnDestroy can stop it.
 */
using System.Globalization;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>The invitation to join the race, for a player without a rank: until when joining is open and the race's time left.</summary>
public sealed class SeasonRacePromoPopup : SeasonRacePopup
{
    public const string ANIMATION_OPEN = "OpenPromoPopup";
    public const string ANIMATION_CLOSE = "ClosePromoPopup";
    public const int PARAM_GROUP_ENTER_END_TIME_INDEX = 0;
    public const string REMAIN_TIME_DAYS_TEXT_FORMAT = "레이스 남은시간 : {0}일 남음";
    public const string REMAIN_TIME_DAY_TEXT_FORMAT = "레이스 남은시간 : {0}:{1} 남음";
    public const string SUBMESSAGE_FORMAT = "그룹을 구성하는데 시간이 조금 지연될 수 있습니다. 조금만 기다려주세요!\n친구/자유/호구로봇 채널에서 플레이했다면 참여가 안 돼요!\n{0}까지만 레이스 참여가 가능해요!";

    private static readonly IReadOnlyCollection<string> s_states = [ANIMATION_OPEN, ANIMATION_CLOSE];

    public Text? m_remainTimer;
    public Text? m_subMessageText;
    private Routine? remainTimer;

    protected override IReadOnlyCollection<string> PlayableStates => s_states;

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        base.SetPopup(onClickReceiver, pParams);
        Prepare();
        // A missing parameter becomes an empty text, which GetDateFormatTextFromTime turns into an
        // empty date, so the message still shows but names no time. For a valid time ending in
        // 183000 the hour reads 오후6시; the minutes are dropped.
        var end = pParams is { Length: > PARAM_GROUP_ENTER_END_TIME_INDEX } ? pParams[PARAM_GROUP_ENTER_END_TIME_INDEX] : "";
        if (m_subMessageText is not null)
            m_subMessageText.Value = string.Format(CultureInfo.InvariantCulture, SUBMESSAGE_FORMAT, SeasonRaceUtil.GetDateFormatTextFromTime(end));
        // A countdown from an earlier call is stopped first, or two routines would write the same
        // text. The new one has no callback, so at the end it just leaves 레이스종료 showing.
        if (remainTimer is not null) StopRoutine(remainTimer);
        remainTimer = m_remainTimer is null ? null
            : StartRoutine(SeasonRaceUtil.SeasonRaceRemainedTimer(m_remainTimer, REMAIN_TIME_DAYS_TEXT_FORMAT, REMAIN_TIME_DAY_TEXT_FORMAT, null));
        PlayAnimation(ANIMATION_OPEN);
    }

    protected override void OnConfirm() => PlayClose(ANIMATION_CLOSE);

    protected override void OnStateExit(string key)
    {
        if (key == ANIMATION_OPEN) isPlayingAnimation = false;
        else if (key == ANIMATION_CLOSE) ClosePopup();
    }

    protected override void OnDestroy()
    {
        if (remainTimer is not null) StopRoutine(remainTimer);
        remainTimer = null;
        base.OnDestroy();
    }
}
