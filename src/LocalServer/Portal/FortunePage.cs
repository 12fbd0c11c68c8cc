using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Http;
using Microsoft.AspNetCore.Http;

namespace Matgo.LocalServer.Portal;

/// <summary>
/// The fortune page of the game's static web host, as the game's page window draws it: the day's fortune of the
/// account the address names and two buttons, one closing with the score as the page's message to the game. The
/// score follows from the account and the day alone (one a day, the same on every visit), so the page stores
/// nothing and tells nothing of the account.
/// </summary>
public static class FortunePage
{
    public static readonly string[] Paths = ["/static/matgo/fortune", "/static-rdy/matgo/fortune", "/static-review/matgo/fortune"];
    public const string Heading = "오늘의 운세", ShareLabel = "친구에게 자랑하기", CloseLabel = "닫기", CloseText = "close";

    private static readonly (int From, string Line)[] Lines =
    [
        (90, "하는 일마다 술술 풀리는 최고의 하루입니다."),
        (70, "작은 행운이 연달아 찾아오는 날입니다."),
        (40, "차분히 기다리면 좋은 패가 들어옵니다."),
        (1, "무리하지 말고 한 판 쉬어 가세요."),
    ];

    internal static void Map(LoopbackRoutes routes)
    {
        foreach (var path in Paths)
            routes.Map("GET", path, Serve);
    }

    /// <summary>The account's score of the day, 1 to 100.</summary>
    public static int Score(long gsn, DateOnly day)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("fortune:" + gsn.ToString(CultureInfo.InvariantCulture) + ":" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture)));
        return (int)(BitConverter.ToUInt32(digest, 0) % 100) + 1;
    }

    /// <summary>The page's description for the account named by "gsn", or null when it names none.</summary>
    public static JsonObject? Describe(string? gsnText, DateOnly day)
    {
        if (!long.TryParse(gsnText, NumberStyles.None, CultureInfo.InvariantCulture, out var gsn) || gsn <= 0) return null;
        var score = Score(gsn, day);
        return new JsonObject
        {
            ["heading"] = Heading,
            ["lines"] = new JsonArray("운세 점수 " + score.ToString(CultureInfo.InvariantCulture) + "점", Lines.First(l => score >= l.From).Line),
            ["buttons"] = new JsonArray(
                new JsonObject { ["label"] = ShareLabel, ["close"] = new JsonObject { ["score"] = score }.ToJsonString() },
                new JsonObject { ["label"] = CloseLabel, ["close"] = CloseText }),
        };
    }

    private static Task Serve(HttpContext context)
    {
        var page = Describe(context.Request.Query["gsn"].ToString(), DateOnly.FromDateTime(DateTime.Now));
        context.Response.Headers.CacheControl = "no-store";
        return page == null
            ? HttpAnswer.Write(context, StatusCodes.Status404NotFound, "text/plain", Encoding.UTF8.GetBytes("not found"))
            : HttpAnswer.Write(context, 200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(page.ToJsonString()));
    }
}
