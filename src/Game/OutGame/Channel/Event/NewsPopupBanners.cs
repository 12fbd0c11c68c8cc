using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>
/// The news banner area: a picked entry slides into the next place, is read and reported seen, then
/// stands in the current place. A tap reports the click once while its report is under way and acts.
/// </summary>
public sealed class NewsPopupBanners : Behaviour
{
    public const float SlideSeconds = 0.25f;

    public NewsPopupContents? contents;
    public SceneObject? defaultBanner;
    public NewsPopupBanner? current, next;
    public SceneObject? loading;

    public NewsData? Current
    {
        set
        {
            if (current != null) current.Banner = value;
        }
    }

    public NewsData? Next
    {
        set
        {
            if (next == null || value == null) return;
            next.Banner = value;
            defaultBanner?.SetActive(false);
            var place = next.SceneObject.RectTransform!;
            var width = place.Size.X;
            Tweens.Kill(place);
            Tweens.Value(place, width, 0f, SlideSeconds, x => place.AnchoredPosition = new Vector2(x, 0)).OnComplete(() => NextOpenEnd(value));
            next.AppTrackingBannerView();
            next.BannerTrackerView();
        }
    }

    /// <summary>The slide has ended: the news stands in the current place.</summary>
    public void NextOpenEnd(NewsData news)
    {
        Current = news;
        current?.SceneObject.SetActive(true);
        next?.SceneObject.SetActive(false);
    }

    public void ResetBanners()
    {
        current?.SceneObject.SetActive(false);
        next?.SceneObject.SetActive(false);
    }

    public void OnClick(NewsPopupBanner banner)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (banner.bannerData is not { } news) return;
        banner.ReqBannerClick();
        banner.AppTrackingBannerClick();
        contents?.OnClick(banner);
    }
}

/// <summary>One banner place: a downloaded picture or one of the built-in banners, and its entry.</summary>
public sealed class NewsPopupBanner : Behaviour
{
    public const string BuiltInFolder = "Popup/NewsPopup/";
    private const string Https = "https://", BuiltInScheme = "resources://";

    /// <summary>The built-in banners a news address may name; any other name shows no picture.</summary>
    public static readonly IReadOnlySet<string> BuiltInNames = new HashSet<string>(StringComparer.Ordinal) { "NewsBanner_Welcome", "NewsBanner_Store", "NewsBanner_Friends" };

    public ImageOnline2? imageDownload;
    public SceneObject? banner;
    public NewsData? bannerData;
    public bool isBannerClick;
    public NewsPopupBanners? owner;

    private IEventRequests Requests => owner?.contents?.Popup?.Requests ?? EventRequests.Create();

    public NewsData? Banner
    {
        set
        {
            bannerData = value;
            SceneObject.SetActive(true);
            if (banner != null) EngineObject.Destroy(banner);
            banner = null;
            imageDownload?.SceneObject.SetActive(false);
            var url = value?.ImgUrl ?? "";
            if (url.StartsWith(Https, StringComparison.Ordinal) && imageDownload != null)
            {
                imageDownload.SceneObject.SetActive(true);
                imageDownload.Load(url);
            }
            else if (url.StartsWith(BuiltInScheme, StringComparison.Ordinal))
            {
                LoadBuiltIn(url[BuiltInScheme.Length..]);
            }
        }
    }

    // The name comes from the server: only a listed banner is loaded, never a path it makes up.
    private void LoadBuiltIn(string name)
    {
        if (!BuiltInNames.Contains(name))
        {
            AppLog.Warning("news: no built-in banner named " + name);
            return;
        }
        banner = Resources.Instantiate(BuiltInFolder + name, Transform);
        if (banner?.RectTransform is { } rt) rt.Stretch();
    }

    /// <summary>The click report, one at a time: a tap while one is under way sends none.</summary>
    public void ReqBannerClick()
    {
        if (isBannerClick || bannerData == null) return;
        isBannerClick = true;
        var request = new NewsClickRequest(bannerData.NewsSeq);
        Requests.Web(request.Path, request.ToJson(), false, _ => isBannerClick = false);
    }

    /// <summary>An unread entry is marked read and the unread count goes down, never below 0.</summary>
    public void BannerTrackerView()
    {
        if (bannerData is not { Status: eEVENT_BANNER_STATUS.OPENED_AND_NEW } news) return;
        NewsPopupData.MarkAsOld(news.NewsSeq);
        news.Status = NewsPopupData.GetStatus(news.NewsSeq);
        var left = UserDefault.GetInt(UserDefault.eKEY_INT.NEWSPOPUP_NEW);
        if (left > 0) UserDefault.SetInt(UserDefault.eKEY_INT.NEWSPOPUP_NEW, left - 1);
        UserDefault.Save();
    }

    public void AppTrackingBannerView()
    {
        if (bannerData is not { TrackingCode.Length: > 0 } news) return;
        if (news.NewsType == NewsData.NEWS_TYPE.IMAGE)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.POP_IMP,
                new Dictionary<string, string> { ["which"] = news.TrackingCode, ["location"] = "lobby" });
        else if (news.NewsType == NewsData.NEWS_TYPE.PURCHASE)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP, new Dictionary<string, string>
            {
                ["which"] = news.TrackingCode, ["location"] = "lobby", ["what"] = news.GoodsData.StoreGoodsId.Length > 0 ? news.GoodsData.StoreGoodsId : "null",
            });
    }

    public void AppTrackingBannerClick()
    {
        if (bannerData is not { TrackingCode.Length: > 0 } news) return;
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.AUTOPOPUP_TRACKING_CLICK, [news.TrackingCode, "CLICK"]);
        if (news.NewsType == NewsData.NEWS_TYPE.IMAGE)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.POP_TCH,
                new Dictionary<string, string> { ["which"] = news.TrackingCode, ["location"] = "lobby" });
    }
}
