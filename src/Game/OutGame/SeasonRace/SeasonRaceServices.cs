using Matgo.Core;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>Where the race's state lives: the lobby keeps it for its visit; <c>GameBoot</c> says where.</summary>
public interface ISeasonRaceSource
{
    SeasonRaceInfo Race { get; }
}

/// <summary>The race's source; a read before <c>GameBoot</c> installs it fails with the slot's name.</summary>
public static class SeasonRaceServices
{
    private static readonly ServiceSlot<ISeasonRaceSource> s_source = new("SeasonRaceServices.Source");

    public static ISeasonRaceSource Source { get => s_source.Value; set => s_source.Value = value; }

    public static SeasonRaceInfo Race => Source.Race;
}
