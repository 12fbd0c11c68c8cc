using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Matgo.LocalServer.WebApi.Ads;

/// <summary>
/// The ad network's server callback of a granted reward (POST /ads/reward on the content site):
/// {"callback_id", "user_id", "unit_id", "tag"} with the media's key in "X-Reward-Key". A wrong key, an
/// unknown account or a malformed body stores nothing; a replayed callback id stores nothing again.
/// The key is never logged.
/// </summary>
public sealed class AdRewardCallback(AdsStore store, Accounts.AccountStore accounts, Storage.DatabaseWriter writer, Func<string> key, Action<string>? log)
{
    public const string Path = "/ads/reward", KeyHeader = "X-Reward-Key";
    private const int MaxBody = 4096;

    /// <summary>Runs in the stored reward's own change (account, unit, when): what the reward grants is granted with it or not at all.</summary>
    public Action<Microsoft.Data.Sqlite.SqliteConnection, long, string, DateTime>? OnStored { get; init; }

    public async Task Handle(HttpContext context)
    {
        var expected = Encoding.UTF8.GetBytes(key());
        var given = Encoding.UTF8.GetBytes(context.Request.Headers[KeyHeader].ToString());
        if (expected.Length == 0 || !CryptographicOperations.FixedTimeEquals(expected, given))
        {
            await Http.HttpAnswer.Write(context, StatusCodes.Status403Forbidden, "text/plain", []);
            return;
        }
        var body = new byte[MaxBody];
        var read = 0;
        int n;
        while (read < MaxBody && (n = await context.Request.Body.ReadAsync(body.AsMemory(read))) > 0) read += n;
        string? id, unit, tag;
        long gsn;
        try
        {
            using var doc = JsonDocument.Parse(body.AsMemory(0, read));
            var root = doc.RootElement;
            id = root.GetProperty("callback_id").GetString();
            unit = root.GetProperty("unit_id").GetString();
            tag = root.GetProperty("tag").GetString();
            gsn = long.Parse(root.GetProperty("user_id").GetString() ?? "", System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
        {
            await Http.HttpAnswer.Write(context, StatusCodes.Status400BadRequest, "text/plain", []);
            return;
        }
        if (string.IsNullOrEmpty(id) || id.Length > 64 || string.IsNullOrEmpty(unit) || unit.Length > 64 || tag == null || tag.Length > 16 || !accounts.IsAccount(gsn) || accounts.IsWithdrawn(gsn))
        {
            await Http.HttpAnswer.Write(context, StatusCodes.Status400BadRequest, "text/plain", []);
            return;
        }
        var stored = await writer.Run(c =>
        {
            if (!store.Reward(c, id, gsn, unit, tag)) return false;
            OnStored?.Invoke(c, gsn, unit, store.Now);
            return true;
        });
        if (!stored) log?.Invoke("ads: a replayed reward callback was not stored again");
        await Http.HttpAnswer.Write(context, stored ? StatusCodes.Status200OK : StatusCodes.Status409Conflict, "text/plain", []);
    }
}
