/*
 * Specialises the floating column for the phone lobby in two places. A giveaway notice goes
 * straight to a fixed item instead of the base class's queues, and a timed-out item plays a
 * collapse before the base class removes it and refills the column. The fixed items are found by
 * their position in contentsItemList, so that list's order is part of the contract.
 */
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.Floating;

/// <summary>
/// The phone lobby's floating column: the giveaway notice shows its fixed item instead of waiting,
/// and an ended item collapses for half a second before its slot is refilled.
/// </summary>
public sealed class ChannelFloatingBanner : ChannelFloatingBanner_0<ChannelFloatingBanner>
{
    public const float CollapseSeconds = 0.5f;

    public ChannelFloatingSeasonRace? seasonRaceItem => contentsItemList.Count > 0 ? contentsItemList[0] as ChannelFloatingSeasonRace : null;
    /// <summary>
    /// Needs at least four fixed items; with fewer it is null and AddFloatingInfo drops the
    /// giveaway notice.
    /// </summary>
    public ChannelFloatingUiBehaviour? giveawayItem => contentsItemList.Count > 3 ? contentsItemList[3] : null;

    public override void AddFloatingInfo(ChannelEventInfo? pInfo, CHANNEL_FLOATINGLIST_TYPE pType)
    {
        // A null record does not match here and falls through to the base method, which ignores
        // it.
        if (pInfo?.localType == pConst.Channel.eCHANNEL_FLOATING_TYPE.kGiveaway)
        {
            if (giveawayItem is not { } item) return;
            SetActiveContentsItem(item, true);
            item.AddFloatingInfo(pInfo, OnItemToDie);
            return;
        }
        base.AddFloatingInfo(pInfo, pType);
    }

    public override void OnItemToDie(ChannelFloatingUiBehaviour item)
    {
        // The item stays in its list during the collapse, so its slot counts as taken until the
        // base method runs at the end.
        QTLTween.value(SceneObject, 0, 1, CollapseSeconds)
            .SetEase(QTLTween.EaseType.easeOutBounce)
            .SetOnUpdate(item.FadeOutEffect)
            .SetOnComplete(() => base.OnItemToDie(item));
    }

    /// <summary>Sample records for trying the column by hand (a debug control).</summary>
    public void TestCase() => StartRoutine(AfterFrame(() =>
    {
        AddFloatingInfo(Notice(pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockDmoney, "channel_floating_selfcare_dmoney_block", 5), CHANNEL_FLOATINGLIST_TYPE.Order);
        foreach (var seconds in new long[] { 500, 3, 4 })
            AddFloatingInfo(Notice(pConst.Channel.eCHANNEL_FLOATING_TYPE.kClassExtension, "channel_floating_gold_regular", seconds), CHANNEL_FLOATINGLIST_TYPE.Order);
        var now = CoreClock.Now;
        // The span began an hour ago and ends in 20 seconds, so the item is already running and
        // its end can soon be watched.
        ChannelFloatingItems.Add(pConst.Channel.eCHANNEL_FLOATING_TYPE.kDaebakChance,
            [now.AddHours(-1).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture), now.AddSeconds(20).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture)]);
        ChannelFloatingItems.Add(pConst.Channel.eCHANNEL_FLOATING_TYPE.kGiveaway, []);
        // AddFloatingInfo has merely queued the records above; this call gives them slots.
        UpdateAll();
    }));

    public void TestClear() => StartRoutine(AfterFrame(ResetFloatingInfo));

    private static ChannelEventInfo Notice(pConst.Channel.eCHANNEL_FLOATING_TYPE type, string sprite, long seconds) =>
        new() { localType = type, imgUrl = sprite, Type = 2, remainTime = seconds };

    private static System.Collections.IEnumerator AfterFrame(Action action)
    {
        yield return null;
        action();
    }
}
