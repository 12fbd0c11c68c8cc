using System.Text;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>
/// "user/update_profile" (no parameters): the session's account takes its next frame as the current
/// one, "update_frame" "result_code" 1; without a next frame nothing changes and the code is 0.
/// </summary>
public sealed class UpdateProfile(ProfileFrameStore frames) : IWebApiWrite
{
    public ProfileFrameStore Frames => frames;

    public byte[] Write(WebApiRequest request, Microsoft.Data.Sqlite.SqliteConnection connection)
    {
        var moved = ProfileFrameStore.MoveNextToCurrent(connection, null, request.Gsn);
        var value = new JsonObject { ["update_frame"] = new JsonObject { ["result_code"] = moved ? 1 : 0 } };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["key"] = "RES_UPDATE_PROFILE", ["value"] = value }.ToJsonString());
    }
}
