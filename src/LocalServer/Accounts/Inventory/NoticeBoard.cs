using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Accounts.Inventory;

/// <summary>
/// The portal notices every account sees in its message box and the lobby counts, from data/notices.json
/// ([{"notice_no", "title", "content", "img_type", "img_url", "inner_link_yn", "link", "start_date"}]); a
/// file that does not read is logged and shows none.
/// </summary>
public sealed class NoticeBoard(IReadOnlyList<Notice> notices)
{
    public const string FileName = "notices.json";

    public IReadOnlyList<Notice> All { get; } = notices;

    public static NoticeBoard Load(string? dataDirectory, Action<string>? log)
    {
        var file = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        if (file == null || !File.Exists(file)) return new NoticeBoard([]);
        try
        {
            var list = JsonNode.Parse(Storage.DataFile.ReadText(file)) as JsonArray ?? throw new FormatException("not a JSON list");
            return new NoticeBoard(list.OfType<JsonObject>().Select(o => new Notice(
                o["notice_no"]?.GetValue<long>() ?? 0, Text(o, "title"), Text(o, "content"), o["img_type"]?.GetValue<long>() ?? 0, Text(o, "img_url"),
                Text(o, "inner_link_yn") == "Y", Text(o, "link"), Text(o, "start_date"))).Where(n => n.No > 0).ToList());
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            log?.Invoke($"{FileName} unreadable ({e.Message}); no notices");
            return new NoticeBoard([]);
        }
    }

    private static string Text(JsonObject o, string key) => o[key]?.GetValue<string>() ?? "";

    public JsonObject Entry(Notice n) => new()
    {
        ["notice_no"] = n.No, ["title"] = n.Title, ["content"] = n.Content, ["img_type"] = n.ImgType, ["img_url"] = n.ImgUrl,
        ["inner_link_yn"] = n.InnerLink ? "Y" : "N", ["link"] = n.Link, ["start_date"] = n.StartDate,
    };
}
