using System.Text;
using System.Text.Json;
using Matgo.LocalServer.WebApi;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>A web-API path added as one handler and one routing line answers for the session's own account.</summary>
public sealed class WebApiRoutesTests : IDisposable
{
    private readonly ServerUnderTest server = new();
    private readonly List<QRVClient> clients = [];

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        server.Dispose();
    }

    /// <summary>Answers with the account it acts for and a number read from the body.</summary>
    private sealed class WhoAmI : IWebApiHandler
    {
        public byte[] Handle(WebApiRequest request)
        {
            using var body = JsonDocument.Parse(request.Body);
            var n = body.RootElement.GetProperty("n").GetInt32();
            return Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { result = 1, gsn = request.Gsn, n }));
        }
    }

    private (QRVClient Client, long Gsn) Player()
    {
        var guest = server.Accounts.CreateGuest();
        var c = Kit.NewClient();
        clients.Add(c);
        Assert.Equal(ErrorCode.Success, Kit.LogIn(c, server.Host.TcpUrl, guest.AccessToken).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(c);
        return (c, guest.Gsn);
    }

    private static AnsQuilnBusinessContents Ask(QRVClient client, string path, string body, int serial)
    {
        Assert.True(client.Send(new ReqQuilnBusinessContents { URL = $"http://127.0.0.1/api/xvkr/{path}#{serial}", BusineesContentsMessage = body }));
        return Kit.NextMessage<AnsQuilnBusinessContents>(client);
    }

    [Fact]
    public void A_routed_path_answers_for_each_sessions_account_and_the_rest_from_the_fixtures()
    {
        server.Host.Gateway.WebApi.Map("test/who_am_i", new WhoAmI());
        var (a, gsnA) = Player();
        var (b, gsnB) = Player();

        var answerA = Ask(a, "test/who_am_i", "{\"n\":7,\"gsn\":1}", 1);
        var answerB = Ask(b, "test/who_am_i", "{\"n\":8}", 2);
        Assert.Equal(ErrorCode.Success, answerA.Result.Code);
        Assert.Equal($"{{\"result\":1,\"gsn\":{gsnA},\"n\":7}}", (string)answerA.BusinessContentsMessage);
        Assert.Equal($"{{\"result\":1,\"gsn\":{gsnB},\"n\":8}}", (string)answerB.BusinessContentsMessage);
        Assert.Equal("{\"result\":1,\"value\":{}}", ((string)Ask(a, "channel/info", "{}", 3).BusinessContentsMessage).Trim());
        Assert.Throws<InvalidOperationException>(() => server.Host.Gateway.WebApi.Map("test/who_am_i", new WhoAmI()));
    }

    [Theory]
    [InlineData("{broken")]
    [InlineData("{\"n\":\"seven\"}")]
    [InlineData("[]")]
    public void A_malformed_body_gets_a_failure_and_the_connection_stays(string body)
    {
        server.Host.Gateway.WebApi.Map("test/who_am_i", new WhoAmI());
        var (a, gsnA) = Player();
        Assert.Contains("\"result\":-1", (string)Ask(a, "test/who_am_i", body, 1).BusinessContentsMessage);
        Assert.Contains($"\"gsn\":{gsnA}", (string)Ask(a, "test/who_am_i", "{\"n\":1}", 2).BusinessContentsMessage);
    }
}
