/*
 * Reads the account's rows of "stamp_album" through the lobby store and turns them into a JSON
 * list, empty when nothing was sent.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.User.Stamps;

/// <summary>"stamp/album": every stamp the account sent, with its table's letter ("W", "M", "E").</summary>
public sealed class StampAlbum(StampStore stamps) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var album = stamps.Lobby.Read(c => StampStore.Album(c, request.Gsn));
        var list = new JsonArray();
        // StampUse stores a stamp's name as the invariant digits of its id, so parsing restores
        // the number; any other name would throw.
        foreach (var (key, s) in album)
            list.Add(new JsonObject { ["type"] = StampStore.Letter(s.Kind), ["stamp_id"] = long.Parse(key.Name, CultureInfo.InvariantCulture) });
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = new JsonObject { ["user_stamp_album"] = list } }.ToJsonString());
    }
}
