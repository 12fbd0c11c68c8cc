using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Friends;

/// <summary>
/// One friend-fight message. Everything in it comes from another client: the room id is only a
/// request (the gateway checks it at the join) and the sender is checked against the envelope.
/// </summary>
public sealed class FriendFightData
{
    public eFRIEND_FIGHT_COMMAND command;
    public long sender;
    public int key;
    public long roomID;
    public string nickName = "";
    public long minMoney, maxMoney;
    public bool useMarble;
    public int gameType;
    public string profileURL = "";
    public string channelName = "";
    public long targetGSN;

    public bool IsEmpty() => sender == 0;

    public void Clean() => sender = 0;

    public FriendFightData Copy() => (FriendFightData)MemberwiseClone();

    /// <summary>The JSON form: numbers as numbers, the GSNs as decimal strings; the invitation's fields only for an invitation.</summary>
    public JsonDictionary MakeJson()
    {
        var d = new JsonDictionary
        {
            ["command"] = (long)command,
            ["sender"] = N(sender),
            ["key"] = (long)key,
            ["room_id"] = roomID,
        };
        if (command != eFRIEND_FIGHT_COMMAND.INVITE) return d;
        d["nickname"] = nickName;
        d["minMoney"] = minMoney;
        d["maxMoney"] = maxMoney;
        d["useMarble"] = useMarble;
        d["gameType"] = (long)gameType;
        d["url"] = profileURL;
        d["mpp"] = channelName;
        d["targetGSN"] = N(targetGSN);
        return d;
    }

    /// <summary>Reads a message; numbers and numeric strings alike, anything else 0.</summary>
    public static FriendFightData ExtractJson(JsonDictionary doc) => new()
    {
        command = (eFRIEND_FIGHT_COMMAND)(int)Number(doc, "command"),
        sender = Number(doc, "sender"),
        key = (int)Number(doc, "key"),
        roomID = Number(doc, "room_id"),
        nickName = doc.GetString("nickname"),
        minMoney = Number(doc, "minMoney"),
        maxMoney = Number(doc, "maxMoney"),
        useMarble = Value(doc, "useMarble") is true || Value(doc, "useMarble") is string s && s.Equals("true", StringComparison.OrdinalIgnoreCase),
        gameType = (int)Number(doc, "gameType"),
        profileURL = doc.GetString("url"),
        channelName = doc.GetString("mpp"),
        targetGSN = Number(doc, "targetGSN"),
    };

    private static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static object? Value(JsonDictionary doc, string key) => doc.TryGetValue(key, out var v) ? v : null;

    private static long Number(JsonDictionary doc, string key) => Value(doc, key) switch
    {
        long n => n,
        int n => n,
        double d when d == Math.Floor(d) && Math.Abs(d) < 9e15 => (long)d,
        string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
        _ => 0,
    };
}
