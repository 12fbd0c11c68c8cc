using System.Globalization;
using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// The player's wins and losses against each opponent, kept in "history.db", merged with the
/// server's record at two-player tables and written when the player leaves a room.
/// </summary>
public sealed class InGameHistory
{
    public const int MaxEntries = 1000;

    private static readonly ProcessSlot<InGameHistory> s_current = new();

    /// <summary>The run's history, made in the data folder on the first read after a reset; tests put in one of their own.</summary>
    public static InGameHistory Instance
    {
        get => s_current.GetOrMake(() => new InGameHistory(CorePaths.DataDirectory));
        set => s_current.Hold(value);
    }

    private readonly HistoryFile file;
    private HistoryData? m_history;
    private bool m_historyNeedWrite;
    public fightHistory m_roomHistory { get; private set; } = new();

    // Read only as a regular file: a FIFO or a device in its place must not hold up the login.
    public InGameHistory(string folder) => file = new HistoryFile(folder,
        (path, max) => Matgo.Engine.OwnerOnlyFiles.TryRead(path, max, out var bytes) == Matgo.Engine.OwnerOnlyFiles.ReadResult.Read ? bytes : null);

    public HistoryData History => m_history ??= new HistoryData { Gsn = UserInfoLayer.Const.NULL_GSN, Data = new Dictionary<long, fightHistory>() };
    private Dictionary<long, fightHistory> Map => History.Data ??= new Dictionary<long, fightHistory>();
    public bool NeedWrite => m_historyNeedWrite;
    public string FilePath => file.FilePath;

    /// <summary>Called after each login: reads the logged-in player's records.</summary>
    public void Initialize()
    {
        _ = History;
        ReadHistory();
    }

    public void ReadHistory()
    {
        long me = GameData.userInfo.gsn;
        if (m_history != null && m_history.Gsn == me) return;
        m_historyNeedWrite = false;
        m_history = file.Load(me, out var state);
        if (state == HistoryFileState.Unreadable) AppLog.Warning($"{file.FilePath} could not be read; starting a new history");
        var map = Map;
        while (map.Count > MaxEntries)
        {
            m_historyNeedWrite = true;
            long oldest = 0;
            long oldestDate = long.MaxValue;
            foreach (var (gsn, h) in map)
            {
                if (h.Date >= oldestDate) continue;
                oldest = gsn;
                oldestDate = h.Date;
            }
            map.Remove(oldest);
        }
    }

    /// <summary>Writes the records when they changed; a failed write is the caller's, and the change stays pending.</summary>
    public void WriteHistory()
    {
        if (Map.Count == 0 || !m_historyNeedWrite)
        {
            m_historyNeedWrite = false;
            return;
        }
        file.Save(History);
        m_historyNeedWrite = false;
    }

    public void Clean(InGameTable? table)
    {
        if (GameData.categoryInfo.gameType == eGAME_TYPE.GOSTOP) return;
        m_roomHistory = new fightHistory();
        // The profiles wait for a later frame at the table's start: they take the cleared record when built.
        if (table?.Alive<ProfileLayer>() is { } profiles) profiles.SetHistory(0, 0, 0, 0);
        else if (table != null) table.ProfilesRecordCleared = true;
    }

    public string GetHistoryString(long gsn) =>
        Map.TryGetValue(gsn, out var h)
            ? string.Format(CultureInfo.InvariantCulture, "({0}승 {1}패)", h.WinCount, h.LoseCount)
            : "(0승 0패)";

    public fightHistory? Get(long gsn) => Map.TryGetValue(gsn, out var h) ? h : null;

    public float UpdateHistory(InGameTable? table, SC_History? h, bool isNotSave)
    {
        if (h == null) return 0;
        var r = new fightHistory { Date = h.Date, Key = h.Key };
        long opponent;
        if (h.BossGsn == GameData.userInfo.gsn)
        {
            r.WinCount = h.BossWin;
            r.LoseCount = h.BossLose;
            m_roomHistory = new fightHistory { WinCount = h.BossWinRoom, LoseCount = h.BossLoseRoom };
            opponent = h.OtherGsn;
            table?.Layer<ProfileLayer>()?.SetHistory(h.BossWinRoom, h.BossLoseRoom, h.BossContWinRoom, h.BossContLoseRoom);
        }
        else
        {
            r.WinCount = h.BossLose;
            r.LoseCount = h.BossWin;
            m_roomHistory = new fightHistory { WinCount = h.BossLoseRoom, LoseCount = h.BossWinRoom };
            opponent = h.BossGsn;
            table?.Layer<ProfileLayer>()?.SetHistory(h.BossLoseRoom, h.BossWinRoom, h.BossContLoseRoom, h.BossContWinRoom);
        }
        if (isNotSave) return 0;
        var seats = table?.Seats;
        if (Map.TryGetValue(opponent, out var local) && local.Date > h.Date)
        {
            // A newer local entry goes back to the room; with no table there is none to take it.
            var room = table?.Room ?? throw InGameTable.Missing(nameof(InGameScene), nameof(InGameHistory), nameof(UpdateHistory));
            room.SendLocalHistory(opponent, local);
            seats?.ShowHistory(r);
            return 0;
        }
        if (local == null && r.Date == 0)
        {
            seats?.ShowHistory(r);
            return 0;
        }
        m_historyNeedWrite = true;
        r.NickName = seats?.GetNickNameFull(opponent) ?? "";
        Map[opponent] = r;
        seats?.ShowHistory(r);
        return 0;
    }
}
