/*
 * Builds the lobby's local floating items from the player's data, the money limits and the
 * caller's parameters, and queues them on the floating banner service. Add calls Make and passes
 * on what it returns; a null result queues nothing. An item's time limit is either a remaining
 * time or a start and end written as digit text. The clock is also offered as a number, which the
 * bottom menu compares with its label dates.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The lobby's local floating items: a record per kind, handed to the floating banner list.</summary>
public static class ChannelFloatingItems
{
    /// <summary>
    /// Fixed-width fields from year down to second make the number grow with time, so plain &lt;=
    /// comparisons order two moments.
    /// </summary>
    public static long Now() =>
        long.Parse(CoreClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    private static string NowText() => CoreClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>The item of a kind, or null for kinds that add nothing and for malformed parameters.</summary>
    public static (ChannelEventInfo Info, CHANNEL_FLOATINGLIST_TYPE List)? Make(pConst.Channel.eCHANNEL_FLOATING_TYPE type, string[] p)
    {
        var user = GameData.userInfo;
        var dm = GameData.dMoneyInfo;
        // Type 2 stays for the kinds that carry a time limit; the kinds without one set it to 1.
        var info = new ChannelEventInfo { localType = type, Type = 2 };
        // Only the giveaway changes this, to go in the Order list.
        var list = CHANNEL_FLOATINGLIST_TYPE.AutoPopup;
        switch (type)
        {
            case pConst.Channel.eCHANNEL_FLOATING_TYPE.kGiveaway:
                info.Type = 1;
                info.imgUrl = "channel_floating_Event_Winner";
                info.linkType = eLINK_TYPE.OF;
                info.link = QTL_Environment.Instance.promotionsWinnersUrl;
                list = CHANNEL_FLOATINGLIST_TYPE.Order;
                break;
            case pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockDmoney:
                info.imgUrl = "channel_floating_selfcare_dmoney_block";
                info.remainTime = dm.remainTime;
                break;
            case pConst.Channel.eCHANNEL_FLOATING_TYPE.kRegularPayment:
                info.imgUrl = user.autoPaymentClassName switch
                {
                    "로얄클래스" => "channel_floating_royalClass_ContinuousServiceInfo",
                    "골드클래스" => "channel_floating_goldClass_ContinuousServiceInfo",
                    _ => "channel_floating_silverClass_ContinuousServiceInfo",
                };
                info.start = NowText();
                // The end date is read by Korean conventions, and one that cannot be read drops
                // the whole item.
                if (!DateTime.TryParse(user.autoPaymentRunningEndDate, CultureInfo.GetCultureInfo("ko-KR"), DateTimeStyles.None, out var end)) return null;
                // The seconds are fixed at 59 so that the item lasts through its final minute: an
                // end at 18:30:00 becomes 183059.
                info.end = end.ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture) + "59";
                break;
            case pConst.Channel.eCHANNEL_FLOATING_TYPE.kClassExtension:
                info.imgUrl = (int)user.classType switch
                {
                    3 => "channel_floating_royal_regular",
                    2 => "channel_floating_gold_regular",
                    _ => "channel_floating_silver_regular",
                };
                info.start = NowText();
                info.end = user.classRemainTime;
                break;
            case pConst.Channel.eCHANNEL_FLOATING_TYPE.kDaebakChance:
                // Needs the start and the end, in that order; both are passed on as given.
                if (p.Length < 2) return null;
                info.imgUrl = "channel_floating_daebakchance";
                info.start = p[0];
                info.end = p[1];
                break;
            case pConst.Channel.eCHANNEL_FLOATING_TYPE.kLuckyChance:
                // The first parameter is the remaining time; a missing or non-numeric one gives no
                // item.
                if (p.Length < 1 || !long.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var remain)) return null;
                info.imgUrl = "channel_floating_luckychance";
                info.remainTime = remain;
                break;
            case pConst.Channel.eCHANNEL_FLOATING_TYPE.kChangeJoin:
                info.Type = 1;
                info.imgUrl = "channel_floating_AnonymousSwitch";
                break;
            case pConst.Channel.eCHANNEL_FLOATING_TYPE.kMarbleTree:
                info.Type = 1;
                info.imgUrl = "channel_floating_marbletree";
                break;
            case pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockUserPlayTime:
                info.imgUrl = "channel_floating_selfcare_user_play_time_block";
                info.remainTime = dm.playTimeRemainTime;
                break;
            default:
                return null;
        }
        return (info, list);
    }

    public static void Add(pConst.Channel.eCHANNEL_FLOATING_TYPE type, string[] parameters)
    {
        if (Make(type, parameters) is { } item) ChannelServices.FloatingBanner.AddFloatingInfo(item.Info, item.List);
    }
}
