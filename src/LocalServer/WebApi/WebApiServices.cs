using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.WebApi.Lobby;
using QRV;

namespace Matgo.LocalServer.WebApi;

/// <summary>What the web-API handlers read and write: the accounts and LocalServer's database, its clock and log.</summary>
public sealed record WebApiServices(AccountStore Accounts, IMonotonicClock Clock, Action<string>? Log)
{
    public string DatabasePath => Accounts.DatabasePath;

    /// <summary>The lobby's tables and channel configuration; null leaves the lobby paths to the fixtures.</summary>
    public LobbyStore? Lobby { get; init; }

    /// <summary>The bag's tables (gifts, items, messages, the piggy bank); none leaves their paths to the fixtures.</summary>
    public InventoryStore? Inventory { get; init; }

    /// <summary>The ads' tables; none leaves the ad paths to the fixtures.</summary>
    public Ads.AdsStore? Ads { get; init; }

    /// <summary>The portal's cash pages; none leaves their addresses out of the intro.</summary>
    public Portal.QuilnCash.QuilnCashPages? QuilnCash { get; init; }

    /// <summary>When the login shows the care notice; none shows it never.</summary>
    public CareRule CareRule { get; init; } = CareRule.None;

    /// <summary>The daily attendance of the lobby answer; none answers every day as attended.</summary>
    public Attendance? Attendance { get; init; }

    /// <summary>The lobby answer's event banners; none without it.</summary>
    public LobbyBanners? Banners { get; init; }
    /// <summary>The lobby events' configuration and tables; none leaves their paths to the fixtures.</summary>
    public Events.EventsStore? Events { get; init; }
    /// <summary>The store's goods; empty sells nothing.</summary>
    public StoreCatalog StoreGoods { get; init; } = new([]);
    /// <summary>The store's shop and its state; none leaves "shop/list" and the time bonus to the fixtures.</summary>
    public Store.StoreShop? Shop { get; init; }
    /// <summary>The daily step event's rules and rows; none leaves its paths to the fixtures.</summary>
    public Events.StepEventStore? StepEvent { get; init; }
    /// <summary>The lobby missions' rules and collections; none leaves their paths to the fixtures.</summary>
    public Missions.LobbyMissionStore? Missions { get; init; }
    /// <summary>The marble world's rules and plays; none leaves its paths to the fixtures.</summary>
    public MarbleWorld.MarbleWorldStore? MarbleWorld { get; init; }
    /// <summary>The mascot mail's sets and sent stamps; none leaves the stamp paths to the fixtures.</summary>
    public User.Stamps.StampStore? Stamps { get; init; }
    /// <summary>The season race's seasons, ranks and rewards; none leaves "channel/info" without a race.</summary>
    public SeasonRaceStore? SeasonRace { get; init; }
    /// <summary>The content host's picture folder address, once known.</summary>
    public Func<string> ImageBase { get; init; } = () => "";
    /// <summary>The golden-car raffle's seasons and entries; none leaves its paths to the fixtures.</summary>
    public GoldCar.GoldCarStore? GoldCar { get; init; }
    /// <summary>The options the settings keep on the server.</summary>
    public User.UserOptionStore UserOptions { get; } = new(Accounts.DatabasePath);
    /// <summary>The accounts' profile frames.</summary>
    public User.ProfileFrameStore ProfileFrames { get; } = new(Accounts.DatabasePath);
}
