/*
 * Runs the mail scene's exchange with the server. Start asks for the stamp tables and the album,
 * and each answer is checked, copied into the shared state and then drawn. Sending a stamp starts
 * from the postcard popup, and an accepted answer opens the reply and asks for both again, so the
 * screen follows the server's state rather than a local guess.
 */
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
        // Without a connection nothing is asked, and the tables and album stay as they were built.
        if (QRVHandle_0.IsConnected) RequestVushiPost();
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    /// <summary>
    /// The two requests have separate handlers that touch separate data, so their answers may come
    /// in either order.
    /// </summary>
    public void RequestVushiPost()
    {
        RequestTodayStamp();
        RequestStampAlbum();
    }

    public void RequestTodayStamp() => qrvHandle.ReqBusinessContentsJson(StampRequest.Info.Path, StampRequest.Info.ToJson(), OnResponseTodayStamp);

    public void RequestStampAlbum() => qrvHandle.ReqBusinessContentsJson(StampRequest.Album.Path, StampRequest.Album.ToJson(), OnResponseVushiPostAlubumInfo);

    public void RequestUseStamp(long stampId, string message)
    {
        var request = new StampUseRequest(stampId, message);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnResponseUserStamp);
    }

    public void OnResponseTodayStamp(string url, string json)
    {
        var read = StampInfoAnswer.Read(json);
        // An answer that fails the check or holds no data leaves the state, the screen and the
        // counter untouched.
        if (!Check(read.Ok, read.ErrorCode) || read.Answer is not { } stamps) return;
        GetUncompleteReward(stamps);
        var shared = post;
        shared.UpdateByStampInfo(stamps.Info);
        weekTable?.SetTable(shared.weekStampTable);
        monthTable?.SetTable(shared.monthStampTable);
        eventTable?.SetTable(shared.eventStampTable);
        // The new marks are cleared only after the three tables are drawn, because SetTable passes
        // is_new to each row; clearing them earlier would hide the mark.
        shared.ResetTableNewMark();
        // UpdateByStampInfo recomputes this only when something changed, so it is done here for an
        // unchanged answer too.
        shared.UpdateStampComplete();
        infoAnswers++;
    }

    /// <summary>
    /// Stores the reward before opening its popup, since the popup reads the amounts from the
    /// shared state. The amounts are stored even when reward_yn is not set, but then neither the
    /// popup nor the assets follow.
    /// </summary>
    private void GetUncompleteReward(StampInfoAnswer stamps)
    {
        if (stamps.Reward is not { } reward) return;
        var shared = post;
        shared.reward_yn = reward.GetYN("reward_yn");
        shared.week_reward_value = reward.GetLong("week_reward_value");
        shared.month_reward_value = reward.GetLong("month_reward_value");
        if (!shared.reward_yn) return;
        popupList?.OnOpenPopup(VUSHI_POST_POPUP_TYPE.kVushiReward, null);
        // The paid reward's amounts go to the player whether or not a top bar shows them.
        if (stamps.Assets is { } assets) GameData.assetInfo.Apply(assets);
    }

    public void OnResponseVushiPostAlubumInfo(string url, string json)
    {
        var read = StampAlbumAnswer.Read(json);
        if (!Check(read.Ok, read.ErrorCode) || read.Answer is not { } answer) return;
        var shared = post;
        // The lists are emptied first because the answer replaces the album; otherwise each
        // refresh would add the same stamps again.
        shared.weekStampAlbumItems.Clear();
        shared.monthStampAlbumItems.Clear();
        shared.eventStampAlbumItems.Clear();
        // Sorts ids by their type letter and drops any other letter. W 7, E 12 and W 3 give week
        // 3, 7 after sorting and event 12.
        foreach (var (type, id) in answer.Stamps)
        {
            var list = type switch
            {
                "W" => shared.weekStampAlbumItems,
                "M" => shared.monthStampAlbumItems,
                "E" => shared.eventStampAlbumItems,
                _ => null,
            };
            list?.Add(id);
        }
        shared.weekStampAlbumItems.Sort();
        shared.monthStampAlbumItems.Sort();
        shared.eventStampAlbumItems.Sort();
        album?.Refresh();
        albumAnswers++;
    }

    public void OnResponseUserStamp(string url, string json)
    {
        var read = StampUseAnswer.Read(json);
        // A well-formed answer that says the stamp was not used stops here, with no reply popup
        // and no new requests.
        if (!Check(read.Ok, read.ErrorCode) || read.Answer is not { Used: true }) return;
        popupList?.OnOpenPopup(VUSHI_POST_POPUP_TYPE.kVushiReply, null);
        RequestVushiPost();
    }

    /// <summary>
    /// Reports the result through the global popup and hands the flag back, so each handler can
    /// check and leave in one condition.
    /// </summary>
    private static bool Check(bool ok, string code)
    {
        GlobalPopup_0.AssertToChannel(ok, code, "vushi post");
        return ok;
    }
}
