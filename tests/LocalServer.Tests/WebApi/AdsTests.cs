/*
 * Runs one host per test with a clock and a reward key that the test supplies, and asks it about
 * ads as two guests, of whom only one is an interstitial target. Most requests go straight to the
 * web API object through Ask, while the reward callback is posted over real HTTP to the content
 * server. Moving the field now moves the server's time, which is how the waiting time and the
 * day's limit are reached without waiting.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Ads;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>Interstitial targets and views, the offerwall's filters and the ad network's reward callbacks, on a set date.</summary>
public sealed class AdsTests : IDisposable
{
    private const string Key = "0123456789abcdef0123456789abcdef";
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-ads-").FullName;
    private readonly LocalServerHost host;
    /// <summary>
    /// The host reads this field through a lambda each time it asks for the time, so assigning it
    /// takes effect at once.
    /// </summary>
    private DateTime now = new(2026, 12, 19, 10, 0, 0, DateTimeKind.Local);
    private readonly long target, other;

    public AdsTests()
    {
        // Both accounts are created before the seed, which names them by number; the seed marks
        // only the first as a target.
        host = LocalServerHost.Start(new LocalServerOptions
        {
            DatabaseFolder = folder, ServePortal = false, LocalNow = () => now, AdRewardKey = () => Key,
        });
        target = host.Accounts.CreateGuest("target").Gsn;
        other = host.Accounts.CreateGuest("other").Gsn;
        host.Seed("{\"accounts\":[{\"gsn\":" + target + ",\"interstitial_user\":1},{\"gsn\":" + other + "}]}");
    }

    public void Dispose()
    {
        host.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Blocks on the answer, so the tests can stay synchronous. An answer that is not a JSON object
    /// fails at the cast.
    /// </summary>
    private JsonObject Ask(long gsn, string path, string body) =>
        (JsonObject)JsonNode.Parse(host.Gateway.WebApi.AnswerAsync(new WebApiRequest(gsn, 1, path, Encoding.UTF8.GetBytes(body))).GetAwaiter().GetResult()!)!;

    /// <summary>
    /// The defaults are a type and a unit that belong together. The path is the route's own
    /// spelling and must stay as it is.
    /// </summary>
    private JsonObject View(long gsn, string kind = "E", string unit = "XVKR_I_OUT") =>
        Ask(gsn, "interstital/view", "{\"interstitial_type\":\"" + kind + "\",\"advertise_unit_id\":\"" + unit + "\"}");

    /// <summary>
    /// Joins the three fields with spaces. A field that is null or absent adds nothing, so a
    /// refusal without time or count reads "-1  ", with two spaces at the end.
    /// </summary>
    private static string Info(JsonObject answer)
    {
        var info = answer["value"]!["user_interstitial_info"]!;
        return $"{info["result"]} {info["valid_time"]} {info["remain_cnt"]}";
    }

    [Fact]
    public void The_intro_names_the_target_and_the_configured_units()
    {
        var mine = Ask(target, "intro", "{}")["value"]!["interstital_target_info"]!;
        Assert.True((bool)mine["is_interstitial_user"]!);
        Assert.Equal(["E:XVKR_I_OUT", "R:XVKR_I_REFILL"],
            mine["xvkr_interstitial_info"]!.AsArray().Select(u => $"{u!["interstitial_type"]}:{u["advertise_unit"]}"));
        Assert.False((bool)Ask(other, "intro", "{}")["value"]!["interstital_target_info"]!["is_interstitial_user"]!);
    }

    [Fact]
    public void Views_are_counted_apart_by_time_and_day_limits()
    {
        var first = View(target);
        Assert.Equal((1, "RES_INTERSTITIAL"), ((int)first["result"]!, (string)first["key"]!));
        // The view counts: 60 seconds until the next one is allowed, and 4 of the day's 5 left.
        Assert.Equal("1 60 4", Info(first));
        now = now.AddSeconds(20);
        // After 20 of the 60 seconds 40 remain, and the refused view does not use up one of the 4.
        Assert.Equal("-2 40 4", Info(View(target)));
        // Each step of 61 seconds clears the wait, so these four views bring the day's total to 5.
        for (var i = 0; i < 4; i++)
        {
            now = now.AddSeconds(61);
            Assert.StartsWith("1 ", Info(View(target)));
        }
        now = now.AddSeconds(61);
        // The waiting time has passed again, so only the day's limit can refuse this view, and the
        // count stays at 5.
        Assert.Equal("-1  ", Info(View(target)));
        Assert.Equal(5, host.Gateway.Ads.ViewsToday(target, "E"));
        // A new day starts a new count.
        now = now.AddDays(1);
        Assert.Equal("1 60 4", Info(View(target)));
    }

    [Fact]
    public void A_seeded_day_s_views_hold_the_limit_and_the_untargeted_and_unknown_are_refused()
    {
        // Three seeded views already fill the limit of type R, so the first real one is refused.
        host.Seed("{\"accounts\":[{\"gsn\":" + target + ",\"ad_views\":[{\"kind\":\"R\",\"count\":3}]}]}");
        Assert.Equal("-1  ", Info(View(target, "R", "XVKR_I_REFILL")));
        // The refusals differ: -3 for an account that is no target, 0 for an unknown type or for a
        // unit that belongs to the other type.
        Assert.Equal("-3  ", Info(View(other)));
        Assert.Equal("0  ", Info(View(target, "X")));
        Assert.Equal("0  ", Info(View(target, "E", "XVKR_I_REFILL")));
        Assert.Equal(0, host.Gateway.Ads.ViewsToday(target, "E"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"interstitial_type\":\"E\"}")]
    [InlineData("{\"interstitial_type\":1,\"advertise_unit_id\":\"XVKR_I_OUT\"}")]
    public void A_malformed_view_request_answers_minus_one_and_counts_nothing(string body)
    {
        // A body that cannot be read fails in the answer's own result, whereas the refusals of a
        // readable view stand inside user_interstitial_info.
        Assert.Equal(-1, (int)Ask(target, "interstital/view", body)["result"]!);
        Assert.Equal(0, host.Gateway.Ads.ViewsToday(target, "E"));
    }

    [Fact]
    public void The_free_charge_info_lists_the_configured_filters()
    {
        var info = Ask(target, "ad/brevanta_info", "{}");
        Assert.Equal((1, "RES_BREVANTA_INFO"), ((int)info["result"]!, (string)info["key"]!));
        Assert.Equal(["CPI", "CPS"], info["value"]!["filter_offerwall"]!.AsArray().Select(f => (string)f!));
    }

    /// <summary>
    /// Every call uses the callback id cb-1 unless told otherwise, which makes a second accepted
    /// call a repeat.
    /// </summary>
    private HttpStatusCode Reward(string key, string user, string id = "cb-1")
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, host.Content!.BaseUrl + AdRewardCallback.Path)
        {
            Content = new StringContent("{\"callback_id\":\"" + id + "\",\"user_id\":\"" + user + "\",\"unit_id\":\"XVKR_V_GB\",\"tag\":\"AL\"}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(AdRewardCallback.KeyHeader, key);
        return http.Send(request).StatusCode;
    }

    [Fact]
    public void A_reward_callback_is_stored_once_and_only_with_the_key_for_an_account()
    {
        // The account is valid in these two calls, so the key alone causes the refusal; the next
        // two have the right key and a user that is unknown or not a number.
        Assert.Equal(HttpStatusCode.Forbidden, Reward("wrong", target.ToString()));
        Assert.Equal(HttpStatusCode.Forbidden, Reward("", target.ToString()));
        Assert.Equal(HttpStatusCode.BadRequest, Reward(Key, "999999999"));
        Assert.Equal(HttpStatusCode.BadRequest, Reward(Key, "x"));
        Assert.Empty(host.Gateway.Ads.Rewards(target));
        // The same callback id was refused four times above and is still accepted here, so a
        // refusal does not use it up. Only the stored one makes the next call a conflict.
        Assert.Equal(HttpStatusCode.OK, Reward(Key, target.ToString()));
        Assert.Equal(HttpStatusCode.Conflict, Reward(Key, target.ToString()));
        Assert.Equal(["XVKR_V_GB"], host.Gateway.Ads.Rewards(target));
    }
}
