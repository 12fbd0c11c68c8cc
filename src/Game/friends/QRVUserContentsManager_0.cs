using Matgo.Core;

namespace Matgo.Game.Friends;

/// <summary>
/// A friend-fight invitation. Its room id is only a request: the game-room server checks it at the
/// join, so nothing here trusts it.
/// </summary>
public sealed class FriendFightData
{
    public long senderGSN;
    public long targetGSN;
    public long roomID;
    public long minMoney;
    public long maxMoney;
    public bool useMarble;
    public int gameType;

    public bool IsEmpty => senderGSN == 0 && roomID == 0;

    /// <summary>Clears the held invitation.</summary>
    public void Clean()
    {
        senderGSN = 0;
        targetGSN = 0;
        roomID = 0;
        minMoney = 0;
        maxMoney = 0;
        useMarble = false;
        gameType = 0;
    }
}

/// <summary>The held friend-fight invitation, as the alarm route and the invitation loading read it.</summary>
public static class QRVUserContentsManager_0
{
    public static FriendFightData currentInviter { get; } = new();

    static QRVUserContentsManager_0() => ProcessState.Register(() => currentInviter.Clean());

    /// <summary>Answers a pending invitation's sender with the command and drops the invitation; nothing when none is held.</summary>
    public static void FriendFightSend(eFRIEND_FIGHT_COMMAND command)
    {
        var held = currentInviter;
        if (held.IsEmpty) return;
        var sender = held.senderGSN;
        held.Clean();
        if (sender == 0 || !QRVHandle_0.IsConnected) return;
        var text = "{\"command\":" + ((int)command).ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";
        QRVHandle_0.SendClientContants(new QRV.GSN(sender), System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Keeps a JSON friend-fight record as the current inviter; false for text that is not JSON or an empty record.</summary>
    public static bool ParseExtraInfo(string? text)
    {
        var doc = Json.Deserialize(text);
        if (doc == null) return false;
        var record = new FriendFightData
        {
            senderGSN = First(doc, "senderGSN", "sender_gsn", "gsn"),
            targetGSN = First(doc, "targetGSN", "target_gsn"),
            roomID = First(doc, "roomID", "room_id"),
            minMoney = First(doc, "minMoney", "min_money"),
            maxMoney = First(doc, "maxMoney", "max_money"),
            useMarble = doc.GetBool("useMarble") || doc.GetBool("use_marble"),
            gameType = (int)First(doc, "gameType", "game_type"),
        };
        if (record.IsEmpty) return false;
        var held = currentInviter;
        held.senderGSN = record.senderGSN;
        held.targetGSN = record.targetGSN;
        held.roomID = record.roomID;
        held.minMoney = record.minMoney;
        held.maxMoney = record.maxMoney;
        held.useMarble = record.useMarble;
        held.gameType = record.gameType;
        return true;
    }

    private static long First(JsonDictionary doc, params string[] keys)
    {
        foreach (var k in keys)
            if (doc.HasKey(k)) return doc.GetLong(k);
        return 0;
    }
}
