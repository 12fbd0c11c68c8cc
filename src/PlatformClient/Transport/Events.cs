/*
 * Describes connection happenings as event objects and provides the queue that holds them.
 * MakeQRVEvent checks that the extra information fits the event type, fills a new QRVEvent through
 * its Set methods and hands it to the caller, who can put it in a QRVEventQueue. CountingQueue
 * guards its entries with a lock per queue, and recycles them through a static pool with its own
 * lock, shared by queues of the same T.
 */
using System.Net;
using System.Net.Sockets;

namespace QRV
{
    public enum QRVEventType { Connected = 0, Disconnected = 1, RecvMessage = 2, ErrorRecv = 3, ErrorSend = 4, ErrorConnect = 5 }

    public struct QRVConnected
    {
        public string host;
        public int port;
    }

    public struct QRVError
    {
        public int code;
        public string msg;
    }

    public interface IQRVEvent
    {
        QRVEventType EventType { get; }
        QRVError Error { get; }
        IAnswer? Message { get; }
    }

    /// <summary>
    /// Each Set method writes the type and its own data but leaves the other fields alone, so read
    /// only what belongs to EventType. A new object reads as Connected (0) until one is called.
    /// </summary>
    public sealed class QRVEvent : IQRVEvent
    {
        private QRVConnected connected;
        private QRVEventType type;
        private QRVError error;
        private IAnswer? message;

        public QRVEventType EventType { get => type; set => type = value; }
        public QRVError Error { get => error; set => error = value; }
        public IAnswer? Message { get => message; set => message = value; }
        /// <summary>
        /// Not part of IQRVEvent, so a consumer holding the interface must cast to QRVEvent to get
        /// host and port.
        /// </summary>
        public QRVConnected Connected { get => connected; set => connected = value; }

        public void SetConnectedEvent(string ip, int port) { type = QRVEventType.Connected; connected = new QRVConnected { host = ip, port = port }; }
        public void SetDisconnectEvent() { type = QRVEventType.Disconnected; }
        public void SetMessage(IAnswer? m) { type = QRVEventType.RecvMessage; message = m; }
        public void SetErrorConnectEvent(Exception e) => SetFailure(QRVEventType.ErrorConnect, e);
        public void SetErrorReceiveEvent(Exception e) => SetFailure(QRVEventType.ErrorRecv, e);
        public void SetErrorSendEvent(Exception e) => SetFailure(QRVEventType.ErrorSend, e);

        public void SetError(QRVEventType eventType, int errorCode, string errorMsg)
        {
            type = eventType;
            error = new QRVError { code = errorCode, msg = errorMsg };
        }

        /// <summary>
        /// Only the exception itself is examined, not its inner ones: a SocketException for a
        /// refused connection gives 10061, while an IOException wrapping it gives 1.
        /// </summary>
        private void SetFailure(QRVEventType t, Exception e) =>
            SetError(t, e is SocketException se ? (int)se.SocketErrorCode : 1, e.Message); // WinSock numbers on every OS

        public override string ToString() => type switch
        {
            QRVEventType.RecvMessage => $"RecvMessage({message?.MessageType})",
            QRVEventType.Connected => $"Connected({connected.host}:{connected.port})",
            QRVEventType.Disconnected => "Disconnected",
            _ => $"{type}({error.code}, {error.msg})",
        };
    }

    public static class QRVEventFactory
    {
        /// <summary>
        /// Returns false with a null event when extraInfo doesn't suit the type. ErrorRecv and
        /// ErrorSend accept only a SocketException, so ErrorRecv with an IOException fails, whereas
        /// ErrorConnect takes any exception.
        /// </summary>
        public static bool MakeQRVEvent(QRVEventType type, object? extraInfo, out QRVEvent? evt)
        {
            evt = null;
            var e = new QRVEvent();
            switch (type)
            {
                case QRVEventType.Connected when extraInfo is IPEndPoint ep:
                    e.SetConnectedEvent(ep.Address.ToString(), ep.Port);
                    break;
                case QRVEventType.Connected when extraInfo is DnsEndPoint dp:
                    e.SetConnectedEvent(dp.Host, dp.Port);
                    break;
                case QRVEventType.Disconnected:
                    e.SetDisconnectEvent();
                    break;
                case QRVEventType.RecvMessage when extraInfo is IMessage m:
                    // A message that isn't an IAnswer, such as Pong, still yields an event and
                    // true, but with a null Message.
                    e.SetMessage(m as IAnswer);
                    break;
                case QRVEventType.ErrorRecv when extraInfo is SocketException s:
                    e.SetErrorReceiveEvent(s);
                    break;
                case QRVEventType.ErrorSend when extraInfo is SocketException s:
                    e.SetErrorSendEvent(s);
                    break;
                case QRVEventType.ErrorConnect when extraInfo is Exception x:
                    e.SetErrorConnectEvent(x);
                    break;
                default:
                    return false;
            }
            evt = e;
            return true;
        }
    }

    /// <summary>A FIFO that counts only the entries marked countable; entries are recycled.</summary>
    public class CountingQueue<T>
    {
        private static readonly Queue<Pair<T?, BoolWrapper>> pairRecyclingPool = new();
        private static readonly object recyclingPoolLock = new();

        private readonly Queue<Pair<T?, BoolWrapper>> queue;
        private readonly object thisLock = new();
        /// <summary>
        /// Number of countable entries only, guarded by thisLock. With three entries of which one
        /// is countable, Count returns 3 while this is 1, so a MaxCount of 1 already makes IsFull
        /// true.
        /// </summary>
        private int count;

        public CountingQueue(int maxCount)
        {
            lock (thisLock)
            {
                MaxCount = maxCount;
                // MaxCount is only the starting capacity here, and a negative value throws.
                // Enqueue doesn't consult the limit, so respecting IsFull is up to the caller.
                queue = new Queue<Pair<T?, BoolWrapper>>(maxCount);
            }
        }

        public int MaxCount { get; set; }

        public int Count { get { lock (thisLock) return queue.Count; } }

        public bool IsFull { get { lock (thisLock) return count >= MaxCount; } }

        public void Enqueue(T item) => Enqueue(item, false);

        public void Enqueue(T item, bool isCountable) => ReallyEnqueue(item, isCountable);

        private void ReallyEnqueue(T item, bool isCountable)
        {
            Pair<T?, BoolWrapper>? entry = null;
            // The pool lock is released before thisLock is taken, and Dequeue likewise never holds
            // both, so the two locks can't deadlock. In between, the entry belongs to this thread
            // alone.
            lock (recyclingPoolLock)
                if (pairRecyclingPool.Count > 0) entry = pairRecyclingPool.Dequeue();
            if (entry != null)
            {
                entry.First = item;
                entry.Second.Value = isCountable;
            }
            else
            {
                entry = new Pair<T?, BoolWrapper>(item, new BoolWrapper(isCountable));
            }
            lock (thisLock)
            {
                queue.Enqueue(entry);
                if (isCountable) count++;
            }
        }

        public T? Dequeue()
        {
            Pair<T?, BoolWrapper> entry;
            lock (thisLock)
            {
                // An empty queue returns default without waiting. For a value type that equals a
                // stored default, such as 0, so the result alone doesn't prove the queue was
                // empty.
                if (queue.Count == 0) return default;
                entry = queue.Dequeue();
                if (entry.Second.Value) count--;
            }
            var item = entry.First;
            // Clear the entry before it goes back to the pool: this drops the reference to the
            // item, and once pooled another thread may be refilling it.
            entry.First = default;
            entry.Second.Value = false;
            lock (recyclingPoolLock) pairRecyclingPool.Enqueue(entry);
            return item;
        }
    }

    public sealed class QRVEventQueue(int maxCount) : CountingQueue<IQRVEvent>(maxCount);
}
