using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>
/// The lobby's news: menu entries beside a banner that slides to the entry picked. Opened by the
/// lobby's popup list (the chain's news step, the floating news item); the same step reloads an open
/// one. The number of unread entries is kept under <c>NEWSPOPUP_NEW</c> for the news badge, which is
/// rebuilt when the popup has gone.
/// </summary>
public sealed class NewsPopup : SimpleBasePopup
{
    public NewsPopupContents? contents;
    public NewsPopupData? newsData;
    private IEventRequests? _requests;

    internal IEventRequests Requests => _requests ??= EventRequests.Create();

    protected override void Start()
    {
        Transform.LocalScale = System.Numerics.Vector3.One;
        base.Start();
        if (contents == null) return;
        contents.Popup = this;
        contents.SetDate();
        ReqAPI(false);
    }

    /// <summary>Empties the contents and asks again, with the loading overlay.</summary>
    public void Reload()
    {
        contents?.ResetContents();
        contents?.SetDate();
        ReqAPI(true);
    }

    public void ReqAPI(bool loading)
    {
        var request = new NewsPopupRequest();
        Requests.Web(request.Path, request.ToJson(), loading, OnNews);
    }

    private void OnNews(string json)
    {
        if (!IsAlive) return;
        if (NewsPopupData.Parse(json) is not { } data)
        {
            StartupServices.Popups.AssertToChannel("", "news answer refused");
            return;
        }
        newsData = data;
        UserDefault.SetInt(UserDefault.eKEY_INT.NEWSPOPUP_NEW, data.NewsList.Count(n => n.Status == eEVENT_BANNER_STATUS.OPENED_AND_NEW));
        UserDefault.Save();
        if (data.NewsList.Count > 0) SetContents();
    }

    public void SetContents()
    {
        if (newsData != null) contents?.SetContents(newsData);
    }

    /// <summary>The close button: the list that opened the popup hears it, then the popup closes.</summary>
    public void OnClickClose() => OBB_OnClickButton(null);

    public override void OnClickBackKey() => OnClickClose();

    protected override void OnDestroy() => ChannelServices.FloatingBanner.UpdateAll();
}

/// <summary>The news popup's body: today's date, the menus and the banners; the end of a purchase of its goods.</summary>
public sealed class NewsPopupContents : Behaviour, CallBackPurchaseResult
{
    public NewsPopupTop? top;
    public NewsPopupBanners? banners;
    public NewsPopupMenus? menus;
    public NewsPopupData? contentsData;
    public NewsPopup? Popup;

    private IEventRequests Requests => Popup?.Requests ?? EventRequests.Create();

    public void SetDate() => top?.SetDate(DateTime.ParseExact(
        QtlUtil.FunctionUtil.GetDateTime("yyyyMMddHHmmss").ToString(CultureInfo.InvariantCulture), "yyyyMMddHHmmss", CultureInfo.InvariantCulture));

    public void ResetContents()
    {
        menus?.ResetMenus();
        banners?.ResetBanners();
    }

    public void SetContents(NewsPopupData data)
    {
        contentsData = data;
        menus?.SetMenus(data);
        if (banners != null) banners.Next = data.NewsList[0];
    }

    public void OnClick(NewsPopupMenu menu)
    {
        if (contentsData == null || menu.Index < 0 || menu.Index >= contentsData.NewsList.Count) return;
        if (banners != null) banners.Next = contentsData.NewsList[menu.Index];
    }

    public void ClosePopup() => Popup?.OnClickClose();

    /// <summary>Goods are bought; a picture follows its link.</summary>
    public void OnClick(NewsPopupBanner banner)
    {
        if (banner.bannerData is not { } news) return;
        switch (news.NewsType)
        {
            case NewsData.NEWS_TYPE.PURCHASE: Buy(news.GoodsData); break;
            case NewsData.NEWS_TYPE.IMAGE: Follow(news); break;
        }
    }

    private const PurchaseBase.eBUY_PAGE Page = PurchaseBase.eBUY_PAGE.CHANNEL_NEWSPOPUP_PURCHASE;

    private void Buy(NewsGoodsData g)
    {
        var price = (int)Math.Clamp(g.GoodsPrice, int.MinValue, int.MaxValue);
        PurchaseBase purchase;
        if (g.PriceType == "M")
        {
            if (QTL_Environment.Instance.isQuilnStorePC)
            {
                QuilnCashManager_0.PurchaseGoods(this, Page, new StoreGoodsInfo
                {
                    goodsID = (int)g.GoodsId, goodsName = g.GoodsName, effCode = g.EffCode, price = price,
                }, true);
                return;
            }
            purchase = new PurchaseDia(this, Page, price, g.StoreGoodsId, g.GoodsName, "", g.EffCode,
                g.DetailDesc.Replace("<br>", "\n", StringComparison.Ordinal), g.GoodsDesc.Replace("<br>", "\n", StringComparison.Ordinal), PurchaseBase.eDETAIL_TYPE.NONE, "");
        }
        else
        {
            var currency = g.PriceType is "R" or "D" ? PurchaseBase.eCURRENCY.DIA : PurchaseBase.eCURRENCY.MARBLE;
            purchase = new PurchaseItem(this, Page, price, g.GoodsId.ToString(CultureInfo.InvariantCulture), g.GoodsName, currency, PurchaseBase.eTYPE.NONE,
                g.DetailDesc, g.EffValue, (int)Math.Clamp(g.EffPeriod, 0, int.MaxValue), true, "", g.EffCode, g.GoodsDesc, PurchaseBase.eDETAIL_TYPE.NONE, "",
                PurchaseBase.eDESIGN_TYPE.NORMAL);
        }
        purchase.CheckDetailPopup(false);
    }

    private void Follow(NewsData news)
    {
        if (news.LinkUrl.Length == 0) return;
        switch (news.LinkType)
        {
            case eLINK_TYPE.X: return;
            case eLINK_TYPE.I: EventLinks.MoveTo(news.LinkUrl); return;
            case eLINK_TYPE.OA: QRVHandle.ChangeScene(pConst.Move.AppLink, false, [news.GamePackageName, news.LinkUrl]); return;
            case eLINK_TYPE.CMD: EventLinks.RunCommand(news.LinkUrl); return;
            default: Requests.SignedUrl(news.LinkUrl, signed => EventLinks.OpenSigned(news.LinkType, signed, news.EndUrl)); return;
        }
    }

    public void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase purchase)
    {
        if (result is PurchaseBase.ePURCHASE_RESULT.SUCCESS or PurchaseBase.ePURCHASE_RESULT.ERROR_FIRST_BUY) QRVHandle.ChangeScene(pConst.Move.Channel, true);
    }
}

/// <summary>Today's solar date and its lunar date ("(음)" month/day), the lunar text hidden when the date is not in the tables.</summary>
public sealed class NewsPopupTop : Behaviour
{
    // The game is Korean whatever the machine's locale: the weekday reads as a Korean phone shows it.
    private static CultureInfo Korean => CultureInfo.GetCultureInfo("ko-KR");

    public Text? solarDate, lunarDate;

    /// <summary>"12.20 일": month, day and the weekday's one-syllable Korean name.</summary>
    public static string SolarText(DateTime date) => string.Format(Korean, "{0}.{1} {2:ddd}", date.Month, date.Day, date);

    public void SetDate(DateTime date)
    {
        if (solarDate != null) solarDate.Value = SolarText(date);
        if (lunarDate == null) return;
        var found = QTLDateTime.ToLunarYear(date, out var lunar);
        lunarDate.SceneObject.SetActive(found);
        if (found) lunarDate.Value = string.Format(CultureInfo.InvariantCulture, "(음){0}/{1}", lunar.month, lunar.day);
    }
}
