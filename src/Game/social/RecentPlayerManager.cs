/*
 * Keeps the met players oldest first, so index 0 is the one to drop and the end is the latest
 * meeting. Operations call ReadCache(false), which goes to the file only when no list is loaded or
 * the account has changed. Changes stay in memory and raise m_isDirty until WriteCache is called.
 * FindPlayer looks only at the list in memory, so its callers load first.
 */
using Matgo.Core;
using Matgo.Game.Friends;

namespace Matgo.Game.Social;

/// <summary>
/// The last 20 players the signed-in player met at the table, in memory and in "/recent_players.db"
/// of the cache folder. The list belongs to one account: every operation but <see cref="WriteCache"/>
/// first loads it when it is missing or another account's.
/// </summary>
public class RecentPlayerManager : QTL.Singleton<RecentPlayerManager>
{
    public const int PLAYER_LIST_UPPER_LIMIT = 20;
    public const string FileName = "/recent_players.db";
    public const int version = 0;

    public bool m_isDirty = true;
    public RecentPlayersCache? m_cache;

    private static long MyGsn => GameData.userInfo.gsn;

    public static string cachePath() => CorePaths.CacheDirectory.TrimEnd('/') + FileName;

    /// <summary>
    /// The owner test is what makes a change of account during a run load the list again.
    /// </summary>
    public bool CacheIsValid() => m_cache != null && m_cache.owner == MyGsn;

    public virtual void ReadCache(bool force)
    {
        if (force || !CacheIsValid()) ImplReadCache(MyGsn);
    }

    public virtual void WriteCache(bool force)
    {
        if (CacheIsValid() && (force || m_isDirty)) ImplWriteCache();
    }

    public virtual void AddPlayer(long gsn, string? nickName, string? profileURL, int level, int gameType)
    {
        ReadCache(false);
        // The player's own account and listed friends are left out. Without a friend list the
        // comparison with true fails, and the player is added.
        if (gsn == MyGsn || FriendManager.Listed?.IsFriend(gsn) == true) return;
        var list = List;
        int at = FindPlayer(gsn);
        RecentPlayerInfo entry;
        if (at >= 0)
        {
            // A player met again moves to the end, which keeps the order and avoids a duplicate:
            // meeting A with A, B, C listed gives B, C, A.
            entry = list[at];
            list.RemoveAt(at);
        }
        else if (list.Count < PLAYER_LIST_UPPER_LIMIT) entry = new RecentPlayerInfo();
        else
        {
            // A full list gives up its oldest entry, and the object is reused for the newcomer.
            // That works because each field is assigned below; a new field must be assigned there
            // too, or the dropped player's value stays.
            entry = list[0];
            list.RemoveAt(0);
        }
        entry.gsn = gsn;
        entry.nickName = nickName ?? "";
        entry.profileURL = profileURL ?? "";
        entry.level = level;
        entry.gameType = gameType;
        entry.metDateTime = ProfileManager.TimeNumber();
        list.Add(entry);
        m_isDirty = true;
    }

    public virtual void RemovePlayer(long gsn)
    {
        ReadCache(false);
        int at = FindPlayer(gsn);
        if (at < 0) return;
        List.RemoveAt(at);
        m_isDirty = true;
    }

    public virtual void ClearPlayers()
    {
        ReadCache(false);
        if (List.Count == 0) return;
        List.Clear();
        m_isDirty = true;
    }

    public int GetPlayerCount()
    {
        ReadCache(false);
        return List.Count;
    }

    public RecentPlayerInfo GetPlayerAt(int index)
    {
        ReadCache(false);
        return List[index];
    }

    public int FindPlayer(long gsn) => m_cache?.playerList?.FindLastIndex(p => p.gsn == gsn) ?? -1;

    public List<RecentPlayerInfo> GetPlayerList()
    {
        ReadCache(false);
        return List;
    }

    /// <summary>Newest first; the list is loaded when the first entry is asked for.</summary>
    public IEnumerable<RecentPlayerInfo> GetPlayerListOrderByLatest()
    {
        ReadCache(false);
        if (m_cache?.playerList is not { } list) yield break;
        for (int i = list.Count - 1; i >= 0; i--) yield return list[i];
    }

    /// <summary>
    /// Marks the emptied list dirty, so the next WriteCache replaces what the file held.
    /// </summary>
    public void ResetCache(long myGsn)
    {
        m_cache ??= new RecentPlayersCache();
        m_cache.owner = myGsn;
        if (m_cache.playerList == null) m_cache.playerList = new List<RecentPlayerInfo>();
        else m_cache.playerList.Clear();
        m_cache.ver = version;
        m_isDirty = true;
    }

    /// <summary>
    /// Needs m_cache, so ReadCache has to run first. A file decoded without a player list gets an
    /// empty one here.
    /// </summary>
    private List<RecentPlayerInfo> List => m_cache!.playerList ??= new List<RecentPlayerInfo>();

    private void ImplReadCache(long myGsn)
    {
        m_cache ??= new RecentPlayersCache();
        var path = cachePath();
        // A missing file and an unreadable one both give null and start an empty list; only the
        // unreadable one is logged.
        var read = File.Exists(path) ? RecentPlayersCache.TryDecode(ExternFriendManager_0.ReadAllBytes(path)) : null;
        if (read == null)
        {
            if (File.Exists(path)) AppLog.Warning("recent players: " + path + " is unreadable; starting an empty list");
            ResetCache(myGsn);
        }
        else
        {
            m_cache = read;
            m_isDirty = false;
            // The owner is known only after decoding, so another account's list is discarded at
            // this point.
            if (m_cache.owner != myGsn) ResetCache(myGsn);
        }
        List.Capacity = Math.Max(List.Capacity, PLAYER_LIST_UPPER_LIMIT);
    }

    // The file is replaced whole, so a failed write (logged by the writer) keeps the old one.
    private void ImplWriteCache()
    {
        if (!ExternFriendManager_0.WriteAllBytes(cachePath(), m_cache!.Encode()))
            AppLog.Warning("recent players: the list was not saved; the file keeps the last saved list");
    }
}
