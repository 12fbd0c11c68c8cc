using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>The marble world's answers: {"result", "value"}, and the amounts they carry.</summary>
internal static class MiniGameAnswers
{
    public static byte[] Answer(JsonObject value, int result = 1) =>
        Encoding.UTF8.GetBytes(new JsonObject { ["result"] = result, ["value"] = value }.ToJsonString());

    /// <summary>The whole "asset_info" and the portal cash, as stored.</summary>
    public static JsonObject WithAssets(JsonObject value, LobbyAccount a, DateTime now)
    {
        value["asset_info"] = SimpleAssetInfo.AssetInfo(a, now);
        value["quiln_cash_info"] = SimpleAssetInfo.QuilnCashInfo(a);
        return value;
    }

    /// <summary>The "mini_game_srl" of a body; a body that is not an object or carries none is malformed.</summary>
    public static int Serial(WebApiRequest request, string path)
    {
        using var doc = Inventory.InventoryAnswers.Body(request, path);
        var serial = Inventory.InventoryAnswers.Long(doc.RootElement, "mini_game_srl") ?? throw new FormatException(path + " without \"mini_game_srl\"");
        return serial is >= 0 and <= int.MaxValue ? (int)serial : throw new FormatException(path + ": \"mini_game_srl\" out of range");
    }
}
