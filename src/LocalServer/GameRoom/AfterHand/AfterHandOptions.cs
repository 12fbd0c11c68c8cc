using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Seasons;
using Matgo.LocalServer.Storage;

namespace Matgo.LocalServer.GameRoom.AfterHand;

/// <summary>
/// What the room counts for an account after each hand, each from its own configuration file of the data folder:
/// the step event's ddakji counter, the season race, the piggy bank; and the marble reward of rooms that give it.
/// Without a <see cref="Store"/> nothing is counted.
/// </summary>
public sealed record AfterHandOptions
{
    public EventQuestRule? EventQuest { get; init; }
    public SeasonCatalogue Seasons { get; init; } = SeasonCatalogue.Empty;
    public PiggyBankRule? PiggyBank { get; init; }
    public AfterHandStore? Store { get; init; }
    /// <summary>The local time: the step event's day and the season's terms follow it.</summary>
    public Func<DateTime> Now { get; init; } = () => DateTime.Now;

    public static AfterHandOptions None { get; } = new();

    /// <summary>The rules of the data folder (a rule without its file is left out); the seasons' rivals take their places in the store.</summary>
    public static AfterHandOptions Load(string? dataDirectory, AfterHandStore? store, Action<string>? log = null, Func<DateTime>? now = null)
    {
        var seasons = ConfigFile.Load(dataDirectory, SeasonCatalogue.FileName, SeasonCatalogue.Parse, SeasonCatalogue.Empty, log);
        store?.PlaceRivals(seasons);
        return new AfterHandOptions
        {
            EventQuest = ConfigFile.Load<EventQuestRule?>(dataDirectory, EventQuestRule.FileName, EventQuestRule.Parse, null, log),
            Seasons = seasons,
            PiggyBank = ConfigFile.Load<PiggyBankRule?>(dataDirectory, PiggyBankRule.FileName, PiggyBankRule.Parse, null, log),
            Store = store,
            Now = now ?? (() => DateTime.Now),
        };
    }
}
