using System.Net;
using Matgo.LocalServer.Http;
using Matgo.Tests.LocalServer.Gateway;
using Microsoft.AspNetCore.Connections;
using Xunit;

namespace Matgo.Tests.LocalServer.Http;

public sealed class ConnectionPlacesTests
{
    private static DefaultConnectionContext From(string id) =>
        new(id) { RemoteEndPoint = new IPEndPoint(IPAddress.Loopback, 40000) };

    [Fact]
    public void A_newcomer_closes_the_connection_idle_longest_even_when_both_went_idle_in_the_same_millisecond()
    {
        // Many rounds, so that most of them go idle within one millisecond.
        for (var round = 0; round < 50; round++)
        {
            var places = new LoopbackConnectionPlaces(max: 10, perAddress: 2, log: null);
            var gone = From("gone");
            var idler = From("idler");
            var served = From("served");
            Assert.True(places.TryEnter(gone));
            Assert.True(places.TryEnter(idler));
            places.Leave(gone);
            // The one just served takes the freed slot, so it comes first when the places are walked.
            Assert.True(places.TryEnter(served));
            places.RequestStarted(served.ConnectionId);
            places.RequestEnded(served.ConnectionId);

            Assert.True(places.TryEnter(From("newcomer")));

            // An abort closes the connection on the thread pool.
            Kit.Until(() => idler.ConnectionClosed.IsCancellationRequested || served.ConnectionClosed.IsCancellationRequested);
            Assert.True(idler.ConnectionClosed.IsCancellationRequested, $"round {round}: the one just served was closed");
            Assert.False(served.ConnectionClosed.IsCancellationRequested);
        }
    }
}
