/*
 * Switches the lobby item between the animator states Season, PeakTime, Calculating and Rewarding
 * and keeps its texts in step with them. Each SetState method that plays a state does so through
 * Show first and then fills or blanks the texts, while the two Update methods change the rank
 * without replaying anything. A rank of -1 means no rank, and a text that is null is skipped.
 */
using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>The loaded look of the race item: its animator's four states and its texts.</summary>
public sealed class ChannelFloatingSeasonRaceCore : Behaviour
{
    public Animator? animator;
    public Text? rankText;
    public SceneObject? rankNone;
    public Text? peakPointRateText;
    public Text? timerText;
    public Text? resultRankText;

    /// <summary>The look last played, for the tests and the visual checks.</summary>
    public string shownState { get; private set; } = "";

    /// <summary>
    /// Activates the object before playing because SetState_SeasonOff deactivates it. Without an
    /// animator, shownState keeps its previous value.
    /// </summary>
    private void Show(string state)
    {
        if (animator is null) return;
        animator.SceneObject.SetActive(true);
        animator.Play(state);
        shownState = state;
    }

    private static string RankText(int rank) => rank == -1 ? "" : rank.ToString(CultureInfo.InvariantCulture);

    public void SetState_Season(int rank, int pointRate)
    {
        // A rate below 1 matches neither branch, so the state and rate text stay as they were and
        // just the rank is updated.
        if (pointRate == 1)
        {
            Show("Season");
            if (peakPointRateText is not null) peakPointRateText.Value = "";
        }
        else if (pointRate > 1)
        {
            Show("PeakTime");
            if (peakPointRateText is not null) peakPointRateText.Value = string.Format(CultureInfo.InvariantCulture, "x{0}배", pointRate);
        }
        UpdateSeasonRank(rank);
    }

    public void UpdateSeasonRank(int rank)
    {
        if (rankText is not null) rankText.Value = RankText(rank);
        // The label comes on exactly when RankText gives a blank, so -1 shows the label and 5
        // shows "5".
        QtlUtil.FunctionUtil.SetSafeActive(rankNone, rank == -1);
        if (resultRankText is not null) resultRankText.Value = "";
    }

    public void SetState_Calculating()
    {
        Show("Calculating");
        foreach (var t in new[] { rankText, peakPointRateText, resultRankText })
            if (t is not null) t.Value = "";
    }

    public void SetState_Rewarding(int rank)
    {
        Show("Rewarding");
        if (rankText is not null) rankText.Value = "";
        UpdateRewardingRank(rank);
    }

    public void UpdateRewardingRank(int rank)
    {
        if (peakPointRateText is not null) peakPointRateText.Value = "";
        // Here -1 leaves the result rank blank with no label in its place.
        QtlUtil.FunctionUtil.SetSafeActive(rankNone, false);
        if (resultRankText is not null) resultRankText.Value = RankText(rank);
    }

    public void SetState_SeasonOff()
    {
        shownState = "";
        QtlUtil.FunctionUtil.SetSafeActive(animator?.SceneObject, false);
    }
}
