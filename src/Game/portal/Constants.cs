using System.Globalization;
using System.Text;
using Matgo.Core;

namespace Matgo.Game.Portal;

/// <summary>The portal SDK client layer's enumerations and prebuilt reply texts.</summary>
public static class Constants
{
    /// <summary>Name of the engine object the native side addresses its replies to.</summary>
    public const string QUILNPLUS_OBJECT = "QuilnPlus";

    public enum TargetServer { DEV = 0, QA = 1, REAL = 2, TQ = 3, REVIEW = 4 }
    public enum LogLevel { DEBUG = 0, ERROR = 1 }
    public enum ServiceProvider { facebook = 0, google = 1, sollo = 2, pindu = 3, quilnplus = 4 }
    public enum ProfileType { nickname = 0, gender = 1, image = 2, area = 3 }
    public enum Gender { F = 0, M = 1 }
    public enum PlatformCode { NONE = -1, PINDU = 0, T_GAME_CENTER = 1, DAUM = 2, SOLLO = 3, WIRL = 4 }
    public enum DeviceCd { IPHONE = 0, IPAD = 1, ANDROID = 2, WEB = 3, WP = 4, WINDOWS = 5, WINPC = 6 }
    public enum Locale { KR = 0, EN = 1, JP = 2 }
    public enum LocalCd { KOR = 0, JPN = 1, CHN = 2, GLOBAL = 3 }
    public enum PlatformCd { IPHONE = 0, IPAD = 1, ANDROID = 2, WEB = 3, WP = 4, WINDOWS = 5 }

    public enum ResponseCode
    {
        SUCCESS = 0, TIMEOUT = 100, HTTP_STATUS_FAIL = 200, LOGIC_FAIL = 300, MARKET_FAIL = 400,
        CANCEL = 500, UNKNOWN = 600, PERMISSION_REQUIRED = 900,
    }

    public static class Android
    {
        public enum Market { GOOGLEPLAY = 0, TSTORE = 1, OLLEHMARKET = 2, OZSTORE = 3, NSTORE = 4 }
        public enum ScreenOrientation { LANDSCAPE = 0, PORTRAIT = 1, SENSOR_LANDSCAPE = 2 }

        public enum Permission
        {
            READ_CALENDAR = 0, WRITE_CALENDAR = 1, CAMERA = 2, READ_CONTACTS = 3, WRITE_CONTACTS = 4,
            GET_ACCOUNTS = 5, ACCESS_FINE_LOCATION = 6, ACCESS_COARSE_LOCATION = 7, RECORD_AUDIO = 8,
            READ_PHONE_STATE = 9, READ_PHONE_NUMBERS = 10, CALL_PHONE = 11, READ_CALL_LOG = 12,
            WRITE_CALL_LOG = 13, ADD_VOICEMAIL = 14, USE_SIP = 15, PROCESS_OUTGOING_CALLS = 16,
            BODY_SENSORS = 17, SEND_SMS = 18, RECEIVE_SMS = 19, READ_SMS = 20, RECEIVE_WAP_PUSH = 21,
            RECEIVE_MMS = 22, READ_EXTERNAL_STORAGE = 23, WRITE_EXTERNAL_STORAGE = 24,
        }
    }

    public static class iOS
    {
        [Flags]
        public enum SupportedScreenOrientation { PORTRAIT = 1, PORTRAITUPSIDEDOWN = 2, LANDSCAPELEFT = 4, LANDSCAPERIGHT = 8, ALL = 15 }
        public enum PurchaseVersion { V3 = 3 }
    }

    /// <summary>Callback method names of the reply protocol.</summary>
    public static class Callbacks
    {
        public const string onLogin = "onLogin", onLoginFail = "onLoginFail";
        public const string onLogout = "onLogout", onLogoutFail = "onLogoutFail";
        public const string onPurchase = "onPurchase", onPurchaseFail = "onPurchaseFail";
        public const string onRequest = "onRequest", onRequestFail = "onRequestFail";
        public const string onExportContacts = "onExportContacts", onExportContactsFail = "onExportContactsFail";
        public const string onShareInvitation = "onShareInvitation", onShareInvitationFail = "onShareInvitationFail";
        public const string onUnregisterAnonymousUser = "onUnregisterAnonymousUser", onUnregisterAnonymousUserFail = "onUnregisterAnonymousUserFail";
        public const string onCheckPublisherPolicy = "onCheckPublisherPolicy", onCheckPublisherPolicyFail = "onCheckPublisherPolicyFail";
        public const string onRetryPurchase = "onRetryPurchase";
        public const string onRetryUnfinishedPurchaseStart = "onRetryUnfinishedPurchaseStart";
        public const string onRetryUnfinishedPurchaseEnd = "onRetryUnfinishedPurchaseEnd";
        public const string onViewClose = "onViewClose", onProfileChange = "onProfileChange", onNewbie = "onNewbie";
        public const string onPushReceived = "onPushReceived", onPushClicked = "onPushClicked";
    }

    public static readonly string RESPONSE_SUCCESS = "{\"response_code\":0}";
    public static readonly string RESPONSE_TIMEOUT = Failure(ResponseCode.TIMEOUT);
    public static readonly string RESPONSE_HTTP_FAIL = Failure(ResponseCode.HTTP_STATUS_FAIL);
    public static readonly string RESPONSE_LOGIC_FAIL = Failure(ResponseCode.LOGIC_FAIL);
    public static readonly string RESPONSE_USER_CANCEL = Failure(ResponseCode.CANCEL);
    public static readonly string RESPONSE_PERMISSION_REQUIRED = Failure(ResponseCode.PERMISSION_REQUIRED);

    private static string Failure(ResponseCode code) =>
        JSON.ToJson(new JsonDictionary
        {
            ["response_code"] = (long)code,
            ["value"] = new JsonDictionary { ["error_message"] = code.ToString() },
        });
}

public static class QNVersion
{
    public const string VERSION = "1.9 220110";
}

/// <summary>The client layer's JSON reader and writer.</summary>
public static class JSON
{
    /// <summary>Null when the text does not parse; an invalid-cast error when its top level is not a T.</summary>
    public static T? FromJson<T>(string? json) where T : class
    {
        if (!Json.TryParseValue(json, out var value) || value == null)
            return null;
        return value as T ?? throw new InvalidCastException($"JSON top level is {value.GetType().Name}, not {typeof(T).Name}");
    }

    public static string ToJson(object? value) => Json.Serialize(value);

    public static string ToJson(object? value, bool prettyPrint) => Json.Serialize(value);

    private static System.Text.Json.JsonSerializerOptions ObjectOptions => new() { IncludeFields = true };

    /// <summary>A new object of the type filled from the text's members of the same names.</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var target = Activator.CreateInstance(type) ?? throw new ArgumentException("no object of " + type.Name + " can be made", nameof(type));
        FromJsonOverwrite(json, target);
        return target;
    }

    /// <summary>
    /// Sets the object's public fields and writable properties named in the text from its values;
    /// members the text does not name keep theirs. Text that is no JSON object, or a value of the
    /// wrong kind, is an argument error and changes nothing.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        var values = new List<(System.Reflection.MemberInfo Member, object? Value)>();
        var options = ObjectOptions;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json ?? "");
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) throw new ArgumentException("the text is no JSON object", nameof(json));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (type.GetField(p.Name) is { IsStatic: false, IsInitOnly: false } field)
                    values.Add((field, System.Text.Json.JsonSerializer.Deserialize(p.Value, field.FieldType, options)));
                else if (type.GetProperty(p.Name) is { CanWrite: true } property && property.GetIndexParameters().Length == 0)
                    values.Add((property, System.Text.Json.JsonSerializer.Deserialize(p.Value, property.PropertyType, options)));
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ArgumentException("the text does not fill a " + type.Name + ": " + e.Message, nameof(json), e);
        }
        foreach (var (member, value) in values)
        {
            if (member is System.Reflection.FieldInfo f) f.SetValue(target, value);
            else ((System.Reflection.PropertyInfo)member).SetValue(target, value);
        }
    }
}

/// <summary>The client layer's debug lines, dropped unless a sink is installed.</summary>
public static class QNUtils
{
    public static Action<string>? AppendLog { get; set; }

    static QNUtils() => ProcessState.Register(() => AppendLog = null);

    public static void Log(string text) => AppendLog?.Invoke(text);
    public static void LogWarning(string text) => AppendLog?.Invoke(text);
    public static void LogError(string text) => AppendLog?.Invoke(text);
    public static void LogError(Exception e) => AppendLog?.Invoke(e.Message);
    public static void Log(string text, string json) => AppendLog?.Invoke(text + "\n" + ArrangeJSON(json));

    /// <summary>Indents JSON for reading; quoted strings are not recognised.</summary>
    public static string ArrangeJSON(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        var sb = new StringBuilder(text.Length * 2);
        int depth = 0;
        void Indent() => sb.Append(' ', Math.Max(0, depth) * 3);
        foreach (var c in text)
        {
            switch (c)
            {
                case '{':
                case '[':
                    sb.Append(c).Append('\n');
                    depth++;
                    Indent();
                    break;
                case '}':
                case ']':
                    depth--;
                    sb.Append('\n');
                    Indent();
                    sb.Append(c);
                    break;
                case ',':
                    sb.Append(c).Append('\n');
                    Indent();
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    internal static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Scales the portal profile dialogs' textures and font sizes to the screen (600 pixels high is the reference).</summary>
public static class QNResizeUtil
{
    public const int ReferenceScreenHeight = 600;

    private static bool OnWindows => BuildEnv.isSTANDALONE_WIN || (BuildEnv.isEDITOR && OperatingSystem.IsWindows());

    /// <summary>The size a texture of this size takes at the ratio, each side truncated toward zero.</summary>
    public static (int Width, int Height) SizeByRatio(int width, int height, float ratio) => ((int)(width * ratio), (int)(height * ratio));

    /// <summary>The texture size for the screen; unchanged on Windows.</summary>
    public static (int Width, int Height) ProfileResourceSize(int width, int height, int screenHeight) =>
        OnWindows ? (width, height) : SizeByRatio(width, height, screenHeight / (float)ReferenceScreenHeight);

    /// <summary>The font size for the screen; unchanged on Windows.</summary>
    public static int ResizeTextSizeByScreenSize(int textSize, int screenHeight) =>
        OnWindows ? textSize : (int)(textSize * screenHeight / (double)ReferenceScreenHeight);

    /// <summary>The texture for the screen; the same texture on Windows.</summary>
    public static Matgo.Engine.Texture? ResizeProfileResourceByScreenSize(Matgo.Engine.Texture? texture, int screenHeight) =>
        OnWindows ? texture : ResizeTextureByRatio(texture, screenHeight / (float)ReferenceScreenHeight);

    /// <summary>The texture scaled by the ratio, each side truncated; none passes through.</summary>
    public static Matgo.Engine.Texture? ResizeTextureByRatio(Matgo.Engine.Texture? texture, float ratio)
    {
        if (texture == null) return null;
        var (w, h) = SizeByRatio(texture.Width, texture.Height, ratio);
        return ResizeTexture(texture, w, h);
    }

    /// <summary>
    /// A new texture of the size, each pixel sampled bilinearly from the source at its normalised
    /// place (column / width, row / height); the source is not changed. A size below one pixel keeps
    /// the source, as no texture can be that small.
    /// </summary>
    public static Matgo.Engine.Texture ResizeTexture(Matgo.Engine.Texture source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (width < 1 || height < 1) return source;
        var from = source.Pixels;
        var to = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var u = (i % width) / (float)width;
            var v = (i / width) / (float)height;
            SampleBilinear(from, u, v, to.AsSpan(i * 4, 4));
        }
        return new Matgo.Engine.Texture(source.Name, new Matgo.Engine.ImageData(width, height, to)) { Smooth = source.Smooth };
    }

    // Texel centres sit at half steps; the edges clamp.
    private static void SampleBilinear(Matgo.Engine.ImageData image, float u, float v, Span<byte> rgba)
    {
        if (image.Width == 0 || image.Height == 0) { rgba.Clear(); return; }
        var x = Math.Clamp(u * image.Width - 0.5f, 0, image.Width - 1);
        var y = Math.Clamp(v * image.Height - 0.5f, 0, image.Height - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, image.Width - 1), y1 = Math.Min(y0 + 1, image.Height - 1);
        float fx = x - x0, fy = y - y0;
        for (var c = 0; c < 4; c++)
        {
            float At(int px, int py) => image.Rgba[(py * image.Width + px) * 4 + c];
            var top = At(x0, y0) + (At(x1, y0) - At(x0, y0)) * fx;
            var bottom = At(x0, y1) + (At(x1, y1) - At(x0, y1)) * fx;
            rgba[c] = (byte)Math.Clamp(MathF.Round(top + (bottom - top) * fy), 0, 255);
        }
    }
}
