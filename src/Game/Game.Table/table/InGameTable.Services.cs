using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// What one table asks of the world around it: the presentation's effects, head-up, auto play,
/// reactions and background, its sound, the room and the platform, and the lobby's side. Each new
/// table is filled by <see cref="Installer"/> as it is made (GameBoot's with the real services, a
/// test's with its stand-ins); the presentation then puts the table's own layers in. A slot read
/// before anything was installed in it fails naming itself.
/// </summary>
public sealed partial class InGameTable
{
    private static readonly ServiceSlot<Action<InGameTable>> s_installer = new("InGameTable.Installer");

    /// <summary>Fills the services of every table made from now on.</summary>
    public static Action<InGameTable> Installer { get => s_installer.Value; set => s_installer.Value = value; }

    /// <summary>Runs <paramref name="more"/> after the installer on every table made from now on.</summary>
    public static void InstallAfter(Action<InGameTable> more)
    {
        var first = s_installer.ValueOrNull;
        s_installer.Value = first is null ? more : table =>
        {
            first(table);
            more(table);
        };
    }

    private readonly TableSlot<IInGameEffectLayer> effects = new("InGameTable.Effects");
    private readonly TableSlot<IAutoPlayLayer> autoPlay = new("InGameTable.AutoPlay");
    private readonly TableSlot<IInGameUILayer> ui = new("InGameTable.UI");
    private readonly TableSlot<ITableReactions> reactions = new("InGameTable.Reactions");
    private readonly TableSlot<IBackgroundLayer> background = new("InGameTable.Background");
    private readonly TableSlot<ITableAudio> audio = new("InGameTable.Audio");
    private readonly TableSlot<ITablePlatform> platform = new("InGameTable.Platform");
    private readonly TableSlot<IRoomMessageLink> roomLink = new("InGameTable.RoomLink");
    private readonly TableSlot<IInGameNeighbours> neighbours = new("InGameTable.Neighbours");

    public IInGameEffectLayer Effects { get => effects.Value; set => effects.Value = value; }
    public IAutoPlayLayer AutoPlay { get => autoPlay.Value; set => autoPlay.Value = value; }
    public IInGameUILayer UI { get => ui.Value; set => ui.Value = value; }
    public ITableReactions Reactions { get => reactions.Value; set => reactions.Value = value; }
    public IBackgroundLayer Background { get => background.Value; set => background.Value = value; }
    public ITableAudio Audio { get => audio.Value; set => audio.Value = value; }

    /// <summary>What the lobby's side answers the table (friends, ads, the device, the season's title).</summary>
    public IInGameNeighbours Neighbours { get => neighbours.Value; set => neighbours.Value = value; }

    /// <summary>The platform's leave, pop-event and attach calls; asked of its source at each use (see <see cref="UseRoom"/>).</summary>
    public ITablePlatform Platform { get => platform.Value; set => platform.Value = value; }

    /// <summary>Where the table's envelopes go; asked of its source at each use (see <see cref="UseRoom"/>).</summary>
    public IRoomMessageLink RoomLink { get => roomLink.Value; set => roomLink.Value = value; }

    /// <summary>
    /// The room link and the platform calls as their sources give them at each use: a room opens and
    /// closes while a table stands (a join from the result, a leave), and the table follows.
    /// </summary>
    public void UseRoom(Func<IRoomMessageLink> link, Func<ITablePlatform> platformCalls)
    {
        roomLink.Source = link;
        platform.Source = platformCalls;
    }

    private void Install() => s_installer.ValueOrNull?.Invoke(this);

    /// <summary>One service of one table: a value, or a source asked at each read.</summary>
    private sealed class TableSlot<T>(string name) where T : class
    {
        private Func<T>? source;

        public T Value
        {
            get => source?.Invoke() ?? throw new ServiceNotInstalledException(name);
            set
            {
                ArgumentNullException.ThrowIfNull(value, name);
                source = () => value;
            }
        }

        public Func<T> Source
        {
            set => source = value ?? throw new ArgumentNullException(nameof(value), name);
        }
    }
}
