using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>"pigbank/view": the account's amounts, its portal cash and the bank with its rules ("pigbank_detail_info").</summary>
public sealed class PiggyBankView(InventoryStore store) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var account = store.Lobby.Load(request.Gsn);
        var value = InventoryAnswers.WithAssets(new JsonObject(), account);
        value["pigbank_detail_info"] = store.PiggyInfo(store.Piggy(request.Gsn), detail: true);
        return InventoryAnswers.Answer("RES_PIGBANK_VIEW", value);
    }
}
