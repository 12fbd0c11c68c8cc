/*
 * Maps the chain's steps to their methods and holds the first nine, which decide whether the lobby
 * shows the event list, a self-care notice, certification, level-up, attendance, a profile change
 * or a recommendation. The loop runs one step at a time through Guard; a step tests its condition
 * in GameData, Shared or UserDefault and calls Open, which sets isPopupView and the pending
 * ticket. The loop reads isPopupView after the step's routine has ended, so a popup that resumes
 * during the step's closing frame lets the chain go straight on. One-time flags such as
 * needPersonCert are cleared before Open, so a later run does not repeat the popup.
 */
using System.Collections;
using Matgo.Core;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>Steps 0 to 8: the event list first, the self-care blocks, certification, level-up, attendance, profile and recommendation.</summary>
public sealed partial class AutoPopupController
{
    /// <summary>
    /// The order of entries here has no effect: the loop counts popupStep up through the numeric
    /// values of ePOPUP_STEP and passes over a value with no entry. It stops when the number
    /// reaches StepCount, so a new step needs an enum value below that limit as well as an entry.
    /// The map holds methods rather than enumerators, so a step gets a fresh routine on each run.
    /// </summary>
    private Dictionary<Step, Func<IEnumerator>> BuildSteps() => new()
    {
        [Step.IsTopEventList] = IsTopEventList,
        [Step.IsSelfcareDMoneyBlock] = IsSelfcareDMoneyBlock,
        [Step.IsSelfcareUserPlayTimeBlock] = IsSelfcareUserPlayTimeBlock,
        [Step.IsLoadFailDbSelfCareInfo] = IsLoadFailDbSelfCareInfo,
        [Step.IsPersonCert] = IsPersonCert,
        [Step.IsLevelUp] = IsLevelUp,
        [Step.IsAttendance] = IsAttendance,
        [Step.IsAnonymousProfileChange] = IsAnonymousProfileChange,
        [Step.IsRecommendUser] = IsRecommendUser,
        [Step.IsRegularExtension] = IsRegularExtension,
        [Step.IsRegularPaymentOK] = IsRegularPaymentOK,
        [Step.IsRemainClassMoneyGuide] = IsRemainClassMoneyGuide,
        [Step.IsClassRefill] = IsClassRefill,
        [Step.IsMoneyOver] = IsMoneyOver,
        [Step.IsMarbleOver] = IsMarbleOver,
        [Step.IsDiaPlusExtension] = IsDiaPlusExtension,
        [Step.IsLuckyPlusExtension] = IsLuckyPlusExtension,
        [Step.IsMoneyPlusExtension] = IsMoneyPlusExtension,
        [Step.IsPlusMinReward] = IsPlusMinReward,
        [Step.IsPaybookMinReward] = IsPaybookMinReward,
        [Step.IsClassExtension] = IsClassExtension,
        [Step.IsGoogleSubscriptionGrace] = IsGoogleSubscriptionGrace,
        [Step.IsGoogleSubscriptionHold] = IsGoogleSubscriptionHold,
        [Step.IsSpecialOffer] = IsSpecialOffer,
        [Step.IsDaebakChanceNew] = IsDaebakChanceNew,
        [Step.IsSafeAutoPopup] = IsSafeAutoPopup,
        [Step.IsLuckyChanceNew] = IsLuckyChanceNew,
        [Step.IsFreeChargeGuideNew] = IsFreeChargeGuideNew,
        [Step.IsSosRequest] = IsSosRequest,
        [Step.IsFreeRefillNew] = IsFreeRefillNew,
        [Step.IsChangeJoin] = IsChangeJoin,
        [Step.IsReviewImprove] = IsReviewImprove,
        [Step.IsFriendList] = IsFriendList,
        [Step.IsNewsPopup] = IsNewsPopup,
        [Step.IsEventList] = IsEventList,
        [Step.IsSosNotification] = IsSosNotification,
        [Step.IsTutorial] = IsTutorial,
        [Step.IsBeginnerLevelEvent] = IsBeginnerLevelEvent,
        [Step.IsSeasonRacePeakTimePopup] = IsSeasonRacePeakTimePopup,
        [Step.IsSeasonRaceRewardPopup] = IsSeasonRaceRewardPopup,
        [Step.IsFrameUpdate] = IsFrameUpdate,
        [Step.IsSeasonRaceMainPopup] = IsSeasonRaceMainPopup,
        [Step.OnPopupStepEnd] = OnPopupStepEnd,
    };

    // Installed once for the run, the chain serves whichever lobby visit is current.
    private static ChannelShared Shared => LobbyVisit.Current.Channel;
    private static eSTORE_TYPE Store => QTL_Environment.Instance.storeType;

    public IEnumerator IsTopEventList()
    {
        // kTop asks for the list ahead of the other popups; kNormal is left untouched here for
        // IsEventList, much later in the chain.
        if (Shared.evntListAutoPopupOrder == eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kTop)
        {
            Shared.evntListAutoPopupOrder = eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kNone;
            Open();
        }
        yield return null;
    }

    /// <summary>
    /// The floating item is added whenever the money block is on, while the popup opens once per
    /// blockEndDate: the same end date on the next visit adds just the item, a new one opens the
    /// popup again.
    /// </summary>
    public IEnumerator IsSelfcareDMoneyBlock()
    {
        var dm = GameData.dMoneyInfo;
        if (!dm.isShowPop) yield break;
        AddFloating(pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockDmoney);
        if (OnceForValue(UserDefault.eKEY_STRING.SELFCARE_DMONEY_BLOCK_END_DATE, dm.blockEndDate)) Open();
    }

    public IEnumerator IsSelfcareUserPlayTimeBlock()
    {
        var dm = GameData.dMoneyInfo;
        // The money block goes first: with isShowPop set, this step adds neither item nor popup,
        // so the player does not get both notices.
        if (dm.isShowPop || !dm.showPlayTimePop) yield break;
        AddFloating(pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockUserPlayTime);
        if (OnceForValue(UserDefault.eKEY_STRING.SELFCARE_USER_PLAY_TIME_BLOCK_END_DATE, dm.playTimeBlockEndDate)) Open();
    }

    /// <summary>A stored text that differs from the value: store the value and say so.</summary>
    private static bool OnceForValue(UserDefault.eKEY_STRING key, string value)
    {
        if (UserDefault.GetString(key) == (value ?? "")) return false;
        // Null is compared and stored as empty text. The value is saved before the caller opens
        // its popup, so a popup that fails to appear is not tried again for the same value.
        UserDefault.SetString(key, value ?? "");
        UserDefault.Save();
        return true;
    }

    public IEnumerator IsLoadFailDbSelfCareInfo()
    {
        var game = GameData.gameInfoFromInGame;
        if (game.loadFailDbSelfCareInfo)
        {
            game.loadFailDbSelfCareInfo = false;
            Open();
        }
        yield return null;
    }

    public IEnumerator IsPersonCert()
    {
        var user = GameData.userInfo;
        if (user.needPersonCert)
        {
            user.needPersonCert = false;
            Open();
        }
        yield return null;
    }

    public IEnumerator IsLevelUp()
    {
        // isLevelUp stays: the beginner event step reads and clears it.
        if (GameData.gameInfoFromInGame.isLevelUp && !Shared.showLevelupPopup)
        {
            // Stops a repeat when the chain runs again while isLevelUp is still set, for example
            // after a reset that came before IsBeginnerLevelEvent could clear it.
            Shared.showLevelupPopup = true;
            Open();
        }
        yield return null;
    }

    public IEnumerator IsAttendance()
    {
        // A missing attendance_info or day_info skips the step; an empty day list still opens the
        // popup.
        if (Shared.popupInfo.GetDictionary("attendance_info") is { } attendance && attendance.GetList("day_info") is { } days)
        {
            // Fills attendInfo by day number before the popup opens: a record with day 3 and
            // icon_type "1" becomes entry 3 with the DIA icon. Days already in the dictionary from
            // before are kept as well, not replaced.
            foreach (var d in days)
            {
                if (d is not JsonDictionary day) continue;
                // A day named twice keeps its first record.
                Shared.attendInfo.TryAdd((int)day.GetLong("day"), new AttendInfo
                {
                    rewardType = AttendInfo.RewardTypeOf(day.GetString("icon_type")),
                    rewardName = day.GetString("reward_disp"),
                });
            }
            Open();
            // Taken out after Open returns, so the record is still in popupInfo while the popup
            // opens; once it is gone, a later run skips this step.
            Shared.popupInfo.Remove("attendance_info");
        }
        yield return null;
    }

    public IEnumerator IsAnonymousProfileChange()
    {
        if (Store is eSTORE_TYPE.QUILN_STORE or eSTORE_TYPE.GOOGLE_PINDU) yield break;
        if (!GameData.userInfo.requireProfileUpdate || !Shared.anonymousProfileChangeEnable
            || UserDefault.GetBool(UserDefault.eKEY_BOOL.BLOCK_ANONYMOUS_PROFILE_CHANGE_POPUP)) yield break;
        Open();
        yield return null;
    }

    public IEnumerator IsRecommendUser()
    {
        if (Store is eSTORE_TYPE.APPLE_STORE or eSTORE_TYPE.QUILN_STORE or eSTORE_TYPE.GOOGLE_PINDU) yield break;
        // The flag is read but not cleared here, so a later run opens the popup again while it
        // stays true.
        if (Shared.recommendPopupVisible) Open();
        yield return null;
    }
}
