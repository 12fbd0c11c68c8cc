using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// "intro": the configured answer, with "class_compensation_info"."cur_money" read from the session's
/// account and "interstital_target_info" (whether the account sees interstitials, the configured units).
/// </summary>
/// With the portal's cash pages, "quiln_cash_url"."pay_url" is the account's own top-up page.
public sealed class IntroAnswer(LobbyStore store, WebApiFixtures fixtures, Ads.AdsStore? ads = null, Portal.QuilnCash.QuilnCashPages? cashPages = null) : IWebApiRead
{
    // Every player's answer is the fixture's with a few values in it: the text between them is made
    // once per fixture, so an answer costs the account's reads and the copies, never a pass over its text.
    private const long Mark = 7_392_815_046_612_903_127;
    private const string PayUrlMark = "@@quiln-pay-url@@";
    private const string StampEndMark = "@@stamp-end-date@@", StampCompleteMark = "@@stamp-complete@@";
    private const string RecommendMark = "@@recommend-popup@@", SosMark = "@@social-sos-res-info@@";
    private static readonly byte[] True = "true"u8.ToArray(), False = "false"u8.ToArray();
    private enum Slot { Money, PayUrl, StampEnd, StampComplete, Recommend, Sos }
    private sealed record Template(byte[]? Fixture, byte[][] Parts, Slot[] Slots, int Length);
    private volatile Template? template, targetedTemplate;

    /// <summary>The mascot mail's sets: "stamp_end_date" and "user_stamp_complete_info" come from them; none keeps the fixture's.</summary>
    public User.Stamps.StampStore? Stamps { get; init; }

    /// <summary>The recommender offers: "recommend_user_info"."recommend_popup_yn" comes from them; none keeps the fixture's.</summary>
    public Friends.RecommendLinks? Recommend { get; init; }

    /// <summary>The help requests: "social_sos_res_info" counts the answers the account has not been told of; none keeps the fixture's.</summary>
    public Friends.SosRequests? Sos { get; init; }

    /// <summary>The store code ("store_type") each account's client named at its last intro.</summary>
    public Clients.ClientCodes StoreCodes { get; } = new();

    public byte[] Handle(WebApiRequest request)
    {
        StoreCodes.Saw(request.Gsn, StoreTypeOf(request.Body));
        var fixture = fixtures.Answer("intro");
        var targeted = ads?.IsTarget(request.Gsn) ?? false;
        var t = targeted ? targetedTemplate : template;
        if (t == null || !ReferenceEquals(t.Fixture, fixture))
        {
            t = Build(fixture, targeted);
            if (targeted) targetedTemplate = t;
            else template = t;
        }
        var answer = new ArrayBufferWriter<byte>(t.Length + 256);
        var account = Read(request.Gsn);
        for (int i = 0; i < t.Parts.Length; i++)
        {
            answer.Write(t.Parts[i]);
            if (i < t.Slots.Length) WriteSlot(answer, t.Slots[i], request.Gsn, account);
        }
        var bytes = answer.WrittenSpan.ToArray();
        return Inventory.LobbyNotices.TakeClassCompensation(store, request.Gsn) is { } pending ? WithClassCompensation(bytes, pending) : bytes;
    }

    private static string? StoreTypeOf(ReadOnlyMemory<byte> body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("store_type", out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // What the answer says of the account beyond its money, read on one connection: every login asks it.
    private sealed record AccountFacts(IReadOnlyList<User.Stamps.StampTableNow?>? Tables, bool StampComplete, bool RecommendOffered, bool SosUntold);

    private AccountFacts Read(long gsn)
    {
        var tables = Stamps?.Tables(Stamps.Now);
        if (Stamps == null && Recommend == null && Sos == null) return new AccountFacts(null, false, false, false);
        return store.Read(c => new AccountFacts(tables,
            tables != null && Stamps!.HasCompleteUnsent(c, gsn, tables),
            Recommend != null && Friends.RecommendLinks.StateOf(c, gsn) == Friends.RecommendState.Offered,
            Sos != null && Friends.SosRequests.HasUntold(store, c, gsn)));
    }

    private void WriteSlot(ArrayBufferWriter<byte> answer, Slot slot, long gsn, AccountFacts account)
    {
        switch (slot)
        {
            case Slot.Money:
                store.Load(gsn).Money.TryFormat(answer.GetSpan(20), out var n, provider: CultureInfo.InvariantCulture);
                answer.Advance(n);
                break;
            case Slot.PayUrl:
                // The address is made of letters, digits and URL marks only, so it stands in the JSON as it is.
                answer.Write(Encoding.UTF8.GetBytes(cashPages!.ChargeUrl(gsn)));
                break;
            case Slot.StampEnd:
                WriteStampEnds(answer, account.Tables!);
                break;
            case Slot.StampComplete:
                answer.Write(account.StampComplete ? True : False);
                break;
            case Slot.Recommend:
                answer.Write(account.RecommendOffered ? "Y"u8 : "N"u8);
                break;
            case Slot.Sos:
                // Answers to tell are rare; only then is the account's told mark written.
                var (received, sent) = account.SosUntold ? Sos!.TakeAnswers(gsn) : (0, 0);
                answer.Write(Encoding.UTF8.GetBytes(new JsonObject { ["receive_cnt"] = received, ["send_cnt"] = sent }.ToJsonString()));
                break;
        }
    }

    private static void WriteStampEnds(ArrayBufferWriter<byte> answer, IReadOnlyList<User.Stamps.StampTableNow?> tables)
    {
        using var w = new Utf8JsonWriter(answer);
        w.WriteStartObject();
        foreach (var kind in Enum.GetValues<User.Stamps.StampTableKind>())
        {
            w.WriteStartObject(kind.ToString().ToLowerInvariant());
            var table = tables[(int)kind];
            w.WriteNumber("set_id", table?.Set ?? -1);
            w.WriteString("end_date", table?.EndDate.ToString(CultureInfo.InvariantCulture) ?? "");
            w.WriteEndObject();
        }
        w.WriteEndObject();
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
        if (Recommend != null) value["recommend_user_info"] = new JsonObject { ["recommend_popup_yn"] = RecommendMark };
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
        return Split(fixture, root.ToJsonString());
    }

    // The answer's text cut at each value's place; a mark that stands for a whole JSON value is cut with its quotes.
    private static Template Split(byte[]? fixture, string text)
    {
        var marks = new (string Text, Slot Slot)[]
        {
            (Mark.ToString(CultureInfo.InvariantCulture), Slot.Money), (PayUrlMark, Slot.PayUrl),
            ($"\"{StampEndMark}\"", Slot.StampEnd), ($"\"{StampCompleteMark}\"", Slot.StampComplete), (RecommendMark, Slot.Recommend),
            ($"\"{SosMark}\"", Slot.Sos),
        };
        var places = marks.Select(m => (At: text.IndexOf(m.Text, StringComparison.Ordinal), m.Text.Length, m.Slot))
            .Where(p => p.At >= 0).OrderBy(p => p.At).ToList();
        var parts = new List<byte[]>();
        int from = 0;
        foreach (var (at, length, _) in places)
        {
            parts.Add(Encoding.UTF8.GetBytes(text[from..at]));
            from = at + length;
        }
        parts.Add(Encoding.UTF8.GetBytes(text[from..]));
        return new Template(fixture, parts.ToArray(), places.Select(p => p.Slot).ToArray(), parts.Sum(p => p.Length));
    }
}
