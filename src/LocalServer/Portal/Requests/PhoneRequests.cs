using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Contacts;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>
/// The phone paths, POST only (a number or a code never travels in an address): the verified account
/// only, a seeded result code first (<see cref="PhoneContacts.Script"/>), then the step itself.
/// </summary>
public abstract class PhoneRequest(PhoneContacts phones, string path) : FriendPortalRequest("POST")
{
    protected PhoneContacts Phones { get; } = phones;

    protected sealed override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters) =>
        Phones.Script(gsn, path) is { } code
            ? new(200, new JsonObject { ["response_code"] = 300, ["value"] = new JsonObject { ["error_message"] = "LOGIC_FAIL", ["result_code"] = code } }.ToJsonString())
            : Step(gsn, parameters);

    protected abstract PortalAnswer Step(long gsn, JsonObject parameters);

    protected static string Text(JsonObject p, string key) => p[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
}

/// <summary>
/// "/contact/phone/auth_code" {"phone_number"}: a new code for the number; "value" true once it is sent.
/// The answer also carries the text message itself under "sms", the carrier's part that the portal SDK
/// stand-in takes off and shows as the phone's notification; the game never sees it.
/// </summary>
public sealed class PhoneAuthCode(PhoneContacts phones) : PhoneRequest(phones, Path)
{
    public const string Path = "/contact/phone/auth_code";
    public const string SmsKey = "sms";

    public static string SmsText(string code) => "[맞고] 인증번호 [" + code + "]를 입력해 주세요.";

    protected override PortalAnswer Step(long gsn, JsonObject parameters)
    {
        if (Phones.NewCode(gsn, Text(parameters, "phone_number")) is not { } code) return Ok(false);
        return new(200, new JsonObject
        {
            ["response_code"] = 0,
            ["value"] = true,
            [SmsKey] = new JsonObject { ["title"] = "문자 메시지", ["text"] = SmsText(code) },
        }.ToJsonString());
    }
}

/// <summary>"/contact/phone/verify_auth_code" {"code", "device_cd"}: "value" 1 for the account's right live code, else 0.</summary>
public sealed class PhoneVerifyAuthCode(PhoneContacts phones) : PhoneRequest(phones, Path)
{
    public const string Path = "/contact/phone/verify_auth_code";

    protected override PortalAnswer Step(long gsn, JsonObject parameters) => Ok(Phones.Verify(gsn, Text(parameters, "code")) ? 1 : 0);
}

/// <summary>"/contact/phone/register" {"phone_number", "device_cd"}: "value" 1 once the verified or known number is registered, else 0.</summary>
public sealed class PhoneRegister(PhoneContacts phones) : PhoneRequest(phones, Path)
{
    public const string Path = "/contact/phone/register";

    protected override PortalAnswer Step(long gsn, JsonObject parameters) =>
        Ok(Phones.Register(gsn, Text(parameters, "phone_number"), Text(parameters, "device_cd")) ? 1 : 0);
}

/// <summary>"/contact/use_friend_mapping/update" {"use": "true"|"false"}: "value" true once a registered account's mapping is set.</summary>
public sealed class FriendMappingUpdate(PhoneContacts phones) : PhoneRequest(phones, Path)
{
    public const string Path = "/contact/use_friend_mapping/update";

    protected override PortalAnswer Step(long gsn, JsonObject parameters) => Text(parameters, "use") switch
    {
        "true" => Ok(Phones.SetMapping(gsn, true)),
        "false" => Ok(Phones.SetMapping(gsn, false)),
        _ => Refuse(Refused),
    };
}
