using System.Text;
using System.Text.Json;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi;
using QRV;
using Thrift;
using Thrift.Protocol;
using W = ujq.qrv.protocol;
using CUG = ujq.qrv.protocol.client_to_user_gateway;
using UGC = ujq.qrv.protocol.user_gateway_to_client;
using CL = ujq.qrv.protocol.client_to_lobby;
using LC = ujq.qrv.protocol.lobby_to_client;
using CR = ujq.qrv.protocol.client_to_room;
using CW = ujq.qrv.protocol.client_to_web_gateway;
using CF = ujq.qrv.protocol.client_to_friends;
using FC = ujq.qrv.protocol.friends_to_client;
using CC = ujq.qrv.protocol.contents_to_contents;

namespace Matgo.LocalServer.Gateway;

/// <summary>The gateway's side of one client connection.</summary>
internal sealed class GatewaySession : IRoomPlayer
{
    public const int ServiceNumber = 154;
    private const string LoginPrefix = "ver2|";

    private readonly GatewayServer server;
    private readonly IFrameConnection connection;
    private readonly OutgoingFrames outgoing;
    private readonly CancellationTokenSource abort = new();
    private long lastReceived;
    private long lastPingSent;
    private long pauseDeadline = long.MaxValue;
    private int pingKey;
    private int closing;
    private int writerGone;
    private long closeDeadline = long.MaxValue;
    private int webPending;
    // Set once a login frame came (or the connection was pushed out): it is no longer pushed out for a newer one.
    private int loginSent;
    private string loginKey = "";

    /// <summary>How long a close after the queue waits for a peer that does not take what is queued.</summary>
    private const long CloseDrainMs = 5000;

    // Leaves the count of connections before login: once logged in, or once a login named an account.
    private readonly Action? onLoggedIn;
    private readonly long connectedAt;
    private long loginDeadline;
    private long waitingGsn;

    public GatewaySession(GatewayServer server, long id, IFrameConnection connection, Action? onLoggedIn = null)
    {
        this.server = server;
        this.connection = connection;
        outgoing = new OutgoingFrames(connection, 4096);
        this.onLoggedIn = onLoggedIn;
        Id = id;
        lastReceived = lastPingSent = connectedAt = server.Clock.NowMilliseconds;
        loginDeadline = connectedAt + server.Options.LoginDeadlineMs;
    }

    public long Id { get; }
    public long Gsn { get; private set; }

    /// <summary>The account whose login question this connection waits to answer, or 0.</summary>
    public long WaitingGsn => Interlocked.Read(ref waitingGsn);
    public long Usn { get; private set; }
    public bool LoggedIn => Gsn != 0;
    public int CategoryId { get; set; }

    /// <summary>Set under the gateway's room lock once the connection closed: no room seats it after that.</summary>
    public bool Gone { get; set; }
    public IGameRoom? Room { get; set; }

    private string Who => LoggedIn ? $"#{Id} ({connection.Kind}, gsn {Gsn})" : $"#{Id} ({connection.Kind})";

    public async Task RunAsync(CancellationToken serverStop)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(serverStop, abort.Token);
        var writer = WriteLoop(linked.Token);
        string reason = "closed by peer";
        try
        {
            while (true)
            {
                // Before login only the version check and the login come, and they are short.
                var max = LoggedIn ? Frame.MaxFrameLength : server.Options.MaxFrameBeforeLogin;
                var frame = await connection.ReceiveAsync(max, linked.Token).ConfigureAwait(false);
                if (frame == null) break;
                Interlocked.Exchange(ref lastReceived, server.Clock.NowMilliseconds);
                Handle(frame.Value.Buffer, frame.Value.Length);
                if (loginUnderWay is { } login)
                {
                    loginUnderWay = null;
                    await login.WaitAsync(linked.Token).ConfigureAwait(false);
                }
                if (Volatile.Read(ref closing) != 0) { reason = "closed by gateway"; break; }
            }
        }
        catch (BadFrameException e)
        {
            server.NoteBadFrame();
            reason = "bad frame: " + e.Message;
        }
        catch (TException e)
        {
            server.NoteBadFrame();
            reason = "bad frame: " + e.Message;
        }
        catch (OperationCanceledException)
        {
            reason = "stopped";
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or System.Net.WebSockets.WebSocketException or ObjectDisposedException)
        {
            reason = "connection lost: " + e.Message;
        }
        catch (Exception e)
        {
            server.NoteBadFrame();
            reason = "failure: " + e.Message;
        }
        server.Log($"gateway: closing {Who}: {reason}");
        server.OnSessionClosed(this);
        // A close after the queue still sends the web answers under way, within its drain time; other
        // answers still being made for it are dropped without a word.
        var draining = Interlocked.Read(ref closeDeadline) != long.MaxValue && !abort.IsCancellationRequested;
        Volatile.Write(ref closing, 1);
        if (!draining) outgoing.TryComplete();
        try
        {
            await writer.WaitAsync(TimeSpan.FromMilliseconds(draining ? CloseDrainMs : 2000)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // the writer ends with the connection
        }
        outgoing.TryComplete();
        Abort();
        await connection.DisposeAsync().ConfigureAwait(false);
        abort.Dispose();
    }

    private async Task WriteLoop(CancellationToken ct)
    {
        try
        {
            outgoing.Start(ct);
            await outgoing.Done.ConfigureAwait(false);
            // The queue was completed and all of it went out: a close after the queue may now stop the reader.
            if (Volatile.Read(ref closing) != 0) Abort();
        }
        catch (OperationCanceledException)
        {
            // aborted or stopping: the reader ends too
        }
        catch (Exception)
        {
            // The peer went away. What it sent before that still waits to be read, and the reader reaches
            // the connection's end by itself; cutting it off here would drop those frames.
            Volatile.Write(ref writerGone, 1);
            if (Volatile.Read(ref closing) != 0) Abort();
        }
    }

    /// <summary>Not logged in, no login sent and no answer awaited: a connection a new one may push out when the places before login are full.</summary>
    public bool Evictable => !LoggedIn && Volatile.Read(ref loginSent) == 0 && WaitingGsn == 0 && Volatile.Read(ref closing) == 0;

    /// <summary>Closes the connection for a newer one, unless it sent its login or closes already meanwhile.</summary>
    public bool TryEvict()
    {
        if (Interlocked.CompareExchange(ref loginSent, 1, 0) != 0 || LoggedIn || Interlocked.CompareExchange(ref closing, 1, 0) != 0) return false;
        Abort();
        return true;
    }

    /// <summary>Stops reading at once; what is queued may not go out.</summary>
    public void Abort()
    {
        Volatile.Write(ref closing, 1);
        try { abort.Cancel(); } catch (ObjectDisposedException) { /* already closed */ }
    }

    /// <summary>Sends what is queued and the answers of the web requests under way, then closes.</summary>
    private void CloseAfterQueued()
    {
        // The writer aborts once it has sent the rest; a peer that stops reading, or answers that take
        // longer than the drain (a held lock), are cut off by Tick; those answers stay kept for a retry.
        Interlocked.CompareExchange(ref closeDeadline, server.Clock.NowMilliseconds + CloseDrainMs, long.MaxValue);
        Interlocked.Exchange(ref closing, 1);
        if (Interlocked.CompareExchange(ref webPending, 0, 0) == 0) outgoing.TryComplete();
    }

    public void LogoutAndClose(W.RemoveUserReason reason)
    {
        SendGateway(11, new UGC.NtfLogout { Reason = reason });
        CloseAfterQueued();
    }

    public void Tick(long now)
    {
        if (Volatile.Read(ref closing) != 0)
        {
            if (now > Interlocked.Read(ref closeDeadline)) Abort();
            return;
        }
        if (!LoggedIn && now > Interlocked.Read(ref loginDeadline))
        {
            server.Log($"gateway: {Who} did not log in within {now - connectedAt} ms");
            Abort();
            return;
        }
        var deadline = Interlocked.Read(ref pauseDeadline);
        if (deadline != long.MaxValue)
        {
            if (now > deadline)
            {
                server.Log($"gateway: pause of {Who} passed its deadline");
                Abort();
            }
            return;
        }
        var quiet = now - Interlocked.Read(ref lastReceived);
        if (quiet > server.Options.IdleTimeoutMs)
        {
            server.Log($"gateway: {Who} silent for {quiet} ms");
            Abort();
            return;
        }
        if (quiet > server.Options.PingIntervalMs && now - lastPingSent > server.Options.PingIntervalMs)
        {
            lastPingSent = now;
            SendGateway(5, new UGC.Ping { Request_key = ++pingKey, Time_stamp = now });
        }
    }

    // Sending.
    private void SendFrame(short category, short type, TBase message)
    {
        var datagram = new Datagram(category, type, ThriftCodec.Encode(message));
        var stream = new NetOrderStream();
        MessageSerializer.BuildFrame(datagram, server.Options.ScramblerKey, connection.WithLength, stream);
        Enqueue(stream.ToArray());
    }

    private void Enqueue(byte[] frame, bool webAnswer = false)
    {
        if (Volatile.Read(ref writerGone) != 0) return;
        if (!outgoing.TryWrite(frame, webAnswer) && Volatile.Read(ref closing) == 0)
        {
            server.Log($"gateway: send queue of {Who} full; dropping the connection");
            Abort();
        }
    }

    public void SendGateway(short type, TBase message) => SendFrame(2, type, message);

    private void SendBackend(short category, short type, TBase message, int depth = 1)
    {
        var serverType = EnumConverter.ToThriftServer((short)(category - 1));
        var inner = Datagram.Serialize(new Datagram(category, type, ThriftCodec.Encode(message)));
        for (var i = 1; i < depth; i++)
            inner = Datagram.Serialize(new Datagram(2, 12, ThriftCodec.Encode(new UGC.ForwardMessage { Server_type = serverType, Enveloped_message = inner })));
        SendGateway(12, new UGC.ForwardMessage { Server_type = serverType, Enveloped_message = inner });
    }

    private static W.error.Error Ok => new() { Error_code = W.error.ErrorCode.kSuccess };
    private static W.error.Error Fail(W.error.ErrorCode code, string? text = null) => new() { Error_code = code, Error_string = text };

    void IRoomPlayer.SendRoomMessage(byte[] contents) =>
        Enqueue(ForwardFrames.RoomMessage(server.Options.ScramblerKey, connection.WithLength, contents));

    void IRoomPlayer.RemoveFromRoom(W.RemoveUserReason reason) => server.LeaveRoom(this, notify: true, reason);

    // Receiving.
    private void Handle(byte[] buffer, int length)
    {
        var datagram = MessageSerializer.ReadFrame(buffer, length, server.Options.ScramblerKey)
            ?? throw new BadFrameException($"frame of {length} bytes holds no category and type");
        if (LoggedIn && datagram.Category == MessageWrapper.EnvelopeOutCategory && datagram.Type == MessageWrapper.EnvelopeOutType
            && ForwardReader.TryRead(datagram.GetBody(), out var category, out var type, out var inner))
        {
            // As the generic path runs it: the inner message, then the envelope's observers.
            try
            {
                Dispatch(category, type, inner!, 1);
            }
            finally
            {
                server.Options.FrameObserver?.Invoke(Id, datagram.Category, datagram.Type);
            }
            return;
        }
        var wire = Serializer.DeserializeRequest(datagram)
            ?? throw new BadFrameException($"unknown message ({datagram.Category}, {datagram.Type})");
        Dispatch(datagram.Category, datagram.Type, wire, 0);
    }

    // A room entry's checks read the database, so they run on a worker; what the client sends meanwhile
    // is held and handled in order after the entry's answer, so it sees its answers as it asked. Pings
    // are the connection's own, and web answers never kept an order, so neither waits.
    private readonly Queue<(short Category, short Type, TBase Wire, int Depth)> held = new();
    private bool holding;
    private bool entryBegun;
    private Task? loginUnderWay;

    private void BeginEntry(short type, int key, RoomEntryRequest request, byte[] userInfo)
    {
        lock (held) holding = true;
        entryBegun = true;
        server.BeginEnterRoom(this, request, userInfo, r =>
        {
            Entered(type, key, r);
            RunHeld();
        });
    }

    // Runs on the worker that answered the entry, until the queue is empty or another entry begins.
    private void RunHeld()
    {
        while (Volatile.Read(ref closing) == 0)
        {
            (short Category, short Type, TBase Wire, int Depth) next;
            lock (held)
            {
                if (held.Count == 0)
                {
                    holding = false;
                    return;
                }
                next = held.Dequeue();
            }
            entryBegun = false;
            try
            {
                Run(next.Category, next.Type, next.Wire, next.Depth);
            }
            catch (Exception e) when (e is BadFrameException or TException)
            {
                server.NoteBadFrame();
                server.Log($"gateway: closing {Who}: bad frame: {e.Message}");
                Abort();
                return;
            }
            if (entryBegun) return;
        }
    }

    private bool Held(short category, short type, TBase wire, int depth)
    {
        if (wire is CUG.Ping or CUG.Pong or CUG.ForwardMessage or CW.ReqQuilnBusinessContents) return false;
        lock (held)
        {
            if (!holding) return false;
            held.Enqueue((category, type, wire, depth));
            return true;
        }
    }

    private void Dispatch(short category, short type, TBase wire, int depth)
    {
        if (!Held(category, type, wire, depth)) Run(category, type, wire, depth);
    }

    // Observers hear of a message once it has been handled.
    private void Run(short category, short type, TBase wire, int depth)
    {
        try
        {
            DispatchCore(category, type, wire, depth);
        }
        finally
        {
            server.Options.FrameObserver?.Invoke(Id, category, type);
        }
    }

    private void DispatchCore(short category, short type, TBase wire, int depth)
    {
        if (!LoggedIn && !(category == 1 && type is 1 or 2 or 5 or 10 or 11 or 12))
            throw new BadFrameException($"({category}, {type}) before login");
        switch (wire)
        {
            case CUG.ReqVersion m: OnVersion(m); break;
            case CUG.ReqLogin m: OnLogin(m); break;
            case CUG.ReqLogout m:
                SendGateway(3, new UGC.AnsLogout { Request_key = m.Request_key, Result = Ok });
                CloseAfterQueued();
                break;
            case CUG.ForwardMessage m: OnEnvelope(m, depth); break;
            case CUG.Ping m:
                if (server.Options.AnswerPings) SendGateway(16, new UGC.Pong { Request_key = m.Request_key, Time_stamp = m.Time_stamp });
                break;
            case CUG.Pong:
                break;
            case CUG.NtfPause when !LoggedIn:
            case CUG.NtfResume when !LoggedIn:
                // A pause lifts the idle drop; a connection that never logged in does not get that.
                server.Log($"gateway: pause before login on {Who} ignored");
                break;
            case CUG.NtfPause m:
                var seconds = Math.Clamp(m.Pause_time_sec, 0, server.Options.MaxPauseSeconds);
                Interlocked.Exchange(ref pauseDeadline, server.Clock.NowMilliseconds + seconds * 1000L);
                break;
            case CUG.NtfResume:
                Interlocked.Exchange(ref pauseDeadline, long.MaxValue);
                break;
            case CUG.ReqCreateAndJoinRoom m:
                BeginEntry(6, m.Request_key, new RoomEntryRequest(RoomEntryKind.CreateAndJoin, Gsn, m.Category_id, 0, "", m.Room_option ?? [], true), m.User_info ?? []);
                break;
            case CUG.ReqJoinRoom m:
                BeginEntry(7, m.Request_key, new RoomEntryRequest(RoomEntryKind.JoinById, Gsn, 0, m.Room_id, "", [], false), m.User_info ?? []);
                break;
            case CUG.ReqRandomJoinRoom m:
                BeginEntry(8, m.Request_key, new RoomEntryRequest(RoomEntryKind.RandomJoin, Gsn, m.Category_id, 0, m.Search_condition ?? "", m.Room_option ?? [], m.Auto_create), m.User_info ?? []);
                break;
            case CUG.ReqLeaveRoom m:
                // Like an entry, what the client sends behind its leave waits for the leave's answer.
                lock (held) holding = true;
                entryBegun = true;
                server.LeaveRoomInTurn(this, left =>
                {
                    SendGateway(9, new UGC.AnsLeaveRoom { Request_key = m.Request_key, Result = left ? Ok : Fail(W.error.ErrorCode.kErrorNotExistInLobby) });
                    RunHeld();
                });
                break;
            case CUG.ReqRoomList m:
                SendGateway(17, new UGC.AnsRoomList
                {
                    Request_key = m.Request_key, Result = Ok,
                    Room_list = server.AllRooms.Select(r => new W.RoomListInfo { Room_id = r.RoomId, Room_list_data = RoomData(r) }).ToList(),
                });
                break;
            case CUG.ReqChangeLobby m:
                CategoryId = m.Category_id;
                SendGateway(18, new UGC.AnsChangeLobby { Request_key = m.Request_key, Result = Ok, User_count = server.UserCount(m.Category_id) });
                break;
            case CL.ReqCategoryList m:
                SendBackend(4, 1, new LC.AnsCategoryList
                {
                    Request_key = m.Request_key, Result = Ok,
                    Categories = server.Categories.Select(c => new LC.CategoryInfo
                    {
                        Category_id = c.Id, Title = c.Title, Max_user_count = c.MaxUserCount, Current_user_count = server.SeatedCount(c.Id),
                    }).ToList(),
                });
                break;
            case CL.ReqSearchRoom m:
                SendBackend(4, 2, new LC.AnsSearchRoom
                {
                    Request_key = m.Request_key, Result = Ok,
                    Room_infos = server.RoomsOf(m.Category_id).Take(Math.Max(0, m.Max_room_count)).Select(RoomInfo).ToList(),
                });
                break;
            case CL.ReqRoomInfoList m:
                SendBackend(4, 3, new LC.AnsRoomInfoList
                {
                    Request_key = m.Request_key, Result = Ok,
                    Room_infos = (m.Room_ids ?? []).Select(server.FindRoom).OfType<IGameRoom>().Select(RoomInfo).ToList(),
                });
                break;
            case CL.ForwardToLobbyContents:
                break;
            case CR.ForwardToRoomContents m:
                var room = Room;
                if (room == null)
                {
                    SendGateway(4, new UGC.ErrorForwardMessage
                    {
                        Result = Fail(W.error.ErrorCode.kErrorNotExistInLobby, "not in a room"), Server_type = W.Constants.kRoomServer,
                        Enveloped_message = Datagram.Serialize(new Datagram(5, 1, ThriftCodec.Encode(m))),
                    });
                }
                else
                {
                    room.OnRoomMessage(Gsn, m.Contents_message ?? []);
                }
                break;
            case CW.ReqQuilnBusinessContents m: OnWeb(m); break;
            case CF.ReqAddFriends m: OnAddFriends(m); break;
            case CF.ReqRemoveFriends m: OnRemoveFriends(m); break;
            case CF.ReqUpdateFriends m:
                SendBackend(10, 3, new FC.AnsUpdateFriends { Request_key = m.Request_key, Result = Ok }, server.Options.FriendsEnvelopeDepth);
                break;
            case CF.ReqFriendLocations m:
                var gsn = Gsn;
                server.OnReadWorker(() => SendBackend(10, 2,
                    new FC.AnsFriendLocations { Request_key = m.Request_key, Locations = LocationsOf(server.Accounts.Friends(gsn)) },
                    server.Options.FriendsEnvelopeDepth));
                break;
            case CF.ReqUserLocations m:
                SendBackend(10, 1, new FC.AnsUserLocations { Request_key = m.Request_key, Locations = LocationsOf(m.Gsns ?? []) },
                    server.Options.FriendsEnvelopeDepth);
                break;
            case CC.ForwardToObject m: OnForwardToObject(m); break;
            default:
                throw new BadFrameException($"({category}, {type}) is not a client message");
        }
    }

    // Friends change through the database writer; the answer goes out once the change is stored.
    private void OnAddFriends(CF.ReqAddFriends m)
    {
        var gsn = Gsn;
        var wanted = m.Gsns ?? [];
        server.Writer.Run(c => server.Accounts.AddFriends(c, null, gsn, wanted)).ContinueWith(t => SendBackend(10, 4, new FC.AnsAddFriends
        {
            Request_key = m.Request_key,
            Result = !t.IsCompletedSuccessfully ? Fail(W.error.ErrorCode.kInternal) : t.Result switch
            {
                Accounts.FriendsAdded.OverLimit => Fail(W.error.ErrorCode.kInvalidParameter, $"more than {Accounts.AccountStore.MaxFriends} friends"),
                Accounts.FriendsAdded.UnknownAccounts => Fail(W.error.ErrorCode.kNotExist, "no such account"),
                _ => Ok,
            },
        }, server.Options.FriendsEnvelopeDepth), TaskScheduler.Default);
    }

    private void OnRemoveFriends(CF.ReqRemoveFriends m)
    {
        var gsn = Gsn;
        var gone = m.Gsns ?? [];
        server.Writer.Run(c =>
        {
            server.Accounts.RemoveFriends(c, null, gsn, gone);
            return 0;
        }).ContinueWith(t => SendBackend(10, 5, new FC.AnsRemoveFriends
        {
            Request_key = m.Request_key, Result = t.IsCompletedSuccessfully ? Ok : Fail(W.error.ErrorCode.kInternal),
        }, server.Options.FriendsEnvelopeDepth), TaskScheduler.Default);
    }

    private void OnEnvelope(CUG.ForwardMessage m, int depth)
    {
        var bytes = m.Enveloped_message;
        if (bytes == null || bytes.Length < 4) throw new BadFrameException("envelope without a message");
        if (depth >= MessageSerializer.MaxEnvelopeDepth) throw new BadFrameException("envelopes nested too deep");
        var inner = Datagram.Deserialize(bytes, bytes.Length)!;
        if (!MessageWrapper.isToBackendMessage(inner.Category, inner.Type) && !(inner.Category == 1 && inner.Type == 4))
            throw new BadFrameException($"envelope holds ({inner.Category}, {inner.Type})");
        if (inner.Category != 1 && m.Server_type != EnumConverter.ToThriftServer(inner.Category))
            throw new BadFrameException($"envelope for server {m.Server_type} holds category {inner.Category}");
        var wire = Serializer.DeserializeRequest(inner) ?? throw new BadFrameException($"unknown message ({inner.Category}, {inner.Type})");
        Dispatch(inner.Category, inner.Type, wire, depth + 1);
    }

    private void OnVersion(CUG.ReqVersion m)
    {
        var ok = m.Qrv_protocol == W.Constants.qrv_protocol_version && !server.Options.LoginScripts.RefuseVersion;
        SendGateway(1, new UGC.AnsVersion
        {
            Request_key = m.Request_key, Result = ok ? Ok : Fail(W.error.ErrorCode.kInvalidVersion), Ssn = m.Ssn,
            Qrv_protocol = W.Constants.qrv_protocol_version, Qrv_server = 1, Contents_protocol = m.Contents_protocol, Contents_server = 100,
        });
        if (server.Options.ClientLogLevel != null) SendGateway(15, new UGC.NtfClientNetLibConfig { Contents = server.Options.ClientLogLevel });
    }

    private void LoginRefused(int key, W.error.ErrorCode code, int contentCode, string desc) =>
        SendGateway(2, new UGC.AnsLogin
        {
            Request_key = key, Result = Fail(code, desc),
            Contents_result = JsonSerializer.Serialize(new Dictionary<string, object> { ["error_code"] = contentCode, ["error_desc"] = desc }),
        });

    private void OnLogin(CUG.ReqLogin m)
    {
        if (LoggedIn) throw new BadFrameException("second login on one connection");
        Interlocked.Exchange(ref loginSent, 1);
        if (server.Options.RedirectLoginsTo is { } target)
        {
            SendGateway(2, new UGC.AnsLogin { Request_key = m.Request_key, Result = Fail(W.error.ErrorCode.kIncorrectServer), Ip = target.Host, Port = target.Port });
            return;
        }
        string? token = null;
        var kick = false;
        JsonElement? command = null;
        var text = m.Member_info == null ? "" : Encoding.UTF8.GetString(m.Member_info);
        if (text.StartsWith(LoginPrefix, StringComparison.Ordinal))
        {
            try
            {
                using var doc = JsonDocument.Parse(text[LoginPrefix.Length..]);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    if (doc.RootElement.TryGetProperty("quiln_plus", out var t) && t.ValueKind == JsonValueKind.String) token = t.GetString();
                    kick = doc.RootElement.TryGetProperty("asset_req_kick", out var k) && k.ValueKind == JsonValueKind.String && k.GetString() == "yes";
                    if (doc.RootElement.TryGetProperty("command", out var c) && c.ValueKind == JsonValueKind.Object) command = c.Clone();
                }
            }
            catch (JsonException)
            {
                token = null;
            }
        }
        else
        {
            LoginRefused(m.Request_key, W.error.ErrorCode.kInvalidParameter, 101, "login payload is not ver2");
            return;
        }
        // The login's token tells the client's runs apart (each run logs in anew), whose serials all start at 0.
        loginKey = token == null ? "" : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(token)));
        // The token check reads the database, so it runs on a worker; the connection reads its next frame
        // once the login is answered, as the client expects, without holding a thread meanwhile.
        var checkedLogin = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        loginUnderWay = checkedLogin.Task;
        server.OnReadWorker(() =>
        {
            try
            {
                var account = server.Accounts.Authenticate(token);
                if (Volatile.Read(ref closing) == 0) FinishLogin(m, account, command, kick);
                server.ForgetIfClosed(this);
            }
            catch (Exception e)
            {
                server.Log($"gateway: closing {Who}: the login failed: {e}");
                Abort();
            }
            finally
            {
                checkedLogin.SetResult();
            }
        });
    }

    private void FinishLogin(CUG.ReqLogin m, (long Gsn, long Usn)? account, JsonElement? command, bool kick)
    {
        if (account == null)
        {
            // The log names the refusal, never the token.
            server.Log($"gateway: login refused on #{Id}: token not issued here");
            LoginRefused(m.Request_key, W.error.ErrorCode.kErrorAuthContents, 109, "unknown session");
            return;
        }
        var (gsn, usn) = account.Value;
        var verdict = server.Options.LoginScripts.Decide(gsn, command, kick, server.Clock.NowMilliseconds);
        if (verdict is { Accept: false })
        {
            AwaitAnswer(gsn);
            SendGateway(2, new UGC.AnsLogin { Request_key = m.Request_key, Result = Fail(W.error.ErrorCode.kRejectByContents, "refused by contents"), Contents_result = verdict.Content });
            return;
        }
        var other = server.FindByGsn(gsn);
        if (other != null && other != this)
        {
            if (!kick)
            {
                AwaitAnswer(gsn);
                LoginRefused(m.Request_key, W.error.ErrorCode.kDuplicated, 1, "already logged in");
                return;
            }
            other.LogoutAndClose(W.RemoveUserReason.kDuplicated);
        }
        Gsn = gsn;
        Usn = usn;
        onLoggedIn?.Invoke();
        if (Interlocked.Exchange(ref waitingGsn, 0) is var waited and not 0) server.ReleaseLoginAnswer(waited, this);
        server.BindLogin(this, gsn)?.LogoutAndClose(W.RemoveUserReason.kDuplicated);
        // The connection may have ended while its token was checked; its close then found no account to let go.
        if (server.ForgetIfClosed(this)) return;
        SendGateway(2, new UGC.AnsLogin
        {
            Request_key = m.Request_key, Result = Ok, Gsn = gsn, Contents_result = verdict?.Content ?? "{\"error_code\":0}",
        });
        // An account whose seat was kept from a lost connection is told so, and where: it joins that room again.
        var attached = server.AttachedRoom(gsn);
        if (attached != null && !server.Reseat(this, attached)) attached = null;
        SendGateway(13, new UGC.NtfLoginComplete
        {
            Is_attached = attached != null,
            User_location = attached == null
                ? new W.UserLocation { Type = W.UserLocationType.kLobby, Category_id = CategoryId, Room_id = 0 }
                : new W.UserLocation { Type = W.UserLocationType.kRoom, Category_id = attached.CategoryId, Room_id = attached.RoomId },
            Session_info = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { usn, client_ip = "127.0.0.1" })),
        });
    }

    /// <summary>
    /// The login named its account and asks the player something: the connection may wait for the answer,
    /// no longer counts before login, and is the only one of the account that waits.
    /// </summary>
    private void AwaitAnswer(long gsn)
    {
        Interlocked.Exchange(ref loginDeadline, connectedAt + server.Options.LoginAnswerDeadlineMs);
        Interlocked.Exchange(ref waitingGsn, gsn);
        onLoggedIn?.Invoke();
        var earlier = server.HoldLoginAnswer(gsn, this);
        if (earlier is { LoggedIn: false })
        {
            server.Log($"gateway: a newer login of gsn {gsn} waits for its answer; closing {earlier.Who}");
            earlier.Abort();
        }
    }

    private void Entered(short type, int key, (W.error.ErrorCode Code, IGameRoom? Room, int ContentsError) r)
    {
        var result = r.Code == W.error.ErrorCode.kSuccess ? Ok : Fail(r.Code);
        TBase answer = type switch
        {
            6 => new UGC.AnsCreateAndJoinRoom { Request_key = key, Result = result, Category_id = r.Room?.CategoryId ?? 0, Room_id = r.Room?.RoomId ?? 0, Contents_error_code = r.ContentsError },
            7 => new UGC.AnsJoinRoom { Request_key = key, Result = result, Category_id = r.Room?.CategoryId ?? 0, Room_id = r.Room?.RoomId ?? 0, Contents_error_code = r.ContentsError },
            _ => new UGC.AnsRandomJoinRoom { Request_key = key, Result = result, Category_id = r.Room?.CategoryId ?? 0, Room_id = r.Room?.RoomId ?? 0, Contents_error_code = r.ContentsError },
        };
        SendGateway(type, answer);
    }

    private static byte[] RoomData(IGameRoom r) =>
        Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { category_id = r.CategoryId, players = r.PlayerCount }));

    private static W.RoomInfo RoomInfo(IGameRoom r) =>
        new() { Ssn = ServiceNumber, Room_id = r.RoomId, Category_id = r.CategoryId, Room_contents_data = RoomData(r) };

    private Dictionary<long, W.UserLocation> LocationsOf(IEnumerable<long> gsns)
    {
        var map = new Dictionary<long, W.UserLocation>();
        foreach (var g in gsns)
        {
            var s = server.FindByGsn(g);
            if (s == null) continue;
            var room = s.Room;
            map[g] = room == null
                ? new W.UserLocation { Type = W.UserLocationType.kLobby, Category_id = s.CategoryId, Room_id = 0 }
                : new W.UserLocation { Type = W.UserLocationType.kRoom, Category_id = room.CategoryId, Room_id = room.RoomId };
        }
        return map;
    }

    // The answer is made off this read loop (a web worker or the writer) and sent when it is ready. A
    // connection being closed (another login took the account) carries out nothing more: the client
    // sends it again on its new connection.
    private void OnWeb(CW.ReqQuilnBusinessContents m)
    {
        if (Volatile.Read(ref closing) != 0)
        {
            server.Log($"gateway: web request on closing {Who} not carried out");
            return;
        }
        var path = WebApiFixtures.PathOf(m.Url);
        Interlocked.Increment(ref webPending);
        if (path == null)
        {
            AnswerWeb(m, null);
            return;
        }
        try
        {
            server.WebApi.Begin(new WebApiRequest(Gsn, Usn, path, m.Business_contents_message ?? []) { Serial = WebApiFixtures.SerialOf(m.Url), Login = loginKey },
                body => AnswerWeb(m, body));
        }
        catch (ObjectDisposedException)
        {
            // The server is stopping: no answer will come.
            Interlocked.Decrement(ref webPending);
        }
    }

    private void AnswerWeb(CW.ReqQuilnBusinessContents m, byte[]? body)
    {
        try
        {
            SendWeb(m, body);
        }
        finally
        {
            // The last answer a close after the queue waited for lets the queue end.
            if (Interlocked.Decrement(ref webPending) == 0 && Volatile.Read(ref closing) != 0) outgoing.TryComplete();
        }
    }

    private void SendWeb(CW.ReqQuilnBusinessContents m, byte[]? body)
    {
        var result = body == null ? Fail(W.error.ErrorCode.kNotExist, "unknown path") : Ok;
        body ??= Encoding.UTF8.GetBytes("{\"result\":-1,\"message\":\"unknown path\"}");
        var compressed = server.Options.Compresses(m.Compress, body.Length);
        Enqueue(ForwardFrames.WebAnswer(server.Options.ScramblerKey, connection.WithLength, m.Request_key, result.Error_code, result.Error_string, m.Url,
            compressed ? GZipUtil.CompressGZip(body) : body, compressed), webAnswer: true);
    }

    private void OnForwardToObject(CC.ForwardToObject m)
    {
        var dest = m.Destination;
        if (dest == null || dest.Type != CC.ObjectType.kUser)
        {
            server.Log($"gateway: object message from {Who} to an unsupported destination dropped");
            return;
        }
        var target = server.FindByGsn(dest.Serial);
        if (target == null)
        {
            server.Log($"gateway: object message from {Who} to offline {dest.Serial} dropped");
            return;
        }
        // Only friend-fight messages pass, each checked against this connection's account and room.
        if (!server.Invitations.Pass(Gsn, dest.Serial, m.Message, () => Room is { } room ? server.TermsOf(room) : null)) return;
        // The sender is whoever holds this connection, whatever the message claims.
        target.SendFrame(112, 1, new CC.ForwardToObject
        {
            Ssn = ServiceNumber,
            Source = new CC.ObjectId { Type = CC.ObjectType.kUser, Serial = Gsn },
            Destination = new CC.ObjectId { Type = CC.ObjectType.kUser, Serial = dest.Serial },
            Message = m.Message ?? [],
        });
    }
}
