using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Setting;

/// <summary>
/// The invitation setting kept on the server ("user/option", "user/update_option"). An update the
/// server did not take stays pending in the settings store and is sent again before the next read,
/// and while it is pending the local value stands over the server's.
/// </summary>
public static class SettingOptionSync
{
    public const string ReadPath = "user/option";
    public const string UpdatePath = "user/update_option";
    public const string PendingKey = "FRIEND_INVITE_ACCEPT_PENDING";

    private static string AccountKey => PendingKey + "_" + CoreServices.UserInfo.crt_dt.ToString(CultureInfo.InvariantCulture);

    /// <summary>The option text waiting for the server ("0" accepted, "1" blocked), or null.</summary>
    public static string? Pending
    {
        get
        {
            var v = UserDefault.Store.GetString(AccountKey, "");
            return v is "0" or "1" ? v : null;
        }
        private set
        {
            if (value is null) UserDefault.Store.DeleteKey(AccountKey);
            else UserDefault.Store.SetString(AccountKey, value);
            UserDefault.Save();
        }
    }

    public static string OptionInfo(bool accepted) => accepted ? "0" : "1";

    /// <summary>Sends a pending update first (whatever its answer), then reads the option.</summary>
    public static void Open(QRVHandle_0 handle, Action<string?> onOption)
    {
        if (Pending is { } pending)
            Update(handle, pending, () => Read(handle, onOption));
        else
            Read(handle, onOption);
    }

    private static void Read(QRVHandle_0 handle, Action<string?> onOption)
    {
        var request = new UserOptionRequest(GameData.userInfo.gsn);
        handle.ReqBusinessContentsJson(request.Path, request.ToJson(), (_, json) => onOption(json));
    }

    /// <summary>
    /// Stores what the answer says: invitations blocked only for a usable answer whose
    /// "option_info" is "1"; while an update is pending the local value stands.
    /// </summary>
    public static void StoreAnswer(string? json)
    {
        if (Pending is not null) return;
        UserDefault.SetBool(UserDefault.eKEY_BOOL.FRIEND_INVITE_ACCEPT, !IsBlocked(json));
    }

    /// <summary>Whether the answer is usable at all, and then whether its "option_info" blocks invitations.</summary>
    public static bool CheckUserOptionBlocked(string? json, out bool blocked)
    {
        var read = UserOptionAnswer.Read(json);
        blocked = read.Answer?.Blocked ?? false;
        return read.Ok;
    }

    public static bool IsBlocked(string? json) => UserOptionAnswer.Read(json).Answer?.Blocked ?? false;

    /// <summary>Sends the invitation setting; it stays pending until the server answers with a result above 0.</summary>
    public static void Send(QRVHandle_0 handle, bool accepted) => Update(handle, OptionInfo(accepted), null);

    private static void Update(QRVHandle_0 handle, string option, Action? then)
    {
        Pending = option;
        var request = new UserOptionUpdateRequest(option);
        handle.ReqBusinessContentsJson(request.Path, request.ToJson(), (_, json) =>
        {
            if (Succeeded(json) && Pending == option) Pending = null;
            else if (!Succeeded(json)) AppLog.Warning("settings: the server did not take the invitation setting; it is sent again at the next visit");
            then?.Invoke();
        });
    }

    private static bool Succeeded(string? json)
    {
        try { return Json.Deserialize(json)?.GetLong("result") > 0; }
        catch (Exception) { return false; }
    }
}
