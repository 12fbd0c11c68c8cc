/*
 * Builds the message page from three reads of the store: notices shared by all accounts, then the
 * session account's own messages and its item count. It is a plain read: listing a message leaves
 * its read mark alone, since "msg/read" goes to MessageMark.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>"msg/list" [RES_MSG_LIST]: the portal notices, the account's messages not deleted, and "own_item_count".</summary>
public sealed class MessageList(InventoryStore store) : IWebApiRead
{
    public const string Key = "RES_MSG_LIST";

    public byte[] Handle(WebApiRequest request)
    {
        var notices = new JsonArray();
        foreach (var n in store.Notices.All) notices.Add(store.Notices.Entry(n));
        var messages = new JsonArray();
        foreach (var m in store.Messages(request.Gsn))
            messages.Add(new JsonObject
            {
                ["message_srl"] = m.Serial, ["title"] = m.Title, ["content"] = m.Content, ["img_type"] = m.ImgType, ["img_url"] = "",
                ["inner_link_yn"] = m.InnerLink ? "Y" : "N", ["link"] = m.Link, ["read_yn"] = m.Read ? "Y" : "N", ["reg_date"] = m.At,
            });
        // The items are fetched only to be counted; unlike ItemList.Handle, this does not call
        // SeenItems.
        var value = new JsonObject
        {
            ["own_item_count"] = new JsonObject { ["cnt"] = store.Items(request.Gsn).Count },
            ["notice_info_list"] = notices,
            ["msg_info_list"] = messages,
        };
        return InventoryAnswers.Answer(Key, value);
    }
}
