/*
 * Requests another player's option without the loading display and hands the callback two flags
 * once the answer arrives: whether it was usable, and whether that player blocks invitations.
 */
using Matgo.Core;

namespace Matgo.Game.OutGame.Setting;

/// <summary>Another player's options through the settings' own reading of them.</summary>
public sealed class SettingUserOptionCheck : Friends.IUserOptionCheck
{
    public void Read(QRVHandle handle, long gsn, Action<bool, bool> answer)
    {
        var request = new UserOptionRequest(gsn);
        handle.ReqBusinessContentsJson(request.Path, request.ToJson(), (_, json) =>
        {
            bool usable = SettingOptionSync.CheckUserOptionBlocked(json, out var blocked);
            answer(usable, blocked);
        }, showLoading: false);
    }
}
