/*
 * Runs each profile edit as a chain of callbacks: a GET reads the current value, its answer opens
 * a dialog on the plug controller's scene object, the player's choice becomes a POST, and that
 * answer reaches the caller as JSON made by buildResponse. The nickname editor skips the read and
 * opens its dialog at once. A cancelled dialog reaches the caller's Fail with
 * RESPONSE_USER_CANCEL. OnKeyUp finds the same dialog components to cancel them from the keyboard.
 * GetProfile and GetProfileAll only read and open nothing.
 */
using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Portal.Profile;

/// <summary>
/// The portal SDK client layer's own profile editor, for platforms whose SDK has no profile
/// screens (the desktop): it reads and changes nickname, gender, area and image through the
/// portal's REST paths and opens the matching dialog for the player to choose. It keeps no state
/// between operations; each lives in its handlers until the dialog or the request answers.
/// </summary>
public static class QNProfileHelper
{
    /// <summary>
    /// The placeholder takes the profile type's name, except that area is sent as geo:
    /// GetProfile(area) asks for /members/profile/geo/select.
    /// </summary>
    public const string SelectPath = "/members/profile/{0}/select";
    public const string GeoSelectPath = "/members/profile/geo/select";
    public const string GenderSelectPath = "/members/profile/gender/select";
    public const string SelectAllPath = "/members/profile/selectAll";
    public const string GeoListPath = "/members/profile/geo/list";
    public const string ImagesPath = "/members/profile/imgs";
    public const string NicknameUpdatePath = "/members/profile/nickname/update";
    public const string GenderUpdatePath = "/members/profile/gender/update";
    public const string GeoUpdatePath = "/members/profile/geo/update";
    public const string ImageUpdatePath = "/members/profile/img/url";
    public const int EscapeKeyCode = 27;

    /// <summary>
    /// Null parameters are passed on as null, not as the JSON text of an empty object.
    /// </summary>
    private static void Request(string path, JsonDictionary? parameters, string method, bool requireAccessToken, QNEventHandler handler) =>
        QNPlugController.Instance.Request(path, parameters is null ? null : JSON.ToJson(parameters), method, requireAccessToken, "", handler);

    /// <summary>
    /// Replaces a missing callback with an empty handler, so the lambdas can read cb.Success and
    /// cb.Fail without testing cb itself; the ?. at each call then skips a delegate that is not
    /// set.
    /// </summary>
    private static QNEventHandler Safe(QNEventHandler? callback) => callback ?? new QNEventHandler();

    /// <summary>A profile answer: "value", "response_code", "profile_type", in this order.</summary>
    public static string buildResponse(Constants.ResponseCode responseCode, Constants.ProfileType profileType, object? value) =>
        JSON.ToJson(new JsonDictionary
        {
            ["value"] = value,
            ["response_code"] = (long)responseCode,
            ["profile_type"] = profileType.ToString(),
        });

    /// <summary>
    /// Passes the portal's answer on with profile_type added, so one callback can serve several
    /// profile kinds. An answer that Parse cannot turn into an object goes to Fail as the raw text.
    /// </summary>
    public static void GetProfile(Constants.ProfileType profileType, QNEventHandler? callback)
    {
        // The image has no select path; nothing ever answers.
        if (profileType == Constants.ProfileType.image) return;
        var cb = Safe(callback);
        // Only the URL uses geo; the answer below still carries the enum's own name, area.
        var name = profileType == Constants.ProfileType.area ? "geo" : profileType.ToString();
        Request(string.Format(CultureInfo.InvariantCulture, SelectPath, name), null, "GET", true, new QNEventHandler(
            answer =>
            {
                var doc = Parse(answer);
                if (doc is null)
                {
                    cb.Fail?.Invoke(answer);
                    return;
                }
                doc["profile_type"] = profileType.ToString();
                cb.Success?.Invoke(JSON.ToJson(doc));
            },
            failure => cb.Fail?.Invoke(failure)));
    }

    /// <summary>
    /// Hands the answer text through unparsed and without a profile_type, unlike GetProfile, so the
    /// caller has to read it itself.
    /// </summary>
    public static void GetProfileAll(QNEventHandler? callback)
    {
        var cb = Safe(callback);
        Request(SelectAllPath, null, "GET", true, new QNEventHandler(a => cb.Success?.Invoke(a), f => cb.Fail?.Invoke(f)));
    }

    /// <summary>
    /// Opens without reading the current nickname first. Success is reported only after the portal
    /// has accepted the name, because a refused name keeps the dialog open for another try and the
    /// same handler then runs again with the new text.
    /// </summary>
    public static void OpenProfileNickName(QNEventHandler? callback)
    {
        var cb = Safe(callback);
        var dialog = Dialog<ProfileNicknameDialog>();
        dialog.init("", new QNEventHandler(
            nickname => Request(NicknameUpdatePath, new JsonDictionary { ["nickname"] = nickname }, "POST", true, new QNEventHandler(
                _ =>
                {
                    // The dialog may have gone while the request was under way, so it is tested
                    // before it is touched; the caller's Success runs either way.
                    if (dialog) dialog.CloseUI();
                    cb.Success?.Invoke(buildResponse(Constants.ResponseCode.SUCCESS, Constants.ProfileType.nickname, new JsonDictionary { ["nickname"] = nickname }));
                },
                failure =>
                {
                    // The dialog stays for another try; the caller hears nothing yet.
                    var detail = Parse(failure)?.GetDictionary("value")?.GetString("error_message_detail") ?? "";
                    // The text comes from error_message_detail inside value:
                    // {"value":{"error_message_detail":"in use"}} shows "in use". A failure
                    // without that text, or one that does not parse, leaves the dialog as it is.
                    if (detail.Length > 0 && dialog) dialog.ShowError(detail);
                })),
            _ => cb.Fail?.Invoke(Constants.RESPONSE_USER_CANCEL)));
    }

    /// <summary>
    /// Reads the current gender first, so that the dialog can be given it. Unlike the nickname
    /// editor, a refused update goes straight to the caller's Fail.
    /// </summary>
    public static void OpenProfileGender(QNEventHandler? callback)
    {
        var cb = Safe(callback);
        Request(GenderSelectPath, null, "GET", true, new QNEventHandler(
            answer =>
            {
                // An answer without a readable gender still opens the dialog, with an empty string
                // as the current value; only a failed request opens nothing.
                var current = Parse(answer)?.GetDictionary("value")?.GetString("gender") ?? "";
                var dialog = Dialog<ProfileGenderDialog>();
                dialog.init(current, new QNEventHandler(
                    gender => Request(GenderUpdatePath, new JsonDictionary { ["gender"] = gender }, "POST", true, new QNEventHandler(
                        _ => cb.Success?.Invoke(buildResponse(Constants.ResponseCode.SUCCESS, Constants.ProfileType.gender, new JsonDictionary { ["gender"] = gender })),
                        failure => cb.Fail?.Invoke(failure))),
                    _ => cb.Fail?.Invoke(Constants.RESPONSE_USER_CANCEL)));
            },
            // A gender that cannot be read opens nothing and answers nothing.
            _ => { }));
    }

    /// <summary>
    /// A failed read gives the caller the fixed RESPONSE_HTTP_FAIL, while a failed update passes
    /// the portal's own text on.
    /// </summary>
    public static void OpenProfileArea(QNEventHandler? callback)
    {
        var cb = Safe(callback);
        Request(GeoSelectPath, null, "GET", true, new QNEventHandler(
            answer =>
            {
                var value = Parse(answer)?.GetDictionary("value");
                // Without a value object there are no serials to start from, so no dialog opens
                // and neither callback runs.
                if (value is null) return;
                var dialog = Dialog<ProfileAreaDialog>();
                // Set before init, so the loader is already in place if init asks for the first
                // level.
                dialog.DateLoader = LoadAreaList;
                dialog.init(Serial(value, "district_srl"), Serial(value, "county_srl"), new QNEventHandler(
                    areaText =>
                    {
                        // The choice comes from the dialog as JSON text. The POST sends just the
                        // two serials, while the whole object, with whatever other keys it has,
                        // goes back to the caller as the value.
                        var area = Parse(areaText) ?? new JsonDictionary();
                        var parameters = new JsonDictionary { ["district_srl"] = area.GetString("district_srl"), ["county_srl"] = area.GetString("county_srl") };
                        Request(GeoUpdatePath, parameters, "POST", true, new QNEventHandler(
                            _ => cb.Success?.Invoke(buildResponse(Constants.ResponseCode.SUCCESS, Constants.ProfileType.area, area)),
                            failure => cb.Fail?.Invoke(failure)));
                    },
                    _ => cb.Fail?.Invoke(Constants.RESPONSE_USER_CANCEL)));
            },
            _ => cb.Fail?.Invoke(Constants.RESPONSE_HTTP_FAIL)));
    }

    /// <summary>Fetches one level of the area list for the dialog; a failure leaves the dialog as it was.</summary>
    public static IEnumerator LoadAreaList(string srl, ProfileAreaDialog dialog)
    {
        // An empty serial asks for depth 1; a given one asks for depth 2 with the serial as code,
        // so "11" sends depth 2 and code 11.
        var parameters = string.IsNullOrEmpty(srl)
            ? new JsonDictionary { ["depth"] = "1" }
            : new JsonDictionary { ["depth"] = "2", ["code"] = srl };
        Request(GeoListPath, parameters, "GET", true, new QNEventHandler(
            answer =>
            {
                var map = AreaMap(Parse(answer)?.GetList("value"));
                // The serial goes back along with the map, so the dialog can tell which request
                // this answer belongs to. The dialog is tested first because it may have gone in
                // the meantime.
                if (dialog) dialog.loadAreaData(srl, map);
            },
            _ => { }));
        // This makes the method an iterator: nothing in it, the request included, runs before the
        // first MoveNext, so it must be run as a coroutine and not just called. It ends without
        // waiting for the answer, which arrives through the handler.
        yield break;
    }

    /// <summary>Name to serial, in the portal's order; a repeated name keeps its first serial.</summary>
    public static OrderedDictionary<string, string> AreaMap(JsonList? list)
    {
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        // A missing list gives an empty map, never null, so the dialog needs no null test.
        if (list is null) return map;
        // Entries that are not objects are skipped. With A=1, B=2, A=3 the map holds A=1, B=2,
        // because TryAdd leaves the first A in place. A missing name or serial counts as an empty
        // string.
        foreach (var entry in list)
            if (entry is JsonDictionary area)
                map.TryAdd(Text(area.TryGetValue("name", out var n) ? n : null), Text(area.TryGetValue("srl", out var s) ? s : null));
        return map;
    }

    /// <summary>
    /// The image list is requested without the access token; the update that follows carries it.
    /// </summary>
    public static void OpenProfileImage(QNEventHandler? callback)
    {
        var cb = Safe(callback);
        Request(ImagesPath, null, "GET", false, new QNEventHandler(
            answer =>
            {
                // Entries that are not strings are dropped, and an answer without a list opens the
                // dialog with an empty one.
                var urls = Parse(answer)?.GetList("value")?.OfType<string>().ToList() ?? new List<string>();
                var dialog = Dialog<ProfileImageDialog>();
                dialog.init(urls, new QNEventHandler(
                    url => Request(ImageUpdatePath, new JsonDictionary { ["url"] = url }, "POST", true, new QNEventHandler(
                        _ => cb.Success?.Invoke(buildResponse(Constants.ResponseCode.SUCCESS, Constants.ProfileType.image, new JsonDictionary { ["profile_img_url"] = url })),
                        failure => cb.Fail?.Invoke(failure))),
                    _ => cb.Fail?.Invoke(Constants.RESPONSE_USER_CANCEL)));
            },
            _ => cb.Fail?.Invoke(Constants.RESPONSE_HTTP_FAIL)));
    }

    /// <summary>Escape cancels every open profile dialog (gender, image, area, nickname); true when one was open.</summary>
    public static bool OnKeyUp(int keyCode)
    {
        if (keyCode != EscapeKeyCode) return false;
        var obj = QNPlugController.Instance.SceneObject;
        var closed = false;
        // GetComponent creates nothing, so a kind that has no component yet is null and is
        // skipped; Dialog would add one here.
        foreach (var dialog in new QNDialog?[]
                 {
                     obj.GetComponent<ProfileGenderDialog>(), obj.GetComponent<ProfileImageDialog>(),
                     obj.GetComponent<ProfileAreaDialog>(), obj.GetComponent<ProfileNicknameDialog>(),
                 })
        {
            if (dialog is null || !dialog.IsOpen) continue;
            dialog.userCancel();
            closed = true;
        }
        return closed;
    }

    public static void AlertMessage(string message, string title) { }

    /// <summary>The plug controller's dialog of the kind; at most one of each exists.</summary>
    public static T Dialog<T>() where T : QNDialog, new()
    {
        var obj = QNPlugController.Instance.SceneObject;
        // A component is added only when the object has none, so opening a kind whose component is
        // still there calls init on that same dialog.
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    /// <summary>
    /// Turns the JSON reader's InvalidCastException into null, so callers can chain ?. and treat
    /// such an answer as a missing value; any other exception passes through.
    /// </summary>
    private static JsonDictionary? Parse(string? text)
    {
        try
        {
            return JSON.FromJson<JsonDictionary>(text);
        }
        catch (InvalidCastException)
        {
            return null;
        }
    }

    // A serial read as a 32-bit number and written in decimal; "0" when missing.
    private static string Serial(JsonDictionary value, string key)
    {
        var v = value.TryGetValue(key, out var raw) ? raw : null;
        // The serial may come as a whole number, a fraction or text: 12.9 becomes 12 and "12"
        // becomes 12, while " 12" becomes 0 because white space is not allowed.
        long n = v switch
        {
            long l => l,
            double d => (long)d,
            string s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var p) => p,
            _ => 0,
        };
        // Keeps the low 32 bits instead of throwing on a large value: 4294967297 is written as
        // "1".
        return unchecked((int)n).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Formats numbers without regard to the device's culture, so a serial sent as the number 11
    /// and one sent as the text "11" give the same string.
    /// </summary>
    private static string Text(object? v) => v switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
