/*
 * Runs a frame connection over a WebSocket, trying a list of addresses in turn and moving to
 * another address on a redirect. TryConnect claims the connecting state and starts a thread that
 * opens one socket at a time and waits for its open callback or a timeout. Incoming messages go
 * from the receive loop to MessageReceiver, while outgoing frames pass through a MessageSender and
 * WebSocketSink. Closing and reconnecting run on threads of their own, and outcomes reach the
 * client as pushed events. The shared SocketConditionManager state decides which steps are
 * allowed, so each path must set it before starting its thread.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace QRV
{
    /// <summary>A WebSocket client with the callbacks the transport needs: opened, binary message, closed, error.</summary>
    internal sealed class CallbackWebSocket
    {
        private readonly ClientWebSocket ws = new();
        /// <summary>
        /// Cancels a pending connect or receive when the socket is closed. Sends are not tied to
        /// it.
        /// </summary>
        private readonly CancellationTokenSource cts = new();
        private readonly Uri uri;
        /// <summary>
        /// 0 until a close has been reported, then 1 for good; RaiseClosed swaps it atomically.
        /// </summary>
        private int closed;

        public CallbackWebSocket(string url) { uri = new Uri(url); }

        public event Action? Opened;
        public event Action<byte[], int>? Message;
        public event Action<string, ushort, bool>? Closed;
        public event Action<Exception?>? Error;

        /// <summary>
        /// Later callbacks find no subscriber, but a handler that is already being invoked still
        /// runs to its end.
        /// </summary>
        public void DetachAll()
        {
            Opened = null;
            Message = null;
            Closed = null;
            Error = null;
        }

        /// <summary>
        /// Returns at once; the outcome arrives through the events. A failed connect raises Error
        /// first and then Closed with 1006, and the receive loop is not entered.
        /// </summary>
        public void ConnectAsync()
        {
            _ = Task.Run(async () =>
            {
                try
                {
                    await ws.ConnectAsync(uri, cts.Token).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    Error?.Invoke(e);
                    RaiseClosed(e.Message, 1006, false);
                    return;
                }
                // Opened finishes before the first receive, so its subscriber has set up its state
                // before a message can arrive. An exception from it is reported, and receiving
                // still starts.
                try { Opened?.Invoke(); } catch (Exception e) { Error?.Invoke(e); }
                await ReceiveLoop().ConfigureAwait(false);
            });
        }

        private async Task ReceiveLoop()
        {
            // One buffer serves all messages of the connection, so a Message handler must finish
            // with the bytes before it returns.
            var buffer = new byte[Frame.MaxFrameLength];
            try
            {
                while (ws.State == WebSocketState.Open)
                {
                    var length = 0;
                    ValueWebSocketReceiveResult r;
                    // Collects the fragments of one message. Fragments of 1000 and 500 bytes land
                    // at offsets 0 and 1000 and are delivered once, with length 1500.
                    do
                    {
                        // Reached with a full buffer only if the message has not ended. A message
                        // of exactly MaxFrameLength bytes whose last fragment is marked as the end
                        // has already left the loop and is delivered.
                        if (length == buffer.Length)
                        {
                            // Larger than any frame may be: close rather than read into the next message.
                            await ws.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "frame too long", CancellationToken.None).ConfigureAwait(false);
                            RaiseClosed("frame too long", (ushort)WebSocketCloseStatus.MessageTooBig, false);
                            return;
                        }
                        r = await ws.ReceiveAsync(buffer.AsMemory(length), cts.Token).ConfigureAwait(false);
                        if (r.MessageType == WebSocketMessageType.Close)
                        {
                            // A close frame from the peer is the one case reported as clean.
                            // Without a status code it is reported as Empty, which is 1005.
                            RaiseClosed(ws.CloseStatusDescription ?? "", (ushort)(ws.CloseStatus ?? WebSocketCloseStatus.Empty), true);
                            return;
                        }
                        length += r.Count;
                    } while (!r.EndOfMessage);
                    // A text message is read to its end and then dropped, so the next receive
                    // starts on a message boundary.
                    if (r.MessageType != WebSocketMessageType.Binary) continue;
                    // A handler's exception is reported through Error and costs only this message;
                    // the loop goes on.
                    try { Message?.Invoke(buffer, length); }
                    catch (Exception e) { Error?.Invoke(e); }
                }
            }
            catch (Exception e)
            {
                Error?.Invoke(e);
            }
            // Reached after an exception or once the state is no longer Open. If a close was
            // already raised, the latch in RaiseClosed drops this one.
            RaiseClosed("connection lost", 1006, false);
        }

        private void RaiseClosed(string reason, ushort code, bool clean)
        {
            // Several paths can report the end of one socket; the exchange lets only the first
            // through, so subscribers see at most one Closed.
            if (Interlocked.Exchange(ref closed, 1) == 0) Closed?.Invoke(reason, code, clean);
        }

        /// <summary>
        /// Blocks until the whole message is handed over, and throws to the caller if sending
        /// fails.
        /// </summary>
        public void Send(byte[] buffer, int length) =>
            ws.SendAsync(buffer.AsMemory(0, length), WebSocketMessageType.Binary, true, CancellationToken.None).AsTask().GetAwaiter().GetResult();

        public void CloseAsync()
        {
            _ = Task.Run(async () =>
            {
                try
                {
                    if (ws.State == WebSocketState.Open)
                    {
                        // Limits the closing handshake's send to two seconds, so an unresponsive
                        // connection cannot hold up the cancel and dispose below.
                        using var timeout = new CancellationTokenSource(2000);
                        await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
                    }
                }
                catch (Exception)
                {
                    // closing a broken socket: nothing to report
                }
                // Comes after the close frame, because cancelling a receive in progress aborts the
                // socket and the frame could no longer be sent.
                cts.Cancel();
                ws.Dispose();
            });
        }
    }

    internal sealed class WebSocketSink(CallbackWebSocket ws) : IFrameSink
    {
        /// <summary>
        /// A WebSocket message carries its own end, and the receiving side takes the frame length
        /// from it.
        /// </summary>
        public bool WithLength => false;
        public void Send(byte[] buffer, int messageLength) => ws.Send(buffer, messageLength);
    }

    /// <summary>The "ws" transport: one binary message per frame, received on the WebSocket's own thread.</summary>
    public sealed class WebSocketConnectionManager : IConnectionManager
    {
        public const string SCHEME = "ws";

        private readonly SocketConditionManager socketConditionManager;
        private readonly QRVClient client;
        private readonly object connectLock = new();
        private readonly object disconnectLock = new();
        private readonly object reconnectLock = new();
        /// <summary>
        /// Wakes the connect run when its socket opens or closes. It does not say which; the run
        /// compares opened with its own socket to find out.
        /// </summary>
        private readonly AutoResetEvent waitConnecting = new(false);
        private readonly object openLock = new();
        // Under openLock: the current connect run, the socket it waits for, and the last socket that opened.
        private object? attempt;
        private CallbackWebSocket? pending, opened;
        /// <summary>
        /// The socket created last, whether or not it opened; Disconnecting and Dispose close this
        /// one.
        /// </summary>
        private CallbackWebSocket? websocket;
        private Thread? connectThread, disconnectThread, reconnectThread;
        /// <summary>
        /// True from TryReconnect until the new socket opens or the attempt fails. Meanwhile
        /// TryClose is ignored, and neither the connected nor the disconnected event is pushed.
        /// Volatile because several threads read it without a lock.
        /// </summary>
        private volatile bool isReconnectFlag;
        private MessageSender? sender;
        private string targetUrl = "";

        public WebSocketConnectionManager(SocketConditionManager socketConditionManager, QRVClient client)
        {
            this.socketConditionManager = socketConditionManager;
            this.client = client;
        }

        public static string Scheme() => SCHEME;
        public string CurrentScheme() => SCHEME;

        public bool TryConnect(string url) => TryConnect([url]);

        /// <summary>
        /// True means only that the connect thread has started; success or failure follows as an
        /// event. A null or empty list, or a state that refuses SetConnecting, gives false and
        /// pushes no event.
        /// </summary>
        public bool TryConnect(string[] urls)
        {
            if (urls == null || urls.Length == 0)
            {
                client.Logger.Error("No url list");
                return false;
            }
            lock (connectLock)
            {
                // The state is set before the thread starts, so an open that comes at once is not dropped.
                if (!socketConditionManager.SetConnecting())
                {
                    client.Logger.Error("WS, Can't try to connect. Client is not Idle state");
                    return false;
                }
            }
            client.Logger.Trace("WSConnecting...");
            var queue = new Queue<string>(urls);
            TcpSocketConnectionManager.RandomRotateQueue(queue);
            var mine = new object();
            // Registering the new token makes an older run stale: it stops at its next check of
            // attempt and reports no error.
            lock (openLock) attempt = mine;
            try
            {
                var t = new Thread(() => Connecting(queue, mine)) { Name = "QRVWSConnectThread", IsBackground = true, Priority = ThreadPriority.Highest };
                connectThread = t;
                t.Start();
            }
            catch (Exception e)
            {
                client.Logger.Fatal(e.Message);
                // No thread is running to leave the connecting state, so it is undone here;
                // otherwise later calls would be refused.
                socketConditionManager.Deactivate();
                return false;
            }
            return true;
        }

        /// <summary>
        /// Throws if the address is not a valid absolute URI, in which case the websocket field
        /// keeps its former value. Only the open handler is told which socket called; the others
        /// cannot tell, so a socket that is given up must be detached.
        /// </summary>
        private CallbackWebSocket InitializeSocket(string url)
        {
            targetUrl = url;
            var ws = new CallbackWebSocket(url);
            ws.Opened += () => OnOpenListener(ws);
            ws.Message += OnMessageListener;
            ws.Closed += OnCloseListener;
            ws.Error += OnErrorListener;
            websocket = ws;
            return ws;
        }

        /// <summary>
        /// One connect run. It judges only its own sockets: a run that wakes late must not read the state of
        /// a later connection (a redirect's) as its own failure, nor detach that connection's socket.
        /// </summary>
        private void Connecting(Queue<string> urls, object mine)
        {
            CallbackWebSocket? ws = null;
            try
            {
                if (socketConditionManager.IsEstablished()) return;
                while (urls.Count > 0)
                {
                    var url = urls.Dequeue();
                    try
                    {
                        ws = InitializeSocket(url);
                    }
                    catch (Exception e)
                    {
                        // An address the library rejects does not end the list.
                        client.Logger.Trace(e.Message);
                        continue;
                    }
                    // Clears a signal left by an earlier socket, which would end this wait at
                    // once. It must come before ConnectAsync, or this socket's own signal could be
                    // lost.
                    waitConnecting.Reset();
                    lock (openLock)
                    {
                        if (!ReferenceEquals(attempt, mine)) return;
                        // Set before connecting, because OnOpenListener ignores a socket that is
                        // not pending.
                        pending = ws;
                    }
                    ws.ConnectAsync();
                    // A refused connection also ends the wait, through OnCloseListener, so the
                    // next address is tried without using up the timeout.
                    WaitOnClock(waitConnecting, client.Settings.WebSocketConnectTimeoutMs);
                    // An open that comes just as the wait ends either wins before this or finds the attempt given up.
                    lock (openLock)
                    {
                        if (ReferenceEquals(opened, ws))
                        {
                            client.Logger.Debug("WSSocket IsEstablished");
                            return;
                        }
                        if (ReferenceEquals(pending, ws)) pending = null;
                    }
                    // Detached before closing, so that this socket's close callback cannot signal
                    // waitConnecting and cut short the wait for the next one.
                    ws.DetachAll();
                    ws.CloseAsync();
                    Thread.Sleep(1);
                }
                // The list is used up. Throwing sends this case through the same cleanup and error
                // event as an unexpected failure.
                throw new SocketException((int)SocketError.TimedOut);
            }
            catch (Exception e)
            {
                // Null if no address produced a socket. After a used-up list the last socket is
                // already closed; after an unexpected exception this is where it gets closed.
                ws?.DetachAll();
                ws?.CloseAsync();
                client.Logger.Trace(e.Message);
                lock (openLock)
                {
                    // A newer connect run owns the state now; this one has nothing to report.
                    if (!ReferenceEquals(attempt, mine)) return;
                    attempt = null;
                }
                isReconnectFlag = false;
                var evt = new QRVEvent();
                // A used-up list throws SocketException and is reported as 10060, the socket code
                // for a timeout; other exceptions are reported as 1.
                evt.SetError(QRVEventType.ErrorConnect, e is SocketException ? 10060 : 1, e.Message);
                // Idle before the error is told: the main thread may retry as soon as it reads it.
                socketConditionManager.Deactivate();
                client.PushEvent(evt);
            }
        }

        /// <summary>
        /// Measures the timeout on the clock from the settings and rereads it after waits of at
        /// most 10 ms. It returns on a signal or once more than timeoutMs has passed, without
        /// telling which.
        /// </summary>
        private void WaitOnClock(WaitHandle handle, int timeoutMs)
        {
            var clock = client.Settings.Clock;
            var start = clock.NowMilliseconds;
            while (clock.NowMilliseconds - start <= timeoutMs)
                if (handle.WaitOne(10)) return;
        }

        private void OnOpenListener(CallbackWebSocket opened)
        {
            client.Logger.Debug("WS-OnOpenListener");
            lock (openLock)
            {
                // Rejects a socket whose wait has been given up, and an open that arrives after
                // the state has left connecting.
                if (!ReferenceEquals(pending, opened) || !socketConditionManager.IsConnecting()) return;
                pending = null;
                this.opened = opened;
                // Activated under openLock, so a connect run that sees its socket as opened also
                // finds the state already changed.
                socketConditionManager.Activate();
            }
            if (!isReconnectFlag)
            {
                var evt = new QRVEvent();
                var uri = new Uri(targetUrl);
                // An IP host is given in its normalised form, any other host by name. A ws address
                // without a port yields 80.
                evt.SetConnectedEvent(IPAddress.TryParse(uri.IdnHost, out var a) ? a.ToString() : uri.IdnHost, uri.Port);
                client.PushEvent(evt);
            }
            // Created before EndTryConnect, so the sender exists by the time a reconnect calls
            // Auth.
            sender = new MessageSender(client, socketConditionManager, new WebSocketSink(opened));
            waitConnecting.Set();
            EndTryConnect(null);
        }

        private void OnMessageListener(byte[] bytes, int length)
        {
            client.Logger.Debug("WS-OnMessageListener");
            // Counts as a sign of life before parsing, so even a message that fails to deserialize
            // does.
            socketConditionManager.Alive();
            try
            {
                if (!MessageReceiver.MessageDeserializeAndHandle(client, bytes, length))
                    client.Logger.Error("Deserializing failed");
            }
            catch (Exception e)
            {
                client.Logger.Debug("WS-OnErrorListener-Exception: " + e.Message);
            }
        }

        private void OnCloseListener(string reason, ushort code, bool clean)
        {
            client.Logger.Debug("WS-OnCloseListener. reason:" + reason + ", code:" + code + ", WasClean:" + clean);
            // While connecting, a close only wakes the connect run, which moves on to the next
            // address. Once established it starts a disconnect; in other states the teardown is
            // already under way or done.
            if (socketConditionManager.IsConnecting()) waitConnecting.Set();
            else if (socketConditionManager.IsEstablished()) TryClose(false);
        }

        private void OnErrorListener(Exception? e) =>
            client.Logger.Debug("WS-OnErrorListener-Exception: " + (e?.Message ?? "null"));

        private void EndTryConnect(object? result)
        {
            lock (reconnectLock)
            {
                // After a redirect the client authenticates again here, in place of the connected
                // event that a first connect pushes.
                if (isReconnectFlag) client.Auth();
                isReconnectFlag = false;
            }
        }

        public void TryReconnect(string reconnectUrl)
        {
            lock (reconnectLock)
            {
                // Checked and set under one lock, so of two simultaneous redirects only the first
                // starts a thread.
                if (isReconnectFlag) return;
                isReconnectFlag = true;
            }
            socketConditionManager.SetReconnect();
            var t = new Thread(() => Reconnecting(reconnectUrl)) { Name = "QRVWSReconnectThread", IsBackground = true, Priority = ThreadPriority.Highest };
            reconnectThread = t;
            t.Start();
        }

        private void Reconnecting(string url)
        {
            try
            {
                Thread? d;
                lock (disconnectLock)
                {
                    socketConditionManager.Deactivating(false);
                    d = StartDisconnect();
                }
                // Disconnecting ends by setting the state to idle, which TryConnect needs. The
                // join is outside disconnectLock, so other callers are not blocked meanwhile.
                d?.Join();
                // On success the flag stays set, since the open handler must still see it to
                // authenticate; the connect run clears it if all addresses fail.
                if (!TryConnect(url))
                {
                    isReconnectFlag = false;
                    var evt = new QRVEvent();
                    evt.SetError(QRVEventType.ErrorConnect, 1, "redirect failed, " + url);
                    client.PushEvent(evt);
                }
            }
            catch (Exception e)
            {
                client.Logger.Debug(e.Message);
                isReconnectFlag = false;
            }
        }

        /// <summary>
        /// Callers hold disconnectLock and have already called Deactivating, so a TryClose that
        /// follows finds the state closing and returns.
        /// </summary>
        private Thread StartDisconnect()
        {
            var t = new Thread(Disconnecting) { Name = "QRVWSDisconnectThread", IsBackground = true, Priority = ThreadPriority.Lowest };
            disconnectThread = t;
            t.Start();
            return t;
        }

        public void TryClose(bool graceful)
        {
            if (isReconnectFlag) return;
            lock (disconnectLock)
            {
                var s = socketConditionManager.ThreadSafeState;
                if (s is SocketConditionManager.SocketConditionState.Idle or SocketConditionManager.SocketConditionState.Closing)
                {
                    client.Logger.Debug("WS, Already closed");
                    return;
                }
                client.Logger.Trace("WS, Trying to disconnect the socket");
                socketConditionManager.Deactivating(graceful);
                StartDisconnect();
            }
        }

        private void Disconnecting()
        {
            if (socketConditionManager.IsIdle()) return;
            // The sender stops before the queue is cleared and the socket closed, so it does not
            // go on sending into a closing socket.
            sender?.Stop();
            sender = null;
            client.ClearSendQueue();
            var ws = websocket;
            // Detached first, so that closing on purpose does not come back through
            // OnCloseListener.
            ws?.DetachAll();
            ws?.CloseAsync();
            // Set to idle before the disconnect event is pushed, so a client that reconnects on
            // reading the event is not refused.
            socketConditionManager.Deactivate();
            client.Logger.Trace("WS, Reconnect Flag : " + (isReconnectFlag ? "True" : "False"));
            if (!isReconnectFlag)
            {
                client.Logger.Debug("[DisConnection] push event -> Disconnect");
                var evt = new QRVEvent();
                evt.SetDisconnectEvent();
                client.PushEvent(evt);
            }
        }

        public void Dispose()
        {
            // Waits for running work, except when called from one of these threads, which would
            // wait for itself. A connect run in progress may take its timeout for each remaining
            // address: three addresses can mean three timeouts.
            foreach (var t in new[] { connectThread, disconnectThread, reconnectThread })
                if (t != null && t != Thread.CurrentThread && t.IsAlive) t.Join();
            // Read after the joins, so it is the last socket the connect run created.
            var ws = websocket;
            if (ws != null)
            {
                ws.DetachAll();
                ws.CloseAsync();
            }
        }
    }
}
