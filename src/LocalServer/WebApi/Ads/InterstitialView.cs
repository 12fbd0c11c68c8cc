/*
 * Two ad endpoints answer from one AdsStore and return their JSON as UTF-8 bytes. The interstitial
 * one is a write: it checks the body, passes the decision and the caller's connection to
 * store.View, then turns the returned view into the reply. The offer list is a read that takes its
 * filters from the store and ignores the request.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Ads;

/// <summary>
/// "interstital/view" {"interstitial_type", "advertise_unit_id"}: whether the account may see this
/// interstitial now, counted in the same transaction. A body without the two texts is malformed
/// (answered {"result":-1}, nothing counted).
/// </summary>
public sealed class InterstitialView(AdsStore store) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, Microsoft.Data.Sqlite.SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        var root = doc.RootElement;
        // The kind of the root is tested first because TryGetProperty throws
        // InvalidOperationException on anything but an object; a body such as [] reaches the
        // FormatException instead, before store.View runs.
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("interstitial_type", out var kind) || kind.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("advertise_unit_id", out var unit) || unit.ValueKind != JsonValueKind.String)
            throw new FormatException("interstital/view needs interstitial_type and advertise_unit_id");
        var view = store.View(connection, request.Gsn, kind.GetString()!, unit.GetString()!);
        var info = new JsonObject { ["result"] = view.Result };
        // Other results go out without a time or count. The outer "result" below stays 1 even when
        // this one is -2.
        if (view.Result is 1 or -2)
        {
            info["valid_time"] = view.ValidTime;
            info["remain_cnt"] = view.RemainCount;
        }
        var answer = new JsonObject { ["result"] = 1, ["key"] = "RES_INTERSTITIAL", ["value"] = new JsonObject { ["user_interstitial_info"] = info } };
        return Encoding.UTF8.GetBytes(answer.ToJsonString());
    }
}

/// <summary>"ad/brevanta_info": the offer kinds the free-charge station lists.</summary>
public sealed class BrevantaInfo(AdsStore store) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var filters = new JsonArray(store.OfferwallFilters.Select(f => (JsonNode?)JsonValue.Create(f)).ToArray());
        var answer = new JsonObject { ["result"] = 1, ["key"] = "RES_BREVANTA_INFO", ["value"] = new JsonObject { ["filter_offerwall"] = filters } };
        return Encoding.UTF8.GetBytes(answer.ToJsonString());
    }
}
