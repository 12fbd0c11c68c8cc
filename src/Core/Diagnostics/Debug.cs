using System.Diagnostics;
using System.Globalization;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>
/// The system's own log facade. Its log, draw and assert entry points exist in development builds
/// only: built without DEBUG, every call to them is compiled away. The debug-UI and monitor
/// switches are present in every build and are inert.
/// </summary>
public static class Debug
{
    public enum MONITOR_PRESET { OFF = 0, SIMPLE = 1, DETAIL = 2, FULL = 3 }

    private static readonly MONITOR_PRESET _currentMonitorPreset = MONITOR_PRESET.OFF;

    private static string Stamp() => CoreClock.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);

    internal static string Line(object? message) => "[" + Stamp() + "] " + message;

    internal static string ColorTag(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "<color=\"#{0:X2}{1:X2}{2:X2}\">",
            Math.Clamp((int)(color.R * 255f), 0, 255), Math.Clamp((int)(color.G * 255f), 0, 255), Math.Clamp((int)(color.B * 255f), 0, 255));

    [Conditional("DEBUG")]
    public static void Log(object? message) => AppLog.Write(LogType.Log, Line(message));

    [Conditional("DEBUG")]
    public static void Log(object? message, EngineObject? context) => AppLog.Write(LogType.Log, Line(message));

    /// <summary>Only inside the scene editor; nothing elsewhere.</summary>
    [Conditional("DEBUG")]
    public static void Log(object? message, Color color)
    {
        if (BuildEnv.isEDITOR)
            AppLog.Write(LogType.Log, ColorTag(color) + message + "</color>");
    }

    [Conditional("DEBUG")]
    public static void Log(object? message, EngineObject? context, Color color) =>
        AppLog.Write(LogType.Log, "[" + Stamp() + "] " + ColorTag(color) + message + "</color>");

    [Conditional("DEBUG")]
    public static void LogError(object? message) => AppLog.Write(LogType.Error, Line(message));

    [Conditional("DEBUG")]
    public static void LogError(object? message, EngineObject? context) => AppLog.Write(LogType.Error, Line(message));

    [Conditional("DEBUG")]
    public static void LogWarning(object? message) => AppLog.Write(LogType.Warning, Line(message));

    [Conditional("DEBUG")]
    public static void LogWarning(object? message, EngineObject? context) => AppLog.Write(LogType.Warning, Line(message));

    [Conditional("DEBUG")]
    public static void LogFormat(string format, params object?[] args) =>
        AppLog.Write(LogType.Log, string.Format(CultureInfo.InvariantCulture, format, args));

    [Conditional("DEBUG")]
    public static void LogException(Exception e) => AppLog.Exception(e);

    /// <summary>The engine has no debug line drawing; these do nothing.</summary>
    [Conditional("DEBUG")]
    public static void DrawLine(System.Numerics.Vector3 start, System.Numerics.Vector3 end, Color color, float duration = 0, bool depthTest = true) { }

    [Conditional("DEBUG")]
    public static void DrawRay(System.Numerics.Vector3 start, System.Numerics.Vector3 dir, Color color, float duration = 0, bool depthTest = true) { }

    [Conditional("DEBUG")]
    public static void Assert(bool condition, string msg)
    {
        if (!condition)
            throw new DebugAssertException(msg);
    }

    /// <summary>The development-build flag: true in builds that keep the development entry points.</summary>
#if DEBUG
    public static bool isDebugBuild => true;
#else
    public static bool isDebugBuild => false;
#endif

    public static bool showDebugUi => false;
    public static void ToggleShowDebugUi() { }
    public static void ResetShowDebugUi() { }
    public static void RegisterShowDebugUi(Action callback) { }
    public static void UnregisterShowDebugUi(Action callback) { }
    public static void InitMonitor() { }
    public static void SetMonitorPreset(MONITOR_PRESET preset) { }
    public static void ToggleMonitorPreset() { }
    public static MONITOR_PRESET GetCurrentMonitorPreset() => _currentMonitorPreset;
}

/// <summary>The error a failed development assertion raises.</summary>
public sealed class DebugAssertException(string message) : Exception(message);

/// <summary>Base of screens that offer a debug view.</summary>
public abstract class DebugUiMono : Behaviour
{
    protected override void Awake() { }
    protected override void OnDestroy() { }
    public abstract void OnShowDebugUi();
}

/// <summary>A component without fields or behaviour.</summary>
public sealed class FPS : Behaviour { }

public static class DebugExtensions
{
    public static class StringExtensions
    {
        public static string _color(string body, Color color) => string.Empty;
        public static string _stackframe(string body) => string.Empty;
        public static string _prettyJson(string body) => string.Empty;
    }
}

public static partial class QTL
{
    /// <summary>Searches of the object tree.</summary>
    public static class FindObject
    {
        /// <summary>The first object of exactly that name over every scene, inactive ones too.</summary>
        public static SceneObject? Find(string name)
        {
            foreach (var scene in SceneManager.AllScenes)
                foreach (var root in scene.GetRootObjects())
                {
                    var found = FindInTree(root, name);
                    if (found != null)
                        return found;
                }
            return null;
        }

        /// <summary>The first direct child of <paramref name="parent"/> of exactly that name (grandchildren are not searched).</summary>
        public static SceneObject? Find(SceneObject? parent, string name)
        {
            if (parent is null || !parent.IsAlive)
                return null;
            foreach (var child in parent.Transform.Children)
                if (child.IsAlive && child.SceneObject.Name == name)
                    return child.SceneObject;
            return null;
        }

        public static SceneObject? FindWithTag(string tag) => null;

        private static SceneObject? FindInTree(SceneObject obj, string name)
        {
            if (!obj.IsAlive)
                return null;
            if (obj.Name == name)
                return obj;
            foreach (var child in obj.Transform.Children)
            {
                var found = FindInTree(child.SceneObject, name);
                if (found != null)
                    return found;
            }
            return null;
        }
    }

    /// <summary>A component without fields or behaviour.</summary>
    public sealed class AutoPopupHelper : Behaviour { }
}
