using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Storage;

namespace Matgo.LocalServer.WebApi.GoldCar;

/// <summary>
/// "shop/golden_shop": the current season with its goods, the account's stars, entries per goods and past entries;
/// "result" 2 outside every season. Goods whose period has ended are drawn first, once, on the writer.
/// </summary>
public sealed class GoldenShop(GoldCarStore store) : IWebApiFirstWrite
{
    public const string Key = "RES_GOLDEN_SHOP_INFO";
    public const int SeasonOver = 2;

    public Task? WriteFirst(WebApiRequest request)
    {
        var now = store.Now;
        if (store.Read(c => store.Undrawn(c, now)).Count == 0) return null;
        return store.Lobby.Money.Writer.Run(c =>
        {
            foreach (var goods in store.Undrawn(c, now)) GoldCarStore.Draw(c, goods, now);
            return 0;
        });
    }

    public byte[] Handle(WebApiRequest request)
    {
        var now = store.Now;
        if (store.Rule.SeasonAt(now) is not { } season) return Answer(SeasonOver, Key, null);
        var stars = store.Lobby.Load(request.Gsn).StarCnt;
        return Answer(1, Key, store.Read(c => store.Blocks(c, season, request.Gsn, stars, now)));
    }

    public static byte[] Answer(int result, string key, JsonObject? value)
    {
        var o = new JsonObject { ["result"] = result, ["key"] = key };
        if (value != null) o["value"] = value;
        return Encoding.UTF8.GetBytes(o.ToJsonString());
    }
}
