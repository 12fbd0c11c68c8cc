using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using QRV;

namespace Matgo.LocalServer.Gateway;

public sealed class GatewayOptions
{
    /// <summary>Scrambler key shared with the client; only its value modulo 8 matters.</summary>
    public int ScramblerKey { get; init; } = 5;

    public IMonotonicClock Clock { get; init; } = SystemMonotonicClock.Instance;

    /// <summary>Folder of "channels.json" and the web API answers under "web/".</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The content host's picture folder address, once known (the lobby's banners name their pictures in it).</summary>
    public Func<string>? ImageBase { get; init; }

    /// <summary>The local wall clock of the lobby's and the ads' days; the machine's when none.</summary>
    public Func<DateTime>? LocalNow { get; init; }

    /// <summary>When set, every login is answered with a redirect to this gateway.</summary>
    public (string Host, int Port)? RedirectLoginsTo { get; init; }

    /// <summary>Silence after which the gateway pings a client.</summary>
    public int PingIntervalMs { get; init; } = 4000;

    /// <summary>Silence after which the gateway drops a client that is not paused.</summary>
    public int IdleTimeoutMs { get; init; } = 30000;

    public int MaxPauseSeconds { get; init; } = 600;

    /// <summary>Time from the connection to its login; pings do not extend it. The client logs in within a second of connecting.</summary>
    public int LoginDeadlineMs { get; init; } = 10_000;

    /// <summary>
    /// Time from the connection to its login once a login named an account and was answered with a question
    /// (a password, an SMS code, whether to push the other login out), which a person answers.
    /// </summary>
    public int LoginAnswerDeadlineMs { get; init; } = 180_000;

    /// <summary>Connections open at once; those over it are closed as they come. Far above what one desktop opens.</summary>
    public int MaxConnections { get; init; } = 4096;

    /// <summary>
    /// Connections open at once that have not logged in yet (WebSocket handshakes included). When they
    /// are all taken, a new connection closes the oldest one that has not sent its login, so sockets
    /// that never log in cannot keep a login out; it is refused only when none can go.
    /// </summary>
    public int MaxConnectionsBeforeLogin { get; init; } = 256;

    /// <summary>Longest frame before login: the version check and the login with its token fit well within it.</summary>
    public int MaxFrameBeforeLogin { get; init; } = 8 * 1024;

    public bool AnswerPings { get; init; } = true;

    /// <summary>Share of web answers compressed when the client accepts gzip (1 compresses every one).</summary>
    public double CompressionShare { get; init; } = 1.0;

    /// <summary>
    /// Web answers shorter than this go as they are even when the client accepts gzip (it reads the
    /// answer's flag): on loopback compressing a login's few hundred bytes costs more than it saves.
    /// </summary>
    public int MinCompressedLength { get; init; } = 2048;

    /// <summary>Whether a web answer of <paramref name="length"/> bytes goes gzipped to a client that <paramref name="accepts"/> it.</summary>
    public bool Compresses(bool accepts, int length) =>
        accepts && length >= MinCompressedLength && (CompressionShare >= 1.0 || Random.Shared.NextDouble() < CompressionShare);

    /// <summary>Envelopes around each friends answer; more than one exercises the client's unwrapping.</summary>
    public int FriendsEnvelopeDepth { get; init; } = 2;

    /// <summary>Log level sent to clients after their version check; none sends nothing.</summary>
    public string? ClientLogLevel { get; init; }

    /// <summary>Threads that run the rooms' work apart from the connections; 0 picks a quarter of the cores (2 to 8).</summary>
    public int RoomWorkers { get; init; }

    /// <summary>Threads that run the web API's reads; 0 picks half the cores (2 to 8).</summary>
    public int WebWorkers { get; init; }

    /// <summary>Reads that may wait for a web worker before the next is answered "busy"; 0 picks 256 a worker.</summary>
    public int WebQueueLimit { get; init; }

    /// <summary>The database's one writer, shared with the rooms; none gives the gateway a writer of its own.</summary>
    public Storage.DatabaseWriter? Writer { get; init; }

    /// <summary>The portal's cash pages, whose addresses the intro hands out; none leaves them out.</summary>
    public Portal.QuilnCash.QuilnCashPages? QuilnCash { get; init; }

    /// <summary>The rooms' accounts on <see cref="Writer"/>: the lobby's money changes update the standings they keep. None gives the lobby its own.</summary>
    public Accounts.SqliteRoomAccounts? RoomAccounts { get; init; }

    public IGameRoomFactory RoomFactory { get; init; } = new EchoRoomFactory();

    /// <summary>Scripted login answers by account (second factor, police, duplicates, content errors).</summary>
    public LoginScripts LoginScripts { get; init; } = new();

    public Action<string>? Log { get; init; }

    public int TickMs { get; init; } = 20;

    /// <summary>Sees every received message as (session, wire category, wire type), envelopes and their contents alike.</summary>
    public Action<long, short, short>? FrameObserver { get; init; }
}
