/*
 * Drives the season race slot from the shared race data. RefreshContentsItem derives a status,
 * hides the item or loads the look for the season's title, and OnLoadComplete then takes the core
 * component from the loaded object, applies the status and starts Monitor. On each pass
 * UpdateStateImpl handles a change of status, while UpdateTimerAndRank repaints the values within
 * an unchanged one. Statuses that end the display are reported through the callback from
 * SetTimeOutCallback, and Clear drops the look, the monitor and the core together.
 */
using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Floating;

/// <summary>
/// The lobby's race item: the season's look (loaded under its title) showing the rank, the time left of the
/// status and a peak rate, checked once a second; hidden when there is nothing to show. A tap opens the
/// ranking, or the promotion for a player without a rank.
/// </summary>
public sealed class ChannelFloatingSeasonRace : ChannelFloatingUiProxy
{
    /// <summary>
    /// The numeric order matters: IsShown treats the range from Season_PrePeak to Rewarding as
    /// visible.
    /// </summary>
    public enum eUI_Status { Unknown = 0, Season_PrePeak = 1, Season_Peak = 2, Season_PostPeak = 3, Calculating = 4, Rewarding = 5, SeasonOff = 6, Expired = 7 }

    public const string FloatingItemName = SeasonRaceArt.FloatingItemName;

    /// <summary>
    /// The status last applied; UpdateStateIf compares against it, and DetermineUiStatus reads it
    /// once the end time has passed.
    /// </summary>
    public eUI_Status uiStatus;
    public ChannelFloatingSeasonRaceCore? instantiatedCore { get; set; }
    private Routine? monitor;
    private Action<ChannelFloatingUiBehaviour>? onTimeCallback;

    private static SeasonRaceInfo Race => SeasonRaceServices.Race;

    public static bool IsShown(eUI_Status s) => s is >= eUI_Status.Season_PrePeak and <= eUI_Status.Rewarding;

    public override void SetTimeOutCallback(Action<ChannelFloatingUiBehaviour>? onTimeout) => onTimeCallback = onTimeout;

    public eUI_Status DetermineUiStatus()
    {
        var race = Race;
        var status = race.statusInfo.raceCurrentStatus;
        // The title is part of the look's address, so without one there is nothing to load.
        if (!race.HasContentTitle()) return eUI_Status.Unknown;
        // Past the end time, an item that was showing a status becomes Expired, while Unknown and
        // SeasonOff stay as they are.
        if (status != SeasonRaceInfo.eRACE_STATUS.SEASON_OFF && race.statusInfo.raceCurrentStatusEndTime.unityTime.GetSecondsFromNow() < 0)
            return uiStatus is eUI_Status.Unknown or eUI_Status.SeasonOff ? uiStatus : eUI_Status.Expired;
        var rank = race.myCurrentRank;
        var peak = race.peakTimeInfo;
        // The order of the racing arms decides. With a rank, a peak starting in 10 s and ending in
        // 70 s gives Season_PrePeak; 20 s later the start has passed and it is Season_Peak; after
        // 80 s both have passed and it is Season_PostPeak. Without a rank, a race that has a peak
        // is always Season_PostPeak.
        return status switch
        {
            SeasonRaceInfo.eRACE_STATUS.SEASON_ON_RANKING_CALCULATING => rank == -1 ? eUI_Status.Unknown : eUI_Status.Calculating,
            SeasonRaceInfo.eRACE_STATUS.SEASON_ON_REWARDING => rank == -1 ? eUI_Status.Unknown : eUI_Status.Rewarding,
            SeasonRaceInfo.eRACE_STATUS.SEASON_OFF => eUI_Status.SeasonOff,
            SeasonRaceInfo.eRACE_STATUS.SEASON_ON_RACING when !peak.HasRacePeakTime => eUI_Status.Season_PrePeak,
            SeasonRaceInfo.eRACE_STATUS.SEASON_ON_RACING when rank == -1 => eUI_Status.Season_PostPeak,
            SeasonRaceInfo.eRACE_STATUS.SEASON_ON_RACING when peak.racePeakTimeStartTime.unityTime.GetSecondsFromNow() > 0 => eUI_Status.Season_PrePeak,
            SeasonRaceInfo.eRACE_STATUS.SEASON_ON_RACING when peak.racePeakTimeEndTime.unityTime.GetSecondsFromNow() > 0 => eUI_Status.Season_Peak,
            SeasonRaceInfo.eRACE_STATUS.SEASON_ON_RACING => eUI_Status.Season_PostPeak,
            _ => eUI_Status.Unknown,
        };
    }

    public override void RefreshContentsItem()
    {
        var state = DetermineUiStatus();
        var show = IsShown(state);
        // Hiding runs OnDisable, which clears the look and its address, so the next showing loads
        // it afresh.
        if (SceneObject.ActiveSelf != show) SceneObject.SetActive(show);
        if (!show) return;
        var address = BundlePrefix + Race.seasonTitle + "/" + FloatingItemName;
        if (address == url)
        {
            // During a load there is no core to fill yet; OnLoadComplete applies the status when
            // it arrives.
            if (!isLoading) UpdateStateIf();
            return;
        }
        // Nothing of this look has been shown yet, so an end time that passes during the load
        // gives Unknown and not Expired.
        uiStatus = eUI_Status.Unknown;
        Load(address);
    }

    public override void OnLoadComplete(bool success)
    {
        StopMonitor();
        if (!success)
        {
            instantiatedCore = null;
            return;
        }
        instantiatedCore = instantiatedObj?.GetComponent<ChannelFloatingSeasonRaceCore>();
        // Applied without the comparison in UpdateStateIf, because the new core is blank and must
        // be filled whatever status is stored.
        UpdateStateImpl(DetermineUiStatus());
        monitor = StartRoutine(Monitor());
    }

    private IEnumerator Monitor()
    {
        while (true)
        {
            // A change of status already repaints timer and rank, so they are refreshed here only
            // when nothing changed.
            if (!UpdateStateIf()) UpdateTimerAndRank();
            if (uiStatus is eUI_Status.Unknown or eUI_Status.SeasonOff or eUI_Status.Expired)
            {
                monitor = null;
                yield break;
            }
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    private void StopMonitor()
    {
        if (monitor is not null) StopRoutine(monitor);
        monitor = null;
    }

    public bool UpdateStateIf()
    {
        var state = DetermineUiStatus();
        if (state == uiStatus) return false;
        UpdateStateImpl(state);
        return true;
    }

    public void UpdateStateImpl(eUI_Status status)
    {
        uiStatus = status;
        var rank = Race.myCurrentRank;
        var core = instantiatedCore;
        // Leaves only the three racing statuses tappable.
        SetTappable(IsShown(status) && status is not (eUI_Status.Calculating or eUI_Status.Rewarding));
        switch (status)
        {
            // The rate shown is the current one before the peak, the peak's own during it, and a
            // plain 1 after it.
            case eUI_Status.Season_PrePeak: core?.SetState_Season(rank, Race.peakTimeInfo.currentPointRate); break;
            case eUI_Status.Season_Peak: core?.SetState_Season(rank, Race.peakTimeInfo.racePeakTimePointRate); break;
            case eUI_Status.Season_PostPeak: core?.SetState_Season(rank, 1); break;
            case eUI_Status.Calculating: core?.SetState_Calculating(); break;
            case eUI_Status.Rewarding: core?.SetState_Rewarding(rank); break;
            case eUI_Status.Expired:
                // Expired keeps the loaded look and only reports; Unknown and SeasonOff below also
                // clear it, and do so before the callback, which then receives an emptied item.
                onTimeCallback?.Invoke(this);
                return;
            default:
                core?.SetState_SeasonOff();
                Clear();
                onTimeCallback?.Invoke(this);
                return;
        }
        UpdateTimerAndRank();
    }

    public void UpdateTimerAndRank()
    {
        var rank = Race.myCurrentRank;
        switch (uiStatus)
        {
            case eUI_Status.Season_PrePeak or eUI_Status.Season_Peak or eUI_Status.Season_PostPeak:
                SetTappable(true);
                SetTimerText(Race.statusInfo.raceCurrentStatusEndTime);
                instantiatedCore?.UpdateSeasonRank(rank);
                break;
            case eUI_Status.Calculating:
                SetTappable(false);
                SetTimerText(Race.statusInfo.raceCurrentStatusEndTime);
                break;
            case eUI_Status.Rewarding:
                SetTappable(false);
                SetTimerText(Race.statusInfo.raceCurrentStatusEndTime);
                instantiatedCore?.UpdateRewardingRank(rank);
                break;
            case eUI_Status.SeasonOff:
                SetTappable(false);
                if (instantiatedCore?.timerText is { } t) t.Value = "";
                break;
        }
    }

    private void SetTappable(bool on)
    {
        if (button is not null) button.Interactable = on;
    }

    public void SetTimerText(QTLRemainTime time)
    {
        if (instantiatedCore?.timerText is { } t) t.Value = GenerateTimerText(time);
    }

    /// <summary>
    /// Halves round to the even second, so 2.5 gives 2, and -0.4 still counts as 0 rather than as
    /// passed.
    /// </summary>
    public static string GenerateTimerText(QTLRemainTime time) => GenerateTimerText((long)Math.Round(time.unityTime.GetSecondsFromNow(), MidpointRounding.ToEven));

    /// <summary>Whole days "{0}일 남음", over a minute "hh:mm 남음", else "{0}초 남음"; empty once passed.</summary>
    public static string GenerateTimerText(long seconds)
    {
        if (seconds < 0) return "";
        // For example 90000 gives "1일 남음", 3700 gives "01:01 남음", 61 gives "00:01 남음" and 60 gives
        // "60초 남음".
        var span = TimeSpan.FromSeconds(seconds);
        if (span.TotalDays >= 1) return string.Format(CultureInfo.InvariantCulture, "{0}일 남음", span.Days);
        if (seconds > 60) return span.ToString(@"hh\:mm", CultureInfo.InvariantCulture) + " 남음";
        return string.Format(CultureInfo.InvariantCulture, "{0}초 남음", seconds);
    }

    public void OnClick()
    {
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.POP_TCH, new Dictionary<string, string>
        {
            ["which"] = "s_race", ["what"] = Race.seasonSrl.ToString(CultureInfo.InvariantCulture), ["location"] = "floating",
        });
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // Without the channel's popup list the tap is still reported and heard, but opens nothing.
        if (ChannelPopupList_0.Instance is not ChannelPopupList list) return;
        if (Race.myCurrentRank <= 0) list.OpenSeasonRacePromoPopup();
        else list.OpenSeasonRaceMainPopup(false);
    }

    public override void Clear()
    {
        base.Clear();
        StopMonitor();
        instantiatedCore = null;
        // SeasonOff survives the clearing, so the next UpdateStateIf sees no change and does not
        // report the same end twice.
        if (uiStatus is not (eUI_Status.Unknown or eUI_Status.SeasonOff)) uiStatus = eUI_Status.Unknown;
    }

    protected override void OnDisable()
    {
        if (isLoading) Clear();
        // Set first because Clear would keep SeasonOff; a re-enabled item must start from Unknown.
        // Unlike the base, this also drops a look that has finished loading.
        uiStatus = eUI_Status.Unknown;
        Clear();
    }

    protected override void OnDestroy()
    {
        uiStatus = eUI_Status.Unknown;
        Clear();
    }
}
