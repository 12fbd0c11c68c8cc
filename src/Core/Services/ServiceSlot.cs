namespace Matgo.Core;

/// <summary>Raised when a service is read before the composition root (or a test) installed it.</summary>
public sealed class ServiceNotInstalledException(string slot)
    : InvalidOperationException($"{slot} is not installed: GameBoot.Install installs it; a test installs its stand-in")
{
    public string Slot { get; } = slot;
}

/// <summary>
/// One service of a static holder (an object, a hook, or a value the composition root chooses). It
/// starts "not installed" and throws, naming itself, when read before something is installed, so a
/// missing wire fails at the first use instead of running on a silent default.
/// </summary>
public sealed class ServiceSlot<T> : IServiceSlot
{
    private T? _value;
    private bool _installed;

    public ServiceSlot(string name)
    {
        Name = name;
        ServiceSlots.Register(this);
    }

    public string Name { get; }
    public bool IsInstalled => _installed;
    public object? Installed => _installed ? _value : null;

    /// <summary>The installed service; throws <see cref="ServiceNotInstalledException"/> when there is none.</summary>
    public T Value
    {
        get => _installed ? _value! : throw new ServiceNotInstalledException(Name);
        set
        {
            if (value is null) throw new ArgumentNullException(nameof(value), Name + " cannot be installed as null");
            _value = value;
            _installed = true;
        }
    }

    /// <summary>The installed service, or the type's default when none is.</summary>
    public T? ValueOrNull => _installed ? _value : default;

    public void Uninstall()
    {
        _installed = false;
        _value = default;
    }
}

/// <summary>What every slot shows of itself, for the boot check and the tests' reset.</summary>
public interface IServiceSlot
{
    string Name { get; }
    bool IsInstalled { get; }
    object? Installed { get; }
    void Uninstall();
}

/// <summary>Every service slot created so far (a holder's slots exist once its class is first touched).</summary>
public static class ServiceSlots
{
    private static readonly List<IServiceSlot> s_all = new();

    public static IReadOnlyList<IServiceSlot> All
    {
        get { lock (s_all) return s_all.ToArray(); }
    }

    internal static void Register(IServiceSlot slot)
    {
        lock (s_all) s_all.Add(slot);
    }

    /// <summary>Puts every slot back to "not installed".</summary>
    public static void UninstallAll()
    {
        foreach (var slot in All) slot.Uninstall();
    }
}
