using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Mission;

/// <summary>One daily mission as "mission/list" gives it.</summary>
public sealed class MissionItem
{
    public long srl, memberType, gameInfoSrl, missionType, jokboSrl, missionCnt, userCnt, goodsID;
    public string missionDesc = "", name = "", complete_yn = "", reward_yn = "", icon_descr = "", missionName = "";
    /// <summary>The reward kind: 0 money, 1 dia, 2 marbles, 3 a lottery ticket, else a present; -1 until read.</summary>
    public int icon_type = -1;

    public bool IsComplete => complete_yn == "Y";
    public bool IsCollected => reward_yn == "Y";
    public bool IsEvent => missionName == "이벤트";

    public static MissionItem Read(JsonDictionary e) => new()
    {
        srl = e.GetLong("mission_srl"), memberType = e.GetLong("member_type"), gameInfoSrl = e.GetLong("game_info_srl"),
        missionType = e.GetLong("mission_type"), jokboSrl = e.GetLong("jockbo_srl"), missionCnt = e.GetLong("mission_cnt"),
        userCnt = e.GetLong("user_cnt"), missionDesc = e.GetString("mission_desc"), goodsID = e.GetLong("goods_id"), name = e.GetString("goods_name"),
        complete_yn = e.GetString("complete_yn"), reward_yn = e.GetString("reward_yn"),
        // A kind that is not a decimal text stays -1: a present.
        icon_type = int.TryParse(e.GetString("icon_type"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind) ? kind : -1,
        icon_descr = e.GetString("icon_descr"), missionName = e.GetString("mission_name"),
    };
}

/// <summary>The missions of the last answer and its counts, shared by the scene and its rows.</summary>
public sealed class MissionShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static MissionShared Instance => LobbyVisit.Current.Mission;

    public int completeMissionCnt, rewardMissionCnt;
    public Engine.Text? missionCnt;
    public readonly List<MissionItem> missionList = new();
}
