/*
 * Holds back or starts an interstitial at a lobby occasion, then runs the caller's action.
 * ParseFromIntro stores the targeting and ad units and loads an ad ahead, and SetEvent collects
 * what happened in the game. Show checks the kind's Info and, if it is ready and an ad can be
 * shown, goes to ReqEvent; the answer reaches OnRecvEvent, where result 1 plays the ad, and
 * OnShowCompleteInterstitial follows its end. These steps share _type and _onShowComplete, so one
 * occasion must finish before the next begins.
 */
using Matgo.Core;

namespace Matgo.Game.Ads;

/// <summary>
/// Decides when an interstitial plays: only for players the server targets, back in the lobby after a
/// won game left through the result popup and after a free refill that followed an all-in loss. It
/// keeps a time and count limit per kind from the server's answers and asks the server before each view.
/// </summary>
public sealed class InterstitialManager : QTL.SingletonMono<InterstitialManager>
{
    public enum Type { Unkown = 0, LeaveRoom = 1, FreeRefill = 2 }

    public enum EventType { Winner = 0, AllIn = 1, LeaveRoomFromResultPopup = 2 }

    /// <summary>The condition of one kind, fed by the last game's events.</summary>
    public abstract class Event
    {
        public abstract void SetEvent(EventType type, bool value);
        public abstract void Reset();
        public abstract bool IsReady();
    }

    /// <summary>
    /// Needs both flags, in either order: a win alone is not enough. AllIn is ignored, so the
    /// manager can pass the same event to both kinds.
    /// </summary>
    public sealed class LeaveRoomEvent : Event
    {
        private bool _isWinner, _isLeaveRoomFromResultPopup;

        public override void SetEvent(EventType type, bool value)
        {
            if (type == EventType.Winner) _isWinner = value;
            else if (type == EventType.LeaveRoomFromResultPopup) _isLeaveRoomFromResultPopup = value;
        }

        public override void Reset() => _isWinner = _isLeaveRoomFromResultPopup = false;
        public override bool IsReady() => _isWinner && _isLeaveRoomFromResultPopup;
    }

    public sealed class FreeRefillEvent : Event
    {
        private bool _isAllIn;

        public override void SetEvent(EventType type, bool value)
        {
            if (type == EventType.AllIn) _isAllIn = value;
        }

        public override void Reset() => _isAllIn = false;
        public override bool IsReady() => _isAllIn;
    }

    /// <summary>One kind: its ad unit, its condition and the server's limits.</summary>
    public sealed class Info(Type type)
    {
        /// <summary>
        /// Far enough back that a kind the server has not yet limited passes the time checks in
        /// IsReady.
        /// </summary>
        public static readonly DateTime NeverShown = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>
        /// Null for Unkown, so such an entry can hold an ad unit, but IsReady stays false and
        /// SetEvent does nothing.
        /// </summary>
        private readonly Event? _condition = type switch { Type.LeaveRoom => new LeaveRoomEvent(), Type.FreeRefill => new FreeRefillEvent(), _ => null };
        public Type Type { get; } = type;
        public string UnitID { get; set; } = "";
        public float _remainTimeSecond;
        /// <summary>
        /// Only 0 blocks in IsReady, so the starting -1 lets a kind through before the server has
        /// sent a count. Nothing counts it down here; new values come with the server's answers.
        /// </summary>
        public int _remainCount = -1;
        /// <summary>
        /// Time of the last server answer that set a limit, even if no ad played; both time checks
        /// measure from it.
        /// </summary>
        public DateTime _showTime = NeverShown;

        /// <summary>
        /// Clears the ad unit alone. Limits and event flags survive, so reading the intro again
        /// does not cut a running wait short.
        /// </summary>
        public void Init() => UnitID = "";
        public void ResetShowTime() => _showTime = Now();

        public bool IsReady()
        {
            if (UnitID.Length == 0) return false;
            var elapsed = Now() - _showTime;
            // With a 600-second wait set at 12:00, 12:09 gives 540 and is refused, while 12:10
            // passes. A clock set back makes elapsed negative, so a wait of zero or more still
            // blocks.
            if (elapsed.TotalSeconds < _remainTimeSecond) return false;
            // A used-up count blocks for one day from _showTime; after that the server may be
            // asked again although _remainCount is still 0.
            if (_remainCount == 0 && elapsed.Duration() < TimeSpan.FromDays(1)) return false;
            return _condition != null && _condition.IsReady();
        }

        public bool IsEventReady() => _condition?.IsReady() ?? false;
        public void SetEvent(EventType type, bool value) => _condition?.SetEvent(type, value);
        public void ResetEvents() => _condition?.Reset();
    }

    /// <summary>The wall clock the limits are kept on (UTC); tests set their own.</summary>
    public static Func<DateTime> Now { get; set; } = DefaultNow;

    private static DateTime DefaultNow() => DateTime.UtcNow;

    /// <summary>
    /// Registers an action that puts the system clock back, so a clock set by a test is dropped
    /// when that action runs.
    /// </summary>
    static InterstitialManager() => ProcessState.Register(() => Now = DefaultNow);

    private Action? _onShowComplete;
    private readonly Dictionary<Type, Info> _eventInfoDic = new();
    /// <summary>
    /// Kinds in the order InfoOf first met them, which GetUnitID searches. Add only through InfoOf,
    /// because each entry must have its Info in _eventInfoDic.
    /// </summary>
    private readonly List<Type> _order = new();
    private Type _type = Type.FreeRefill;
    /// <summary>
    /// _isParseFromIntro separates a player the intro did not target from one whose intro is still
    /// unread; SetEvent drops events only for the former.
    /// </summary>
    private bool _isTargetUser, _isParseFromIntro;
    private readonly QRVHandle qrvHandle = new();

    public bool IsTargetUser => _isTargetUser;

    public Info InfoOf(Type type)
    {
        if (!_eventInfoDic.TryGetValue(type, out var info))
        {
            info = new Info(type);
            _eventInfoDic[type] = info;
            _order.Add(type);
        }
        return info;
    }

    public static string WebText(Type type) => type switch { Type.LeaveRoom => "E", Type.FreeRefill => "R", _ => "" };
    public static string AnalyticsText(Type type) => type switch { Type.LeaveRoom => "out", Type.FreeRefill => "refill", _ => "" };
    public static Type FromWebText(string? text) => text switch { "E" => Type.LeaveRoom, "R" => Type.FreeRefill, _ => Type.Unkown };

    /// <summary>
    /// Forgets a pending action without running it.
    /// </summary>
    public override void Initialize()
    {
        _onShowComplete = null;
        _isTargetUser = false;
        _isParseFromIntro = false;
        InfoOf(Type.LeaveRoom).Init();
        InfoOf(Type.FreeRefill).Init();
    }

    /// <summary>Reads the targeting from the intro's "value"; a part that does not read ends the reading with what was read.</summary>
    public void ParseFromIntro(JsonDictionary? jsonValue)
    {
        Initialize();
        if (jsonValue == null) return;
        // Set only when there is a value, so after null SetEvent goes on collecting.
        _isParseFromIntro = true;
        try
        {
            if (jsonValue.GetDictionary("interstital_target_info") is not { } target) return;
            _isTargetUser = target.GetBool("is_interstitial_user");
            if (!_isTargetUser) return;
            if (target.GetList("xvkr_interstitial_info") is { } list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is not JsonDictionary unit) continue;
                    InfoOf(FromWebText(unit.GetString("interstitial_type"))).UnitID = unit.GetString("advertise_unit");
                }
            }
            // Skipped when reading the list throws; the first load then waits for a Show that is
            // ready but has no ad.
            PreLoad();
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or InvalidOperationException)
        {
            // Units stored before the exception stay usable. The filter also covers the
            // InvalidOperationException that a missing ad manager raises through PreLoad.
            AppLog.Warning("interstitial targeting: read as far as it went: " + e.Message);
        }
    }

    /// <summary>
    /// One ad is loaded ahead for all kinds: with no unit for LeaveRoom and "u2" for FreeRefill,
    /// the result is "u2".
    /// </summary>
    public string GetUnitID() => _order.Select(t => _eventInfoDic[t].UnitID).FirstOrDefault(u => u.Length > 0) ?? "";

    public void PreLoad()
    {
        var unit = GetUnitID();
        if (unit.Length > 0) QTL_Interstitial.Instance.Load(unit, OnLoadCompleteInterstitial);
    }

    /// <summary>
    /// The outcome needs no action, because Show asks CanShow afresh and loads again if the answer
    /// is no.
    /// </summary>
    public void OnLoadCompleteInterstitial(InterstitialState state) { }

    public void SetEvent(EventType eventType, bool value)
    {
        if (_isParseFromIntro && !_isTargetUser) return;
        InfoOf(Type.LeaveRoom).SetEvent(eventType, value);
        InfoOf(Type.FreeRefill).SetEvent(eventType, value);
    }

    public void ResetEvents()
    {
        foreach (var t in new[] { Type.LeaveRoom, Type.FreeRefill })
            if (_eventInfoDic.TryGetValue(t, out var info)) info.ResetEvents();
    }

    public void ResetEvent(Type type)
    {
        if (_eventInfoDic.TryGetValue(type, out var info)) info.ResetEvents();
    }

    /// <summary>An occasion of a kind; the action runs once when it ends (at once when nothing plays).</summary>
    public void Show(Type type, Action? onShowComplete)
    {
        _onShowComplete = onShowComplete;
        _type = type;
        if (_isTargetUser && BuildEnv.useInterstitialAd && type is Type.LeaveRoom or Type.FreeRefill)
        {
            var info = InfoOf(type);
            var ready = info.IsReady();
            // Must follow IsReady, which reads these flags. They are used up even if no ad plays,
            // so one win cannot serve two occasions.
            info.ResetEvents();
            if (ready && QTL_Interstitial.Instance.CanShow())
            {
                ReqEvent();
                return;
            }
            // The occasion passes without an ad, but the next one may find it loaded.
            if (ready) PreLoad();
        }
        OnShowComplete();
    }

    public void ReqEvent()
    {
        if (_type is not (Type.LeaveRoom or Type.FreeRefill) || !QRVHandle_0.IsConnected)
        {
            OnShowComplete();
            return;
        }
        var request = new InterstitialViewRequest(WebText(_type), InfoOf(_type).UnitID);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvEvent, true);
    }

    public void OnRecvEvent(string url, string json)
    {
        JsonDictionary? root;
        // Unreadable text becomes null, so it ends in the same INT001 assert as an empty result.
        try { root = Json.Deserialize(json); }
        catch (Exception) { root = null; }
        GlobalPopup_0.AssertToChannel(root != null, "INT001", "");
        // A failed assert throws, which is why the following lines may use root, value and view
        // without null checks.
        GlobalPopup_0.AssertToChannel(root!.GetLong("result") != 0, "INT002", "");
        GlobalPopup_0.AssertToChannel(root.GetString("key") == "RES_INTERSTITIAL", "INT003", "");
        var value = root.GetDictionary("value");
        GlobalPopup_0.AssertToChannel(value != null, "INT004", "");
        var view = value!.GetDictionary("user_interstitial_info");
        GlobalPopup_0.AssertToChannel(view != null, "INT005", "");
        var info = InfoOf(_type);
        switch (view!.GetLong("result"))
        {
            case 1:
                // Limits are stored before CanShow, so the wait starts even if the ad turns out
                // not to be available.
                UpdateLimits(info, view);
                if (QTL_Interstitial.Instance.CanShow())
                {
                    QTL_Interstitial.Instance.Show(OnShowCompleteInterstitial);
                    // Leaves the action pending; OnShowCompleteInterstitial runs it when the ad
                    // ends.
                    return;
                }
                PreLoad();
                break;
            case -2: UpdateLimits(info, view); break;
            case -1:
                // Makes IsReady refuse this kind for a day from now; the stored wait in seconds
                // stays as it was.
                info._remainCount = 0;
                info.ResetShowTime();
                break;
            // Turns off every kind until ParseFromIntro sets the flag again.
            case -3: _isTargetUser = false; break;
        }
        OnShowComplete();
    }

    private static void UpdateLimits(Info info, JsonDictionary view)
    {
        info._remainTimeSecond = view.GetLong("valid_time");
        // Clamped because a plain cast keeps only the low 32 bits: 4294967296 would become 0 and
        // block the kind, whereas the clamp gives int.MaxValue.
        info._remainCount = (int)Math.Clamp(view.GetLong("remain_cnt"), int.MinValue, int.MaxValue);
        info.ResetShowTime();
    }

    /// <summary>
    /// Reads _type before the action runs, since that action may call Show with another kind.
    /// </summary>
    public void OnShowCompleteInterstitial(InterstitialState state)
    {
        if (state == InterstitialState.Success)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.AD_IMP, new Dictionary<string, string> { ["which"] = AnalyticsText(_type), ["what"] = "interstitial" });
        PreLoad();
        OnShowComplete();
    }

    public void OnShowComplete()
    {
        var done = _onShowComplete;
        // Emptied before the call, so the action can start a new Show without losing its callback,
        // and a repeated call does nothing.
        _onShowComplete = null;
        done?.Invoke();
    }
}
