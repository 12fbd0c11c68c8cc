using System.Runtime.CompilerServices;

namespace Matgo.Core;

/// <summary>The loading overlay of the start-up subsystem: entries keyed by caller identity, each with a time-out.</summary>
public interface ILoading
{
    /// <param name="caller">The key of the entry (its identity, not its value).</param>
    /// <param name="onlyTimer">True runs the time-out without showing the overlay.</param>
    /// <param name="timeout">Seconds; 0 means none.</param>
    void ShowLoading(object caller, bool onlyTimer, float timeout);

    void HideLoading(object caller);
}

/// <summary>The platform connection as the request facade exposes it.</summary>
public interface IConnectionFacade
{
    bool IsConnected { get; }
    void Disconnect();
}

/// <summary>The scene navigation's table of hidden (unsupported) scenes.</summary>
public interface ISceneGateway
{
    bool IsHiddenScene(pConst.Move target);
}

/// <summary>Out-game sound effects (type 0 is the button click).</summary>
public interface ISfxPlayer
{
    void PlaySound(int type, Action? callBack = null, bool showLoading = false);
}

/// <summary>The tooltip layer of the current screen.</summary>
public interface IToolTipLayer
{
    void ShowToolTip(string toolTipText, object rectTransform);
    void HideToolTip();
}

/// <summary>The few fields of the player's record that the core library reads.</summary>
public interface IUserInfoSource
{
    long gsn { get; }
    long usn { get; }
    long crt_dt { get; }
    string userGroupSRL { get; }
    string hci { get; }
}

/// <summary>The PC launcher's arguments the core library reads.</summary>
public interface ILauncherInfo
{
    string EnvInfo { get; }
    string QvsCode { get; }
}

/// <summary>The partner platform's login record.</summary>
public interface IPinduUserSource
{
    long UserId { get; }
}

/// <summary>The application itself.</summary>
public interface IApplicationControl
{
    void Quit();
}

/// <summary>
/// Where the core library meets the subsystems built on it. Each service starts as a recording
/// stand-in; the start-up and UI code replace them with the real ones.
/// </summary>
public static class CoreServices
{
    public static ILoading Loading { get; set; } = new LoadingStandIn();
    private static readonly RequestFacadeStandIn s_requests = new();

    /// <summary>The connection as the core library needs it (connected?, disconnect).</summary>
    public static IConnectionFacade Connection { get; set; } = s_requests;

    /// <summary>The request facade's calls of the data and table code.</summary>
    public static IRequestFacade Requests { get; set; } = s_requests;
    public static ISceneNavigation Navigation { get; set; } = new SceneNavigationStandIn();
    public static IAddressables Addressables { get; set; } = new AddressablesStandIn();
    public static IGlobalPopup GlobalPopup { get; set; } = new GlobalPopupStandIn();
    public static IUiState Ui { get; set; } = new UiStateStandIn();
    public static ISoundManager Sound { get; set; } = new SoundManagerStandIn();
    public static ISceneGateway SceneGateway { get; set; } = new SceneGatewayStandIn();
    public static ISfxPlayer Sfx { get; set; } = new SfxStandIn();
    public static IToolTipLayer? ToolTip { get; set; } = new ToolTipStandIn();
    public static IUserInfoSource UserInfo { get; set; } = new UserInfoStandIn();
    public static ILauncherInfo Launcher { get; set; } = new LauncherStandIn();
    public static IPinduUserSource Pindu { get; set; } = new PinduStandIn();
    public static IApplicationControl Application { get; set; } = new ApplicationStandIn();

    /// <summary>Puts fresh stand-ins in place of every service.</summary>
    public static void ResetToStandIns()
    {
        Loading = new LoadingStandIn();
        var requests = new RequestFacadeStandIn();
        Connection = requests;
        Requests = requests;
        Navigation = new SceneNavigationStandIn();
        Addressables = new AddressablesStandIn();
        GlobalPopup = new GlobalPopupStandIn();
        Ui = new UiStateStandIn();
        Sound = new SoundManagerStandIn();
        SceneGateway = new SceneGatewayStandIn();
        Sfx = new SfxStandIn();
        ToolTip = new ToolTipStandIn();
        UserInfo = new UserInfoStandIn();
        Launcher = new LauncherStandIn();
        Pindu = new PinduStandIn();
        Application = new ApplicationStandIn();
    }
}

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
