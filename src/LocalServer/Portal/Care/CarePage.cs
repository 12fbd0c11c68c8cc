using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;

namespace Matgo.LocalServer.Portal.Care;

/// <summary>
/// The care page the top care level opens at login, as the game's page window draws it: a plain notice and
/// one button that confirms the day's notice (stored as "user/confirm_care_program" stores it) and closes
/// with the way on to the lobby. It opens only with the hash made for the account it names.
/// </summary>
public sealed class CarePage(CareProgram care, QuilnCash.QuilnCashPages pages, Storage.DatabaseWriter writer)
{
    public const string Path = "/ui/common/user/ucp";
    public const string Heading = "이용자 보호 안내", ConfirmLabel = "확인했습니다";
    public const string CloseText = "qjyqtl://onwebviewclose?reload=Channel";

    /// <summary>The page for the account "gsn" names, or null when the hash is not that account's.</summary>
    public JsonObject? Describe(string? gsnText, string? hash)
    {
        if (pages.PageAccount(gsnText, hash) is null) return null;
        return new JsonObject
        {
            ["heading"] = Heading,
            ["lines"] = new JsonArray("오늘의 게임 이용이 이용자 보호 기준에 이르렀습니다.", "잠시 쉬어 가며 건전하게 즐겨 주세요."),
            ["buttons"] = new JsonArray(new JsonObject
            {
                ["label"] = ConfirmLabel, ["post"] = Path, ["fields"] = new JsonObject { ["gsn"] = gsnText, ["hash"] = hash },
            }),
        };
    }

    /// <summary>The page's button: stores the confirmation once and answers the closing text; null when the hash is not the account's.</summary>
    public string? Take(JsonObject body)
    {
        var gsnText = body["gsn"] is JsonValue g && g.TryGetValue<string>(out var gs) ? gs : null;
        var hash = body["hash"] is JsonValue h && h.TryGetValue<string>(out var hs) ? hs : null;
        if (pages.PageAccount(gsnText, hash) is not { } gsn) return null;
        writer.Run(c => care.ConfirmOnPage(c, gsn)).GetAwaiter().GetResult();
        return CloseText;
    }
}
