using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Seasons;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Portal.Care;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using QRV;
using W = ujq.qrv.protocol;

namespace Matgo.LocalServer.Gateway;

public sealed record CategoryDefinition(int Id, string Title, int MaxUserCount);

/// <summary>The stand-in platform gateway on loopback: TCP and WebSocket listeners, sessions, lobby, rooms, friends and web API.</summary>
public sealed class GatewayServer : IAsyncDisposable
{
    private readonly TcpListener tcpListener;
    private readonly TcpListener wsListener;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<long, GatewaySession> sessions = new();
    private readonly ConcurrentDictionary<long, GatewaySession> byGsn = new();
    private readonly ConcurrentDictionary<long, GatewaySession> loginAnswers = new();
    private readonly ConcurrentDictionary<long, IGameRoom> rooms = new();
    private readonly object roomLock = new();
    private readonly List<Task> loops = [];
    private readonly RoomWorkers roomWorkers;
    private readonly RoomWorkers webWorkers;
    private readonly RoomWorkers entryWorkers;
    private readonly Storage.DatabaseWriter? ownWriter;
    private readonly Storage.ReadConnections reads;
    private long nextSessionId;
    private long nextRoomId = 5000;

    public GatewayServer(GatewayOptions options, AccountStore accounts, int tcpPort = 0, int webSocketPort = 0)
    {
        Options = options;
        Accounts = accounts;
        var fixtures = new WebApiFixtures(options.DataDirectory == null ? null : Path.Combine(options.DataDirectory, "web"), Log);
        Channels = ChannelConfig.Load(options.DataDirectory, Log);
        ownWriter = options.Writer == null ? new Storage.DatabaseWriter(accounts.DatabasePath, log: Log) : null;
        Writer = options.Writer ?? ownWriter!;
        Lobby = new LobbyStore(accounts.DatabasePath, Channels, options.LocalNow, writer: Writer, money: options.RoomAccounts);
        Ads = new WebApi.Ads.AdsStore(accounts.DatabasePath, options.DataDirectory, options.LocalNow ?? (() => DateTime.Now), Log);
        Attendance = AttendanceRules.FromDataDirectory(options.DataDirectory) is { } attendance ? new Attendance(Lobby, attendance) : null;
        Banners = new LobbyBanners(accounts.DatabasePath, options.DataDirectory, options.ImageBase, options.LocalNow, Log);
        Inventory = new InventoryStore(Lobby, accounts.DatabasePath, options.DataDirectory,
            GameRoom.AfterHand.AfterHandOptions.Load(options.DataDirectory, null, Log, options.LocalNow).PiggyBank, Log) { Writer = Writer };
        // A rules file that is there but unreadable stops the start here.
        MarbleWorld = Matgo.LocalServer.WebApi.MarbleWorld.MarbleWorldRules.Load(options.DataDirectory) is { } worldRules
            ? new Matgo.LocalServer.WebApi.MarbleWorld.MarbleWorldStore(Lobby, worldRules, accounts.DatabasePath, Writer) : null;
        // Threads of their own: a read that waits on SQLite never holds up the pool that carries the connections.
        var webCount = options.WebWorkers > 0 ? options.WebWorkers : RoomWorkers.WebCount;
        webWorkers = new RoomWorkers(webCount, Log, "web worker",
            options.WebQueueLimit > 0 ? options.WebQueueLimit : RoomWorkers.WebQueueLimit(webCount));
        entryWorkers = new RoomWorkers(2, Log, "entry worker");
        var storeGoods = StoreCatalog.Load(options.DataDirectory, Log);
        Shop = new Matgo.LocalServer.WebApi.Store.StoreShop(accounts.DatabasePath, options.DataDirectory, storeGoods, options.ImageBase, options.LocalNow, Log);
        Events = new WebApi.Events.EventsStore(accounts.DatabasePath, options.DataDirectory, storeGoods, options.ImageBase, options.LocalNow, Log);
        GoldCar = new Matgo.LocalServer.WebApi.GoldCar.GoldCarStore(Lobby, accounts.DatabasePath,
            ConfigFile.Load(options.DataDirectory, Matgo.LocalServer.WebApi.GoldCar.GoldCarRule.FileName, Matgo.LocalServer.WebApi.GoldCar.GoldCarRule.Parse, Matgo.LocalServer.WebApi.GoldCar.GoldCarRule.None, Log));
        var careRule = ConfigFile.Load(options.DataDirectory, CareRule.FileName, CareRule.Parse, CareRule.None, Log);
        if (options.QuilnCash is { } signer) CarePage = new CarePage(new CareProgram(Lobby, careRule), signer, Writer);
        WebApi = WebApiTable.Create(new WebApiServices(accounts, options.Clock, options.Log)
        {
            Lobby = Lobby, Attendance = Attendance, Banners = Banners, Ads = Ads, Inventory = Inventory, QuilnCash = options.QuilnCash, StoreGoods = storeGoods, Shop = Shop, Events = Events,
            MarbleWorld = MarbleWorld,
            CareRule = careRule,
            Stamps = new WebApi.User.Stamps.StampStore(Lobby, accounts.DatabasePath, GameRoom.Missions.MissionOptions.Load(options.DataDirectory, Log).Stamps),
            SeasonRace = new SeasonRaceStore(Lobby, ConfigFile.Load(options.DataDirectory, SeasonCatalogue.FileName,
                SeasonCatalogue.Parse, SeasonCatalogue.Empty, Log), accounts.DatabasePath),
            ImageBase = options.ImageBase ?? (() => ""),
            GoldCar = GoldCar,
            StepEvent = new Matgo.LocalServer.WebApi.Events.StepEventStore(Lobby, accounts.DatabasePath,
                ConfigFile.Load(options.DataDirectory, Matgo.LocalServer.WebApi.Events.StepEventRule.FileName, Matgo.LocalServer.WebApi.Events.StepEventRule.Parse, new Matgo.LocalServer.WebApi.Events.StepEventRule(), Log)),
            Missions = new Matgo.LocalServer.WebApi.Missions.LobbyMissionStore(Lobby, accounts.DatabasePath,
                ConfigFile.Load(options.DataDirectory, Matgo.LocalServer.WebApi.Missions.LobbyMissionRule.FileName, Matgo.LocalServer.WebApi.Missions.LobbyMissionRule.Parse, new Matgo.LocalServer.WebApi.Missions.LobbyMissionRule(), Log)),
        }, fixtures,
            Writer, webWorkers);
        EntryRules = new RoomEntryRules(Channels, Lobby);
        Invitations = new FriendInvitations(() => Clock.NowMilliseconds, Log);
        reads = new Storage.ReadConnections(accounts.DatabasePath);
        Categories = Channels.Channels.Select(c => new CategoryDefinition(c.Id, c.Title, c.MaxUserCount)).ToList();
        roomWorkers = new RoomWorkers(options.RoomWorkers > 0 ? options.RoomWorkers : RoomWorkers.DefaultCount, Log);
        options.RoomFactory.PumpThrough(r => rooms.TryGetValue(r.RoomId, out var held) && held is QueuedRoom q && ReferenceEquals(q.Inner, r) && q.PumpInTurn());
        tcpListener = new TcpListener(IPAddress.Loopback, tcpPort);
        wsListener = new TcpListener(IPAddress.Loopback, webSocketPort);
    }

    public GatewayOptions Options { get; }

    /// <summary>The database's one writer: every web-API change goes through it.</summary>
    public Storage.DatabaseWriter Writer { get; }
    public AccountStore Accounts { get; }
    /// <summary>The web API's paths, answered for the session's account.</summary>
    public WebApiRoutes WebApi { get; }
    public WebApiFixtures Fixtures => WebApi.Fixtures;
    /// <summary>The platform lobby's categories: the configured channels.</summary>
    public IReadOnlyList<CategoryDefinition> Categories { get; }
    public ChannelConfig Channels { get; }
    /// <summary>The lobby's tables (assets, refills, settings) beside the room's money.</summary>
    public LobbyStore Lobby { get; }
    /// <summary>The care page the top care level opens at login; none without the pages' signer.</summary>
    public CarePage? CarePage { get; }
    /// <summary>The bag's tables: gifts, items, messages and the piggy bank's rules.</summary>
    public InventoryStore Inventory { get; }
    /// <summary>The marble world's rules and plays; none without data/marbleworld.json.</summary>
    public WebApi.MarbleWorld.MarbleWorldStore? MarbleWorld { get; }
    public LobbyBanners Banners { get; }
    /// <summary>The golden-car raffle's seasons and entries; no season without data/goldcar.json.</summary>
    public Matgo.LocalServer.WebApi.GoldCar.GoldCarStore GoldCar { get; }
    /// <summary>The daily attendance; none when the data folder has no period.</summary>
    public Attendance? Attendance { get; }
    /// <summary>The lobby events: news, chance windows, sibling games.</summary>
    public WebApi.Events.EventsStore Events { get; }
    /// <summary>The store's shop layout with its hot deals, time bonuses and special offers.</summary>
    public Matgo.LocalServer.WebApi.Store.StoreShop Shop { get; }
    /// <summary>The ads' tables: interstitial targets and views, reported rewards.</summary>
    public WebApi.Ads.AdsStore Ads { get; }
    public int TcpPort => ((IPEndPoint)tcpListener.LocalEndpoint).Port;
    public int WebSocketPort => ((IPEndPoint)wsListener.LocalEndpoint).Port;
    public int SessionCount => sessions.Count;
    public int RoomCount => rooms.Count;
    public long BadFrames => Interlocked.Read(ref badFrames);
    private long badFrames;

    /// <summary>Connections closed at once because a cap was reached.</summary>
    public long RefusedConnections => Interlocked.Read(ref refusedConnections);
    private long refusedConnections;

    /// <summary>Connections before login closed to admit a newer one (see <see cref="GatewayOptions.MaxConnectionsBeforeLogin"/>).</summary>
    public long EvictedConnections => Interlocked.Read(ref evictedConnections);
    private long evictedConnections;
    private int openConnections;
    private int openBeforeLogin;

    /// <summary>Connections open now, and those of them not logged in.</summary>
    public (int All, int BeforeLogin) OpenConnections => (Volatile.Read(ref openConnections), Volatile.Read(ref openBeforeLogin));

    internal IMonotonicClock Clock => Options.Clock;

    internal void Log(string line) => Options.Log?.Invoke(line);

    /// <summary>Listens and serves; a port another program holds fails as a <see cref="PortTakenException"/> naming it, with nothing left listening.</summary>
    public void Start()
    {
        Listen(tcpListener);
        try
        {
            Listen(wsListener);
        }
        catch (PortTakenException)
        {
            tcpListener.Stop();
            throw;
        }
        loops.Add(Task.Run(() => AcceptLoop(tcpListener, false)));
        loops.Add(Task.Run(() => AcceptLoop(wsListener, true)));
        loops.Add(Task.Run(TickLoop));
    }

    private static void Listen(TcpListener listener)
    {
        try
        {
            listener.Start();
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied)
        {
            throw new PortTakenException(((IPEndPoint)listener.LocalEndpoint).Port, e);
        }
    }

    private async Task AcceptLoop(TcpListener listener, bool webSocket)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient tcp;
            try
            {
                tcp = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // Out of descriptors, a reset before the accept: the listener goes on after a breath.
                Log("accept failed: " + e.Message);
                try { await Task.Delay(50, stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { return; }
                continue;
            }
            try { tcp.NoDelay = true; } catch (SocketException) { /* reset already; Serve finds out */ }
            _ = Task.Run(() => Serve(tcp, webSocket));
        }
    }

    private async Task Serve(TcpClient tcp, bool webSocket)
    {
        var all = Interlocked.Increment(ref openConnections);
        var early = Interlocked.Increment(ref openBeforeLogin);
        var stillEarly = 1;
        try
        {
            if (all > Options.MaxConnections || (early > Options.MaxConnectionsBeforeLogin && !EvictOldestBeforeLogin()))
            {
                // Counted and logged once in a while: a flood must not flood the log too.
                if (Interlocked.Increment(ref refusedConnections) % 100 == 1)
                    Log($"gateway: connection refused ({all} open, {early} before login; refused so far {RefusedConnections})");
                tcp.Dispose();
                return;
            }
            await ServeAccepted(tcp, webSocket, () => LeaveBeforeLogin(ref stillEarly)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log("gateway: connection failed: " + e.Message);
        }
        finally
        {
            LeaveBeforeLogin(ref stillEarly);
            Interlocked.Decrement(ref openConnections);
        }
    }

    /// <summary>Closes the oldest connection that has not sent its login, to make room for a new one; false when there is none.</summary>
    private bool EvictOldestBeforeLogin()
    {
        while (true)
        {
            GatewaySession? oldest = null;
            foreach (var s in sessions.Values)
                if (s.Evictable && (oldest == null || s.Id < oldest.Id)) oldest = s;
            if (oldest == null) return false;
            // Another new connection may have taken the same one first.
            if (!oldest.TryEvict()) continue;
            // Logged once in a while: a flood must not flood the log too.
            if (Interlocked.Increment(ref evictedConnections) % 100 == 1)
                Log($"gateway: the places before login are full; closed the oldest, #{oldest.Id}, for a new connection (so far {EvictedConnections})");
            return true;
        }
    }

    private void LeaveBeforeLogin(ref int stillEarly)
    {
        if (Interlocked.Exchange(ref stillEarly, 0) == 1) Interlocked.Decrement(ref openBeforeLogin);
    }

    private async Task ServeAccepted(TcpClient tcp, bool webSocket, Action loggedIn)
    {
        IFrameConnection? connection;
        try
        {
            if (webSocket)
            {
                using var handshake = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                handshake.CancelAfter(5000);
                connection = await WebSocketFrameConnection.AcceptAsync(tcp, handshake.Token).ConfigureAwait(false);
            }
            else
            {
                connection = new TcpFrameConnection(tcp);
            }
        }
        catch (Exception e)
        {
            Log("handshake failed: " + e.Message);
            connection = null;
        }
        if (connection == null)
        {
            tcp.Dispose();
            return;
        }
        var id = Interlocked.Increment(ref nextSessionId);
        var session = new GatewaySession(this, id, connection, loggedIn);
        sessions[id] = session;
        await session.RunAsync(stop.Token).ConfigureAwait(false);
    }

    internal void NoteBadFrame() => Interlocked.Increment(ref badFrames);

    internal void OnSessionClosed(GatewaySession session)
    {
        sessions.TryRemove(session.Id, out _);
        if (session.Gsn != 0) byGsn.TryRemove(new KeyValuePair<long, GatewaySession>(session.Gsn, session));
        if (session.WaitingGsn != 0) ReleaseLoginAnswer(session.WaitingGsn, session);
        DropFromRoom(session);
    }

    /// <summary>A lost connection: the room may keep the seat for the account's return, and then lives on without players.</summary>
    private void DropFromRoom(GatewaySession session)
    {
        IGameRoom? room;
        lock (roomLock)
        {
            session.Gone = true;
            room = session.Room;
            if (room == null) return;
            session.Room = null;
        }
        var kept = room.Drop(session.Gsn);
        if (kept) Log($"gateway: room {room.RoomId} keeps the seat of gsn {session.Gsn}");
        lock (roomLock)
            if (room.PlayerCount == 0 && !room.KeepsAnySeat) Forget(room.RoomId);
    }

    /// <summary>The room in which the account still has a kept seat in a hand under way, or null.</summary>
    internal IGameRoom? AttachedRoom(long gsn) =>
        Options.RoomFactory.IsSeated(gsn, out var roomId) ? FindRoom(roomId) : null;

    /// <summary>
    /// Seats a login back in the room that kept its seat. An attached client goes straight to its table
    /// without a join, so the login itself takes the seat back; the room speaks once that table does.
    /// </summary>
    internal bool Reseat(GatewaySession session, IGameRoom room)
    {
        lock (roomLock)
        {
            if (session.Room != null) return session.Room == room;
            if (session.Gone) return false;
            if (room.Join(session, []).Outcome != RoomJoinOutcome.Joined) return false;
            session.Room = room;
            session.CategoryId = room.CategoryId;
            return true;
        }
    }

    // Rooms that kept a seat are let go once nobody sits in them and nothing is kept.
    private void SweepRooms()
    {
        lock (roomLock)
            foreach (var r in rooms.Values)
                if (r.PlayerCount == 0 && !r.KeepsAnySeat) Forget(r.RoomId);
    }

    /// <summary>Makes the session the one that waits to answer the account's login question; the earlier one, if any, is returned.</summary>
    internal GatewaySession? HoldLoginAnswer(long gsn, GatewaySession session)
    {
        GatewaySession? previous = null;
        loginAnswers.AddOrUpdate(gsn, session, (_, old) => { previous = old; return session; });
        return previous == session ? null : previous;
    }

    internal void ReleaseLoginAnswer(long gsn, GatewaySession session) =>
        loginAnswers.TryRemove(new KeyValuePair<long, GatewaySession>(gsn, session));

    /// <summary>Runs database reads of a connection's off its read loop, on the web workers.</summary>
    internal void OnReadWorker(Action read) => webWorkers.Post(read);

    /// <summary>
    /// For a login finished after its connection closed: lets its account go again (the close ran before
    /// the account was known) and tells the caller to stop. False while the connection lives.
    /// </summary>
    internal bool ForgetIfClosed(GatewaySession session)
    {
        if (sessions.ContainsKey(session.Id)) return false;
        if (session.Gsn != 0) byGsn.TryRemove(new KeyValuePair<long, GatewaySession>(session.Gsn, session));
        if (session.WaitingGsn != 0) ReleaseLoginAnswer(session.WaitingGsn, session);
        return true;
    }

    internal GatewaySession? FindByGsn(long gsn) => byGsn.TryGetValue(gsn, out var s) ? s : null;

    /// <summary>Binds a login to its session; the previous session of the account, if any, is returned.</summary>
    internal GatewaySession? BindLogin(GatewaySession session, long gsn)
    {
        GatewaySession? previous = null;
        byGsn.AddOrUpdate(gsn, session, (_, old) => { previous = old; return session; });
        return previous == session ? null : previous;
    }

    private async Task TickLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Options.TickMs, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            try
            {
                var now = Clock.NowMilliseconds;
                foreach (var s in sessions.Values) s.Tick(now);
                SweepRooms();
            }
            catch (Exception e)
            {
                // One bad tick must not stop the idle drops and pings of every session.
                Log("gateway: tick failed: " + e);
            }
        }
    }

    // Lobby.
    public int UserCount(int categoryId) => byGsn.Values.Count(s => s.CategoryId == categoryId);

    /// <summary>
    /// Everyone seated in the category's rooms, robots and guests included, and the robot host of each
    /// open room the channel keeps for a search (a live room of the same options stands for one).
    /// </summary>
    public int SeatedCount(int categoryId)
    {
        var live = rooms.Values.Where(r => r.CategoryId == categoryId).ToList();
        var open = Channels.Channels.FirstOrDefault(c => c.Id == categoryId)?.RobotRooms.ToList() ?? [];
        foreach (var r in live)
        {
            var s = SettingsOf(r);
            int i = open.FindIndex(o => (o.Stake, o.Speed, o.Bear, o.Mode) == (s.Stake, s.Speed, s.Bear, s.Mode));
            if (i >= 0) open.RemoveAt(i);
        }
        return live.Sum(r => r.OccupantCount) + open.Count;
    }

    // Rooms.
    internal IGameRoom? FindRoom(long roomId) => rooms.TryGetValue(roomId, out var r) ? r : null;

    internal IReadOnlyList<IGameRoom> RoomsOf(int categoryId) => rooms.Values.Where(r => r.CategoryId == categoryId).OrderBy(r => r.RoomId).ToList();

    internal IReadOnlyList<IGameRoom> AllRooms => rooms.Values.OrderBy(r => r.RoomId).ToList();

    /// <summary>
    /// Runs a room request's checks and the seating on an entry worker (the checks read the account),
    /// then hands the outcome to <paramref name="answer"/> there. Entries have threads of their own: a
    /// line of web requests seconds long must not keep a player from the table.
    /// </summary>
    internal void BeginEnterRoom(GatewaySession session, RoomEntryRequest request, byte[] userInfo,
        Action<(W.error.ErrorCode Code, IGameRoom? Room, int ContentsError)> answer) =>
        entryWorkers.Post(() =>
        {
            (W.error.ErrorCode, IGameRoom?, int) outcome;
            try
            {
                outcome = EnterRoom(session, request, userInfo);
            }
            catch (Exception e)
            {
                // Answered all the same: the connection holds what it sent behind the entry until it is.
                Log($"gateway: the room request of gsn {session.Gsn} failed: {e}");
                outcome = (W.error.ErrorCode.kInternal, null, 0);
            }
            answer(outcome);
        });

    /// <summary>Runs a room request's checks, then seats the session by the plan they give.</summary>
    internal (W.error.ErrorCode Code, IGameRoom? Room, int ContentsError) EnterRoom(GatewaySession session, RoomEntryRequest request, byte[] userInfo)
    {
        RoomEntryPlan plan;
        try
        {
            plan = EntryRules.Decide(request);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            Log($"gateway: the room checks of gsn {session.Gsn} failed: {e.Message}");
            return (W.error.ErrorCode.kInternal, null, 0);
        }
        if (plan is RoomEntryPlan.Refused refused)
        {
            Log($"gateway: room request of gsn {session.Gsn} refused ({refused.Code}, {refused.ContentsError})");
            return (refused.Code, null, refused.ContentsError);
        }
        RoomEntryChoice? stored;
        try
        {
            using var lease = reads.Rent();
            stored = RoomEntryChoiceStore.Read(lease, session.Gsn);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            Log($"gateway: the entry choices of gsn {session.Gsn} could not be read: {e.Message}");
            return (W.error.ErrorCode.kInternal, null, 0);
        }
        lock (roomLock)
        {
            // The connection closed while the checks ran: nobody is there to sit down.
            if (session.Gone) return (W.error.ErrorCode.kNotExist, null, 0);
            if (session.Room != null)
            {
                // The login already took the kept seat back; a join of that same room just confirms it.
                return plan is RoomEntryPlan.Rejoin again && again.RoomId == session.Room.RoomId
                    ? (W.error.ErrorCode.kSuccess, session.Room, 0)
                    : (W.error.ErrorCode.kErrorExistInRoom, null, 0);
            }
            IGameRoom? room;
            switch (plan)
            {
                case RoomEntryPlan.Rejoin rejoin:
                    // The account's own kept seat, or a room whose player invited it: nobody else joins a room by its id.
                    room = FindRoom(rejoin.RoomId);
                    if (room == null) return (W.error.ErrorCode.kNotExist, null, 0);
                    if (!Options.RoomFactory.IsSeated(session.Gsn, out var kept) || kept != rejoin.RoomId)
                    {
                        if (!Invitations.Holds(session.Gsn, rejoin.RoomId))
                        {
                            Log($"gateway: gsn {session.Gsn} asked to join room {rejoin.RoomId} without an invitation");
                            return (W.error.ErrorCode.kNotExist, null, 0);
                        }
                        // The room's own range, whatever the invitation said: money read from the store.
                        var money = Lobby.Load(session.Gsn).Money;
                        if (TermsOf(room) is not { } terms) return (W.error.ErrorCode.kNotExist, null, 0);
                        if (money < terms.MinMoney) return (W.error.ErrorCode.kRejectByContents, null, 5);
                        if (terms.MaxMoney > 0 && money >= terms.MaxMoney) return (W.error.ErrorCode.kRejectByContents, null, 6);
                        Invitations.TakeFor(session.Gsn, rejoin.RoomId);
                    }
                    break;
                case RoomEntryPlan.Create create:
                    room = NewRoom(create.Settings);
                    break;
                case RoomEntryPlan.Search search:
                    room = rooms.Values.Where(r => r.CategoryId == search.CategoryId && !r.IsFull && search.Matches(SettingsOf(r)))
                        .OrderBy(r => r.RoomId).FirstOrDefault();
                    if (room == null && (search.RobotRooms.FirstOrDefault(search.Matches) ?? search.OrCreate) is { } settings) room = NewRoom(settings);
                    if (room == null) return (W.error.ErrorCode.kNotExist, null, 0);
                    break;
                default:
                    return (W.error.ErrorCode.kInvalidParameter, null, 0);
            }
            if ((room is QueuedRoom q ? q.Inner : room) is IRoomEntryChoices choices)
                choices.TakeEntryChoice(session.Gsn, RoomEntryChoice.Of(request, stored));
            var result = room.Join(session, userInfo);
            if (result.Outcome != RoomJoinOutcome.Joined)
            {
                if (room.PlayerCount == 0 && !room.KeepsAnySeat) Forget(room.RoomId);
                return result.Outcome == RoomJoinOutcome.Full
                    ? (W.error.ErrorCode.kNotExist, null, 0)
                    : (W.error.ErrorCode.kRejectByContents, null, result.ContentsErrorCode);
            }
            session.Room = room;
            session.CategoryId = room.CategoryId;
            return (W.error.ErrorCode.kSuccess, room, 0);
        }
    }

    /// <summary>The checks every room request passes first.</summary>
    internal RoomEntryRules EntryRules { get; }

    /// <summary>The friend-fight invitations kept between clients.</summary>
    internal FriendInvitations Invitations { get; }

    /// <summary>
    /// A room's invitation sent another way (the messenger partner's message, its friend-fight body): kept as the
    /// gateway's own are, when it names the sender's own room with that room's terms and the player it goes to.
    /// </summary>
    public bool OfferInvitation(long from, long to, string body)
    {
        System.Text.Json.Nodes.JsonNode? parsed;
        try { parsed = System.Text.Json.Nodes.JsonNode.Parse(body); }
        catch (System.Text.Json.JsonException) { return false; }
        if (parsed is not System.Text.Json.Nodes.JsonObject message) return false;
        var envelope = new System.Text.Json.Nodes.JsonObject { ["msg_type"] = FriendInvitations.FriendFight, ["msg_body"] = message };
        var room = sessions.Values.FirstOrDefault(s => s.Gsn == from && s.Room != null)?.Room;
        return Invitations.Pass(from, to, System.Text.Encoding.UTF8.GetBytes(envelope.ToJsonString()), () => room is { } r ? TermsOf(r) : null);
    }

    /// <summary>What an invitation to the room must repeat: its channel's entry range, marble flag and game type.</summary>
    internal RoomTerms? TermsOf(IGameRoom room)
    {
        var channel = Channels.Channels.FirstOrDefault(c => c.Id == room.CategoryId);
        if (channel == null) return null;
        static long Number(System.Text.Json.Nodes.JsonObject o, string key) =>
            o[key] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;
        return new RoomTerms(room.RoomId, Number(channel.Entry, "min_money"), Number(channel.Entry, "max_money"),
            Number(channel.Entry, "money_type") != 0, channel.GameType);
    }

    private readonly ConcurrentDictionary<long, RoomSettings> roomSettings = new();

    private RoomSettings SettingsOf(IGameRoom room) =>
        roomSettings.TryGetValue(room.RoomId, out var s) ? s : new RoomSettings(room.CategoryId, 0, 0, 0, 1, 1, 1);

    private void Forget(long roomId)
    {
        rooms.TryRemove(roomId, out _);
        roomSettings.TryRemove(roomId, out _);
        Invitations.RoomClosed(roomId);
    }

    /// <summary>
    /// Holds a room the factory brought back from the last run (before <see cref="Start"/>), under its
    /// own id: the account it keeps a seat for is attached at its login; new rooms take later ids.
    /// </summary>
    public void Adopt(IGameRoom room, RoomSettings? settings)
    {
        ArgumentNullException.ThrowIfNull(room);
        long id = room.RoomId;
        if (Interlocked.Read(ref nextRoomId) < id) Interlocked.Exchange(ref nextRoomId, id);
        roomSettings[id] = settings ?? new RoomSettings(room.CategoryId, 0, 0, 0, 1, 1, 1);
        rooms[id] = new QueuedRoom(room, roomWorkers);
    }

    private IGameRoom NewRoom(RoomSettings settings)
    {
        var id = Interlocked.Increment(ref nextRoomId);
        // Room work runs on the room workers, never on the connection that sent the message.
        var room = new QueuedRoom(Options.RoomFactory.Create(id, settings.CategoryId, settings.ToOption()), roomWorkers);
        roomSettings[id] = settings;
        rooms[id] = room;
        return room;
    }

    internal bool LeaveRoom(GatewaySession session, bool notify, W.RemoveUserReason reason = W.RemoveUserReason.kFromUser)
    {
        var room = TakeRoom(session);
        if (room == null) return false;
        // A removal the room or the server makes may come from the room's own worker, so it goes straight in.
        room.Leave(session.Gsn);
        Left(room);
        if (notify) session.SendGateway(10, new W.user_gateway_to_client.NtfLeaveRoom { Reason = reason });
        return true;
    }

    /// <summary>
    /// The player's own leave: it follows the messages it sent before through the room's queue, and
    /// <paramref name="answer"/> is told on a room worker (true, or false when it sat in no room) once
    /// it has run, never on the caller's thread.
    /// </summary>
    internal void LeaveRoomInTurn(GatewaySession session, Action<bool> answer)
    {
        var room = TakeRoom(session);
        if (room is QueuedRoom queued) queued.LeaveInTurn(session.Gsn, () => { Left(room); answer(true); });
        else roomWorkers.Post(() =>
        {
            room?.Leave(session.Gsn);
            if (room != null) Left(room);
            answer(room != null);
        });
    }

    private IGameRoom? TakeRoom(GatewaySession session)
    {
        lock (roomLock)
        {
            var room = session.Room;
            session.Room = null;
            return room;
        }
    }

    private void Left(IGameRoom room)
    {
        lock (roomLock)
            if (room.PlayerCount == 0 && !room.KeepsAnySeat) Forget(room.RoomId);
    }

    // Pushes an operator or a test can make.
    public bool PushNotice(long gsn, string text)
    {
        var s = FindByGsn(gsn);
        s?.SendGateway(14, new W.user_gateway_to_client.NtfNotice { Notice_message = text });
        return s != null;
    }

    public int BroadcastNotice(string text)
    {
        var n = 0;
        foreach (var s in byGsn.Values)
        {
            s.SendGateway(14, new W.user_gateway_to_client.NtfNotice { Notice_message = text });
            n++;
        }
        return n;
    }

    public bool Logout(long gsn, W.RemoveUserReason reason)
    {
        var s = FindByGsn(gsn);
        if (s == null) return false;
        s.LogoutAndClose(reason);
        return true;
    }

    public bool RemoveFromRoom(long gsn, W.RemoveUserReason reason)
    {
        var s = FindByGsn(gsn);
        return s != null && LeaveRoom(s, notify: true, reason);
    }

    public bool IsOnline(long gsn) => byGsn.ContainsKey(gsn);

    private int disposed;

    /// <summary>Stops listening and closes every session; a second call does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        stop.Cancel();
        tcpListener.Stop();
        wsListener.Stop();
        foreach (var s in sessions.Values) s.Abort();
        try
        {
            await Task.WhenAll(loops).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // loops end on cancellation
        }
        var deadline = Environment.TickCount64 + 5000;
        while (!sessions.IsEmpty && Environment.TickCount64 < deadline) await Task.Delay(10).ConfigureAwait(false);
        roomWorkers.Dispose();
        webWorkers.Dispose();
        entryWorkers.Dispose();
        ownWriter?.Dispose();
        stop.Dispose();
    }
}
