namespace Matgo.Game.OutGame.Channel;

/// <summary>The season race's state as the lobby keeps it.</summary>
public sealed class LobbySeasonRace : ISeasonRaceSource
{
    public SeasonRaceInfo Race => ChannelShared.Instance.seasonRaceInfo;
}
