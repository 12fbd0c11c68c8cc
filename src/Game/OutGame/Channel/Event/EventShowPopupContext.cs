/*
 * Turns the server's answer for the event list into the context the list popup shows. Accept
 * checks the answer's outer form and takes out its value, from which Read collects the events and
 * updates the player's amounts. ReadEvent maps a single banner's JSON fields to a ChannelEventInfo
 * and can be used on its own, as it touches no shared state.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>The event list's events, in answer order.</summary>
public sealed class EventShowPopupContext : PopupContext
{
    /// <summary>
    /// Order decides the place: EventShowPopup puts the first event in the big banner and the next
    /// two in the small ones.
    /// </summary>
    public readonly List<ChannelEventInfo> eventInfoList = new();
}

/// <summary>
/// The event list's data: "event/banner". The answer must be JSON with the key
/// "RES_EVENT_POPUP_BANNER_INFO" and a value (ESP001 to ESP003, each back to the lobby); only "P"
/// banners are listed, and the answer's amounts update the player's.
/// </summary>
public sealed class EventShowPopupContextBuilder(Behaviour owner, WebPopupContextBuilder<EventShowPopupContext>.Request request)
    : WebPopupContextBuilder<EventShowPopupContext>(owner, request)
{
    public const string AnswerKey = "RES_EVENT_POPUP_BANNER_INFO";

    protected override string Path => "event/banner";

    protected override bool Accept(string? json, out JsonDictionary? value)
    {
        value = null;
        var root = Json.Deserialize(json);
        // Checks run in order and the first failure names the code: a wrong key gives ESP002 even
        // if the value is missing too. Null means the answer is accepted.
        var code = root == null ? "ESP001" : root.GetString("key") != AnswerKey ? "ESP002" : root.GetDictionary("value") == null ? "ESP003" : null;
        if (code != null)
        {
            StartupServices.Popups.AssertToChannel(code, "event list answer refused");
            return false;
        }
        // The root cannot be null here, because a null one has already been refused as ESP001.
        value = root!.GetDictionary("value");
        return true;
    }

    protected override bool Read(JsonDictionary value, EventShowPopupContext context)
    {
        // A missing list counts as empty and is still a success, so the popup then shows its empty
        // state.
        var list = value.GetList("event_popup_banner_info");
        for (var i = 0; i < (list?.Count ?? 0); i++)
            if (list![i] is { } banner && ReadEvent(banner) is { bannerType: "P" } info) context.eventInfoList.Add(info);
        // The amounts are stored before the scene is told to refresh, so that it draws the new
        // ones.
        PiggyBankScene.ReadAssets(value, GameData.assetInfo);
        QRVSceneBase.Expect()?.AssetUpdate();
        return true;
    }

    /// <summary>One banner of the list; a link type that names none stays <see cref="eLINK_TYPE.I"/>.</summary>
    public static ChannelEventInfo ReadEvent(JsonDictionary e)
    {
        // Type is 2 only when timer_display_yn is "Y" in either case, otherwise 1. "<br>" in the
        // name and memo becomes a line break, and an empty background colour takes the default.
        var info = new ChannelEventInfo
        {
            title = e.GetString("name").Replace("<br>", "\n", StringComparison.Ordinal),
            smallImgUrl = e.GetString("img"), bigImgUrl = e.GetString("detail_img"),
            Type = e.GetString("timer_display_yn").Equals("Y", StringComparison.OrdinalIgnoreCase) ? 2 : 1,
            linkType = EventLinks.Parse(e.GetString("link_type")) ?? eLINK_TYPE.I,
            link = e.GetString("link"), start = e.GetString("start_date"), end = e.GetString("end_date"),
            memberType = e.GetString("member_type"), bannerType = e.GetString("banner_type"), channelDisplayYN = e.GetString("channel_display_yn"),
            packageName = e.GetString("game_package_name"), trackingCode = e.GetString("tracking_code"), endingUrl = e.GetString("ending_url").Trim(),
            category = (int)e.GetLong("category"), memo = e.GetString("memo").Replace("<br>", "\n", StringComparison.Ordinal),
            newCheck = (int)e.GetLong("new_check"), bgColor = e.GetString("bg_color") is { Length: > 0 } bg ? bg : ChannelEventInfo.DefaultBgColor, eventKey = e.GetString("event_key"),
        };
        // Size is read only along with a detail picture; a width and height of 0 make
        // EventDetailPopup keep its default size.
        if (e.HasKey("event_img"))
        {
            info.detailImgUrl = e.GetString("event_img");
            info.imgWidth = (int)e.GetLong("popup_img_width");
            info.imgHeight = (int)e.GetLong("popup_img_height");
        }
        return info;
    }
}
