using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Runtime;

public class ServiceStandInTests : EngineTestBase
{
    [Fact]
    public async Task The_request_facade_records_sends_and_delivers_to_its_receivers()
    {
        var facade = (RequestFacadeStandIn)CoreServices.Connection;
        var notices = new List<int>();
        var rooms = new List<int>();
        facade.RegistNotify((type, _) => notices.Add(type));
        facade.RegistRoomContents(bytes => rooms.Add(bytes.Length));
        facade.DeliverNotice(9, null);
        facade.DeliverRoomContents(new byte[5]);
        facade.SendRoomContants(new byte[] { 1, 2 });
        facade.SetPopEvent(false);
        facade.Answers["lobby"] = "{\"result\":1}";
        Assert.Equal("{\"result\":1}", await facade.ReqBusinessContentsJsonTask("lobby", null, true, false));
        Assert.Equal("{\"result\":0}", await facade.ReqBusinessContentsJsonTask("other", null, false, true));
        // Starts at -1, so the 0 expected below can only come from the callback.
        int left = -1;
        facade.ReqLeaveRoom(r => left = r);
        Assert.Equal(new[] { 9 }, notices);
        Assert.Equal(new[] { 5 }, rooms);
        Assert.Equal(0, left);
        Assert.False(facade.PopEventEnabled);
        Assert.Single(facade.SentRoomContents);
    }
}
