namespace Matgo.Game.OutGame.Channel;

/// <summary>The season race's state as the lobby keeps it.</summary>
public sealed class LobbySeasonRace : ISeasonRaceSource
{
    // Installed once for the run, it serves whichever lobby visit is current.
    private static ChannelShared State => LobbyVisit.Current.Channel;

    public SeasonRaceInfo Race => State.seasonRaceInfo;
}
