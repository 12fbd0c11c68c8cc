using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Ads;
using Matgo.Game.OutGame.Channel;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.OutGame.Store;
using Matgo.Game.OutGame.VushiPost;
using Matgo.Game.Ui.Kit;

namespace Matgo.Game.Boot;

/// <summary>
/// Generic code over the game's own value types, which the precompiled images cannot hold: the
/// runtime compiles its collections for each value-type argument at their first call, and that call
/// came in the frame that opened the lobby, the store, the mail or the friends. Each such kind is run
/// once on the start's warm-up worker, so the frame thread finds it compiled.
/// </summary>
public static class GenericCodeWarmup
{
    /// <summary>Runs each kind once, on any thread; a kind that fails costs only its own compiling later. Answers how many failed.</summary>
    public static int Run()
    {
        int failed = 0;
        Try(ByEnum<SPAWNER_POOL_TYPE>);
        Try(ByEnum<eTODAY_STAMP_PIECE>);
        Try(ByEnum<VushiPostShared.eSTAMP_ALBUM_TAB>);
        Try(ByEnum<FRIEND_REWARD_TYPE>);
        Try(ByEnum<eWIRL_INVITE_MESSAGE_TYPE>);
        Try(ByEnum<eCHANCE_SET_TYPE>);
        Try(ByEnum<InterstitialManager.Type>);
        Try(ByEnum<QRV.AnsMessageType>);
        Try(ByEnum<GridConstraint>);
        Try(ByEnum<pConst.Move>);
        Try(ByInt);
        Try(ByName);
        Try(Lists);
        Try(EngineKinds);
        Try(() => Selected(Enum.GetValues<PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP>()));
        Try(() => Selected(Enum.GetValues<PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP>()));
        return failed;

        void Try(Action kind)
        {
            try { kind(); }
            catch (Exception e)
            {
                failed++;
                Console.Error.WriteLine($"[warmup] generic code: {e.GetBaseException().Message}");
            }
        }
    }

    // A keyed map grown past its first size, searched, walked, shrunk and cleared; the kind's comparer.
    private static void ByEnum<T>() where T : struct, Enum
    {
        var map = new Dictionary<T, object>();
        for (int i = 0; i < 8; i++) map[(T)Enum.ToObject(typeof(T), i)] = i;
        var first = (T)Enum.ToObject(typeof(T), 0);
        map.TryAdd(first, 0);
        _ = map.TryGetValue(first, out _) && map.ContainsKey(first);
        foreach (var (key, _) in map) _ = EqualityComparer<T>.Default.Equals(key, first);
        map.Remove(first);
        map.Clear();
        var pairs = new List<(string, T)> { ("", first) };
        pairs.Add(("", first));
        _ = pairs.ToArray();
    }

    private static void ByInt()
    {
        var sorted = new SortedDictionary<int, object>();
        for (int i = 8; i > 0; i--) sorted[i] = i;
        _ = sorted.ContainsKey(3) && sorted.TryGetValue(3, out _);
        foreach (var (key, _) in sorted) _ = key;
        sorted.Remove(3);
        var counts = new Dictionary<int, long>();
        for (int i = 0; i < 8; i++) counts[i] = i;
        _ = counts.TryGetValue(3, out _);
        var numbers = new List<long> { 3, 1, 2 };
        numbers.Sort();
        var pairs = new List<(long, int)> { (1, 1), (0, 2) };
        pairs.Sort();
    }

    private static void ByName()
    {
        var sizes = new Dictionary<string, float>();
        var colours = new Dictionary<string, Color>();
        var moves = new Dictionary<string, (string, pConst.Move)>();
        for (int i = 0; i < 8; i++)
        {
            var key = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            sizes[key] = i;
            colours[key] = Color.White;
            moves[key] = (key, pConst.Move.Channel);
        }
        _ = sizes.TryGetValue("1", out _) && colours.TryGetValue("1", out _) && moves.TryGetValue("1", out _);
        _ = sizes.GetValueOrDefault("x") + colours.GetValueOrDefault("x").A;
    }

    private static void Lists()
    {
        // The rich text's colour stack.
        var stack = new Stack<Color>();
        for (int i = 0; i < 8; i++) stack.Push(Color.White);
        while (stack.Count > 0) stack.Pop();
        var floating = new List<(string, CHANNEL_FLOATINGLIST_TYPE)> { ("", CHANNEL_FLOATINGLIST_TYPE.Order) };
        var moves = new List<(pConst.Move, string)> { (pConst.Move.Channel, "") };
        var targets = new List<pConst.Move> { pConst.Move.Channel };
        _ = floating.Count + moves.Count + targets.Count;
        _ = new[] { Color.White }.Select(c => c.ToString()).ToArray();
    }

    // The engine's own over value types, first met as a popup opens: its scale tween, its list's scroll event, a timed list's entries.
    private static void EngineKinds()
    {
        var tween = new Tween<System.Numerics.Vector3>(null, _ => { }, System.Numerics.Vector3.One, 0.2f, System.Numerics.Vector3.Lerp).SetFrom(System.Numerics.Vector3.Zero);
        _ = tween.StartValue + tween.EndValue;
        new UiEvent<System.Numerics.Vector2>().AddListener(_ => { });
        var timed = new List<(object, float)> { (tween, 1f) };
        for (int i = 0; i < 8; i++) timed.Add((tween, i));
        foreach (var (_, at) in timed) _ = at;
        timed.RemoveAll(e => e.Item2 > 1f);
        timed.Clear();
    }

    private static void Selected<T>(T[] values) where T : struct, Enum
    {
        _ = values.Select(v => v.ToString()).ToArray();
        _ = values.Count(v => EqualityComparer<T>.Default.Equals(v, default));
    }
}
