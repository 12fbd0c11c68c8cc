using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Portal.Profiles;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>
/// "user/my_info": the session's own page: its member code ("member_codes", 0 for a guest), the
/// introduction, the frame, the self-care standing and the play records of the three game types
/// (only Matgo, "3", is played here; the others are empty records).
/// </summary>
public sealed class MyInfo(LobbyStore lobby) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var gsn = request.Gsn;
        var (code, introduce, matgo) = lobby.Read(c => (MemberCode(c, gsn), MemberIntroductions.Get(c, gsn), PlayRecords.Matgo(c, gsn, lobby.Now)));
        var value = new JsonObject
        {
            ["recommend_code_info"] = new JsonObject { ["code"] = code },
            ["recommend_code_reward_info"] = new JsonObject
            {
                ["own_recommend_code_info"] = new JsonObject { ["reward_disp"] = "" },
                ["input_recommend_code_info"] = new JsonObject { ["reward_disp"] = "" },
            },
            ["introduce_info"] = new JsonObject { ["introduce"] = introduce },
            ["play_info_list"] = new JsonObject { ["1"] = Empty(), ["3"] = matgo, ["4"] = Empty() },
            ["block_by_delta_money_pop_info"] = SelfCareAnswer.MoneyBlock(lobby, gsn),
            ["user_frame_info"] = lobby.Read(c => ProfileFrameStore.Info(c, gsn)),
        };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["key"] = "RES_MY_INFO", ["value"] = value }.ToJsonString());
    }

    private static long MemberCode(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT code FROM member_codes WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        try
        {
            return cmd.ExecuteScalar() is long code ? code : 0;
        }
        catch (SqliteException)
        {
            // A database the friend tables were never made on has no codes.
            return 0;
        }
    }

    private static JsonObject Empty() => new()
    {
        ["today_win"] = 0, ["today_lose"] = 0, ["today_max_win_money"] = 0, ["today_max_win_point"] = 0, ["today_max_consec_win"] = 0,
        ["total_win"] = 0, ["total_lose"] = 0, ["max_win_money"] = 0, ["max_win_point"] = 0, ["max_consec_win"] = 0,
    };
}
