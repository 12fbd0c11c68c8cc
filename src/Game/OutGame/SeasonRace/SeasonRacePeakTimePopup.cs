/*
 * Shows the peak-time rate that arrives as the popup's first parameter. SetPopup turns the text
 * into one of three looks, fills the pictures and the message from it, and queues the opening
 * state. The exit of that state unblocks the button, a confirm plays the close, and the close's
 * exit resumes a waiting chain and ends the popup.
 */
using System.Globalization;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>The peak time's popup: its rate's pictures and the notice that points count that many times.</summary>
public sealed class SeasonRacePeakTimePopup : SeasonRacePopup
{
    public const string ANIMATION_OPEN = "OpenPeakTimePopup";
    public const string ANIMATION_CLOSE = "ClosePeakTimePopup";
    public const int PARAM_PEAKTIME_POINT_INDEX = 0;
    public const int PEAKTIME_POINT_X2 = 2;
    public const int PEAKTIME_POINT_X3 = 3;
    public const int PEAKTIME_POINT_X4 = 4;
    public const string POINT_NOTICE_MESSAGE_FORMAT = "지금부터 레이스 종료까지 아이템이 무조건 {0}배!!";

    private static readonly IReadOnlyCollection<string> s_states = [ANIMATION_OPEN, ANIMATION_CLOSE];

    /// <summary>
    /// The sprites for each rate are assigned by the builder before SetPopup picks from them; a
    /// missing one leaves its picture without a sprite.
    /// </summary>
    public Sprite? m_peakPoint2Image, m_peakPoint3Image, m_peakPoint4Image;
    public Sprite? m_centerTextPeakPoint2Image, m_centerTextPeakPoint3Image, m_centerTextPeakPoint4Image;
    public Image? m_peakPointImage, m_peakPointEffectImage, m_centerTextPeakPointImage;
    public Text? m_noticeText;

    /// <summary>The rate shown: 3 and 4 their own, any other the x2 look.</summary>
    public int shownRate { get; private set; }

    protected override IReadOnlyCollection<string> PlayableStates => s_states;

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        base.SetPopup(onClickReceiver, pParams);
        // Attaches the state triggers again, since the builder assigns the animator only after
        // adding this component.
        Prepare();
        // A missing, null or unreadable parameter leaves the rate at 0, which falls to the x2 look
        // below instead of failing.
        int.TryParse(pParams is { Length: > PARAM_PEAKTIME_POINT_INDEX } ? pParams[PARAM_PEAKTIME_POINT_INDEX] : "", NumberStyles.Integer, CultureInfo.InvariantCulture, out var rate);
        var (sprite, center, shown) = rate switch
        {
            PEAKTIME_POINT_X3 => (m_peakPoint3Image, m_centerTextPeakPoint3Image, PEAKTIME_POINT_X3),
            PEAKTIME_POINT_X4 => (m_peakPoint4Image, m_centerTextPeakPoint4Image, PEAKTIME_POINT_X4),
            _ => (m_peakPoint2Image, m_centerTextPeakPoint2Image, PEAKTIME_POINT_X2),
        };
        shownRate = shown;
        if (m_peakPointImage is not null) m_peakPointImage.Sprite = sprite;
        if (m_peakPointEffectImage is not null) m_peakPointEffectImage.Sprite = sprite;
        if (m_centerTextPeakPointImage is not null) m_centerTextPeakPointImage.Sprite = center;
        // Uses the rate shown and not the one parsed, so message and picture agree: a parameter of
        // 5 gives the x2 pictures and the text says 2.
        if (m_noticeText is not null) m_noticeText.Value = string.Format(CultureInfo.InvariantCulture, POINT_NOTICE_MESSAGE_FORMAT, shown);
        PlayAnimation(ANIMATION_OPEN);
        Track(("which", "s_race"), ("location", "peaktime"), ("how", "a"));
    }

    protected override void OnConfirm() => PlayClose(ANIMATION_CLOSE);

    protected override void OnStateExit(string key)
    {
        // Opening and closing both set isPlayingAnimation; only the end of the opening clears it,
        // so a second confirm during the close is ignored.
        if (key == ANIMATION_OPEN) isPlayingAnimation = false;
        else if (key == ANIMATION_CLOSE) CloseAndResume();
    }
}
