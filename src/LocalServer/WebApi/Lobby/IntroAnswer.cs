using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// "intro": the configured answer, with "class_compensation_info"."cur_money" read from the session's
/// account and "interstital_target_info" (whether the account sees interstitials, the configured units).
/// </summary>
/// With the portal's cash pages, "quiln_cash_url"."pay_url" is the account's own top-up page.
public sealed class IntroAnswer(LobbyStore store, WebApiFixtures fixtures, Ads.AdsStore? ads = null, Portal.QuilnCash.QuilnCashPages? cashPages = null) : IWebApiRead
{
    // Every player's answer is the fixture's with one number in it: the text around that number is
    // made once per fixture, so an answer costs the account's read and a copy.
    private const long Mark = 7_392_815_046_612_903_127;
    private const string PayUrlMark = "@@quiln-pay-url@@";
    private const string StampEndMark = "@@stamp-end-date@@", StampCompleteMark = "@@stamp-complete@@";
    private const string SosMark = "@@social-sos-res-info@@";
    private sealed record Template(byte[]? Fixture, byte[] Before, byte[] After);
    private volatile Template? template, targetedTemplate;

    /// <summary>The mascot mail's sets: "stamp_end_date" and "user_stamp_complete_info" come from them; none keeps the fixture's.</summary>
    public User.Stamps.StampStore? Stamps { get; init; }

    /// <summary>The help requests: "social_sos_res_info" counts the answers the account has not heard of; none keeps the fixture's.</summary>
    public Friends.SosRequests? Sos { get; init; }

    public byte[] Handle(WebApiRequest request)
    {
        var fixture = fixtures.Answer("intro");
        var targeted = ads?.IsTarget(request.Gsn) ?? false;
        var t = targeted ? targetedTemplate : template;
        if (t == null || !ReferenceEquals(t.Fixture, fixture))
        {
            t = Build(fixture, targeted);
            if (targeted) targetedTemplate = t;
            else template = t;
        }
        Span<byte> digits = stackalloc byte[20];
        store.Load(request.Gsn).Money.TryFormat(digits, out var n, provider: CultureInfo.InvariantCulture);
        var answer = new byte[t.Before.Length + n + t.After.Length];
        t.Before.CopyTo(answer, 0);
        digits[..n].CopyTo(answer.AsSpan(t.Before.Length));
        t.After.CopyTo(answer, t.Before.Length + n);
        if (cashPages != null || Stamps != null || Sos != null) answer = WithMarks(answer, request.Gsn);
        return Inventory.LobbyNotices.TakeClassCompensation(store, request.Gsn) is { } pending ? WithClassCompensation(answer, pending) : answer;
    }

    // Class money paid while the player was away, carried by this one answer.
    private static byte[] WithClassCompensation(byte[] answer, (long Receive, long Gift) pending)
    {
        var root = JsonNode.Parse(answer)!.AsObject();
        var klass = root["value"]!["class_compensation_info"]!.AsObject();
        klass["receive_money"] = pending.Receive;
        klass["gift_money"] = pending.Gift;
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    // The cash address and the mail's marks, filled in one pass over the answer's text.
    private byte[] WithMarks(byte[] answer, long gsn)
    {
        var text = Encoding.UTF8.GetString(answer);
        // The address is made of letters, digits and URL marks only, so it stands in the JSON as it is.
        if (cashPages != null) text = text.Replace(PayUrlMark, cashPages.ChargeUrl(gsn), StringComparison.Ordinal);
        if (Stamps != null) text = WithStamps(text, gsn);
        if (Sos != null)
        {
            var (received, sent) = Sos.TakeAnswers(gsn);
            text = text.Replace($"\"{SosMark}\"", new JsonObject { ["receive_cnt"] = received, ["send_cnt"] = sent }.ToJsonString(), StringComparison.Ordinal);
        }
        return Encoding.UTF8.GetBytes(text);
    }

    private string WithStamps(string text, long gsn)
    {
        var ends = new JsonObject();
        var tables = Stamps!.Tables(Stamps.Now);
        foreach (var kind in Enum.GetValues<User.Stamps.StampTableKind>())
            ends[kind.ToString().ToLowerInvariant()] = tables[(int)kind] is { } t
                ? new JsonObject { ["set_id"] = t.Set, ["end_date"] = t.EndDate.ToString(CultureInfo.InvariantCulture) }
                : new JsonObject { ["set_id"] = -1, ["end_date"] = "" };
        var complete = store.Read(c => Stamps.HasCompleteUnsent(c, gsn, tables));
        return text
            .Replace($"\"{StampEndMark}\"", ends.ToJsonString(), StringComparison.Ordinal)
            .Replace($"\"{StampCompleteMark}\"", complete ? "true" : "false", StringComparison.Ordinal);
    }

    private Template Build(byte[]? fixture, bool targeted)
    {
        var root = fixture == null ? null : JsonNode.Parse(fixture) as JsonObject;
        root ??= new JsonObject { ["result"] = 1, ["value"] = new JsonObject() };
        if (root["value"] is not JsonObject value) root["value"] = value = new JsonObject();
        if (value["class_compensation_info"] is not JsonObject klass)
            value["class_compensation_info"] = klass = new JsonObject { ["receive_money"] = 0, ["gift_money"] = 0 };
        klass["cur_money"] = Mark;
        if (cashPages != null)
        {
            if (value["quiln_cash_url"] is not JsonObject cash) value["quiln_cash_url"] = cash = new JsonObject();
            cash["pay_url"] = PayUrlMark;
        }
        if (Stamps != null)
        {
            value["stamp_end_date"] = StampEndMark;
            value["user_stamp_complete_info"] = StampCompleteMark;
        }
        if (Sos != null) value["social_sos_res_info"] = SosMark;
        if (ads != null)
            value["interstital_target_info"] = new JsonObject
            {
                ["is_interstitial_user"] = targeted,
                ["xvkr_interstitial_info"] = new JsonArray(ads.Units.Select(u => (JsonNode?)new JsonObject
                {
                    ["interstitial_type"] = u.Type, ["advertise_unit"] = u.Unit,
                }).ToArray()),
            };
        var text = root.ToJsonString();
        var mark = Mark.ToString(CultureInfo.InvariantCulture);
        var at = text.IndexOf(mark, StringComparison.Ordinal);
        return new Template(fixture, Encoding.UTF8.GetBytes(text[..at]), Encoding.UTF8.GetBytes(text[(at + mark.Length)..]));
    }
}
