/*
 * Connects to a gateway, queues outgoing messages and hands incoming events to the game. Connect
 * picks a TCP or WebSocket manager by URL scheme, and Start swaps it in for the previous one. Send
 * puts messages on a queue that the send thread empties through SafelyGetMessage, while other
 * threads call PushEvent and the game polls PopEvent. SocketConditionManager holds the state that
 * gates all this: Connect needs Idle, Send needs an established connection. The last login is kept
 * so that Auth can queue it first on a new connection.
 */
using System.Net;

namespace QRV
{
    /// <summary>Settings shared with the gateway (the scrambler key) and the client's timing and hosts.</summary>
    public sealed class QRVClientSettings
    {
        /// <summary>Scrambler key; only its value modulo 8 matters. Must equal the gateway's.</summary>
        public int ScramblerKey { get; init; } = 5;

        /// <summary>
        /// Time source for the condition manager and for the time limit in Pause.
        /// </summary>
        public IMonotonicClock Clock { get; init; } = SystemMonotonicClock.Instance;

        /// <summary>Endpoints probed after every gateway address failed: an outside web server and two gateway hosts.
        /// An absent entry counts as a probe that failed.</summary>
        public string?[] ProbeEndpoints { get; init; } = [null, null, null];

        /// <summary>Hosts a login redirect may lead to besides those of the connect list.</summary>
        public IReadOnlyList<string> RedirectHosts { get; init; } = [];

        public int TcpConnectTimeoutMs { get; init; } = 3000;
        public int WebSocketConnectTimeoutMs { get; init; } = 1000;

        /// <summary>Where log lines go; the console when none is given.</summary>
        public Logger? LogSink { get; init; }

        /// <summary>Starting log level; the gateway's configuration notice changes it.</summary>
        public LogLevel InitialLogLevel { get; init; } = LogLevel.None;
    }

    /// <summary>
    /// Connect, Send and Close report by return value or log; what happens on the connection
    /// afterwards arrives through PopEvent, which has to be polled.
    /// </summary>
    public interface IQRVClient
    {
        bool Connect(string ip, int port);
        bool Connect(string[] ipList, int port);
        bool Send(IRequest request);
        IQRVEvent? PopEvent();
        void Close(bool graceful);
        void Pause(double pingAliveSeconds);
        void Resume();
    }

    /// <summary>
    /// What the client needs from a transport, so that it can close, redirect and replace a
    /// connection without knowing whether it is TCP or WebSocket.
    /// </summary>
    internal interface IConnectionManager
    {
        void TryReconnect(string reconnectUrl);
        void TryClose(bool graceful);
        bool TryConnect(string url);
        bool TryConnect(string[] urls);
        string CurrentScheme();
        void Dispose();
    }

    public class QRVClient : IQRVClient, IDisposable
    {
        /// <summary>
        /// Holds up to 100 events and is guarded by eventQueueLock. PushEvent checks for a full
        /// queue before adding.
        /// </summary>
        private readonly QRVEventQueue eventQueue = new(100);
        private readonly Queue<IMessage> sendQueue = new();
        private readonly object sendQueueLock = new();
        private readonly object eventQueueLock = new();
        private readonly object managerLock = new();
        /// <summary>
        /// Set by each PopEvent; a thread that found the event queue full waits on it.
        /// </summary>
        private readonly AutoResetEvent qrvPopEvent = new(false);
        /// <summary>
        /// Wakes the send thread when something was queued.
        /// </summary>
        private readonly AutoResetEvent qrvSendEvent = new(false);
        /// <summary>
        /// Set while sendQueue is empty and changed only under sendQueueLock, so the two agree. It
        /// means the last message was taken from the queue, not that it was written to the
        /// transport.
        /// </summary>
        private readonly ManualResetEventSlim sendQueueEmpty = new(true);
        private readonly CompositeLogger logger = new();
        private IConnectionManager? connectionManager;
        /// <summary>
        /// The last login passed to Send, which Auth puts at the head of the queue again.
        /// </summary>
        private ReqLogin? userInfo;
        /// <summary>
        /// Hosts of the latest Connect call, guarded by managerLock. Redirects are checked against
        /// them, and following one does not add its target.
        /// </summary>
        private string[] gatewayHosts = [];
        private int disposed;

        protected QRVClient(QRVClientSettings settings)
        {
            Settings = settings;
            logger.AddLogger(settings.LogSink ?? new ConsoleLogger());
            logger.LogLevel = settings.InitialLogLevel;
            // Comes last because it receives this client, whose Settings and logger must already
            // be in place.
            SocketConditionManager = new SocketConditionManager(this, settings.Clock);
        }

        public static IQRVClient CreateClient() => new QRVClient(new QRVClientSettings());

        public static QRVClient CreateClient(QRVClientSettings settings) => new(settings);

        public QRVClientSettings Settings { get; }
        public Logger Logger => logger;
        public SocketConditionManager SocketConditionManager { get; }

        /// <summary>Events waiting for the main thread (for diagnostics).</summary>
        public int PendingEvents => eventQueue.Count;

        public virtual bool Connect(string ip, int port) => Connect(ConvertIpToUrl(ip, port, TcpSocketConnectionManager.SCHEME));

        public virtual bool Connect(string[] ipList, int port) =>
            Connect(ConvertIpsToUrls(ipList, port, TcpSocketConnectionManager.SCHEME));

        /// <summary>
        /// Refuses unless the client is Idle, so a running connection must be closed first. The
        /// result is that of the manager's connection attempt.
        /// </summary>
        public virtual bool Connect(string url)
        {
            if (!SocketConditionManager.IsIdle())
            {
                logger.Error("Can't try to connect. Client is not Idle state");
                return false;
            }
            IConnectionManager manager;
            if (IsProtocol(url, TcpSocketConnectionManager.SCHEME)) manager = new TcpSocketConnectionManager(SocketConditionManager, this);
            else if (IsProtocol(url, WebSocketConnectionManager.SCHEME)) manager = new WebSocketConnectionManager(SocketConditionManager, this);
            else
            {
                // Logs just the URLs that do not parse at all; a well-formed one with another
                // scheme gets only the general error.
                WarnUnparsable([url]);
                logger.Error("url is invalid");
                return false;
            }
            return Start(manager, [url]);
        }

        public virtual bool Connect(string[] urls)
        {
            if (urls == null || urls.Length == 0)
            {
                logger.Error("url is empty");
                return false;
            }
            if (!SocketConditionManager.IsIdle())
            {
                logger.Error("Can't try to connect. Client is not Idle state");
                return false;
            }
            IConnectionManager manager;
            // The whole list must share one scheme: a mix of TCP and WebSocket addresses matches
            // neither test and is refused.
            if (IsProtocol(urls, TcpSocketConnectionManager.SCHEME)) manager = new TcpSocketConnectionManager(SocketConditionManager, this);
            else if (IsProtocol(urls, WebSocketConnectionManager.SCHEME)) manager = new WebSocketConnectionManager(SocketConditionManager, this);
            else
            {
                WarnUnparsable(urls);
                logger.Error("urls is invalid");
                return false;
            }
            return Start(manager, urls);
        }

        /// <summary>
        /// Swaps manager and host list together under the lock, so that Reconnect cannot pair one
        /// connection with the hosts of another.
        /// </summary>
        private bool Start(IConnectionManager manager, string[] urls)
        {
            IConnectionManager? previous;
            lock (managerLock)
            {
                previous = connectionManager;
                connectionManager = manager;
                gatewayHosts = urls.Select(HostOf).Where(h => h.Length > 0).ToArray();
            }
            // Outside managerLock, so a thread that needs the lock for Close or Reconnect is not
            // held up during the teardown. The old manager goes before the new one connects.
            previous?.Dispose();
            return manager.TryConnect(urls);
        }

        /// <summary>
        /// IdnHost gives IPv6 addresses without brackets. An unparsable URL gives an empty string,
        /// which Start filters out.
        /// </summary>
        private static string HostOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.IdnHost : "";

        public virtual bool Send(IRequest request)
        {
            // The login is remembered even if sending fails below, so it is there for the next
            // connection.
            if (request is ReqLogin login)
            {
                logger.Trace("Store user login info for reconnecting");
                userInfo = login;
            }
            return SendInternal(request);
        }

        /// <summary>
        /// True means queued, not sent. Without an established connection the message is dropped
        /// and the caller gets false.
        /// </summary>
        internal bool SendInternal(IMessage? message)
        {
            if (message == null || !SocketConditionManager.IsEstablished()) return false;
            lock (sendQueueLock)
            {
                sendQueue.Enqueue(message);
                // Within the lock, so the send thread cannot empty the queue and set the event
                // between the two steps, which would leave an empty queue marked as filled.
                sendQueueEmpty.Reset();
            }
            qrvSendEvent.Set();
            return true;
        }

        /// <summary>Queues the stored login ahead of anything else, so it is the first frame of a new connection.</summary>
        internal void Auth()
        {
            var login = userInfo;
            if (login == null || !SocketConditionManager.IsEstablished()) return;
            lock (sendQueueLock)
            {
                // A queue has no insert at the front, so it is rebuilt: the login first, then the
                // waiting messages in their old order.
                var rest = sendQueue.ToArray();
                sendQueue.Clear();
                sendQueue.Enqueue(login);
                foreach (var m in rest) sendQueue.Enqueue(m);
                sendQueueEmpty.Reset();
            }
            qrvSendEvent.Set();
        }

        /// <summary>
        /// Called by the send thread and blocks until a message is available. Null tells that
        /// thread to end.
        /// </summary>
        internal IMessage? SafelyGetMessage()
        {
            while (true)
            {
                // The wait is limited to 10 ms because a state change does not signal this event;
                // the loop has to look at the state itself.
                qrvSendEvent.WaitOne(10);
                var state = SocketConditionManager.ThreadSafeState;
                if (state == SocketConditionManager.SocketConditionState.Idle)
                {
                    logger.Debug("Socket is not connected to server");
                    return null;
                }
                // A plain close gives up what is queued, so this test comes before the queue is
                // looked at.
                if (state == SocketConditionManager.SocketConditionState.Closing) return null;
                lock (sendQueueLock)
                {
                    if (sendQueue.Count > 0)
                    {
                        var m = sendQueue.Dequeue();
                        if (sendQueue.Count == 0) sendQueueEmpty.Set();
                        return m;
                    }
                }
                // A graceful close ends here, after the queue was found empty. Moved above the
                // dequeue, it would lose the messages still waiting.
                if (state == SocketConditionManager.SocketConditionState.ClosingGraceful) return null;
            }
        }

        /// <summary>Drops whatever is still queued (a non-graceful close).</summary>
        internal void ClearSendQueue()
        {
            lock (sendQueueLock)
            {
                sendQueue.Clear();
                // Releases a Pause that is waiting for the queue to drain.
                sendQueueEmpty.Set();
            }
        }

        /// <summary>
        /// May wait when the queue is full, which holds up the calling thread; for the receiver
        /// that means no reading meanwhile.
        /// </summary>
        internal void PushEvent(QRVEvent evt)
        {
            if (!IsEventAvailable()) return;
            lock (eventQueueLock)
            {
                logger.Trace(evt.EventType + " pushed");
                eventQueue.Enqueue(evt);
            }
        }

        private bool IsEventAvailable()
        {
            bool full;
            lock (eventQueueLock) full = eventQueue.IsFull;
            // Waits without holding eventQueueLock, because PopEvent needs that lock to make room.
            if (full) qrvPopEvent.WaitOne();
            return true;
        }

        public virtual IQRVEvent? PopEvent()
        {
            IQRVEvent? evt;
            lock (eventQueueLock)
            {
                evt = eventQueue.Dequeue();
                if (evt != null)
                    logger.Trace("poped Event :" + (evt.EventType == QRVEventType.RecvMessage && evt.Message != null ? evt.Message.MessageType.ToString() : evt.EventType.ToString()));
            }
            // Set after the lock is released, and also when there was no event.
            qrvPopEvent.Set();
            return evt;
        }

        /// <summary>
        /// Tells the game about a message that could not be serialized. It runs on the send thread.
        /// </summary>
        internal void ReportSendFailure(string text)
        {
            var evt = new QRVEvent();
            evt.SetError(QRVEventType.ErrorSend, 1, text);
            PushEvent(evt);
        }

        /// <summary>
        /// Before the first Connect there is no manager and nothing happens beyond the log line.
        /// </summary>
        public virtual void Close(bool graceful)
        {
            logger.Info("Client requested close");
            IConnectionManager? m;
            lock (managerLock) m = connectionManager;
            m?.TryClose(graceful);
        }

        /// <summary>Follows a login redirect; false when the target is not a configured gateway host.</summary>
        internal bool Reconnect(string ip, int port)
        {
            logger.Debug("Reconnecting... IP : " + ip + " Port : " + port);
            IConnectionManager? m;
            string[] hosts;
            lock (managerLock)
            {
                // Manager and hosts are copied together under the lock, and the slower work runs
                // after it is released.
                m = connectionManager;
                hosts = gatewayHosts;
            }
            if (m == null) return false;
            if (!IsAllowedRedirect(ip, hosts, Settings.RedirectHosts) || port <= 0 || port > 65535)
            {
                logger.Warning("redirect refused: " + ip + ":" + port + " is not a configured gateway");
                return false;
            }
            // Keeps the scheme in use, so a WebSocket connection is redirected to a WebSocket
            // address.
            m.TryReconnect(ConvertIpToUrl(ip, port, m.CurrentScheme()));
            return true;
        }

        /// <summary>
        /// Compares host text without a DNS lookup, ignoring case and IPv6 brackets, so "[::1]"
        /// equals "::1". An empty target is refused.
        /// </summary>
        public static bool IsAllowedRedirect(string target, IReadOnlyCollection<string> gatewayHosts, IReadOnlyCollection<string> extra)
        {
            if (string.IsNullOrWhiteSpace(target)) return false;
            var t = target.Trim('[', ']');
            if (gatewayHosts.Concat(extra).Any(h => string.Equals(h.Trim('[', ']'), t, StringComparison.OrdinalIgnoreCase))) return true;
            return gatewayHosts.Count > 0 && gatewayHosts.All(IsLoopback) && IsLoopback(t);
        }

        private static bool IsLoopback(string host)
        {
            var h = host.Trim('[', ']');
            return string.Equals(h, "localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(h, out var a) && IPAddress.IsLoopback(a));
        }

        /// <summary>
        /// Blocks the caller until the pause message has left the queue, for about 1.2 seconds at
        /// most.
        /// </summary>
        public virtual void Pause(double pingAliveSeconds)
        {
            logger.Info("Pause with : " + pingAliveSeconds);
            SocketConditionManager.SetSleepTime(pingAliveSeconds);
            PauseResumeSender.SendPause(pingAliveSeconds, this);
            var start = Settings.Clock.NowMilliseconds;
            // Four waits of 300 ms; the clock check ends the loop earlier if the waits took longer
            // than planned.
            for (var step = 0; step < 4; step++)
            {
                if (sendQueueEmpty.Wait(300)) break;
                if (Settings.Clock.NowMilliseconds - start > 1000) break;
            }
        }

        public virtual void Resume()
        {
            SocketConditionManager.WakeUp();
            PauseResumeSender.SendResume(this);
        }

        public void SetLogger(string? logLevel)
        {
            // Level Print is sticky: once set, a level sent by the gateway no longer changes it.
            if (logger.LogLevel != LogLevel.Print) logger.LogLevel = LoggerUtil.ParseLogLevel(logLevel);
        }

        private void WarnUnparsable(string[] urls)
        {
            foreach (var u in urls)
                if (!string.IsNullOrEmpty(u) && !Uri.TryCreate(u, UriKind.Absolute, out _)) logger.Warning("error occured when parsing url : " + u);
        }

        /// <summary>
        /// Needs an absolute URL with the given scheme, a host and a port. Where the scheme has no
        /// default port, a URL without one reports -1 and fails.
        /// </summary>
        public static bool IsProtocol(string? url, string protocolScheme)
        {
            if (string.IsNullOrEmpty(url)) return false;
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
            return string.Equals(uri.Scheme, protocolScheme, StringComparison.OrdinalIgnoreCase) && uri.Host.Length > 0 && uri.Port > 0;
        }

        /// <summary>
        /// True for an empty array; Connect rejects that case beforehand.
        /// </summary>
        public static bool IsProtocol(string[] urls, string protocolScheme) => urls.All(u => IsProtocol(u, protocolScheme));

        public static string ConvertIpToUrl(string ip, int port, string protocolScheme) =>
            string.Format("{0}://{1}:{2}", protocolScheme, ip.Contains(':') && !ip.StartsWith('[') ? "[" + ip + "]" : ip, port);

        public static string[] ConvertIpsToUrls(string[] ips, int port, string protocolScheme) =>
            ips.Select(ip => ConvertIpToUrl(ip, port, protocolScheme)).ToArray();

        /// <summary>
        /// Throws when the URL is not absolute. The host comes back without IPv6 brackets, which
        /// ConvertIpToUrl adds again.
        /// </summary>
        public static void ConvertUrlToIp(string url, out string ip, out int port)
        {
            var uri = new Uri(url, UriKind.Absolute);
            ip = uri.IdnHost;
            port = uri.Port;
        }

        public void Dispose()
        {
            // The exchange lets one caller through, so repeated or simultaneous calls do the
            // teardown once.
            if (Interlocked.Exchange(ref disposed, 1) != 0) return;
            IConnectionManager? m;
            lock (managerLock) m = connectionManager;
            if (m != null)
            {
                m.TryClose(false);
                m.Dispose();
            }
            GC.SuppressFinalize(this);
        }
    }
}
