/*
 * Checks the notifiers, which pass a value to a list of targets and then to event listeners, and
 * the keyed list that refuses duplicates. The notifier tests write each call into a shared log and
 * compare the whole log, so order counts as much as delivery. The static NotifyToAll takes its
 * receivers from UpdateNotifyScope instead of a target list.
 */
using Matgo.Core;
using Xunit;

namespace Matgo.Tests.Core.Runtime;

public class NotifyTests
{
    /// <summary>
    /// Implements both notify interfaces, so one helper serves both notifiers. It logs its name and
    /// the values, for example "a:7" or "t:1:x".
    /// </summary>
    private sealed class Target(List<string> log, string name) : IUpdateNotify<int>, IUpdateNotify<int, string>
    {
        public void OnUpdateNotify(int t) => log.Add($"{name}:{t}");
        public void OnUpdateNotify(int t, string v) => log.Add($"{name}:{t}:{v}");
    }

    [Fact]
    public void Targets_run_in_order_before_listeners_and_empty_entries_are_skipped()
    {
        var log = new List<string>();
        var notify = new UpdateNotify<int>();
        // The null in the middle must be passed over without ending the run, so "b" is still
        // reached.
        notify.targets!.AddRange(new object?[] { new Target(log, "a"), null, new Target(log, "b") });
        Action<int> first = t => log.Add("first:" + t);
        Action<int> second = t => log.Add("second:" + t);
        notify.OnEvent += first;
        notify.OnEvent += second;
        notify.OnEvent += first; // moves to the end, still once
        notify.NotifyToList(7);
        Assert.Equal(new[] { "a:7", "b:7", "second:7", "first:7" }, log);

        log.Clear();
        notify.OnEvent -= second;
        notify.NotifyToList(8);
        Assert.Equal(new[] { "a:8", "b:8", "first:8" }, log);
    }

    [Fact]
    public void A_target_of_the_wrong_kind_stops_the_notification()
    {
        var log = new List<string>();
        var notify = new UpdateNotify<int>();
        notify.targets!.AddRange(new object?[] { new Target(log, "a"), "not a target", new Target(log, "b") });
        notify.OnEvent += t => log.Add("listener");
        // The string fails the cast when its turn comes. "a" has already been told and is not
        // undone, while "b" and the listener are never reached.
        Assert.Throws<InvalidCastException>(() => notify.NotifyToList(1));
        Assert.Equal(new[] { "a:1" }, log);

        notify.targets = null;
        notify.NotifyToList(2); // no targets: the listeners are not called either
        Assert.Equal(new[] { "a:1" }, log);
    }

    [Fact]
    public void Listeners_subscribed_from_many_threads_are_all_kept()
    {
        var notify = new UpdateNotify<int>();
        int calls = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                var own = new object(); // a distinct listener each time (equal delegates count as one)
                notify.OnEvent += _ => { GC.KeepAlive(own); Interlocked.Increment(ref calls); };
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(10000)));
        notify.NotifyToList(0);
        // 8 threads times 200 listeners gives 1600 calls; a lower number would mean that two
        // subscriptions at the same moment overwrote each other.
        Assert.Equal(1600, calls);
    }

    [Fact]
    public void The_two_value_notifier_reaches_its_targets_and_every_component()
    {
        var log = new List<string>();
        var notify = new UpdateNotify<int, string>();
        notify.targets!.Add(new Target(log, "t"));
        notify.NotifyToList(1, "x");
        // Here an object of another kind is skipped, whereas in a notifier's own target list it
        // throws.
        UpdateNotifyScope.AllComponents = () => new object[] { new Target(log, "c1"), "other", new Target(log, "c2") };
        UpdateNotify<int, string>.NotifyToAll(2, "y");
        // The source is static, so it is emptied again to keep these targets out of later tests.
        UpdateNotifyScope.AllComponents = () => Array.Empty<object>();
        Assert.Equal(new[] { "t:1:x", "c1:2:y", "c2:2:y" }, log);
    }

    [Fact]
    public void A_unique_list_keeps_one_item_per_key_in_insertion_order()
    {
        var list = new UniqueList<long, string>();
        Assert.True(list.Add(3, "c"));
        Assert.True(list.Add(1, "a"));
        // A repeated key is refused and the first item stays: Find(3) still gives "c".
        Assert.False(list.Add(3, "other"));
        Assert.Equal(new[] { "c", "a" }, list);
        Assert.Equal("c", list.Find(3));

        Assert.False(list.Remove(9));
        Assert.True(list.Remove(3));
        Assert.Equal(new[] { "a" }, list);
        Assert.Null(list.Find(3));

        list.Add(5, "e");
        // Takes the position and the key together. The list is now "a" (key 1), "e" (key 5), so
        // removing position 0 with key 1 leaves "e" first.
        list.RemoveAt(0, 1);
        Assert.Equal("e", list[0]);
        // Key 5 exists, but position 4 is past the end, and that alone must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(4, 5));

        list.Clear();
        Assert.Equal(0, list.Count);
        // Clear has to empty the lookup by key as well as the ordered items.
        Assert.Null(list.Find(5));
    }
}
