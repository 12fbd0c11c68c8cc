using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "msg/read" [RES_MSG_READ] and "msg/del" [RES_MSG_DEL] {"msrl"}: marks one of the session's own messages
/// read or deleted. A "gsn" in the body is ignored: another account's serial changes nothing and
/// answers "result_code" 0.
/// </summary>
public sealed class MessageMark(bool delete) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = InventoryAnswers.Body(request, delete ? "msg/del" : "msg/read");
        var serial = InventoryAnswers.Long(doc.RootElement, "msrl") ?? throw new FormatException("a message request without \"msrl\"");
        var sql = delete
            ? "UPDATE messages SET deleted = 1 WHERE serial = $s AND gsn = $g AND deleted = 0"
            : "UPDATE messages SET read = 1 WHERE serial = $s AND gsn = $g AND deleted = 0";
        var changed = Storage.Sql.Exec(connection, null, sql, ("$s", serial), ("$g", request.Gsn));
        var code = changed == 1 ? 1 : 0;
        return InventoryAnswers.Answer(delete ? "RES_MSG_DEL" : "RES_MSG_READ",
            new JsonObject { [delete ? "msg_del" : "msg_read"] = new JsonObject { ["result_code"] = code } });
    }
}
