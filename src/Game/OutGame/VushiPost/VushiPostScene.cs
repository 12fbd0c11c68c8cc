using Matgo.Core;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>
/// The mascot mail scene "VushiPost": asks "stamp/info" and "stamp/album" when it starts and after a
/// stamp is sent, draws the three tables and the album, and sends a complete stamp with a postcard.
/// </summary>
public sealed class VushiPostScene : QRVScene<VushiPostScene>
{
    /// <summary>The post's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly VushiPostShared post = LobbyVisit.Current.VushiPost;

    public const string SceneName = "VushiPost", InfoPath = "stamp/info", AlbumPath = "stamp/album", UsePath = "stamp/use";

    public VushiPostPopupList? popupList;
    public StampTable? weekTable, monthTable, eventTable;
    public StampAlbum? album;
    public QRVHandle qrvHandle = new();
    /// <summary>Answers drawn so far, for whoever waits on the screen.</summary>
    public int infoAnswers, albumAnswers;

    protected override void Start()
    {
        if (QRVHandle_0.IsConnected) RequestVushiPost();
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public void RequestVushiPost()
    {
        RequestTodayStamp();
        RequestStampAlbum();
    }

    public void RequestTodayStamp() => qrvHandle.ReqBusinessContentsJson(InfoPath, null, OnResponseTodayStamp);

    public void RequestStampAlbum() => qrvHandle.ReqBusinessContentsJson(AlbumPath, null, OnResponseVushiPostAlubumInfo);

    public void RequestUseStamp(long stampId, string message) =>
        qrvHandle.ReqBusinessContentsJson(UsePath, new JsonDictionary { ["stamp_id"] = stampId, ["post_contents"] = message }, OnResponseUserStamp);

    public void OnResponseTodayStamp(string url, string json)
    {
        var doc = Json.Deserialize(json);
        if (!Check(doc != null, "DP001") || !Check(doc!.GetLong("result") != 0, "DP002") || !Check(doc.GetString("key") == "RES_STAMP_INFO", "DP003")) return;
        var value = doc.GetDictionary("value");
        if (!Check(value != null, "DP004")) return;
        var info = value!.GetDictionary("stamp_info");
        if (!Check(info != null, "DP005")) return;
        GetUncompleteReward(value, value.GetDictionary("last_stamp_reward") ?? info!.GetDictionary("last_stamp_reward"));
        var shared = post;
        shared.UpdateByStampInfo(info);
        weekTable?.SetTable(shared.weekStampTable);
        monthTable?.SetTable(shared.monthStampTable);
        eventTable?.SetTable(shared.eventStampTable);
        shared.ResetTableNewMark();
        shared.UpdateStampComplete();
        infoAnswers++;
    }

    private void GetUncompleteReward(JsonDictionary value, JsonDictionary? reward)
    {
        if (reward == null) return;
        var shared = post;
        shared.reward_yn = reward.GetYN("reward_yn");
        shared.week_reward_value = reward.GetLong("week_reward_value");
        shared.month_reward_value = reward.GetLong("month_reward_value");
        if (!shared.reward_yn) return;
        popupList?.OnOpenPopup(VUSHI_POST_POPUP_TYPE.kVushiReward, null);
        if (value.GetDictionary("simple_asset_info") != null) OutGameTop.Instance?.setSimpleAssetInfo(value);
    }

    public void OnResponseVushiPostAlubumInfo(string url, string json)
    {
        var shared = post;
        shared.weekStampAlbumItems.Clear();
        shared.monthStampAlbumItems.Clear();
        shared.eventStampAlbumItems.Clear();
        var doc = Json.Deserialize(json);
        if (!Check(doc != null, "DP030")) return;
        var value = doc!.GetDictionary("value");
        if (!Check(value != null, "DP031")) return;
        var entries = value!.GetList("user_stamp_album") ?? [];
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var list = entry?.GetString("type") switch
            {
                "W" => shared.weekStampAlbumItems,
                "M" => shared.monthStampAlbumItems,
                "E" => shared.eventStampAlbumItems,
                _ => null,
            };
            list?.Add(entry!.GetLong("stamp_id"));
        }
        shared.weekStampAlbumItems.Sort();
        shared.monthStampAlbumItems.Sort();
        shared.eventStampAlbumItems.Sort();
        album?.Refresh();
        albumAnswers++;
    }

    public void OnResponseUserStamp(string url, string json)
    {
        var doc = Json.Deserialize(json);
        if (!Check(doc != null, "DP010") || !Check(doc!.GetLong("result") != 0, "DP011") || !Check(doc.GetString("key") == "RES_USE_STAMP", "DP012")) return;
        var value = doc.GetDictionary("value");
        if (!Check(value != null, "DP013") || !value!.GetBool("use_stamp")) return;
        popupList?.OnOpenPopup(VUSHI_POST_POPUP_TYPE.kVushiReply, null);
        RequestVushiPost();
    }

    private static bool Check(bool ok, string code)
    {
        GlobalPopup_0.AssertToChannel(ok, code, "vushi post");
        return ok;
    }
}
