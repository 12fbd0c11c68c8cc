/*
 * Decides what a tap on a lobby event does. OnEventClick switches on the local type and handles
 * most types itself; plain link events go to OnEventClick_None, whose result says whether the tap
 * counts. Leaving early skips the tracking report and the seen mark at the end, so refused taps
 * leave the event's state alone. Links that need signing go through RedirectLink, which shares one
 * lazily made request object with ReqCanJoin.
 */
using Matgo.Core;
using FloatingType = Matgo.Core.pConst.Channel.eCHANNEL_FLOATING_TYPE;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>
/// The lobby's event handler: by the event's local type it opens a lobby popup or chain step, moves,
/// or follows the event's link; then it reports the tap and marks the event as seen. Banner states
/// come from the event banner tracker.
/// </summary>
public sealed class GenericChannelEventHandler : IChannelEventHandler, IChannelEvents
{
    // Installed once for the run, it serves whichever lobby visit is current.
    private static ChannelShared State => LobbyVisit.Current.Channel;

    private IEventRequests? cachedRequests;

    private IEventRequests Requests => cachedRequests ??= EventRequests.Create();

    public eEVENT_BANNER_STATUS GetStatus(string eventKey, string start, string end) => EventBannerTracker.Instance.GetStatus(eventKey, start, end);

    void IChannelEvents.OnEventClick(ChannelEventInfo info, string callbackUrl, bool isAgain) => OnEventClick(info, callbackUrl, isAgain);

    private static void Message(string text) => StartupServices.Popups.MessageBox(text, eQTL_POPUP_GOTO.NONE);

    private static void OpenStep(Step step) => ChannelServices.Popups.OnOpenAutoPopup(step, false);

    public void OnEventClick(ChannelEventInfo? info, string defaultCallbackUrl, bool isAgain)
    {
        if (info == null)
        {
            // The number in brackets differs for each refusal in this class, so a message seen on
            // screen points to the check that raised it.
            Message("이벤트 정보가 없습니다. (1)");
            return;
        }
        switch (info.localType)
        {
            case FloatingType.kNone:
                // False means the event was refused or had nothing to follow, so it is neither
                // reported nor marked as seen.
                if (!OnEventClick_None(info, defaultCallbackUrl, isAgain)) return;
                break;
            case FloatingType.kSeasonRace:
            case FloatingType.kTournament:
            case FloatingType.kNews:
                // These types do nothing here and also skip the report and the mark.
                return;
            case FloatingType.kStoreSpecial: QRVHandle.ChangeScene(pConst.Move.StoreSpecial); break;
            case FloatingType.kGiveaway: RedirectLink(info, defaultCallbackUrl); break;
            // Without a popup list instance nothing opens, yet the tap is still reported and
            // marked below.
            case FloatingType.kBlockDmoney: SelfcareBlockPopupList.Instance?.OpenDMoneyBlockPopup(null); break;
            case FloatingType.kRegularPayment: OpenStep(Step.IsRegularExtension); break;
            case FloatingType.kClassExtension: OpenStep(Step.IsClassExtension); break;
            case FloatingType.kDaebakChance:
                // Set before the step opens, so the chosen chance is already in place by then; the
                // lucky chance does the same.
                State.chanceOrder = eCHANCE_SET_TYPE.kDaebak;
                OpenStep(Step.IsDaebakChanceNew);
                break;
            case FloatingType.kLuckyChance:
                // Zero remaining time already counts as ended.
                if (info.remainTime <= 0)
                {
                    Message("해당 이벤트는 종료되었습니다. (2-1)");
                    return;
                }
                State.chanceOrder = eCHANCE_SET_TYPE.kLuckyOne;
                OpenStep(Step.IsLuckyChanceNew);
                break;
            case FloatingType.kChangeJoin: new ChangeJoinPopupList_0(new QNHandleConnectPortal(new QNHandle())).OnChangeJoinPopup(true); break;
            case FloatingType.kMarbleTree: QRVHandle.ChangeScene(pConst.Move.MarbleTree); break;
            case FloatingType.kBlockUserPlayTime: SelfcareBlockPopupList.Instance?.OpenUserPlayTimeBlockPopup(null); break;
        }
        if (info.trackingCode.Length > 0)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.FLOAT_EVENT_TRACKING_CLICK, [info.trackingCode, "CLICK"]);
        // The start and end go along with the key, the same three values GetStatus looks up. An
        // event without a key is not tracked.
        if (info.eventKey.Length > 0) EventBannerTracker.Instance.MarkAsOld(info.eventKey, info.start, info.end);
    }

    /// <summary>A plain link event; true when it acted.</summary>
    public bool OnEventClick_None(ChannelEventInfo info, string defaultCallbackUrl, bool isAgain)
    {
        // The time is a number running from year down to second at fixed width, so comparing
        // numbers compares times. Both ends are inclusive. A text that fails to parse gives 0: as
        // a start it sets no lower limit, as an end it makes the event count as over.
        var now = QtlUtil.FunctionUtil.GetDateTime("yyyyMMddHHmmss");
        long.TryParse(info.start, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var start);
        long.TryParse(info.end, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var end);
        if (now < start || now > end)
        {
            Message("해당 이벤트는 종료되었습니다. (3-1)");
            return false;
        }
        // Either a detail picture or a link is enough to go on.
        if (info.detailImgUrl.Length == 0 && info.link.Length == 0)
        {
            Message("이벤트 정보가 없습니다. (3-2)");
            return false;
        }
        // This pair bypasses the detail page even when the event has a picture. A non-zero ssn
        // goes through the join check first; zero goes straight to the app link.
        if (info.bannerType == "E" && info.linkType == eLINK_TYPE.OA)
        {
            if (info.ssn != 0) ReqCanJoin(info);
            else EventLinks.AppLinkRestart(info.packageName, info.link);
            return true;
        }
        // With a detail picture, a first tap opens the detail page below; isAgain skips that page
        // and follows the link.
        if (info.detailImgUrl.Length == 0 || isAgain)
        {
            switch (info.linkType)
            {
                case eLINK_TYPE.CMD: EventLinks.RunCommand(info.link); break;
                case eLINK_TYPE.I: EventLinks.MoveTo(info.link); break;
                default:
                    // Reached with an empty link only when isAgain is set and there is a detail
                    // picture, since the check above refuses an event with neither. It ends
                    // without a message.
                    if (info.link.Length == 0) return false;
                    RedirectLink(info, defaultCallbackUrl);
                    break;
            }
            return true;
        }
        ChannelManualPopupList.Instance?.OpenChannelManualEventDetail(info, defaultCallbackUrl);
        return true;
    }

    /// <summary>Signs the event's link and opens it; the web view returns to the event's ending address, else the caller's.</summary>
    public void RedirectLink(ChannelEventInfo info, string defaultCallbackUrl) =>
        Requests.SignedUrl(info.link, signed =>
        {
            var returnTo = info.endingUrl.Length > 0 ? info.endingUrl : defaultCallbackUrl;
            // An app link uses the package name and the link as the event gave it; the signed
            // address and the return address serve the other link types.
            if (info.linkType == eLINK_TYPE.OA) QRVHandle.ChangeScene(pConst.Move.AppLink, false, [info.packageName, info.link]);
            else EventLinks.OpenSigned(info.linkType, signed, returnTo);
        });

    public void ReqCanJoin(ChannelEventInfo info) =>
        EventLinks.CanJoin(Requests, info.ssn, info.packageName, info.link, QNHandle.eQN_INSTALL_REFERRER_EVENT_CODE.E, "CE");
}
