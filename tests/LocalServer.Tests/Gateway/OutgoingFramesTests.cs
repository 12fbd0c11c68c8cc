using Matgo.LocalServer.Gateway;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>A connection's frames go out each once, in order, none left behind by the thread that wrote the one before.</summary>
public sealed class OutgoingFramesTests
{
    /// <summary>Counts what is sent, one frame of four bytes (its number) at a time, some sends completing later.</summary>
    private sealed class CountingConnection(bool withLength) : IFrameConnection
    {
        public int Sent;
        public int OutOfOrder;
        private int last = -1;
        public string Kind => "test";
        public bool WithLength => withLength;
        public Task<(byte[] Buffer, int Length)?> ReceiveAsync(int maxLength, CancellationToken ct) => throw new NotSupportedException();

        public async Task SendAsync(byte[] frame, int offset, int count, CancellationToken ct)
        {
            for (int at = offset; at < offset + count; at += 4)
            {
                int n = BitConverter.ToInt32(frame, at);
                if (n != last + 1) OutOfOrder++;
                last = n;
                Interlocked.Increment(ref Sent);
            }
            if (last % 7 == 0) await Task.Yield();
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_frame_queued_as_the_last_one_goes_out_is_never_left_waiting(bool withLength)
    {
        // Each frame waits for the one before it to be sent, so every frame is queued at the moment the
        // writer finishes: the moment a lost turn would strand it.
        var connection = new CountingConnection(withLength);
        var outgoing = new OutgoingFrames(connection, 16);
        outgoing.Start(CancellationToken.None);
        var stuck = -1;
        for (int i = 0; i < 20_000 && stuck < 0; i++)
        {
            Assert.True(outgoing.TryWrite(BitConverter.GetBytes(i)));
            if (!SpinWait.SpinUntil(() => Volatile.Read(ref connection.Sent) == i + 1, TimeSpan.FromSeconds(5))) stuck = i;
        }
        outgoing.TryComplete();
        Assert.Equal((-1, 0), (stuck, connection.OutOfOrder));
        await outgoing.Done.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task Queued_frames_go_out_once_started_and_a_full_or_completed_queue_refuses_more()
    {
        var connection = new CountingConnection(true);
        var outgoing = new OutgoingFrames(connection, 2);
        Assert.True(outgoing.TryWrite(BitConverter.GetBytes(0)));
        Assert.True(outgoing.TryWrite(BitConverter.GetBytes(1)));
        Assert.False(outgoing.TryWrite(BitConverter.GetBytes(2)));
        outgoing.Start(CancellationToken.None);
        outgoing.TryComplete();
        await outgoing.Done.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(outgoing.TryWrite(BitConverter.GetBytes(2)));
        Assert.Equal(2, connection.Sent);
    }
    [Fact]
    public async Task A_frame_queued_after_the_connection_is_cancelled_returns_at_once_and_the_queue_ends_cancelled()
    {
        // The reader handles a frame that came just before the abort and answers it: the answer's write
        // must come back to the reader, which then sees the abort and closes.
        var connection = new CountingConnection(true);
        var outgoing = new OutgoingFrames(connection, 16);
        using var abort = new CancellationTokenSource();
        outgoing.Start(abort.Token);
        abort.Cancel();
        var write = Task.Run(() => outgoing.TryWrite(BitConverter.GetBytes(0)));
        Assert.True(await write.WaitAsync(TimeSpan.FromSeconds(30)), "the write did not come back");
        Assert.True(outgoing.TryWrite(BitConverter.GetBytes(1)));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => outgoing.Done.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, connection.Sent);
    }

    /// <summary>Records each frame's number (four bytes a frame); the first send completes only once let go.</summary>
    private sealed class GatedConnection(bool withLength) : IFrameConnection
    {
        public readonly TaskCompletionSource FirstSent = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<int> Seen = new();
        public string Kind => "test";
        public bool WithLength => withLength;
        public Task<(byte[] Buffer, int Length)?> ReceiveAsync(int maxLength, CancellationToken ct) => throw new NotSupportedException();

        public Task SendAsync(byte[] frame, int offset, int count, CancellationToken ct)
        {
            bool first;
            lock (Seen)
            {
                first = Seen.Count == 0;
                for (int at = offset; at < offset + count; at += 4) Seen.Add(BitConverter.ToInt32(frame, at));
            }
            return first ? FirstSent.Task : Task.CompletedTask;
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Room_and_gateway_frames_go_ahead_of_web_answers_waiting_behind_a_slow_send(bool withLength)
    {
        var connection = new GatedConnection(withLength);
        var outgoing = new OutgoingFrames(connection, 16);
        outgoing.Start(CancellationToken.None);
        // Web answers 1-3 (1 is being sent), then frames 11 and 12 of the room, queued while the send waits.
        foreach (var (n, web) in new[] { (1, true), (2, true), (3, true), (11, false), (12, false) })
            Assert.True(outgoing.TryWrite(BitConverter.GetBytes(n), web));
        connection.FirstSent.SetResult();
        outgoing.TryComplete();
        await outgoing.Done.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal([1, 11, 12, 2, 3], connection.Seen);
    }
}
