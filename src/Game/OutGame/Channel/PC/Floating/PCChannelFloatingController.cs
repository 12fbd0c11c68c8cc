/*
 * Keeps the column's fixed and dynamic items and decides which empty frames show. AddFloatingInfo
 * fills the fixed giveaway item itself and leaves other notices to the base class. UpdateLayout
 * then counts the places in use. The fixed items are found by their index in contentsItemList, so
 * the builder must add them in the agreed order.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Floating;

/// <summary>
/// The PC lobby's floating column: the generic column with the giveaway shown in its fixed place
/// (position 2) instead of a queue, and an empty frame in every place no item takes.
/// </summary>
public sealed class PCChannelFloatingController : ChannelFloatingBanner_0<PCChannelFloatingController>
{
    /// <summary>
    /// The index is the place in the column, counted from the top.
    /// </summary>
    public readonly List<SceneObject> emptyItems = new();

    /// <summary>
    /// Null when the list is empty or its first item is of another type.
    /// </summary>
    public ChannelFloatingSeasonRace? seasonRaceItem => contentsItemList.Count > 0 ? contentsItemList[0] as ChannelFloatingSeasonRace : null;
    public ChannelFloatingUiBehaviour? giveawayItem => contentsItemList.Count > 2 ? contentsItemList[2] : null;

    public override void AddFloatingInfo(ChannelEventInfo? pInfo, CHANNEL_FLOATINGLIST_TYPE pType)
    {
        // A null info does not match here and goes on to the base class.
        if (pInfo?.localType == pConst.Channel.eCHANNEL_FLOATING_TYPE.kGiveaway)
        {
            // A screen without the third fixed item cannot show the giveaway.
            if (giveawayItem is not { } item) return;
            // Shown before it is filled, because filling it can start the item's countdown
            // routine.
            SetActiveContentsItem(item, true);
            item.AddFloatingInfo(pInfo, OnItemToDie);
            UpdateLayout();
            return;
        }
        base.AddFloatingInfo(pInfo, pType);
    }

    public override void UpdateLayout()
    {
        var used = activeContentsItemCount() + itemList.Count;
        // With 3 places used, frames 0 to 2 hide and those from 3 on show.
        for (var i = 0; i < emptyItems.Count; i++) QtlUtil.FunctionUtil.SetSafeActive(emptyItems[i], i >= used);
        base.UpdateLayout();
    }

    public void ActivateSeasonRace(string url)
    {
        // Without a season race item the address is ignored.
        if (seasonRaceItem is not { } race) return;
        SetActiveContentsItem(race, true);
        race.Load(url);
    }

    /// <summary>Sample notices for trying the column by hand (a debug control).</summary>
    public void TestCase() => StartRoutine(AfterFrame(TestAddFloatingList));

    public void TestClear() => StartRoutine(AfterFrame(ResetFloatingInfo));

    public void TestRemoveSeasonRacte()
    {
        foreach (var item in contentsItemList) item.SetTimeOutCallback(OnItemToDie);
        SetActiveContentsItem(seasonRaceItem, true);
        RemoveItem(seasonRaceItem);
    }

    public void TestAddFloatingList()
    {
        AddFloatingInfo(Notice(pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockDmoney, 5), CHANNEL_FLOATINGLIST_TYPE.Order);
        // The mixed times let some notices run out while another stays.
        foreach (var seconds in new long[] { 500, 3, 4 })
            AddFloatingInfo(Notice(pConst.Channel.eCHANNEL_FLOATING_TYPE.kClassExtension, seconds), CHANNEL_FLOATINGLIST_TYPE.Order);
        var now = CoreClock.Now;
        // The window opened an hour ago and closes in 20 seconds, so the notice is current and
        // soon ends.
        ChannelFloatingItems.Add(pConst.Channel.eCHANNEL_FLOATING_TYPE.kDaebakChance,
            [now.AddHours(-1).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture), now.AddSeconds(20).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture)]);
        ChannelFloatingItems.Add(pConst.Channel.eCHANNEL_FLOATING_TYPE.kGiveaway, []);
        RemoveExcessItems();
        UpdateAll();
    }

    /// <summary>
    /// Type 2 is what makes PCChannelFloatingItem start a countdown.
    /// </summary>
    private static ChannelEventInfo Notice(pConst.Channel.eCHANNEL_FLOATING_TYPE type, long seconds) =>
        new() { localType = type, Type = 2, remainTime = seconds };

    private static System.Collections.IEnumerator AfterFrame(Action action)
    {
        // Lets one frame pass before the action runs.
        yield return null;
        action();
    }
}
