using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Link;

/// <summary>
/// What every table made in this process is filled with (<see cref="InstallInto"/>, the tables'
/// installer): <c>GameBoot</c> installs the real services and the presentation's plain stand-ins,
/// a room link its room, a test its recorders. The table's parts never read these: they ask their
/// table, which the presentation gives its own layers. Every slot starts "not installed"; a table
/// made while one is not installed leaves its own slot empty, and reading that fails naming it.
/// </summary>
public static class InGameServices
{
    private static readonly ServiceSlot<IInGameEffectLayer> s_effects = new("InGameServices.Effects");
    private static readonly ServiceSlot<IAutoPlayLayer> s_autoPlay = new("InGameServices.AutoPlay");
    private static readonly ServiceSlot<IInGameUILayer> s_ui = new("InGameServices.UI");
    private static readonly ServiceSlot<ITableReactions> s_reactions = new("InGameServices.Reactions");
    private static readonly ServiceSlot<IBackgroundLayer> s_background = new("InGameServices.Background");
    private static readonly ServiceSlot<ITableAudio> s_audio = new("InGameServices.Audio");
    private static readonly ServiceSlot<ITablePlatform> s_platform = new("InGameServices.Platform");
    private static readonly ServiceSlot<IRoomMessageLink> s_room = new("InGameServices.Room");
    private static readonly ServiceSlot<IInGameNeighbours> s_neighbours = new("InGameServices.Neighbours");

    public static IInGameEffectLayer Effects { get => s_effects.Value; set => s_effects.Value = value; }
    public static IAutoPlayLayer AutoPlay { get => s_autoPlay.Value; set => s_autoPlay.Value = value; }
    public static IInGameUILayer UI { get => s_ui.Value; set => s_ui.Value = value; }
    public static ITableReactions Reactions { get => s_reactions.Value; set => s_reactions.Value = value; }
    public static IBackgroundLayer Background { get => s_background.Value; set => s_background.Value = value; }
    public static ITableAudio Audio { get => s_audio.Value; set => s_audio.Value = value; }
    public static ITablePlatform Platform { get => s_platform.Value; set => s_platform.Value = value; }
    public static IRoomMessageLink Room { get => s_room.Value; set => s_room.Value = value; }
    public static IInGameNeighbours Neighbours { get => s_neighbours.Value; set => s_neighbours.Value = value; }

    /// <summary>Makes these the installer of every table made from now on.</summary>
    public static void InstallTables() => InGameTable.Installer = InstallInto;

    /// <summary>
    /// Fills a new table: the services installed now are the table's own from here on; the room and
    /// the platform are asked of these slots at each use, since a room link opens and closes while a
    /// table stands.
    /// </summary>
    public static void InstallInto(InGameTable table)
    {
        if (s_effects.IsInstalled) table.Effects = s_effects.Value;
        if (s_autoPlay.IsInstalled) table.AutoPlay = s_autoPlay.Value;
        if (s_ui.IsInstalled) table.UI = s_ui.Value;
        if (s_reactions.IsInstalled) table.Reactions = s_reactions.Value;
        if (s_background.IsInstalled) table.Background = s_background.Value;
        if (s_audio.IsInstalled) table.Audio = s_audio.Value;
        if (s_neighbours.IsInstalled) table.Neighbours = s_neighbours.Value;
        table.UseRoom(() => s_room.Value, () => s_platform.Value);
    }
}
