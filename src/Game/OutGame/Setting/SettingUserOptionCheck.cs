using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Setting;

/// <summary>Another player's options through the settings' own reading of them.</summary>
public sealed class SettingUserOptionCheck : Friends.IUserOptionCheck
{
    public void Read(QRVHandle handle, long gsn, Action<bool, bool> answer)
    {
        var target = new JsonDictionary { ["target_gsn"] = gsn.ToString(CultureInfo.InvariantCulture) };
        handle.ReqBusinessContentsJson(SettingOptionSync.ReadPath, target, (_, json) =>
        {
            bool usable = SettingOptionSync.CheckUserOptionBlocked(json, out var blocked);
            answer(usable, blocked);
        }, showLoading: false);
    }
}
