using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.Content;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Http;
using Matgo.LocalServer.Portal.Leaderboard;
using Matgo.LocalServer.Gateway;
using Matgo.LocalServer.Portal;
using QRV;

namespace Matgo.LocalServer;

public sealed class LocalServerOptions
{
    /// <summary>Folder of the SQLite database (accounts, tokens, friends).</summary>
    public required string DatabaseFolder { get; init; }

    /// <summary>Fixture folder ("channels.json", "web/"); found next to the program or in the source tree when not given.</summary>
    public string? DataDirectory { get; init; }

    public int TcpPort { get; init; }
    public int WebSocketPort { get; init; }
    public int ScramblerKey { get; init; } = 5;
    public IMonotonicClock Clock { get; init; } = SystemMonotonicClock.Instance;
    public (string Host, int Port)? RedirectLoginsTo { get; init; }
    public bool AnswerPings { get; init; } = true;
    public double CompressionShare { get; init; } = 1.0;
    /// <summary>Web answers shorter than this are never gzipped (the gateway's default when not given).</summary>
    public int? MinCompressedLength { get; init; }
    public int PingIntervalMs { get; init; } = 4000;
    public int IdleTimeoutMs { get; init; } = 30000;
    public string? ClientLogLevel { get; init; }
    /// <summary>Caps on open connections, in all and before login; the gateway's defaults when not given.</summary>
    public int? MaxConnections { get; init; }
    public int? MaxConnectionsBeforeLogin { get; init; }
    /// <summary>The game rooms; null runs the Matgo room with money in the database and recording as <see cref="RecordDirectory"/> says.</summary>
    public IGameRoomFactory? RoomFactory { get; init; }

    /// <summary>Folder where the default rooms record one file per hand; null records nothing.</summary>
    public string? RecordDirectory { get; init; }
    public Action<string>? Log { get; init; }
    public Action<long, short, short>? FrameObserver { get; init; }

    /// <summary>Port of the content host (patch document, catalogs, bundles, pictures); 0 picks a free one.</summary>
    public int ContentPort { get; init; }

    /// <summary>False leaves the content host out.</summary>
    public bool ServeContent { get; init; } = true;

    /// <summary>Port of the portal REST host (logins, launch tokens, web login); 0 picks a free one.</summary>
    public int PortalPort { get; init; }

    /// <summary>False leaves the portal REST host out.</summary>
    public bool ServePortal { get; init; } = true;

    /// <summary>Limits of the portal and content hosts (body, headers, header timeout, connections).</summary>
    public LoopbackWebLimits WebLimits { get; init; } = new();

    /// <summary>The web API domain the patch document names.</summary>
    public string ApiDomain { get; init; } = "http://127.0.0.1:20080/";

    /// <summary>The local wall clock of every day rule (the lobby, the ads, the rooms' loss limits and records, the after-hand counters); the machine's when none.</summary>
    public Func<DateTime>? LocalNow { get; init; }

    /// <summary>The key the ad network's reward callbacks carry (the media secret shared with the ad SDK); none refuses them all. Never logged.</summary>
    public Func<string>? AdRewardKey { get; init; }
}

/// <summary>LocalServer embedded in a process: start on loopback ports (free ones unless given), read the ports, stop.</summary>
public sealed class LocalServerHost : IAsyncDisposable, IDisposable
{
    private int stopped;

    private readonly MatgoRoomFactory? ownRooms;

    private readonly LoopbackWebHost? web;

    private readonly Storage.DatabaseWriter writer;

    private readonly Func<DateTime>? localNow;

    private LocalServerHost(GatewayServer gateway, AccountStore accounts, ContentHttpServer? content, PortalHttpServer? portal,
        LoopbackWebHost? web, MatgoRoomFactory? ownRooms, Storage.DatabaseWriter writer, Func<DateTime>? localNow)
    {
        this.localNow = localNow;
        this.writer = writer;
        this.ownRooms = ownRooms;
        this.web = web;
        Gateway = gateway;
        Accounts = accounts;
        Content = content;
        Portal = portal;
        // The messenger partner's room invitations let their targets in, as the gateway's own do.
        portal?.WhenMade(api => api.Directory.Partners.RoomInvitationSent = (from, to, message) => gateway.OfferInvitation(from, to, message));
    }

    /// <summary>The damaged database this start found and set aside before making a new one, if any.</summary>
    public Storage.SetAsideDatabase? SetAside { get; private init; }

    /// <summary>The portal REST site, when served.</summary>
    public PortalHttpServer? Portal { get; }

    /// <summary>The content site, when served.</summary>
    public ContentHttpServer? Content { get; }

    public LoginScripts LoginScripts => Gateway.Options.LoginScripts;

    public GatewayServer Gateway { get; }
    public AccountStore Accounts { get; }

    /// <summary>Players' room standing (money, level) in the database; tests and demos set money through it.</summary>
    public IRoomAccounts RoomAccounts => ownRooms?.Options.Accounts ?? Gateway.Lobby.Money;

    /// <summary>
    /// Applies a seed: accounts' money, assets, experience, effects, refills, the loss limit and new
    /// accounts' defaults (<see cref="Matgo.LocalServer.WebApi.Lobby.LobbySeed"/>), the lobby's banners under
    /// "banners" (<see cref="Matgo.LocalServer.WebApi.Lobby.LobbyBanners"/>), and the portal
    /// profiles under "profiles" (<see cref="Matgo.LocalServer.Portal.Profiles.ProfileSeed"/>), the accounts' after-hand
    /// counters and season rivals (<see cref="GameRoom.AfterHand.AfterHandSeed"/>), the events' windows, clicks and rewards
    /// (<see cref="Matgo.LocalServer.WebApi.Events.EventsSeed"/>), missions for coming hands under
    /// "missions" (<see cref="Matgo.LocalServer.GameRoom.Missions.ForcedMissions"/>), and the mini games' seeded draws and the marble trees under
    /// "mini_games" and "marble_tree" (<see cref="Matgo.LocalServer.WebApi.MarbleWorld.MarbleWorldSeed"/>), and the golden car's
    /// seasons under "goldcar", which replace the data folder's whole (<see cref="Matgo.LocalServer.WebApi.GoldCar.GoldCarRule"/>),
    /// and the phone scripts under "phones": known numbers, consent and seeded result codes (<see cref="Matgo.LocalServer.Portal.Contacts.PhoneContacts"/>).
    /// and the help requests' limits and friends asked today under "sos" (<see cref="Matgo.LocalServer.WebApi.Friends.SosRequests"/>).
    /// and the accounts' profile frames under "frames" (<see cref="Matgo.LocalServer.WebApi.User.ProfileFrameStore"/>).
    /// and the partner platforms' accounts and groups under "partners" and "partner_groups" (<see cref="Matgo.LocalServer.Portal.Partners.PartnerPlatforms"/>).
    /// </summary>
    /// <summary>Largest seed read: far above any test's or demo's, far below what would strain the memory.</summary>
    public const long MaxSeedBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The seed is read whole and checked while it is written in one transaction: any bad value, or a
    /// write the database refuses, refuses the whole seed with its place and reason (a <see cref="SeedException"/>),
    /// and nothing of it is stored. The missions are taken only once the rest is stored.
    /// </summary>
    public void Seed(string json)
    {
        if (json.Length > MaxSeedBytes) throw new SeedException($"seed: over {MaxSeedBytes} bytes");
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(json) is not System.Text.Json.Nodes.JsonObject root)
                throw new FormatException("a seed is a JSON object");
            var missions = Matgo.LocalServer.GameRoom.Missions.ForcedMissions.Parse(root);
            if (missions.Count > 0 && Gateway.Options.RoomFactory is not Matgo.LocalServer.GameRoom.Missions.IForcedMissionRooms)
                throw new FormatException("missions are seeded into the Matgo rooms, which are not served");
            if (Portal == null && root.ContainsKey("profiles"))
                throw new FormatException("profiles are seeded through the portal, which is not served");
            var raffle = root["goldcar"] is { } seasons
                ? Matgo.LocalServer.WebApi.GoldCar.GoldCarRule.Parse(seasons as System.Text.Json.Nodes.JsonObject ?? throw new FormatException("\"goldcar\" is an object"))
                : null;
            // Made before the transaction: a store made inside it would wait on its own lock.
            var afterHand = AfterHandRules;
            // One change on the one writer, as every write of money is: the rooms' kept standings follow
            // the money it sets, and a bad value anywhere keeps nothing of it.
            Gateway.Lobby.Money.Change(c =>
            {
                Matgo.LocalServer.WebApi.Lobby.LobbySeed.Apply(Gateway.Lobby, root, c, null);
                Matgo.LocalServer.WebApi.Lobby.LobbyBanners.ApplySeed(root, c, null);
                Gateway.Shop.ApplySeed(root, c);
                Matgo.LocalServer.WebApi.Friends.TableSocialSeed.Apply(root, c, null);
                GameRoom.AfterHand.AfterHandSeed.Apply(afterHand, root, c, null);
                Matgo.LocalServer.WebApi.Inventory.InventorySeed.Apply(root, c, null, Gateway.Lobby.Now);
                Matgo.LocalServer.WebApi.Events.EventsSeed.Apply(root, c, null, Gateway.Events.Now);
                Matgo.LocalServer.WebApi.MarbleWorld.MarbleWorldSeed.Apply(root, c, null, Gateway.Lobby.Now);
                Matgo.LocalServer.WebApi.Missions.LobbyMissionSeed.Apply(root, c, null, Gateway.Lobby.Now);
                if (Portal != null) Matgo.LocalServer.Portal.Profiles.ProfileSeed.Apply(root, c, null);
                Matgo.LocalServer.Portal.Friends.FriendRelations.ApplySeed(root, c, null);
                Matgo.LocalServer.Portal.Leaderboard.LeaderboardStore.ApplySeed(root, c, null);
                Matgo.LocalServer.Portal.Friends.FriendKnowMe.ApplySeed(root, c, null);
                Matgo.LocalServer.Portal.Contacts.PhoneContacts.ApplySeed(root, c, null);
                Matgo.LocalServer.Portal.Partners.PartnerPlatforms.ApplySeed(root, c, null);
                Matgo.LocalServer.Portal.Friends.InvitationStore.ApplySeed(root, c, null, Gateway.Lobby.Now);
                Matgo.LocalServer.WebApi.Friends.SosRequests.ApplySeed(root, c, Gateway.Lobby);
                Matgo.LocalServer.WebApi.Friends.RecommendLinks.ApplySeed(root, c, null);
                Matgo.LocalServer.WebApi.User.ProfileFrameStore.ApplySeed(root, c, null);
                if (Portal?.Api.Payments is { } payments) Matgo.LocalServer.Portal.Payments.PaymentSeed.Apply(root, payments.Catalog, c);
                return 0;
            });
            (Gateway.Options.RoomFactory as Matgo.LocalServer.GameRoom.Missions.IForcedMissionRooms)?.ForcedMissions.AddAll(missions);
            if (raffle != null) Gateway.GoldCar.Rule = raffle;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException or ArgumentException
                                      or Microsoft.Data.Sqlite.SqliteException && e is not SeedException)
        {
            // A value of the wrong type surfaces as InvalidOperationException; a stored row in the way as SqliteException.
            throw new SeedException("seed: " + e.Message, e);
        }
    }

    /// <summary>Reads a seed file of at most <see cref="MaxSeedBytes"/> bytes, counted as read, and applies it; a folder or any other thing than a regular file is refused as such.</summary>
    public void SeedFile(string path)
    {
        if (Directory.Exists(path)) throw new SeedException($"seed {path}: a folder, not a seed file");
        string text;
        try
        {
            text = Matgo.Engine.BoundedFile.ReadText(path, MaxSeedBytes);
        }
        catch (IOException e) when (e is not FileNotFoundException)
        {
            throw new SeedException("seed " + e.Message, e);
        }
        Seed(text);
    }

    /// <summary>
    /// For tests, in this process only: while set, "user/update_option" answers "result" 0 and
    /// stores nothing, as a server that could not take the change.
    /// </summary>
    public bool RefuseOptionUpdates
    {
        get => Gateway.WebApi.Handler<Matgo.LocalServer.WebApi.User.UpdateUserOption>("user/update_option")?.Store.RefuseUpdates ?? false;
        set
        {
            if (Gateway.WebApi.Handler<Matgo.LocalServer.WebApi.User.UpdateUserOption>("user/update_option") is { } h) h.Store.RefuseUpdates = value;
        }
    }

    /// <summary>For tests, in this process only: while set, "channel/info" tells no season, as between seasons.</summary>
    public bool WithoutSeasonRace
    {
        set
        {
            if (Gateway.WebApi.Handler<Matgo.LocalServer.WebApi.Lobby.ChannelInfo>("channel/info") is { } h) h.WithoutSeason = value;
        }
    }

    /// <summary>For tests, in this process only: while set, "buy/im_goods" grants nothing and answers "result_code" 3.</summary>
    public bool RefuseGrants
    {
        set
        {
            if (Gateway.WebApi.Handler<Matgo.LocalServer.WebApi.Store.BuyImGoods>("buy/im_goods") is { } h) h.RefuseGrants = value;
        }
    }

    /// <summary>The rooms' after-hand counters: the default rooms' own, else the data folder's over this database.</summary>
    public GameRoom.AfterHand.AfterHandOptions AfterHandRules => afterHandRules ??= ownRooms?.Options.AfterHand is { Store: not null } own ? own
        : GameRoom.AfterHand.AfterHandOptions.Load(FindDataDirectory(), new GameRoom.AfterHand.AfterHandStore(Accounts.DatabasePath), now: localNow);
    private GameRoom.AfterHand.AfterHandOptions? afterHandRules;

    /// <summary>The portal leaderboard in the database.</summary>
    public LeaderboardStore Leaderboard => new(Accounts, RoomAccounts);
    /// <summary>The web host's connections open now, and those of them in a request.</summary>
    public (int Open, int InRequest) WebConnections => web?.Connections ?? (0, 0);
    public int TcpPort => Gateway.TcpPort;
    public int WebSocketPort => Gateway.WebSocketPort;
    public string TcpUrl => $"tcp://127.0.0.1:{TcpPort}";
    public string WebSocketUrl => $"ws://127.0.0.1:{WebSocketPort}/";

    /// <summary>
    /// Starts the server. A damaged database is set aside first (<see cref="SetAside"/>) and a new one
    /// made; a disk too full to write the database fails the start as a <see cref="Storage.DiskFullException"/>.
    /// </summary>
    public static LocalServerHost Start(LocalServerOptions options)
    {
        try
        {
            return StartOn(options);
        }
        catch (Exception e) when (e is not Storage.DiskFullException && Storage.DiskFull.Is(e))
        {
            throw new Storage.DiskFullException(options.DatabaseFolder, e);
        }
    }

    private static LocalServerHost StartOn(LocalServerOptions options)
    {
        var content = options.ServeContent ? new ContentHttpServer(options.ContentPort, options.Log) : null;
        var portalApi = new TaskCompletionSource<PortalApi>(TaskCreationOptions.RunContinuationsAsynchronously);
        var portal = options.ServePortal ? new PortalHttpServer(portalApi.Task, options.PortalPort, options.Log) : null;
        if (content != null) content.Portal = portal;
        LoopbackSite[] sites = [.. new LoopbackSite?[] { content, portal }.OfType<LoopbackSite>()];
        // One Kestrel host serves every site, each on its own port. It starts while the database is
        // opened and the gateway and rooms are set up; the portal answers once the accounts are there.
        var web = sites.Length == 0 ? null : Task.Run(() => LoopbackWebHost.Start(sites, options.WebLimits, options.Log));
        AccountStore accounts;
        Storage.SetAsideDatabase? setAside;
        try
        {
            setAside = Storage.DamagedDatabase.SetAsideIfDamaged(Path.Combine(options.DatabaseFolder, AccountStore.DatabaseFileName), () => DateTime.UtcNow, options.Log);
            accounts = new AccountStore(options.DatabaseFolder);
        }
        catch (Exception e)
        {
            portalApi.TrySetException(e);
            Abandon(web);
            throw;
        }
        var profileCatalog = Matgo.LocalServer.Portal.Profiles.ProfileCatalog.Load(options.DataDirectory ?? FindDataDirectory(),
            () => content == null ? "" : content.BaseUrl + "/images", options.Log);
        // One writer for the database: rooms, web API, the portal's friends and the stand-in store's payments alike.
        var writer = new Storage.DatabaseWriter(accounts.DatabasePath, log: options.Log);
        var storeGoods = StoreCatalog.Load(options.DataDirectory ?? FindDataDirectory(), options.Log);
        var cashPages = new Portal.QuilnCash.QuilnCashPages(writer, () => portal?.BaseUrl ?? "", catalog: storeGoods, localNow: options.LocalNow);
        var directory = new PortalDirectory(accounts, profileCatalog: profileCatalog);
        directory.Friends.Writer = writer;
        directory.Writer = writer;
        portalApi.SetResult(new PortalApi(directory, log: options.Log)
        {
            QuilnCash = cashPages,
            Payments = new Portal.Payments.PaymentStore(accounts.DatabasePath, writer, storeGoods),
        });
        var ownRooms = options.RoomFactory == null
            ? MatgoRoomFactory.ForLocalServer(accounts.DatabasePath, options.RecordDirectory, options.Log, options.DataDirectory ?? FindDataDirectory(), writer,
                options.LocalNow)
            : null;
        var gateway = new GatewayServer(new GatewayOptions
        {
            ScramblerKey = options.ScramblerKey,
            Clock = options.Clock,
            DataDirectory = options.DataDirectory ?? FindDataDirectory(),
            ImageBase = () => content == null ? "" : content.BaseUrl + "/images",
            RedirectLoginsTo = options.RedirectLoginsTo,
            AnswerPings = options.AnswerPings,
            CompressionShare = options.CompressionShare,
            MinCompressedLength = options.MinCompressedLength ?? new GatewayOptions().MinCompressedLength,
            PingIntervalMs = options.PingIntervalMs,
            IdleTimeoutMs = options.IdleTimeoutMs,
            ClientLogLevel = options.ClientLogLevel,
            MaxConnections = options.MaxConnections ?? new GatewayOptions().MaxConnections,
            MaxConnectionsBeforeLogin = options.MaxConnectionsBeforeLogin ?? new GatewayOptions().MaxConnectionsBeforeLogin,
            RoomFactory = options.RoomFactory ?? ownRooms!,
            Writer = writer,
            QuilnCash = cashPages,
            RoomAccounts = ownRooms?.Options.Accounts as SqliteRoomAccounts,
            Log = options.Log,
            FrameObserver = options.FrameObserver,
            LocalNow = options.LocalNow,
        }, accounts, options.TcpPort, options.WebSocketPort);
        portalApi.Task.Result.CarePage = gateway.CarePage;
        if (content != null)
            content.AdRewards = new Matgo.LocalServer.WebApi.Ads.AdRewardCallback(gateway.Ads, accounts, writer, options.AdRewardKey ?? (() => ""), options.Log)
            {
                OnStored = (c, gsn, unit, at) => Matgo.LocalServer.WebApi.Inventory.AdGiftGrant.Grant(gateway.Inventory, c, gsn, unit, at),
            };
        // A hand the last run left in progress is back in its room before the first login.
        if (ownRooms != null)
            foreach (var room in ownRooms.RestoreKeptHands()) gateway.Adopt(room, room.Settings);
        LoopbackWebHost? webHost;
        try
        {
            gateway.Start();
            webHost = web?.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // A port already taken: nothing of this start stays open.
            Abandon(web);
            gateway.DisposeAsync().AsTask().GetAwaiter().GetResult();
            ownRooms?.Dispose();
            writer.Dispose();
            if (e is IOException { InnerException: Microsoft.AspNetCore.Connections.AddressInUseException }) throw new PortTakenException(e.Message, e);
            throw;
        }
        // The patch document names the content host's own address, known once its port is bound.
        if (content != null)
            content.Library = ContentLibrary.FromDataDirectory(options.DataDirectory ?? FindDataDirectory(),
                new ContentEndpoints("127.0.0.1", gateway.TcpPort, options.ApiDomain, content.BaseUrl));
        return new LocalServerHost(gateway, accounts, content, portal, webHost, ownRooms, writer, options.LocalNow) { SetAside = setAside };
    }

    // A start that failed leaves no listener behind.
    private static void Abandon(Task<LoopbackWebHost>? web)
    {
        try { web?.GetAwaiter().GetResult().Dispose(); }
        catch (Exception) { /* it never started */ }
    }

    /// <summary>The fixture folder: "data" beside the program, else src/LocalServer/data above it.</summary>
    public static string? FindDataDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "data");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "LocalServer", "data");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Stop() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        if (web != null) await web.DisposeAsync().ConfigureAwait(false);
        await Gateway.DisposeAsync().ConfigureAwait(false);
        ownRooms?.Dispose();
        // Last: what the rooms and the gateway queued is stored first.
        writer.Dispose();
    }

    public void Dispose() => Stop();
}

/// <summary>A seed refused whole: its reason names the place of the bad value; nothing of it was stored.</summary>
public sealed class SeedException(string message, Exception? inner = null) : FormatException(message, inner);
