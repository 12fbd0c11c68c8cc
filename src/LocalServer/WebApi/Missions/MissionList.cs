/*
 * Builds the day's mission list without writing: one load of the account's counts and collected
 * serials serves all entries, which are then wrapped in the keyed answer.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Missions;

/// <summary>"mission/list" [RES_MISSION_INFO]: the day's missions with the account's progress and what it collected.</summary>
public sealed class MissionList(LobbyMissionStore store) : IWebApiRead
{
    public const string Key = "RES_MISSION_INFO";

    public byte[] Handle(WebApiRequest request)
    {
        var (counts, collected) = store.Load(request.Gsn);
        var list = new JsonArray();
        // Entries keep the rule's order, and an uncompleted mission is listed too: 2 wins today
        // against a count of 3 give "user_cnt" 2 and "complete_yn" "N".
        foreach (var m in store.Rule.Missions) list.Add(LobbyMissionStore.Entry(m, counts, collected));
        var answer = new JsonObject { ["result"] = 1, ["key"] = Key, ["value"] = new JsonObject { ["mission_info_list"] = list } };
        return Encoding.UTF8.GetBytes(answer.ToJsonString());
    }
}
