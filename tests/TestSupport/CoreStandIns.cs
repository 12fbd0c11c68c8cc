using System.Runtime.CompilerServices;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Tests.Support;

/// <summary>Base of the stand-ins: a list of the calls made, as short texts.</summary>
public abstract class RecordingStandIn
{
    private readonly List<string> _calls = new();
    public IReadOnlyList<string> Calls => _calls;
    protected void Record(string call) => _calls.Add(call);
    public void ClearCalls() => _calls.Clear();
}

/// <summary>
/// The loading overlay until the real one exists: it keeps the entries and their deadlines on the
/// real-time clock and, when <see cref="Update"/> finds one overdue, drops every entry and reports
/// the time-out ("LO01" for a weak handle caller, "LO02" otherwise).
/// </summary>
public sealed class LoadingStandIn : RecordingStandIn, ILoading
{
    private sealed class Entry
    {
        public required object Caller;
        public required string Name;
        public double Deadline; // 0: none
        public bool Visible;
    }

    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Raised with (error code, message) when an entry times out.</summary>
    public event Action<string, string>? TimedOut;

    public int Count => _entries.Count;
    public bool IsShowing => _entries.Values.Any(e => e.Visible);
    public bool Contains(object caller) => _entries.ContainsKey(caller);

    /// <summary>Drops every entry, as the overlay does when an assert resets it.</summary>
    public void ClearAll()
    {
        if (_entries.Count > 0)
            Record("ClearAll");
        _entries.Clear();
    }

    public void ShowLoading(object caller, bool onlyTimer, float timeout)
    {
        ArgumentNullException.ThrowIfNull(caller);
        var name = CallerName(caller);
        Record($"ShowLoading({name}, {onlyTimer}, {timeout})");
        _entries[caller] = new Entry
        {
            Caller = caller,
            Name = name,
            Deadline = timeout > 0 ? CoreClock.RealTime + timeout : 0,
            Visible = !onlyTimer,
        };
    }

    public void HideLoading(object caller)
    {
        if (caller == null)
            return;
        if (_entries.Remove(caller))
            Record($"HideLoading({CallerName(caller)})");
    }

    /// <summary>Checks the deadlines; call once per frame.</summary>
    public void Update()
    {
        var now = CoreClock.RealTime;
        Entry? overdue = null;
        foreach (var e in _entries.Values)
        {
            if (e.Deadline > 0 && now >= e.Deadline)
            {
                overdue = e;
                break;
            }
        }
        if (overdue == null)
            return;
        _entries.Clear();
        var code = overdue.Caller is WeakReference<WeakDelegate> ? "LO01" : "LO02";
        var message = "로딩 타임아웃 from " + overdue.Name;
        Record($"TimedOut({code})");
        AppLog.Error($"[{code}] {message}");
        TimedOut?.Invoke(code, message);
    }

    private static string CallerName(object caller) =>
        $"{caller.GetType().Name}#{RuntimeHelpers.GetHashCode(caller)}";
}

public sealed class SceneGatewayStandIn : RecordingStandIn, ISceneGateway
{
    public HashSet<pConst.Move> Hidden { get; } = new();
    public bool IsHiddenScene(pConst.Move target) => Hidden.Contains(target);
}

public sealed class SfxStandIn : RecordingStandIn, ISfxPlayer
{
    public void PlaySound(int type, Action? callBack = null, bool showLoading = false)
    {
        Record($"PlaySound({type})");
        callBack?.Invoke();
    }
}

public sealed class ToolTipStandIn : RecordingStandIn, IToolTipLayer
{
    public string? ShownText { get; private set; }
    public object? Target { get; private set; }

    public void ShowToolTip(string toolTipText, object rectTransform)
    {
        Record($"ShowToolTip({toolTipText})");
        ShownText = toolTipText;
        Target = rectTransform;
    }

    public void HideToolTip()
    {
        Record("HideToolTip");
        ShownText = null;
        Target = null;
    }
}

public sealed class UserInfoStandIn : IUserInfoSource
{
    public long gsn { get; set; }
    public long usn { get; set; }
    public long crt_dt { get; set; }
    public string userGroupSRL { get; set; } = "";
    public string hci { get; set; } = "";
}

public sealed class LauncherStandIn : ILauncherInfo
{
    public string EnvInfo { get; set; } = "";
    public string QvsCode { get; set; } = "1000";
}

public sealed class PinduStandIn : IPinduUserSource
{
    public long UserId { get; set; }
}

public sealed class ApplicationStandIn : RecordingStandIn, IApplicationControl
{
    public void Quit() => Record("Quit");
}

/// <summary>
/// The connection and request calls as a recorder: records every call, keeps the receivers so tests
/// can deliver notices and room contents, and answers web requests from <see cref="Answers"/>
/// (or with a failed result).
/// </summary>
public sealed class RequestFacadeStandIn : RecordingStandIn, IConnectionFacade
{
    private readonly List<Action<int, object?>> _notify = new();
    private readonly List<Action<byte[]>> _room = new();

    public bool IsConnected { get; set; }
    public bool PopEventEnabled { get; private set; } = true;
    public List<byte[]> SentRoomContents { get; } = new();
    public Dictionary<string, string> Answers { get; } = new(StringComparer.Ordinal);
    public int LeaveRoomResult { get; set; }

    public void Disconnect()
    {
        Record("Disconnect");
        IsConnected = false;
    }

    public void RegistNotify(Action<int, object?> receiver)
    {
        Record("RegistNotify");
        _notify.Add(receiver);
    }

    public void RegistRoomContents(Action<byte[]> receiver)
    {
        Record("RegistRoomContents");
        _room.Add(receiver);
    }

    public Task<string> ReqBusinessContentsJsonTask(string path, JsonDictionary? jsonParam, bool showLoading, bool isNAPI)
    {
        Record($"ReqBusinessContentsJsonTask({path}, {showLoading}, {isNAPI})");
        return Task.FromResult(Answers.TryGetValue(path, out var text) ? text : "{\"result\":0}");
    }

    public void ReqLeaveRoom(Action<int> receiver)
    {
        Record("ReqLeaveRoom");
        receiver?.Invoke(LeaveRoomResult);
    }

    public void SendRoomContants(byte[] contents)
    {
        Record($"SendRoomContants({contents?.Length ?? 0})");
        if (contents != null)
            SentRoomContents.Add(contents);
    }

    public void SetPopEvent(bool enable)
    {
        Record($"SetPopEvent({enable})");
        PopEventEnabled = enable;
    }

    /// <summary>Delivers a notice to every registered receiver.</summary>
    public void DeliverNotice(int type, object? notice)
    {
        foreach (var r in _notify.ToArray())
            r(type, notice);
    }

    /// <summary>Delivers the bytes of a forward-from-room answer to every registered receiver.</summary>
    public void DeliverRoomContents(byte[] contents)
    {
        foreach (var r in _room.ToArray())
            r(contents);
    }
}

public sealed class UiStateStandIn : RecordingStandIn, IUiState
{
    public bool IsPopupOrLoadingOpen { get; set; }
    public bool IsLandscape { get; set; } = true;
    public Func<int, Sprite?> LevelSprites { get; set; } = _ => null;
    public void SetLPBGImageBlackTint(bool active) => Record($"SetLPBGImageBlackTint({active})");
    public Sprite? GetLevelSprite(int level) => LevelSprites(level);
}
