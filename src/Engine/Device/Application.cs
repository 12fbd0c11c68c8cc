namespace Matgo.Engine;

/// <summary>Run-wide facts and requests of the current host.</summary>
public static class Application
{
    /// <summary>True while an engine host runs (destroys then wait for the end of the frame).</summary>
    public static bool IsPlaying => EngineHost.CurrentOrNull is not null;

    public static bool IsPaused => EngineHost.Current.IsPaused;
    public static bool IsFocused => EngineHost.Current.IsFocused;

    public static AppPlatform Platform => EngineHost.Current.Services.Platform;

    /// <summary>The per-user folder for files the program keeps.</summary>
    public static string PersistentDataPath => EngineHost.Current.Services.DataDirectory;

    /// <summary>The per-user folder for files that may be thrown away.</summary>
    public static string TemporaryCachePath => EngineHost.Current.Services.CacheDirectory;

    public static string Version => EngineHost.Current.Services.AppVersion;

    /// <summary>The application identifier ("com.example.game" style).</summary>
    public static string Identifier => EngineHost.Current.Services.AppIdentifier;

    /// <summary>Ends the program after the current frame; settings are saved first.</summary>
    public static void Quit()
    {
        var host = EngineHost.Current;
        host.Settings.Save();
        host.Services.Window.Quit();
    }
}
