using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>
/// "banner/family_game" {"package_list": "|a|b"}: the sibling games of events.json. A game the device
/// has installed is to play (2); another is to install for its reward (3) until the account took the
/// reward, then to install (1); the more-games entry (ssn 999) is 5.
/// </summary>
public sealed class FamilyGameList(EventsStore store) : IWebApiRead
{
    public const int Install = 1, Play = 2, InstallAndReward = 3, MoreGames = 5;

    public byte[] Handle(WebApiRequest request)
    {
        var installed = EventAnswers.Text(request, "package_list").Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        var list = new JsonArray();
        foreach (var g in store.FamilyGames)
        {
            var entry = (JsonObject)g.DeepClone();
            var ssn = g["ssn"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? v.GetValue<long>() : 0;
            var package = g["game_package_name"] is JsonValue p && p.GetValueKind() == JsonValueKind.String ? p.GetValue<string>() : "";
            entry["img"] = store.Picture(g["img"] is JsonValue i && i.GetValueKind() == JsonValueKind.String ? i.GetValue<string>() : "");
            entry["status"] = ssn == EventsStore.MoreGamesSsn ? MoreGames
                : installed.Contains(package) ? Play
                : store.Rewarded(request.Gsn, ssn) ? Install : InstallAndReward;
            entry["cur_lev"] = 0;
            entry.Remove("reward_money");
            list.Add(entry);
        }
        return EventAnswers.Answer(new JsonObject { ["family_game_info"] = list });
    }
}
