/*
 * Holds one recommended friend and fills it either from a recent-player record or from a portal
 * friend entry. Both fillers leave an unfinished text in descFormat, which the row completes with
 * the elapsed time and a colour when it is drawn. Their return value tells whether the source gave
 * a readable meeting time or a member number, so a caller has to check it.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game.Portal;
using Matgo.Game.Social;

namespace Matgo.Game.OutGame.Friend;

public enum eFRIEND_RECOMMEND_STATUS { Active = 0, NewFriend = 1, AlreadyFriend = 2, Ignored = 3 }

public enum eFRIEND_RECOMMEND_SOURCE { KnowMe = 0, RecentPlayer = 1 }

/// <summary>A player proposed as a friend: one who added the player on the portal, or one met at the table.</summary>
public abstract class FriendRecommendInfo_0
{
    public const string KnowMeFormat = "나를 친구로 추가한 회원({0})";
    /// <summary>
    /// Goes through string.Format twice: the first pass puts in the game name and turns the doubled
    /// braces into {1} and {0}, which the row later fills with the colour and the time text.
    /// </summary>
    public const string RecentFormat = "<color=#{{1}}>{0}</color>에서 함께 플레이한 회원({{0}})";

    public eFRIEND_RECOMMEND_STATUS status;
    public eFRIEND_RECOMMEND_SOURCE source;
    public long gsn;
    public string nickname = "", profileUrl = "";
    public int level = 1;
    public DateTime refDateTime;
    public string descFormat = "";

    /// <summary>
    /// Both values count because drawing the row turns NewFriend into AlreadyFriend.
    /// </summary>
    public bool IsFriend => status is eFRIEND_RECOMMEND_STATUS.NewFriend or eFRIEND_RECOMMEND_STATUS.AlreadyFriend;

    public virtual bool SetAsRecentPlayer(RecentPlayerInfo playerInfo)
    {
        source = eFRIEND_RECOMMEND_SOURCE.RecentPlayer;
        gsn = playerInfo.gsn;
        nickname = playerInfo.nickName ?? "";
        profileUrl = playerInfo.profileURL ?? "";
        level = playerInfo.level;
        descFormat = string.Format(CultureInfo.InvariantCulture, RecentFormat, Util.GetGameName(playerInfo.gameType));
        // The number's digits must read as year to second, fourteen in all; otherwise the result
        // is false and refDateTime is left at its default, with the other fields already filled.
        return DateTime.TryParseExact(playerInfo.metDateTime.ToString(CultureInfo.InvariantCulture), "yyyyMMddHHmmss", CultureInfo.InvariantCulture,
            DateTimeStyles.None, out refDateTime);
    }

    public virtual bool SetAsKnowMe(JsonDictionary? friend)
    {
        if (friend == null) return false;
        source = eFRIEND_RECOMMEND_SOURCE.KnowMe;
        gsn = friend.GetLong("member_id");
        nickname = friend.GetString("nickname");
        profileUrl = friend.GetString("profile_img_url");
        // Text that is no whole number gives level 1.
        level = int.TryParse(friend.GetString("level"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 1;
        refDateTime = QNExtension.GetDateTime(friend.GetLong("crt_dt"));
        descFormat = KnowMeFormat;
        return gsn != 0;
    }

    /// <summary>How long ago, roughly: minutes under 59, hours under 23, else the date; a time to come shows its date.</summary>
    public static string GetRoughPastDateTime(DateTime past, DateTime now)
    {
        var span = now - past;
        if (span < TimeSpan.Zero || span >= TimeSpan.FromHours(23)) return past.ToString("MM/dd", CultureInfo.InvariantCulture);
        // Rounds up: 61 seconds give 2 minutes and 58.5 minutes give 59, while 59 minutes fall to
        // the hour line below and give 1 hour.
        if (span < TimeSpan.FromMinutes(59)) return string.Format(CultureInfo.InvariantCulture, "{0}분 전", (long)Math.Ceiling(span.TotalMinutes));
        return string.Format(CultureInfo.InvariantCulture, "{0}시간 전", (long)Math.Ceiling(span.TotalHours));
    }
}

public sealed class FriendRecommendInfo : FriendRecommendInfo_0;
