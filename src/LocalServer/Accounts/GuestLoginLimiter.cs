namespace Matgo.LocalServer.Accounts;

/// <summary>
/// How often the portal lets guests log in: a few logins a second from one device (each issues a token),
/// and a few new accounts a second from all devices together, so a program that loops on the guest login
/// cannot fill the database; the accounts made in a day are bounded too (counted in the database, so a
/// restart does not reset them). A desktop logs in once per start and never meets any of the limits.
/// </summary>
public sealed class GuestLoginLimiter(Func<long>? nowMs = null, int perDevicePerSecond = 10, int newAccountsPerSecond = 10,
    int newAccountsPerDay = GuestLoginLimiter.DefaultNewAccountsPerDay)
{
    /// <summary>A machine's desktop makes one guest account, ever; a thousand a day is far past any player's need.</summary>
    public const int DefaultNewAccountsPerDay = 1000;

    /// <summary>Guest accounts that may be made in 24 hours, from all devices together.</summary>
    public int NewAccountsPerDay { get; } = newAccountsPerDay;

    private readonly Func<long> nowMs = nowMs ?? (() => Environment.TickCount64);
    private readonly object gate = new();
    private readonly Dictionary<string, (long Second, int Count)> devices = new(StringComparer.Ordinal);
    private (long Second, int Count) created;

    /// <summary>Counts a login of the device; false when the device has had its share of this second.</summary>
    public bool TryLogin(string deviceKey)
    {
        lock (gate)
        {
            long second = nowMs() / 1000;
            if (devices.Count > 10_000) Forget(second);
            var seen = devices.TryGetValue(deviceKey, out var d) && d.Second == second ? d.Count : 0;
            if (seen >= perDevicePerSecond) return false;
            devices[deviceKey] = (second, seen + 1);
            return true;
        }
    }

    /// <summary>Counts a new account; false when this second's new accounts are used up.</summary>
    public bool TryCreate()
    {
        lock (gate)
        {
            long second = nowMs() / 1000;
            if (created.Second != second) created = (second, 0);
            if (created.Count >= newAccountsPerSecond) return false;
            created.Count++;
            return true;
        }
    }

    private void Forget(long second)
    {
        foreach (var key in devices.Where(p => p.Value.Second != second).Select(p => p.Key).ToList()) devices.Remove(key);
    }
}
