namespace Matgo.Core;

/// <summary>
/// The error logged when an object the program installs at start is not there: the booted program's
/// harness fails a test on it, while the player's screen goes on without the call.
/// </summary>
public static class Missing
{
    public const string Line = "Missing process object: ";

    public static string Message(string kind, string file, string member) =>
        $"{Line}{kind} (reached from {Path.GetFileNameWithoutExtension(file)}.{member})";

    /// <summary><paramref name="value"/>, or null once the error naming its kind and the caller is logged.</summary>
    public static T? Logged<T>(T? value, string file, string member) where T : class
    {
        if (value is null) AppLog.Error(Message(typeof(T).Name, file, member));
        return value;
    }
}
