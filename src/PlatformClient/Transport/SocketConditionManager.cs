/*
 * Tracks which phase the client's one connection is in and watches it for silence. Activate marks
 * it established and starts a background thread, which about every 10 ms checks the pause
 * deadline, the keep-alive limit and the ping period, and then closes the client or sends a ping.
 * Alive renews the time that the last two are measured from. Deactivate waits for the thread and
 * resets to Idle, which SetConnecting needs before a new connection can begin. State, times and
 * the join flag cross threads, so they are reached through locks or interlocked calls.
 */
namespace QRV
{
    /// <summary>The state of the client's one connection and its watch thread (keep-alive, ping, pause deadline).</summary>
    public sealed class SocketConditionManager
    {
        /// <summary>
        /// A plain run goes Idle, Connecting, Established, Closing and back to Idle through
        /// Deactivate. A redirect sets Reconnect before its Closing.
        /// </summary>
        public enum SocketConditionState { Idle = 0, Connecting = 1, Established = 2, WaitClose = 3, Reconnect = 4, ClosingGraceful = 5, Closing = 6 }

        /// <summary>
        /// Marks a time that is not set. The checks test for it before they compare, so an unset
        /// time never counts as elapsed.
        /// </summary>
        private const long None = long.MaxValue;

        private readonly QRVClient client;
        private readonly IMonotonicClock clock;
        private readonly object stateLock = new();
        private readonly object dataLock = new();
        private readonly object timeCheckThreadLock = new();
        private SocketConditionState state;
        private long lastDataReceivedTime;
        private long lastPingSentTime;
        private long sleepTime;
        private Thread? timeCheckThread;
        /// <summary>
        /// Tells Deactivate whether it may join the watch thread. The thread clears it itself
        /// before it calls Close and again when it ends.
        /// </summary>
        private bool timeCheckJoinable;
        private int key;
        private long watchRounds;

        public SocketConditionManager(QRVClient baseClient, IMonotonicClock clock)
        {
            client = baseClient;
            this.clock = clock;
            // Must be set before Initialize, which derives PingPeriod from it; the other way round
            // the period would be 0.
            KeepAliveTimeOut = 13000;
            Initialize();
        }

        public long KeepAliveTimeOut { get; }
        public long PingPeriod { get; private set; }
        public int PingKey => Volatile.Read(ref key);

        /// <summary>Rounds the watch thread has finished, each having looked at the clock once (for diagnostics).</summary>
        public long WatchRounds => Interlocked.Read(ref watchRounds);

        public SocketConditionState ThreadSafeState
        {
            get { lock (stateLock) return state; }
            set { lock (stateLock) state = value; }
        }

        private bool SafeTimeCheckJoinable
        {
            get { lock (timeCheckThreadLock) return timeCheckJoinable; }
            set { lock (timeCheckThreadLock) timeCheckJoinable = value; }
        }

        /// <summary>
        /// Puts back the state and the times but not the ping key or the round count, so ping keys
        /// keep rising from one connection to the next.
        /// </summary>
        public void Initialize()
        {
            ThreadSafeState = SocketConditionState.Idle;
            lock (dataLock) lastDataReceivedTime = None;
            Interlocked.Exchange(ref lastPingSentTime, None);
            UpdatePingPeriod();
            Interlocked.Exchange(ref sleepTime, None);
        }

        /// <summary>
        /// Integer division: 13000 / 3 gives 4333 ms, so a silent connection is pinged more than
        /// once before the keep-alive limit is reached.
        /// </summary>
        public void UpdatePingPeriod() => PingPeriod = KeepAliveTimeOut / 3;

        public bool IsIdle() => ThreadSafeState == SocketConditionState.Idle;
        public bool IsConnecting() => ThreadSafeState == SocketConditionState.Connecting;
        public bool IsEstablished() => ThreadSafeState == SocketConditionState.Established;
        public bool IsClosing() => ThreadSafeState == SocketConditionState.Closing;
        public bool IsClosingGraceful() => ThreadSafeState == SocketConditionState.ClosingGraceful;
        public bool IsReconnect() => ThreadSafeState == SocketConditionState.Reconnect;

        /// <summary>Idle becomes Connecting; true when this call made the change.</summary>
        public bool SetConnecting()
        {
            // Test and change happen under one lock, so of two threads racing to connect only one
            // gets true.
            lock (stateLock)
            {
                if (state != SocketConditionState.Idle) return false;
                state = SocketConditionState.Connecting;
                return true;
            }
        }

        public void SetReconnect() => ThreadSafeState = SocketConditionState.Reconnect;

        public void Activate()
        {
            client.Logger.Trace("ConditionManager Activate");
            try
            {
                ThreadSafeState = SocketConditionState.Established;
                // Starts the silence count at the moment of connecting. With the time still unset,
                // neither the ping nor the keep-alive check could fire until something else called
                // Alive.
                Alive();
                var t = new Thread(TimeThreadRun) { Name = "QRVSockeConditionThread", IsBackground = true, Priority = ThreadPriority.Lowest };
                timeCheckThread = t;
                // Set before Start because the thread's finally clears it; set afterwards, it
                // could overwrite the clear of a thread that had already ended.
                SafeTimeCheckJoinable = true;
                t.Start();
            }
            catch (Exception e)
            {
                client.Logger.Fatal(e.Message);
            }
        }

        public void Alive()
        {
            lock (dataLock) lastDataReceivedTime = clock.NowMilliseconds;
        }

        public void Deactivating(bool isGraceful) =>
            ThreadSafeState = isGraceful ? SocketConditionState.ClosingGraceful : SocketConditionState.Closing;

        public void Deactivate()
        {
            client.Logger.Trace("ConditionManager Deactivate");
            var t = timeCheckThread;
            // The watch thread may get here itself through a close, and joining itself would never
            // return. Otherwise the join ensures that no old round runs on after Initialize has
            // reset the times.
            if (t != null && SafeTimeCheckJoinable && t != Thread.CurrentThread) t.Join();
            timeCheckThread = null;
            Initialize();
        }

        /// <summary>
        /// Takes seconds and stores a deadline on the clock: 2.5 at clock time 1000 gives 3500.
        /// Fractions of a millisecond are cut off.
        /// </summary>
        public void SetSleepTime(double aliveTime) =>
            Interlocked.Exchange(ref sleepTime, clock.NowMilliseconds + (long)(aliveTime * 1000));

        public void WakeUp()
        {
            Interlocked.Exchange(ref sleepTime, None);
            // An Idle client stays Idle, so waking up cannot make a closed connection look
            // established. Alive then wipes the silence of the pause, which would otherwise count
            // towards the keep-alive limit.
            lock (stateLock)
                if (state != SocketConditionState.Idle) state = SocketConditionState.Established;
            Alive();
        }

        public bool IsPaused => Interlocked.Read(ref sleepTime) != None;

        public void NotifyAliveToServer(long timeStamp)
        {
            if (!IsEstablished()) return;
            PingPongSender.SendPong(timeStamp, client);
            client.Logger.Trace("Send pong");
        }

        /// <summary>
        /// True once a pause has outlasted its deadline: with a deadline of 3500 it is false at
        /// 3500 and true at 3501. Without a deadline, or outside Established, it is false.
        /// </summary>
        public bool HasToSleep()
        {
            var deadline = Interlocked.Read(ref sleepTime);
            return deadline != None && clock.NowMilliseconds - deadline > 0 && IsEstablished();
        }

        public bool HasToDisconnect()
        {
            long last;
            lock (dataLock) last = lastDataReceivedTime;
            // Strictly more than the limit: with data last seen at 0 it is false at 13000 and true
            // at 13001.
            return last != None && clock.NowMilliseconds - last > KeepAliveTimeOut;
        }

        public bool HasToSendPing()
        {
            long last;
            lock (dataLock) last = lastDataReceivedTime;
            var now = clock.NowMilliseconds;
            var ping = Interlocked.Read(ref lastPingSentTime);
            // Needs silence since the last data and also since the last ping. With data last seen
            // at 0, the first ping is due at 4334 and, if that was sent on time, the next at 8668.
            return last != None && now - last > PingPeriod && (ping == None || now - ping > PingPeriod);
        }

        private void TimeThreadRun()
        {
            try
            {
                while (true)
                {
                    Thread.Sleep(10);
                    if (HasToSleep())
                    {
                        client.Logger.Debug("exceed ping alive seconds");
                        var logout = new NtfLogout { Reason = RemoveUserReason.ReconnectTimeOut };
                        // Pushed before Close is called, so the reason for the logout is queued
                        // ahead of whatever the close itself pushes.
                        if (QRVEventFactory.MakeQRVEvent(QRVEventType.RecvMessage, logout, out var evt) && evt != null) client.PushEvent(evt);
                        else client.Logger.Warning("failed to make logout event..");
                        // Cleared before Close so that a Deactivate on another thread does not
                        // wait for this thread while it is still inside Close.
                        SafeTimeCheckJoinable = false;
                        client.Close(false);
                        return;
                    }
                    // During a pause silence is expected, so only the pause deadline above can end
                    // the connection. Pings below do not depend on the pause.
                    if (!IsPaused && HasToDisconnect())
                    {
                        client.Logger.Debug("keepAliveTimeout");
                        SafeTimeCheckJoinable = false;
                        client.Close(false);
                        return;
                    }
                    if (HasToSendPing())
                    {
                        // Without this stamp a silent connection would be pinged again in the next
                        // round, some 10 ms later.
                        Interlocked.Exchange(ref lastPingSentTime, clock.NowMilliseconds);
                        var k = Interlocked.Increment(ref key);
                        client.Logger.Trace("Ping key : " + k);
                        PingPongSender.SendPing(k, 0, client);
                    }
                    Interlocked.Increment(ref watchRounds);
                    var s = ThreadSafeState;
                    // Deactivate's join waits for this exit; with Closing already set, that takes
                    // about one round.
                    if (s == SocketConditionState.Closing || s == SocketConditionState.Idle) break;
                }
            }
            catch (Exception e)
            {
                client.Logger.Fatal(e.Message);
                Initialize();
            }
            finally
            {
                SafeTimeCheckJoinable = false;
            }
        }
    }

    public static class PingPongSender
    {
        public static void SendPing(RequestKey key, long timeStamp, QRVClient client) =>
            client.SendInternal(new Ping { Key = key, TimeStamp = timeStamp });

        /// <summary>
        /// Returns the time stamp it was given under the fixed key 0, while pings carry a rising
        /// key.
        /// </summary>
        public static void SendPong(long timeStamp, QRVClient client) =>
            client.SendInternal(new Pong { Key = 0, TimeStamp = timeStamp });
    }

    /// <summary>
    /// Only sends the messages. The local pause deadline is separate: SetSleepTime sets it and
    /// WakeUp clears it.
    /// </summary>
    public static class PauseResumeSender
    {
        public static void SendPause(double pauseTime, QRVClient client) => client.SendInternal(new NtfPause { PauseTime = pauseTime });
        public static void SendResume(QRVClient client) => client.SendInternal(new NtfResume());
    }
}
