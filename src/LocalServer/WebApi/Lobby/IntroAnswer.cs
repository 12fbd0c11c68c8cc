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
public sealed class IntroAnswer(LobbyStore store, WebApiFixtures fixtures, Ads.AdsStore? ads = null, Portal.QuilnCash.QuilnCashPages? cashPages = null) : IWebApiKeptRead
{
    // Every player's answer is the fixture's with a few values in it: the text between them is made
    // once per fixture, so an answer costs the account's reads and the copies, never a pass over its text.
    private const long Mark = 7_392_815_046_612_903_127;
    private const string PayUrlMark = "@@quiln-pay-url@@";
    private const string StampEndMark = "@@stamp-end-date@@", StampCompleteMark = "@@stamp-complete@@";
    private const string RecommendMark = "@@recommend-popup@@", SosMark = "@@social-sos-res-info@@", CareMark = "@@user-care-program-info@@";
    private static readonly byte[] True = "true"u8.ToArray(), False = "false"u8.ToArray();
    private enum Slot { Money, PayUrl, StampEnd, StampComplete, Recommend, Sos, Care }
    private sealed record Template(byte[]? Fixture, byte[][] Parts, Slot[] Slots, int Length);
    private volatile Template? template, targetedTemplate;

    /// <summary>The mascot mail's sets: "stamp_end_date" and "user_stamp_complete_info" come from them; none keeps the fixture's.</summary>
    public User.Stamps.StampStore? Stamps { get; init; }

    /// <summary>The recommender offers: "recommend_user_info"."recommend_popup_yn" comes from them; none keeps the fixture's.</summary>
    public Friends.RecommendLinks? Recommend { get; init; }

    /// <summary>The help requests: "social_sos_res_info" counts the answers the account has not been told of; none keeps the fixture's.</summary>
    public Friends.SosRequests? Sos { get; init; }

    /// <summary>The care notices: "user_care_program_info" is the account's notice of the day, null without one; none keeps the fixture's.</summary>
    public CareProgram? Care { get; init; }

    /// <summary>The store code ("store_type") each account's client named at its last intro.</summary>
    public Clients.ClientCodes StoreCodes { get; } = new();

    public byte[] Handle(WebApiRequest request)
    {
        StoreCodes.Saw(request.Gsn, StoreTypeOf(request.Body));
        var fixture = fixtures.Answer("intro");
        var tables = Stamps?.Tables(Stamps.Now);
        var account = Facts(request.Gsn, tables);
        var t = account.Targeted ? targetedTemplate : template;
        if (t == null || !ReferenceEquals(t.Fixture, fixture))
        {
            t = Build(fixture, account.Targeted);
            if (account.Targeted) targetedTemplate = t;
            else template = t;
        }
        var bytes = Compose(t, request.Gsn, account, tables);
        return account.ClassPending && Inventory.LobbyNotices.TakeClassCompensation(store, request.Gsn) is { } pending
            ? WithClassCompensation(bytes, pending) : bytes;
    }

    /// <summary>The answer when the account's facts are kept and nothing waits to be taken (help answers, class money) from the database.</summary>
    public bool TryAnswerKept(WebApiRequest request, out byte[] answer)
    {
        answer = [];
        var tables = Stamps?.Tables(Stamps.Now);
        if (!store.IntroFacts.TryGet(request.Gsn, out var account, out _) || account.StampSets != SetsOf(tables) || account.Day != store.Today
            || account.SosUntold || account.ClassPending) return false;
        var t = account.Targeted ? targetedTemplate : template;
        if (t == null || !ReferenceEquals(t.Fixture, fixtures.Answer("intro"))) return false;
        StoreCodes.Saw(request.Gsn, StoreTypeOf(request.Body));
        answer = Compose(t, request.Gsn, account, tables);
        return true;
    }

    private byte[] Compose(Template t, long gsn, IntroFacts account, IReadOnlyList<User.Stamps.StampTableNow?>? tables)
    {
        var answer = new ArrayBufferWriter<byte>(t.Length + 256);
        for (int i = 0; i < t.Parts.Length; i++)
        {
            answer.Write(t.Parts[i]);
            if (i < t.Slots.Length) WriteSlot(answer, t.Slots[i], gsn, account, tables);
        }
        return answer.WrittenSpan.ToArray();
    }

    private static string? StoreTypeOf(ReadOnlyMemory<byte> body)
    {
        // Most logins name no store: without the name (or an escape that could spell it) there is nothing to parse.
        if (body.Span.IndexOf("store_type"u8) < 0 && body.Span.IndexOf((byte)'\\') < 0) return null;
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

    // Read once per account and kept until a write of it is committed (or the current stamp sets change).
    private IntroFacts Facts(long gsn, IReadOnlyList<User.Stamps.StampTableNow?>? tables)
    {
        var sets = SetsOf(tables);
        var today = store.Today;
        if (store.IntroFacts.TryGet(gsn, out var kept, out var stamp) && kept.StampSets == sets && kept.Day == today) return kept;
        var money = store.Load(gsn).Money;
        var targeted = ads?.IsTarget(gsn) ?? false;
        var facts = store.Read(c => new IntroFacts(money, targeted, sets,
            tables != null && Stamps!.HasCompleteUnsent(c, gsn, tables),
            Recommend != null && Friends.RecommendLinks.StateOf(c, gsn) == Friends.RecommendState.Offered,
            Sos != null && Friends.SosRequests.HasUntold(c, gsn),
            Inventory.LobbyNotices.HasClassCompensation(c, gsn), today, Care?.Today(c, gsn)));
        store.IntroFacts.Keep(gsn, facts, stamp);
        return facts;
    }

    private static (int, int, int) SetsOf(IReadOnlyList<User.Stamps.StampTableNow?>? tables) =>
        tables == null ? (-1, -1, -1) : (SetOf(tables, 0), SetOf(tables, 1), SetOf(tables, 2));

    private static int SetOf(IReadOnlyList<User.Stamps.StampTableNow?> tables, int kind) => tables.Count > kind ? tables[kind]?.Set ?? -1 : -1;

    private void WriteSlot(ArrayBufferWriter<byte> answer, Slot slot, long gsn, IntroFacts account, IReadOnlyList<User.Stamps.StampTableNow?>? tables)
    {
        switch (slot)
        {
            case Slot.Money:
                account.Money.TryFormat(answer.GetSpan(20), out var n, provider: CultureInfo.InvariantCulture);
                answer.Advance(n);
                break;
            case Slot.PayUrl:
                // The address is made of letters, digits and URL marks only, so it stands in the JSON as it is.
                answer.Write(cashPages!.ChargeUrlBytes(gsn));
                break;
            case Slot.StampEnd:
                WriteStampEnds(answer, tables!);
                break;
            case Slot.StampComplete:
                answer.Write(account.StampComplete ? True : False);
                break;
            case Slot.Recommend:
                answer.Write(account.RecommendOffered ? "Y"u8 : "N"u8);
                break;
            case Slot.Sos:
                // Answers to tell are rare; only then is the account's told mark written.
                if (!account.SosUntold)
                {
                    answer.Write(NoSosAnswers);
                    break;
                }
                var (received, sent) = Sos!.TakeAnswers(gsn);
                answer.Write(Encoding.UTF8.GetBytes(new JsonObject { ["receive_cnt"] = received, ["send_cnt"] = sent }.ToJsonString()));
                break;
            case Slot.Care:
                WriteCare(answer, account.Care);
                break;
        }
    }

    private static void WriteCare(ArrayBufferWriter<byte> answer, CareRecord? care)
    {
        if (care == null)
        {
            answer.Write("null"u8);
            return;
        }
        using var w = new Utf8JsonWriter(answer);
        w.WriteStartObject();
        w.WriteNumber("ucp_lv", care.Level);
        w.WriteNumber("amt_total", care.AmountTotal);
        w.WriteNumber("play_time", care.PlayHours);
        w.WriteString("confirm_yn", care.Confirmed ? "Y" : "N");
        w.WriteEndObject();
    }

    private static readonly byte[] NoSosAnswers = """{"receive_cnt":0,"send_cnt":0}"""u8.ToArray();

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
        if (Care != null) value["user_care_program_info"] = CareMark;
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
            ($"\"{SosMark}\"", Slot.Sos), ($"\"{CareMark}\"", Slot.Care),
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
