/*
 * Adds the game's own steps to the lobby's popup chain. The base class sends each step it does not
 * know to OnOpenAutoPopupGame, and each close it does not know to OnCloseAutoPopupGame, which
 * picks its case by the autoPopup step. Simple steps open at once, while the season race steps
 * first build a context from server answers and open their popup in the callback. Whatever the
 * outcome, a chain step must end in Advance, a resume kept by its popup or a scene change, or the
 * later steps would not come.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Game.OutGame.Channel.Popups;

/// <summary>The phone lobby's popup list: the game's own steps (marbles, offers, friends, season race and guides).</summary>
public sealed class ChannelPopupList : ChannelPopupList_0<ChannelPopupList>
{
    public StaticPopupPrefab daeBakChancePopup = Entry("DaeBakChance");
    public StaticPopupPrefab marbleOver = Entry("MarbleOver");
    public StaticPopupPrefab friendList = Entry("FriendList");
    public StaticPopupPrefab safeAutoPopup = Entry("SafeAuto");
    public StaticPopupPrefab specialOfferPopup = Entry("SpecialOffer");
    public StaticPopupPrefab frameUpdatePopup = Entry("FrameUpdate");

    /// <summary>
    /// Kept because the chance popup can outlive its own close: when the offer has ended it stays
    /// under a notice until CloseChancePopup removes it.
    /// </summary>
    public Popup? chancePopup;
    public SeasonRaceRewardPopupContextBuilder? seasonRaceRewardPopupContextBuilder;
    public SeasonRaceMainPopupContextBuilder? seasonRaceMainPopupContextBuilder;

    private SeasonRaceInfo Race => lobbyState.seasonRaceInfo;

    /// <summary>
    /// Returns true only for a step that answers for itself: the two season race popups that come
    /// later, and the tutorial by its own result. False leaves it to OnOpenAutoPopup to see whether
    /// a popup appeared.
    /// </summary>
    public override bool OnOpenAutoPopupGame(int popup, bool isAuto, string[]? pParams)
    {
        var shared = lobbyState;
        switch ((Step)popup)
        {
            case Step.IsMarbleOver: OpenWithReceiver(marbleOver, Count(GameData.assetInfo.marbleLimit)); break;
            case Step.IsSpecialOffer:
                var offer = OpenPopup<SpecialOfferPopup>(specialOfferPopup);
                // This popup gets no receiver from the list, so it is marked with the chain's
                // resume and goes on by itself when it closes.
                MarkChain(offer);
                offer?.SetInfo(pParams is { Length: > 0 } ? pParams[0] : "");
                break;
            case Step.IsDaebakChanceNew:
                // Without a chance stored for the current order nothing opens, and chancePopup
                // keeps its earlier value.
                if (shared.chanceInfo?.ContainsKey(shared.chanceOrder) == true) chancePopup = OpenWithReceiver(daeBakChancePopup);
                break;
            case Step.IsSafeAutoPopup: OpenPopup<Popup>(safeAutoPopup)?.SetPopup(OnCloseAutoPopup, []); break;
            case Step.IsFriendList: OpenPopup<Popup>(friendList)?.SetPopup(OnCloseAutoPopup, []); break;
            // The tutorial gets the resume directly; opened by hand it gets null and leaves the
            // chain alone.
            case Step.IsTutorial: return TutorialPopup_0.ShowTutorial(isAuto ? chainResume : null);
            case Step.IsBeginnerLevelEvent:
                var contents = pParams is { Length: > 0 } ? pParams[0] switch
                {
                    "BeginnerLevelEventInfo" => eBEGINNER_LEVEL_EVENT_STEP.INFO,
                    "BeginnerLevelEventReward" => eBEGINNER_LEVEL_EVENT_STEP.REWARD,
                    _ => eBEGINNER_LEVEL_EVENT_STEP.NONE,
                } : eBEGINNER_LEVEL_EVENT_STEP.NONE;
                // A missing or unknown first parameter means there is nothing to show. Leaving
                // here also skips InitBeginnerLevelEvent, so the in-game record stays as it was.
                if (contents == eBEGINNER_LEVEL_EVENT_STEP.NONE) break;
                var beginner = OpenPopup<Popup>(beginnerLevelEventPopup);
                beginner?.SceneObject.GetComponent<BeginnerLevelEventPopup_0>()?.SetPopupContents(contents);
                beginner?.SetPopup(OnCloseAutoPopup, []);
                GameData.gameInfoFromInGame.InitBeginnerLevelEvent();
                break;
            case Step.IsSeasonRacePeakTimePopup:
                var peak = OpenSeasonPopup(Race.GetSeasonRacePeakTimePopupBundleKey());
                if (peak is null) OnAutoPopupNotOpened(isAuto);
                else
                {
                    // The popup has no receiver, so only a chain step gives it a way to resume;
                    // opened by hand it just closes.
                    if (isAuto) peak.chainResume = AdvanceFromOwnPopup;
                    peak.SetPopup(null, [Race.peakTimeInfo.currentPointRate.ToString(CultureInfo.InvariantCulture)]);
                }
                break;
            case Step.IsSeasonRaceRewardPopup: OpenSeasonRaceRewardPopup(); return true;
            case Step.IsFrameUpdate: MarkChain(OpenPopup<FrameUpdatePopup>(frameUpdatePopup)); break;
            case Step.IsSeasonRaceMainPopup: OpenSeasonRaceMainPopup(true); return true;
        }
        return false;
    }

    /// <summary>
    /// A season's popup from the content. The key holds the season title of a server answer, so only
    /// a title that may name content and a key that names it are opened; anything else opens nothing.
    /// </summary>
    private SeasonRacePopup? OpenSeasonPopup(string key) =>
        Race.HasContentTitle() && ChannelFloatingUiProxy.IsSafeKey(key) && UiServices.Addressables.HasKey(key)
            ? OpenPopup<SeasonRacePopup>(key, ePOPUP_TYPE.LOCAL_NORMAL) : null;

    /// <summary>A chain step whose popup cannot be opened lets the chain go on at once.</summary>
    private void OnAutoPopupNotOpened(bool isAuto)
    {
        if (isAuto) Advance();
    }

    /// <summary>
    /// Handles the close of the game's steps. True lets the popup close; false keeps it open, as
    /// the chance popup needs while the notice lies over it.
    /// </summary>
    public override bool OnCloseAutoPopupGame(int buttonType, Popup? basePopup)
    {
        var type = (POPUP_BUTTON_TYPE)buttonType;
        switch ((Step)autoPopup)
        {
            case Step.IsMarbleOver:
                // OK leaves for the marble scene, so the chain is not resumed; any other button
                // goes on with the next step.
                if (type != POPUP_BUTTON_TYPE.OK) return Advance();
                QRVHandle.ChangeScene(pConst.Move.MarbleWorld);
                return true;
            case Step.IsDaebakChanceNew:
                // While the offer still runs the chain simply goes on. Once it is over, the notice
                // comes first and its OK calls CloseChancePopup.
                if (lobbyState.isDaeBakChanceFloating) return Advance();
                ChannelFollowUps.DaebakChanceFinished(CloseChancePopup);
                return false;
            case Step.IsFriendList:
                return Advance();
            case Step.IsBeginnerLevelEvent:
                OpenLevelUpPromotion();
                return true;
            default:
                return Advance();
        }
    }

    /// <summary>Closes the kept chance popup; the chain goes on.</summary>
    public void CloseChancePopup()
    {
        if (MobChannelScene.Instance is null) return;
        // Cleared before the popup closes and the lobby is asked for the next step, so this step
        // cannot advance the chain a second time and the next step's own flag is not overwritten.
        isAutoPopup = false;
        if (chancePopup is not null && chancePopup.IsAlive) chancePopup.ClosePopup();
        chancePopup = null;
        MobChannelScene.Instance.OnNextAutoChannelPopup();
    }

    /// <summary>The level-up promotion page, signed by "user/hash", in the web view without its top bar.</summary>
    private void OpenLevelUpPromotion()
    {
        var page = QTL_Environment.Instance.promotionsLevelUpUrl;
        var request = new Platform.PageHashRequest(page);
        var hash = Send(request.Path, request.ToJson());
        // The hash comes from the server, so a routine waits for it and the popup's close is not
        // held up.
        StartRoutine(OpenSigned(page, hash));
    }

    private static System.Collections.IEnumerator OpenSigned(string page, Task<QRVBuisinessContentsResult> hash)
    {
        yield return new WaitUntil(() => hash.IsCompleted);
        // A failed or cancelled request ends here, before hash.Result is read, since reading it
        // would throw.
        if (!hash.IsCompletedSuccessfully) yield break;
        string signed;
        try
        {
            signed = QRVHandle_0.ReadHashAnswer(page, false, hash.Result.jsonString);
        }
        catch (StartupAssertException)
        {
            // The assert popup has said so and leads to the lobby.
            yield break;
        }
        QRVHandle.ChangeScene(pConst.Move.WebView, false, [signed, pConst.Global.eWEBVIEW_LAYOUT.kNoTopView.ToString(), pConst.Move.Channel.ToString()]);
    }

    /// <summary>
    /// The parameter hides the list's field of the same name. Advance still tests the field, so a
    /// step opened by hand does not move the chain even though OnOpenAutoPopupGame passes true
    /// here.
    /// </summary>
    public void OpenSeasonRaceMainPopup(bool isAutoPopup)
    {
        seasonRaceMainPopupContextBuilder = new SeasonRaceMainPopupContextBuilder(this, Send);
        seasonRaceMainPopupContextBuilder.Build((error, context) =>
        {
            // Opened only now, after the answer. No title, no such content or a popup of another
            // type counts as not opened, and a chain step then goes on.
            if (OpenSeasonPopup(Race.GetSeasonRaceMainPopupBundleKey()) is not SeasonRaceMainPopup popup)
            {
                if (isAutoPopup) Advance();
                return;
            }
            if (isAutoPopup) popup.chainResume = AdvanceFromOwnPopup;
            var on = false;
            // After a failed request the popup still opens, without a ranking list and with the
            // racing and first flags both "F".
            if (!error)
            {
                popup.SetRaceRankingList(context.rankInfoList);
                // The status alone is not enough: a race still marked as running whose end time
                // has passed counts as off.
                on = Race.statusInfo.raceCurrentStatus == SeasonRaceInfo.eRACE_STATUS.SEASON_ON_RACING
                    && Race.statusInfo.raceCurrentStatusEndTime.unityTime.GetSecondsFromNow() > 0;
            }
            var reward = Race.termInfo.rewardDateSet;
            // The popup reads these by position: chain mark, racing flag, first flag, reward
            // start, reward end and seed money.
            popup.SetPopup(null, [isAutoPopup ? "auto" : "", on ? "T" : "F", !error && context.isFirst ? "T" : "F",
                reward.startDate.ToString(CultureInfo.InvariantCulture), reward.endDate.ToString(CultureInfo.InvariantCulture), Div(Race.seasonSeedMoney)]);
        });
    }

    public void OpenSeasonRacePromoPopup() =>
        OpenSeasonPopup(Race.GetSeasonRacePromoPopupBundleKey())?.SetPopup(null, [Race.termInfo.groupDateSet.endDate.ToString(CultureInfo.InvariantCulture)]);

    public void OpenSeasonRaceRewardPopup()
    {
        seasonRaceRewardPopupContextBuilder = new SeasonRaceRewardPopupContextBuilder(this, Send);
        seasonRaceRewardPopupContextBuilder.Build((error, context) =>
        {
            if (error)
            {
                Advance();
                return;
            }
            var r = context.rewardList;
            // The number of rewards picks the popup and its texts. Two rewards give "REWARD2", the
            // rank and two image and text pairs, six strings in all; one reward uses the normal
            // popup without a rank. None, or more than three, gives null and the chain goes on.
            var rank = Race.myCurrentRank.ToString(CultureInfo.InvariantCulture);
            (string key, string[] parameters)? open = r.Count switch
            {
                3 => (Race.GetSeasonRaceRewardSpecialPopupBundleKey(), ["REWARD3", rank, r[0].rewardImageURL, r[0].rewardText, r[1].rewardImageURL, r[1].rewardText, r[2].rewardImageURL, r[2].rewardText]),
                2 => (Race.GetSeasonRaceRewardSpecialPopupBundleKey(), ["REWARD2", rank, r[0].rewardImageURL, r[0].rewardText, r[1].rewardImageURL, r[1].rewardText]),
                1 => (Race.GetSeasonRaceRewardNormalPopupBundleKey(), [r[0].rewardImageURL, r[0].rewardText]),
                _ => null,
            };
            // The reward popups reload the lobby when confirmed; one that cannot open lets the chain go on.
            if (open is not { } o || OpenSeasonPopup(o.key) is not { } popup)
            {
                Advance();
                return;
            }
            // Only a close from outside its look resumes the chain; its confirm reloads the lobby.
            popup.chainResume = AdvanceFromOwnPopup;
            popup.SetPopup(null, o.parameters);
        });
    }
}
