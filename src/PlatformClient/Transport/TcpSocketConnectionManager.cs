/*
 * Opens, redirects and closes the client's TCP connection. TryConnect claims the Connecting state
 * and starts a thread that tries the addresses in turn; on success it activates the condition
 * manager, reports Connected or logs in again after a redirect, and creates the sender and
 * receiver. TryClose and TrySyncClose set a closing state and lead to Disconnecting, which tears
 * everything down and returns the state to Idle. TryReconnect runs a close and then a connect,
 * with a flag that spans both and keeps the Disconnected event back. Dispose waits for the threads
 * still running.
 */
using System.Net;
using System.Net.Sockets;

namespace QRV
{
    /// <summary>The "tcp" transport: connect from a rotated address list, run the send and receive threads, close, redirect.</summary>
    public sealed class TcpSocketConnectionManager : IConnectionManager
    {
        public const string SCHEME = "tcp";

        private readonly SocketConditionManager socketConditionManager;
        private readonly QRVClient client;
        private readonly object connectLock = new();
        private readonly object disconnectLock = new();
        private readonly object reconnectLock = new();
        private Socket? socket;
        private Thread? connectThread, disconnectThread, reconnectThread;
        /// <summary>
        /// Each flag has its own lock: connectJoinable uses connectLock, disconnectJoinable uses
        /// disconnectLock and isReconnectFlag uses reconnectLock.
        /// </summary>
        private bool connectJoinable, disconnectJoinable, isReconnectFlag;
        private MessageSender? sender;
        private MessageReceiver? receiver;

        public TcpSocketConnectionManager(SocketConditionManager socketConditionManager, QRVClient client)
        {
            this.socketConditionManager = socketConditionManager;
            this.client = client;
        }

        public static string Scheme() => SCHEME;
        public string CurrentScheme() => SCHEME;

        private bool ReconnectFlag
        {
            get { lock (reconnectLock) return isReconnectFlag; }
            set { lock (reconnectLock) isReconnectFlag = value; }
        }

        public bool TryConnect(string url) => TryConnect([url]);

        /// <summary>
        /// True means only that the attempt has started; its outcome arrives later as an event. An
        /// empty list, a client that is not Idle or a thread that fails to start gives false.
        /// </summary>
        public bool TryConnect(string[] urls)
        {
            if (urls == null || urls.Length == 0)
            {
                client.Logger.Error("No ip list");
                return false;
            }
            lock (connectLock)
            {
                if (!socketConditionManager.SetConnecting())
                {
                    client.Logger.Error("Can't try to connect. Client is not Idle state");
                    return false;
                }
            }
            client.Logger.Trace("Connecting...");
            var queue = new Queue<string>(urls);
            RandomRotateQueue(queue);
            try
            {
                var t = new Thread(() => Connecting(queue)) { Name = "QRVTcpConnectThread", IsBackground = true, Priority = ThreadPriority.Highest };
                connectThread = t;
                // Set before Start, because the thread clears it when it ends and a later set
                // could undo that.
                lock (connectLock) connectJoinable = true;
                t.Start();
            }
            catch (Exception e)
            {
                client.Logger.Fatal(e.Message);
                lock (connectLock) connectJoinable = false;
                // Returns the state from Connecting to Idle; otherwise each later attempt would be
                // refused.
                socketConditionManager.Deactivate();
                return false;
            }
            return true;
        }

        /// <summary>
        /// Moves a random number of entries, from 0 to Count - 1, from the front to the back. A, B,
        /// C with r = 1 becomes B, C, A: the starting point varies, the cyclic order stays.
        /// </summary>
        public static void RandomRotateQueue<T>(Queue<T> queue)
        {
            if (queue.Count == 0) return;
            var r = Random.Shared.Next(queue.Count);
            for (var i = 0; i < r; i++) queue.Enqueue(queue.Dequeue());
        }

        /// <summary>
        /// NoDelay sends small messages at once instead of holding them back to be merged.
        /// </summary>
        internal static Socket InitializeSocket(AddressFamily family) =>
            new(family, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };

        /// <summary>
        /// Connects within the time-out on the client's clock, waiting on the socket's own state. An
        /// asynchronous connect's completion is handed to the thread pool, which a busy machine may run
        /// seconds late: the connection would be up and still counted as failed.
        /// </summary>
        internal static bool Connect(Socket s, EndPoint endpoint, IMonotonicClock clock, int timeoutMs)
        {
            // In non-blocking mode Connect returns at once, usually by throwing WouldBlock or
            // InProgress, which leaves the waiting and the time-out to the loop below.
            s.Blocking = false;
            try
            {
                try
                {
                    s.Connect(endpoint);
                    return true;
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
                {
                    // under way: the socket tells when it ends
                }
                var start = clock.NowMilliseconds;
                while (true)
                {
                    // Waits up to 10,000 microseconds, or 10 ms, per round, so the time-out is
                    // noticed within about that much. Because it is measured on the given clock, a
                    // manual clock that is not advanced never times out.
                    if (s.Poll(10_000, SelectMode.SelectWrite)) break;
                    if (s.Poll(0, SelectMode.SelectError)) return false;
                    if (clock.NowMilliseconds - start > timeoutMs) return false;
                }
                // A socket can also turn writable because the connect failed, so the pending
                // socket error decides: only 0 together with a known remote address counts as
                // connected.
                return s.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error) is 0 && s.RemoteEndPoint != null;
            }
            catch (SocketException)
            {
                return false;
            }
            finally
            {
                // The receiver reads with blocking calls.
                s.Blocking = true;
            }
        }

        /// <summary>
        /// A literal address needs no name lookup. A host name may yield several addresses, and the
        /// callers try them one after another.
        /// </summary>
        private static IPAddress[] Resolve(string host) =>
            IPAddress.TryParse(host, out var literal) ? [literal] : Dns.GetHostAddresses(host);

        private void Connecting(Queue<string> urls)
        {
            // Kept outside the loop so that the failure message can name the last entry tried.
            var lastUrl = "";
            try
            {
                while (urls.Count > 0)
                {
                    // A close while connecting ends the attempt; the close reports it.
                    if (!socketConditionManager.IsConnecting()) return;
                    lastUrl = urls.Dequeue();
                    string host;
                    int port;
                    IPAddress[] addresses;
                    try
                    {
                        QRVClient.ConvertUrlToIp(lastUrl, out host, out port);
                        addresses = Resolve(host);
                    }
                    catch (Exception e)
                    {
                        // One bad entry does not end the list: log it and try the next address.
                        client.Logger.Error("error occurred while parsing url");
                        client.Logger.Trace(e.Message);
                        continue;
                    }
                    foreach (var address in addresses)
                    {
                        Socket? s = null;
                        try
                        {
                            var endpoint = new IPEndPoint(address, port);
                            s = InitializeSocket(address.AddressFamily);
                            // Stored before connecting, so a close that arrives during the attempt
                            // has this socket to shut.
                            socket = s;
                            var ok = Connect(s, endpoint, client.Settings.Clock, client.Settings.TcpConnectTimeoutMs);
                            client.Logger.Trace("connectResult:" + ok);
                            // The state is read again because a close may have come in while
                            // Connect was waiting; the fresh socket is then disposed and not
                            // activated.
                            if (ok && s.RemoteEndPoint is IPEndPoint remote && socketConditionManager.IsConnecting())
                            {
                                client.Logger.Info("connected to:" + remote.Address);
                                // Established is set before the Connected event is pushed, so
                                // whoever reads the event already finds the client established.
                                socketConditionManager.Activate();
                                // The flag is taken before the receiver starts: a redirect read on this new
                                // connection sets it again, and that one must stay set for its own close.
                                var wasReconnect = EndTryConnect();
                                if (!wasReconnect && QRVEventFactory.MakeQRVEvent(QRVEventType.Connected, remote, out var evt) && evt != null)
                                    client.PushEvent(evt);
                                // A redirect stays hidden from the event reader: no Connected
                                // event is pushed, and the client authenticates again on the new
                                // connection.
                                if (wasReconnect) client.Auth();
                                // Both are kept in fields because Disconnecting stops them from
                                // another thread.
                                sender = new MessageSender(client, socketConditionManager, new SocketSink(s));
                                receiver = new MessageReceiver(client, socketConditionManager, s);
                                return;
                            }
                            client.Logger.Error("Fail connecting. host:" + host + ", port:" + port);
                            s.Dispose();
                        }
                        catch (Exception e)
                        {
                            client.Logger.Debug(e.Message);
                            s?.Dispose();
                        }
                        // A close during the attempt has moved the state on, so the remaining
                        // addresses are skipped without an error event.
                        if (!socketConditionManager.IsConnecting()) return;
                        Thread.Sleep(1);
                    }
                }
                // Reached only when the whole list has failed. The probes can each wait for a full
                // connect time-out, and the state remains Connecting meanwhile.
                var code = FailureCode();
                // Thrown into the catch below so that a list used up and an unexpected exception
                // share one path for clean-up and reporting.
                throw new IOException(code + ", " + lastUrl);
            }
            catch (Exception e)
            {
                client.Logger.Trace(e.Message);
                // A failed redirect must not leave the flag set, or the client would hang in login.
                ReconnectFlag = false;
                if (socketConditionManager.IsConnecting())
                {
                    // Idle before the error is told: the main thread may retry as soon as it reads it.
                    socketConditionManager.Deactivate();
                    if (QRVEventFactory.MakeQRVEvent(QRVEventType.ErrorConnect, e, out var evt) && evt != null) client.PushEvent(evt);
                    else client.Logger.Error("failed to make ErrorConnect message error");
                }
            }
            finally
            {
                lock (connectLock) connectJoinable = false;
            }
        }

        /// <summary>
        /// Builds a number whose last three digits show which probe failed: first and third failing
        /// gives 90000 + 100 + 1 = 90101. A probe that is not configured comes back as null and
        /// counts as failed, so an empty list gives 90111.
        /// </summary>
        private int FailureCode()
        {
            var probes = client.Settings.ProbeEndpoints;
            var code = 90000;
            if (!TryConnectTestHost(probes.ElementAtOrDefault(0))) code += 100;
            if (!TryConnectTestHost(probes.ElementAtOrDefault(1))) code += 10;
            if (!TryConnectTestHost(probes.ElementAtOrDefault(2))) code += 1;
            return code;
        }

        /// <summary>
        /// Succeeds on the first address that accepts a connection and drops that socket at once. A
        /// bad URL or a failed lookup counts as a failed test rather than an error for the caller.
        /// </summary>
        public bool TryConnectTestHost(string? url)
        {
            if (string.IsNullOrEmpty(url)) return false;
            client.Logger.Trace("try test connect to: " + url);
            try
            {
                QRVClient.ConvertUrlToIp(url, out var host, out var port);
                foreach (var address in Resolve(host))
                {
                    using var s = InitializeSocket(address.AddressFamily);
                    if (Connect(s, new IPEndPoint(address, port), client.Settings.Clock, client.Settings.TcpConnectTimeoutMs))
                    {
                        client.Logger.Info("test connected to: " + address);
                        return true;
                    }
                }
            }
            catch (Exception)
            {
                // falls through to the failure log
            }
            client.Logger.Trace("test connect failed:" + url);
            return false;
        }

        /// <summary>Ends a redirect once its new connection is up; true when this connection was one.</summary>
        private bool EndTryConnect()
        {
            // Reading and clearing form one locked step, so a redirect that arrives in between
            // cannot have its flag wiped unseen.
            lock (reconnectLock)
            {
                var was = isReconnectFlag;
                isReconnectFlag = false;
                return was;
            }
        }

        public void TryReconnect(string reconnectUrl)
        {
            // Only the first redirect gets through; further ones are ignored until the flag is
            // cleared by a new connection or a failure.
            lock (reconnectLock)
            {
                if (isReconnectFlag)
                {
                    client.Logger.Debug("Already reconnecting..");
                    return;
                }
                isReconnectFlag = true;
            }
            // Reconnect is neither Idle nor Closing, so the TrySyncClose that follows carries out
            // the close instead of treating it as done.
            socketConditionManager.SetReconnect();
            try
            {
                // Runs on its own thread because the redirect may be read on the receiver's
                // thread, and the close has to stop that receiver.
                var t = new Thread(() => Reconnecting(reconnectUrl)) { Name = "QRVTcpReconnectThread", IsBackground = true, Priority = ThreadPriority.Highest };
                reconnectThread = t;
                t.Start();
            }
            catch (Exception e)
            {
                client.Logger.Fatal(e.Message);
                ReconnectFlag = false;
            }
        }

        private void Reconnecting(string url)
        {
            try
            {
                // Has to finish first: it brings the state back to Idle, the only one from which
                // TryConnect can start.
                TrySyncClose(false);
                if (!TryConnect(url))
                {
                    // No connect thread was started, so nobody else would clear the flag or report
                    // the failure. When TryConnect returns true, the flag stays set for the
                    // connect thread to clear.
                    ReconnectFlag = false;
                    var evt = new QRVEvent();
                    evt.SetError(QRVEventType.ErrorConnect, 1, "redirect failed, " + url);
                    client.PushEvent(evt);
                }
            }
            catch (Exception e)
            {
                client.Logger.Debug(e.Message);
                ReconnectFlag = false;
            }
        }

        public void TryClose(bool graceful)
        {
            // A redirect runs its own close, so a separate one is turned away while the flag is
            // set.
            if (ReconnectFlag)
            {
                client.Logger.Debug("TrySyncClose was processed");
                return;
            }
            // State check and change share one lock, so two callers cannot both pass the check and
            // start a close for the same Established connection.
            lock (disconnectLock)
            {
                var s = socketConditionManager.ThreadSafeState;
                if (s is SocketConditionManager.SocketConditionState.Idle or SocketConditionManager.SocketConditionState.Closing)
                {
                    client.Logger.Debug("Already closed");
                    return;
                }
                client.Logger.Trace("Trying to disconnect the socket");
                socketConditionManager.Deactivating(graceful);
                // Set before the thread starts, because Disconnecting clears it at the end.
                disconnectJoinable = true;
                var t = new Thread(Disconnecting) { Name = "QRVTcpDisconnectThread", IsBackground = true, Priority = ThreadPriority.Lowest };
                disconnectThread = t;
                t.Start();
            }
        }

        /// <summary>
        /// Runs the close on the calling thread, or, if one is already under way on the disconnect
        /// thread, waits for that. When neither applies it returns at once.
        /// </summary>
        public void TrySyncClose(bool graceful)
        {
            Thread? running = null;
            var run = false;
            lock (disconnectLock)
            {
                var s = socketConditionManager.ThreadSafeState;
                if (s is not (SocketConditionManager.SocketConditionState.Idle or SocketConditionManager.SocketConditionState.Closing))
                {
                    client.Logger.Trace("Trying to Sync disconnect the socket");
                    socketConditionManager.Deactivating(graceful);
                    disconnectJoinable = true;
                    run = true;
                }
                else if (disconnectJoinable)
                {
                    // Only picked up here and joined after the lock is released: Disconnecting
                    // takes disconnectLock in its finally, so joining while holding it would block
                    // both threads forever.
                    running = disconnectThread;
                }
            }
            if (run)
            {
                Disconnecting();
                return;
            }
            if (running != null && running != Thread.CurrentThread) running.Join();
            client.Logger.Debug("Already closed");
        }

        private void Disconnecting()
        {
            try
            {
                // Idle means that another close has already finished, so no second Disconnected
                // event is pushed.
                if (socketConditionManager.IsIdle()) return;
                // The sender stops before the queue is cleared, and the clearing keeps leftover
                // messages from going out on the next connection. Sender and receiver are null
                // when the close comes during connecting.
                sender?.Stop();
                client.ClearSendQueue();
                receiver?.Detach();
                try
                {
                    // Throws when the socket never got connected, as with a close during
                    // connecting; this is logged and the socket still gets closed.
                    socket?.Shutdown(SocketShutdown.Both);
                }
                catch (Exception e)
                {
                    client.Logger.Trace(e.Message);
                }
                socket?.Close();
                // Comes after Close because the receiver reads with blocking calls, and closing
                // the socket is what makes a waiting read return.
                receiver?.Stop();
                sender = null;
                receiver = null;
                // Sets Idle before the Disconnected event goes out, so a reader of that event can
                // connect again straight away.
                socketConditionManager.Deactivate();
                var flag = ReconnectFlag;
                client.Logger.Trace("Reconnect Flag : " + (flag ? "True" : "False"));
                // During a redirect the event is held back, since the connection is about to be
                // replaced.
                if (!flag && QRVEventFactory.MakeQRVEvent(QRVEventType.Disconnected, null, out var evt) && evt != null) client.PushEvent(evt);
            }
            finally
            {
                lock (disconnectLock) disconnectJoinable = false;
            }
        }

        /// <summary>
        /// Waits for the connect, disconnect and reconnect threads in that order and only then
        /// shuts the socket, so it does not pull it from under a running step. A thread that calls
        /// this itself is skipped, as it could not join itself.
        /// </summary>
        public void Dispose()
        {
            var c = connectThread;
            bool connecting;
            lock (connectLock) connecting = connectJoinable;
            if (c != null && c != Thread.CurrentThread && (connecting || c.IsAlive))
            {
                client.Logger.Info("start join connect thread");
                c.Join();
            }
            var d = disconnectThread;
            if (d != null && d != Thread.CurrentThread && d.IsAlive)
            {
                client.Logger.Info("start join disconnect thread");
                d.Join();
            }
            var r = reconnectThread;
            if (r != null && r != Thread.CurrentThread && r.IsAlive) r.Join();
            try
            {
                // After an earlier close the socket is already disposed and Shutdown throws; that
                // is an expected ending and is logged only at Trace.
                socket?.Shutdown(SocketShutdown.Both);
                socket?.Close();
            }
            catch (ObjectDisposedException)
            {
                client.Logger.Trace("already disposed");
            }
            catch (Exception e)
            {
                client.Logger.Warning("error:" + e.Message);
            }
        }
    }
}
