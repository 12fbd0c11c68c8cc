/*
 * Runs the sending and receiving threads of a connection. MessageSender takes messages from the
 * client's queue, builds frames and writes them to an IFrameSink until the client returns null or
 * the transport fails. MessageReceiver reads length-prefixed frames from a TCP socket, decodes
 * them and passes them to MessageHandler, which handles private messages itself and queues the
 * rest as events. Both threads start in their constructors and end through the connection state or
 * a failing socket, so a Stop has to be preceded by one of these.
 */
using System.Net.Sockets;

namespace QRV
{
    /// <summary>What the send thread writes to: a TCP socket or a WebSocket message sink.</summary>
    internal interface IFrameSink
    {
        /// <summary>
        /// True for TCP, a byte stream without message limits, where the reader needs the length to
        /// find the end of a frame.
        /// </summary>
        bool WithLength { get; }
        /// <summary>
        /// The buffer may be longer than the frame; just the first messageLength bytes belong to
        /// it.
        /// </summary>
        void Send(byte[] buffer, int messageLength);
    }

    internal sealed class SocketSink(Socket socket) : IFrameSink
    {
        public bool WithLength => true;

        public void Send(byte[] buffer, int messageLength)
        {
            var remaining = messageLength;
            // A socket may accept part of the data: if it takes 600 of 1000 bytes, the next call
            // sends 400 from offset 600. Stopping after one call would cut the frame and misalign
            // all that follows.
            while (remaining > 0)
            {
                var n = socket.Send(buffer, messageLength - remaining, remaining, SocketFlags.None);
                if (n == 0) Thread.Sleep(1);
                remaining -= n;
            }
        }
    }

    public sealed class MessageSender
    {
        private readonly QRVClient client;
        private readonly SocketConditionManager conditionManager;
        private readonly Thread sendThread;
        private readonly object sendJoinableLock = new();
        /// <summary>
        /// True from before the thread starts until it leaves its loop; tells Stop whether there is
        /// something to wait for.
        /// </summary>
        private bool sendJoinable;

        internal MessageSender(QRVClient client, SocketConditionManager conditionManager, IFrameSink sink)
        {
            this.client = client;
            this.conditionManager = conditionManager;
            client.Logger.Debug("ctor messsge sender");
            // Set before Start, since a thread that ended at once would otherwise have its false
            // overwritten by this true.
            SendJoinable = true;
            sendThread = new Thread(() => RunSending(sink)) { Name = "QRVMessageSendThread", IsBackground = true, Priority = ThreadPriority.Highest };
            sendThread.Start();
        }

        private bool SendJoinable
        {
            get { lock (sendJoinableLock) return sendJoinable; }
            set { lock (sendJoinableLock) sendJoinable = value; }
        }

        public void Stop()
        {
            // Waits for the loop to end but does not ask it to, so the connection state must have
            // changed first. A thread joining itself would hang, hence the check for a call made
            // from the send thread.
            if (SendJoinable && Thread.CurrentThread != sendThread) sendThread.Join();
        }

        private void RunSending(IFrameSink sink)
        {
            try
            {
                while (true)
                {
                    Thread.Sleep(1);
                    var message = client.SafelyGetMessage();
                    // Null means the connection is idle or closing, or a graceful close has
                    // emptied the queue.
                    if (message == null)
                    {
                        // In a graceful close the sender knows when the last message is out, so it
                        // is the one to complete the shutdown.
                        if (conditionManager.IsClosingGraceful()) conditionManager.Deactivating(false);
                        break;
                    }
                    NetOrderStream stream;
                    try
                    {
                        // False when the message has no wire struct or encodes to nothing.
                        if (!MessageSerializer.TryBuildFrame(message, client.Settings.ScramblerKey, sink.WithLength, out stream))
                        {
                            // One message that cannot be written is dropped and reported; the connection stays.
                            client.Logger.Error("Serializing failed");
                            client.ReportSendFailure($"Serializing failed: {Describe(message)}");
                            continue;
                        }
                    }
                    catch (Exception e)
                    {
                        // A message without a wire form: that message is lost, the loop goes on.
                        client.Logger.Error(e.Message);
                        client.ReportSendFailure($"Serializing failed: {Describe(message)}; {e.Message}");
                        continue;
                    }
                    try
                    {
                        // Passes the stream's own array to avoid a copy, so the length must come
                        // from the stream and not from the array.
                        sink.Send(stream.GetBuffer(), stream.Length);
                        client.Logger.Trace("sent:" + stream.Length);
                    }
                    catch (SocketException e)
                    {
                        client.Logger.Trace(e.Message);
                        // On an established connection the failure is reported as one event, and
                        // then the loop ends.
                        if (conditionManager.IsEstablished())
                        {
                            if (QRVEventFactory.MakeQRVEvent(QRVEventType.ErrorSend, e, out var evt) && evt != null) client.PushEvent(evt);
                            // The peer is gone, but what it said last (a logout and its reason) may still wait
                            // unread: closing here would throw it away. Sending stops; the receiver reads to
                            // the connection's end and closes it there (a silent one by the keep-alive watch).
                            break;
                        }
                        // While closing or idle a failed send is expected and just ends the
                        // thread. In other states, such as a graceful close, the loop goes on to
                        // the next message.
                        if (conditionManager.IsIdle() || conditionManager.IsClosing()) break;
                    }
                    catch (Exception e)
                    {
                        // A disposed or broken transport: the connection is over.
                        client.Logger.Error(e.Message);
                        // Closes only an established connection; in other states a close is
                        // already under way or done.
                        if (conditionManager.IsEstablished()) client.Close(false);
                        break;
                    }
                }
            }
            finally
            {
                // In finally, so each way out of the loop clears the flag.
                SendJoinable = false;
            }
        }

        /// <summary>
        /// Text for failure reports: the message type where the message has one, otherwise its
        /// class name.
        /// </summary>
        private static string Describe(IMessage? message) => message switch
        {
            IRequest r => r.MessageType.ToString(),
            IPrivateMessage p => p.MessageType.ToString(),
            null => "message",
            _ => message.GetType().Name,
        };
    }

    public sealed class MessageReceiver
    {
        private readonly QRVClient client;
        private readonly SocketConditionManager conditionManager;
        /// <summary>
        /// One buffer reused for each frame, which works because decoding copies the body out. Its
        /// size is also the limit checked against the length prefix.
        /// </summary>
        private readonly byte[] buffer = new byte[Frame.MaxFrameLength];
        private readonly Thread recvThread;
        private readonly object recvJoinableLock = new();
        private bool recvJoinable;
        /// <summary>
        /// Volatile because another thread sets it while the receive thread reads it without a
        /// lock.
        /// </summary>
        private volatile bool stopping;

        public MessageReceiver(QRVClient client, SocketConditionManager conditionManager, Socket socket)
        {
            this.client = client;
            this.conditionManager = conditionManager;
            client.Logger.Debug("ctor message receiver");
            // Before Start for the same reason as in MessageSender: the thread may end and clear
            // it at once.
            RecvJoinable = true;
            recvThread = new Thread(() => RunReceiving(socket)) { Name = "QRVMessageReceiveThread", IsBackground = true, Priority = ThreadPriority.Highest };
            recvThread.Start();
        }

        private bool RecvJoinable
        {
            get { lock (recvJoinableLock) return recvJoinable; }
            set { lock (recvJoinableLock) recvJoinable = value; }
        }

        /// <summary>Marks the receiver as being taken down, so the failures its socket's close causes close nothing else.</summary>
        public void Detach() => stopping = true;

        /// <summary>
        /// Sets stopping before the join, so that the receiver ends without closing the client. A
        /// blocked Receive is not interrupted here; the socket has to be closed for the thread to
        /// end.
        /// </summary>
        public void Stop()
        {
            stopping = true;
            if (RecvJoinable && Thread.CurrentThread != recvThread) recvThread.Join();
        }

        // A receiver being taken down must not close whatever connection the client holds next.
        private void CloseClient()
        {
            if (!stopping) client.Close(false);
        }

        private void RunReceiving(Socket socket)
        {
            // Separate from the frame buffer, as the length is read before the body.
            var lengthBytes = new byte[4];
            try
            {
                while (true)
                {
                    try
                    {
                        // False means the peer closed the connection.
                        if (!Read(socket, lengthBytes, 4))
                        {
                            client.Logger.Info("The socket closed by peer(host)");
                            CloseClient();
                            return;
                        }
                        // A complete length prefix already counts as a sign of life, before the
                        // body arrives.
                        conditionManager.Alive();
                        var length = BytesConversion.GetHostInt32(lengthBytes);
                        // No frame has such a length, and without a valid one the start of the
                        // next frame cannot be found, so the connection is closed.
                        if (length <= 0)
                        {
                            client.Logger.Error("Message length is something wrong, length =< 0");
                            CloseClient();
                            return;
                        }
                        // Checked before reading, because the body would not fit the buffer.
                        if (length > buffer.Length)
                        {
                            client.Logger.Error($"Message length {length} exceeds {buffer.Length}");
                            CloseClient();
                            return;
                        }
                        if (!Read(socket, buffer, length))
                        {
                            client.Logger.Info("The socket closed by peer(host)");
                            CloseClient();
                            return;
                        }
                        // False means the frame decoded to no message, which closes the
                        // connection. An exception from the same call lands in the last catch and
                        // costs just that frame: it was read in full, so the next read starts at a
                        // length prefix.
                        if (!MessageDeserializeAndHandle(client, buffer, length))
                        {
                            client.Logger.Error("Deserializing failed");
                            CloseClient();
                            return;
                        }
                    }
                    catch (SocketException e)
                    {
                        client.Logger.Trace("SocketException. error_code : " + e.SocketErrorCode + ", error_string: " + e.Message);
                        // The state tells an expected failure from a broken connection: idle and
                        // closing end the thread quietly.
                        if (conditionManager.IsIdle())
                        {
                            client.Logger.Warning("Client Library is not connected to server");
                            return;
                        }
                        if (conditionManager.IsClosing()) return;
                        int available;
                        // Reading Available can itself throw on a broken socket; that counts as no
                        // data.
                        try { available = socket.Available; } catch (Exception) { available = 0; }
                        client.Logger.Trace("Available: " + available);
                        // The error event is pushed only if unread bytes remain; the client is
                        // closed either way.
                        if (conditionManager.IsEstablished())
                        {
                            // A broken established connection is reported and closed rather than spun on.
                            if (available > 0 && QRVEventFactory.MakeQRVEvent(QRVEventType.ErrorRecv, e, out var evt) && evt != null) client.PushEvent(evt);
                            CloseClient();
                            return;
                        }
                        // Reached in the remaining states, such as a graceful close; the short
                        // pause keeps repeated failures from using a whole core.
                        Thread.Sleep(1);
                    }
                    catch (ObjectDisposedException e)
                    {
                        // The socket was closed under the reader. CloseClient does nothing if that
                        // was a planned takedown.
                        client.Logger.Error(e.Message);
                        CloseClient();
                        return;
                    }
                    catch (Exception e)
                    {
                        // A body that does not decode, or a message that fails to convert: skip that frame.
                        client.Logger.Error(e.Message);
                    }
                }
            }
            finally
            {
                RecvJoinable = false;
            }
        }

        /// <summary>
        /// Fills exactly messageLength bytes, over several calls if needed. False means the peer
        /// closed before that, even in the middle of a frame.
        /// </summary>
        public static bool Read(Socket socket, byte[] buffer, int messageLength)
        {
            var remaining = messageLength;
            while (remaining > 0)
            {
                int n;
                try
                {
                    // TCP may deliver in pieces: if 1 of 4 bytes arrives first, the next call asks
                    // for 3 at offset 1.
                    n = socket.Receive(buffer, messageLength - remaining, remaining, SocketFlags.None);
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
                {
                    // No data yet on a non-blocking socket; tries again at once with the count
                    // unchanged.
                    continue;
                }
                if (n == 0) return false;
                remaining -= n;
            }
            return true;
        }

        /// <summary>
        /// Unscrambles and decodes the frame, then handles the message on the calling thread.
        /// </summary>
        public static bool MessageDeserializeAndHandle(QRVClient client, byte[] buffer, int messageLength)
        {
            var datagram = MessageSerializer.ReadFrame(buffer, messageLength, client.Settings.ScramblerKey);
            // Thrown and not returned as false, so the receive loop skips this frame and keeps the
            // connection.
            if (datagram == null) throw new InvalidDataException($"frame of {messageLength} bytes holds no category and type");
            var message = MessageSerializer.Deserialize(datagram);
            if (message == null) return false;
            MessageHandler.HandleMessage(message, client);
            return true;
        }
    }

    /// <summary>
    /// Splits messages between the library and the game: private ones are dealt with here, others
    /// become RecvMessage events for PopEvent.
    /// </summary>
    public static class MessageHandler
    {
        public static void HandleMessage(IMessage? message, QRVClient client)
        {
            if (message == null)
            {
                client.Logger.Debug("Null message received");
                return;
            }
            if (AnswerMessageConverter.IsPrivateMessage(message))
            {
                PrivateMessageHandler.HandlePrivateMessage(message, client);
                return;
            }
            // Pushed from the receive thread, in the order the frames came in.
            if (QRVEventFactory.MakeQRVEvent(QRVEventType.RecvMessage, message, out var evt) && evt != null) client.PushEvent(evt);
        }
    }

    public static class PrivateMessageHandler
    {
        /// <summary>
        /// Acts on redirects, log levels and pings, which the game does not see unless a redirect
        /// is refused. Other private types pass through without effect.
        /// </summary>
        public static void HandlePrivateMessage(IMessage message, QRVClient client)
        {
            if (message is AnsLogin redirect)
            {
                // A missing address becomes an empty string, which Reconnect refuses, so the game
                // gets the message as an event in that case too.
                if (!client.Reconnect(redirect.ip ?? "", redirect.port))
                {
                    // A redirect we refuse to follow is a failed login the game must hear about.
                    if (QRVEventFactory.MakeQRVEvent(QRVEventType.RecvMessage, redirect, out var evt) && evt != null) client.PushEvent(evt);
                }
                return;
            }
            switch (message)
            {
                case ClientLogLevel l: client.SetLogger(l.logLevelString); break;
                // Replies with the time stamp that came with the ping.
                case Ping p: client.SocketConditionManager.NotifyAliveToServer(p.TimeStamp); break;
            }
        }
    }
}
