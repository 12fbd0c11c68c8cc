using System.Collections.Concurrent;
using System.Text.Json;

namespace Matgo.LocalServer.Gateway;

/// <summary>How the gateway answers one login: refused with a content code, or accepted with a content text.</summary>
public sealed record LoginVerdict(bool Accept, string Content);

/// <summary>
/// A scripted sequence of login answers for one account: duplicate logins, police notices, the
/// personal password and the SMS code with their limits, and generic content errors. Each script
/// keeps its own counters and is called under its own lock.
/// </summary>
public abstract class LoginScript
{
    private readonly object gate = new();

    /// <summary>The verdict for a login with the given "command" (none for a plain login); null lets the login go on as usual.</summary>
    public LoginVerdict? Decide(JsonElement? command, bool kick, long nowMs)
    {
        lock (gate) return DecideCore(command, kick, nowMs);
    }

    protected abstract LoginVerdict? DecideCore(JsonElement? command, bool kick, long nowMs);

    protected static LoginVerdict Refuse(int code, IDictionary<string, object>? more = null)
    {
        var content = new Dictionary<string, object> { ["error_code"] = code, ["error_desc"] = DescOf(code) };
        if (more != null) foreach (var (k, v) in more) content[k] = v;
        return new LoginVerdict(false, JsonSerializer.Serialize(content));
    }

    private static string DescOf(int code) => code switch
    {
        1 => "다른 기기에서 접속 중입니다.",
        5 => "개인암호를 입력해 주세요.",
        6 => "SMS 인증번호를 입력해 주세요.",
        7 => "개인암호가 일치하지 않습니다.",
        8 => "개인암호 입력 횟수를 초과했습니다.",
        9 => "인증번호 재전송에 실패했습니다.",
        10 => "인증번호를 다시 보냈습니다.",
        11 => "인증번호가 일치하지 않습니다.",
        12 => "인증번호 입력 횟수를 초과했습니다.",
        13 => "인증번호 입력 시간이 초과되었습니다.",
        16 => "같은 본인확인 정보로 접속 중입니다.",
        _ => "로그인할 수 없습니다.",
    };

    protected static string? CommandType(JsonElement? command) =>
        command is { ValueKind: JsonValueKind.Object } c && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;

    protected static string CommandPassword(JsonElement? command) =>
        command is { ValueKind: JsonValueKind.Object } c && c.TryGetProperty("password", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";

    /// <summary>Refuses the first <paramref name="refusals"/> logins as duplicates (forever with int.MaxValue), then lets them in.</summary>
    public static LoginScript Duplicate(int refusals, bool sameIdentity = false) => new DuplicateScript(refusals, sameIdentity ? 16 : 1);

    /// <summary>Accepts with a police caution of the given date.</summary>
    public static LoginScript PoliceCaution(string date, string desc = "운영정책 위반으로 주의 조치되었습니다.", string policeDesc = "주의 1회") =>
        new Fixed(new LoginVerdict(true, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["error_code"] = 4, ["error_desc"] = desc, ["police_desc"] = policeDesc, ["police_date"] = date,
        })));

    /// <summary>Refuses every login with a punishment of the given police code.</summary>
    public static LoginScript PolicePunished(string policeCode, string desc = "운영정책 위반으로 이용이 제한되었습니다.", string policeDesc = "이용제한 7일") =>
        new Fixed(Refuse(3, new Dictionary<string, object> { ["error_desc"] = desc, ["police_code"] = policeCode, ["police_desc"] = policeDesc }));

    /// <summary>Refuses every login with a content error code.</summary>
    public static LoginScript Error(int code) => new Fixed(Refuse(code));

    /// <summary>Asks for a personal password; wrong entries count up to the limit.</summary>
    public static LoginScript Password(string pin, int limit = 5) => new PasswordScript(pin, limit);

    /// <summary>Asks for an SMS code sent to the phone, valid for <paramref name="validMs"/>; resends and wrong entries have limits.</summary>
    public static LoginScript Sms(string code, string phone, int limit = 5, int resendLimit = 3, long validMs = 180_000) =>
        new SmsScript(code, phone, limit, resendLimit, validMs);

    private sealed class Fixed(LoginVerdict verdict) : LoginScript
    {
        protected override LoginVerdict? DecideCore(JsonElement? command, bool kick, long nowMs) => verdict;
    }

    private sealed class DuplicateScript(int refusals, int code) : LoginScript
    {
        private int refused;

        public int Refused => refused;

        protected override LoginVerdict? DecideCore(JsonElement? command, bool kick, long nowMs)
        {
            if (refused >= refusals) return null;
            refused++;
            return Refuse(code);
        }
    }

    private sealed class PasswordScript(string pin, int limit) : LoginScript
    {
        private int wrong;

        protected override LoginVerdict? DecideCore(JsonElement? command, bool kick, long nowMs)
        {
            if (CommandType(command) != "security_pw") return Refuse(5);
            if (CommandPassword(command) == pin) return null;
            wrong++;
            return Refuse(wrong >= limit ? 8 : 7);
        }
    }

    private sealed class SmsScript(string code, string phone, int limit, int resendLimit, long validMs) : LoginScript
    {
        private int wrong, resent;
        private long sentAt = -1;

        protected override LoginVerdict? DecideCore(JsonElement? command, bool kick, long nowMs)
        {
            switch (CommandType(command))
            {
                case "resend_security_sms":
                    if (++resent > resendLimit) return Refuse(9);
                    sentAt = nowMs;
                    return Refuse(10);
                case "security_sms":
                    if (sentAt < 0 || nowMs - sentAt > validMs) return Refuse(13);
                    if (CommandPassword(command) == code) return null;
                    wrong++;
                    return Refuse(wrong >= limit ? 12 : 11);
                default:
                    sentAt = nowMs;
                    return Refuse(6, new Dictionary<string, object> { ["phone"] = phone });
            }
        }
    }
}

/// <summary>The scripts by account; an account without one logs in as usual.</summary>
public sealed class LoginScripts
{
    private readonly ConcurrentDictionary<long, LoginScript> byGsn = new();
    private volatile bool refuseVersion;

    /// <summary>True answers every version request with the invalid-version result.</summary>
    public bool RefuseVersion
    {
        get => refuseVersion;
        set => refuseVersion = value;
    }

    public void Set(long gsn, LoginScript? script)
    {
        if (script == null) byGsn.TryRemove(gsn, out _);
        else byGsn[gsn] = script;
    }

    public LoginVerdict? Decide(long gsn, JsonElement? command, bool kick, long nowMs) =>
        byGsn.TryGetValue(gsn, out var script) ? script.Decide(command, kick, nowMs) : null;
}
