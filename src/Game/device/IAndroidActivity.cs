namespace Matgo.Game.Device;

/// <summary>
/// The Android side of the app: the activity's methods by name, its system services ("vibrator",
/// "phone", "clipboard") by name, the application's package name, the API level, the UI thread and
/// the share chooser. There is no activity on the desktop; tests bring a recording one.
/// </summary>
public interface IAndroidActivity
{
    object? Call(string method, params object?[] args);
    object? CallService(string service, string method, params object?[] args);
    string PackageName { get; }
    int SdkInt { get; }
    void RunOnUiThread(Action action);
    void StartShareChooser(string text, string chooserTitle);
}

/// <summary>Where the bridge finds the activity. Installed at start-up: on the desktop it finds none.</summary>
public static class AndroidActivitySource
{
    private static readonly Matgo.Core.ServiceSlot<Func<IAndroidActivity?>> s_find = new("AndroidActivitySource.Find");

    public static Func<IAndroidActivity?> Find { get => s_find.Value; set => s_find.Value = value; }
}
