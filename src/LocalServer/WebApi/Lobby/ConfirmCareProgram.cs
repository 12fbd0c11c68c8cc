using Matgo.LocalServer.Accounts.Lobby;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// "user/confirm_care_program" {}: the player confirmed today's care notice; stored once, so that the
/// next login carries it as confirmed. Answers the notice as it stands ("confirm_yn" N without one).
/// </summary>
public sealed class ConfirmCareProgram(CareProgram care) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var record = care.Confirm(connection, request.Gsn);
        return Encoding.UTF8.GetBytes(new JsonObject
        {
            ["result"] = 1, ["key"] = "RES_CONFIRM_CARE_PROGRAM",
            ["value"] = new JsonObject
            {
                ["ucp_lv"] = record?.Level ?? 0, ["confirm_yn"] = record?.Confirmed == true ? "Y" : "N",
            },
        }.ToJsonString());
    }
}
