using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Matgo.LocalServer.Http;

/// <summary>
/// The web host's places: a cap in all and per client address. A newcomer over a cap takes the place of
/// the connection idle longest (between requests, or connected and not yet asking), so keep-alive
/// connections that ask once in a while cannot shut the desktop out; only when every place is in the
/// middle of a request is the newcomer closed.
/// </summary>
internal sealed class LoopbackConnectionPlaces(int max, int perAddress, Action<string>? log)
{
    private sealed class Place(ConnectionContext connection, IPAddress? address, long idleSince)
    {
        public ConnectionContext Connection { get; } = connection;
        public IPAddress? Address { get; } = address;
        public int Requests;
        public long IdleSince = idleSince;
    }

    private readonly object gate = new();
    private readonly Dictionary<string, Place> places = new(StringComparer.Ordinal);
    // Idle order as a count, not a clock: a millisecond tick ties connections served in the same
    // millisecond, and a tie could close the one just served.
    private long idleOrder;
    private long reclaimed;
    private long refused;

    /// <summary>Connections open now, and those of them in the middle of a request.</summary>
    public (int Open, int InRequest) Count { get { lock (gate) return (places.Count, places.Values.Count(p => p.Requests > 0)); } }

    /// <summary>Idle connections closed to make room so far.</summary>
    public long Reclaimed => Interlocked.Read(ref reclaimed);

    /// <summary>Newcomers closed because every place was in a request so far.</summary>
    public long Refused => Interlocked.Read(ref refused);

    /// <summary>Takes a place for the connection, closing an idle one if need be; false when none can be had.</summary>
    public bool TryEnter(ConnectionContext connection)
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        Place? victim = null;
        lock (gate)
        {
            var fromAddress = places.Values.Where(p => Equals(p.Address, address)).ToList();
            if (fromAddress.Count >= perAddress) victim = Idlest(fromAddress);
            else if (places.Count >= max) victim = Idlest(places.Values);
            if ((fromAddress.Count >= perAddress || places.Count >= max) && victim == null)
            {
                if (Interlocked.Increment(ref refused) % 100 == 1) log?.Invoke($"http: connection refused, all {places.Count} places in a request (refused so far {Refused})");
                return false;
            }
            if (victim != null) places.Remove(victim.Connection.ConnectionId);
            places[connection.ConnectionId] = new Place(connection, address, ++idleOrder);
        }
        if (victim != null)
        {
            if (Interlocked.Increment(ref reclaimed) % 100 == 1) log?.Invoke($"http: idle connection closed to make room (so far {Reclaimed})");
            victim.Connection.Abort(new ConnectionAbortedException("closed to make room"));
        }
        return true;
    }

    private static Place? Idlest(IEnumerable<Place> candidates) =>
        candidates.Where(p => p.Requests == 0).OrderBy(p => p.IdleSince).FirstOrDefault();

    public void Leave(ConnectionContext connection)
    {
        lock (gate)
            if (places.TryGetValue(connection.ConnectionId, out var p) && p.Connection == connection) places.Remove(connection.ConnectionId);
    }

    public void RequestStarted(string connectionId)
    {
        lock (gate)
            if (places.TryGetValue(connectionId, out var p)) p.Requests++;
    }

    public void RequestEnded(string connectionId)
    {
        lock (gate)
            if (places.TryGetValue(connectionId, out var p))
            {
                p.Requests--;
                p.IdleSince = ++idleOrder;
            }
    }
}
