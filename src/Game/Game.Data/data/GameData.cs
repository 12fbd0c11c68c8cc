using System.Diagnostics.CodeAnalysis;
using Matgo.Core;

namespace Matgo.Game.Data;

/// <summary>
/// The one store of the player's records. Every record accessor creates its record on first
/// read, so it never returns null; <see cref="Reset"/> drops the per-session records when the
/// intro starts and keeps the launcher arguments, the pending direct move and the room-entry
/// options. Main thread only.
/// </summary>
public static class GameData
{
    private static Definition.CategoryInfo? s_categoryInfo;
    private static Definition.GameInfo? s_gameInfo;
    private static Definition.UserInfo? s_userInfo;
    private static Definition.AssetInfo? s_assetInfo;
    private static Definition.GameInfoFromInGame? s_gameInfoFromInGame;
    private static Definition.AlarmInfo? s_alarmInfo;
    private static Definition.ArgsInfo? s_argsInfo;
    private static Definition.DoesNotRuntimeReset? s_doesNotRuntimeReset;
    private static Definition.DMoneyInfo? s_dMoneyInfo;
    private static Definition.RoomEnterInfo? s_roomEnterInfo;

    // The setters take null: the next read then creates a fresh record.
    [AllowNull] public static Definition.CategoryInfo categoryInfo { get => s_categoryInfo ??= new(); set => s_categoryInfo = value; }
    [AllowNull] public static Definition.GameInfo gameInfo { get => s_gameInfo ??= new(); set => s_gameInfo = value; }
    [AllowNull] public static Definition.UserInfo userInfo { get => s_userInfo ??= new(); set => s_userInfo = value; }
    /// <summary>The one owner of the player's assets, read-only here: amounts change through its Apply.</summary>
    public static Definition.AssetInfo assetInfo => s_assetInfo ??= new();
    [AllowNull] public static Definition.GameInfoFromInGame gameInfoFromInGame { get => s_gameInfoFromInGame ??= new(); set => s_gameInfoFromInGame = value; }
    [AllowNull] public static Definition.AlarmInfo alarmInfo { get => s_alarmInfo ??= new(); set => s_alarmInfo = value; }

    /// <summary>Set by the splash at each start: the PC lobby may play its entry sound once more.</summary>
    public static bool PCChannelSoundPlay { get; set; }

    /// <summary>The portal-cash charge address of the intro answer; read as stored (null until set, "" after a reset).</summary>
    public static string? quilnCashChargeUrl { get; set; }

    [AllowNull] public static Definition.ArgsInfo argsInfo { get => s_argsInfo ??= new(); set => s_argsInfo = value; }
    [AllowNull] public static Definition.DoesNotRuntimeReset doesNotRuntimeReset { get => s_doesNotRuntimeReset ??= new(); set => s_doesNotRuntimeReset = value; }
    [AllowNull] public static Definition.DMoneyInfo dMoneyInfo { get => s_dMoneyInfo ??= new(); set => s_dMoneyInfo = value; }
    [AllowNull] public static Definition.RoomEnterInfo roomEnterInfo { get => s_roomEnterInfo ??= new(); set => s_roomEnterInfo = value; }

    static GameData() => ProcessState.Register(() =>
    {
        Reset();
        PCChannelSoundPlay = false;
        quilnCashChargeUrl = null;
        s_argsInfo = null;
        s_doesNotRuntimeReset = null;
        s_roomEnterInfo = null;
    });

    /// <summary>Called once when the intro scene starts.</summary>
    public static void Reset()
    {
        s_categoryInfo = null;
        s_gameInfo = null;
        s_userInfo = null;
        s_assetInfo = null;
        s_gameInfoFromInGame = null;
        s_alarmInfo = null;
        quilnCashChargeUrl = "";
        s_dMoneyInfo = null;
        Matgo.Core.Debug.ResetShowDebugUi();
    }
}
