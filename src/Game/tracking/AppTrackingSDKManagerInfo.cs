/*
 * Holds the state that AppTrackingSDKManager consults before sending an event, and converts it to
 * and from JSON. One object carries both the device's flag and the account's counters, which are
 * saved as separate entries and loaded one after the other.
 */
using Matgo.Core;

namespace Matgo.Game.Tracking;

/// <summary>The milestone counters and once-only flags of the attribution events.</summary>
public sealed class AppTrackingSDKManagerInfo
{
    /// <summary>
    /// These are fields rather than properties because the manager's Rule passes them by ref to
    /// Once and Milestone.
    /// </summary>
    public int playCount;
    public int inviteCount;
    public int missionCount;
    /// <summary>
    /// True means the event has not been sent yet, so a new device or account starts with the flags
    /// set.
    /// </summary>
    public bool isLobbyCheck = true;
    public bool isCreateGSNCheck = true;
    public bool isRewardVideoCheck = true;
    public bool isAssetDownloadCheck = true;

    public void Reset()
    {
        playCount = inviteCount = missionCount = 0;
        isLobbyCheck = isCreateGSNCheck = isRewardVideoCheck = isAssetDownloadCheck = true;
    }

    /// <summary>The device flag alone for ASSET_DOWNLOAD, the account's counters for every other event.</summary>
    public string Serialize(eAPP_TRACKING_EVENT_NAME e) => Json.Serialize(e == eAPP_TRACKING_EVENT_NAME.ASSET_DOWNLOAD
        ? new JsonDictionary { ["isAssetDownloadCheck"] = isAssetDownloadCheck }
        : new JsonDictionary
        {
            ["playCount"] = (long)playCount,
            ["inviteCount"] = (long)inviteCount,
            ["missionCount"] = (long)missionCount,
            ["isLobbyCheck"] = isLobbyCheck,
            ["isCreateGSNCheck"] = isCreateGSNCheck,
            ["isRewardVideoCheck"] = isRewardVideoCheck,
        });

    /// <summary>Sets each field whose key is present and leaves the others.</summary>
    public void Deserialize(string json)
    {
        var d = Json.Deserialize(json);
        // Text that yields no object leaves the current values untouched.
        if (d == null) return;
        // The presence tests let the device entry and the account entry load into the same object
        // without disturbing each other's fields.
        if (d.HasKey("playCount")) playCount = (int)d.GetLong("playCount");
        if (d.HasKey("inviteCount")) inviteCount = (int)d.GetLong("inviteCount");
        if (d.HasKey("missionCount")) missionCount = (int)d.GetLong("missionCount");
        if (d.HasKey("isLobbyCheck")) isLobbyCheck = d.GetBool("isLobbyCheck");
        if (d.HasKey("isCreateGSNCheck")) isCreateGSNCheck = d.GetBool("isCreateGSNCheck");
        if (d.HasKey("isRewardVideoCheck")) isRewardVideoCheck = d.GetBool("isRewardVideoCheck");
        if (d.HasKey("isAssetDownloadCheck")) isAssetDownloadCheck = d.GetBool("isAssetDownloadCheck");
    }
}
