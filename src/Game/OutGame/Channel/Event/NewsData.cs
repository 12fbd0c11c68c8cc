using System.Globalization;
using System.Text;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>The goods of a goods news entry; empty without "goods_info".</summary>
public sealed class NewsGoodsData
{
    public long GoodsId { get; set; }
    public string StoreGoodsId { get; set; } = "";
    public string GoodsName { get; set; } = "";
    public long GoodsPrice { get; set; }
    /// <summary>"M" app-store goods, "R" or "D" paid with dia, anything else with marbles.</summary>
    public string PriceType { get; set; } = "";
    public string DetailDesc { get; set; } = "";
    public string GoodsDesc { get; set; } = "";
    public string EffCode { get; set; } = "";
    public long EffValue { get; set; }
    public long EffPeriod { get; set; }

    public static NewsGoodsData Parse(JsonDictionary? o)
    {
        if (o == null) return new NewsGoodsData();
        return new NewsGoodsData
        {
            GoodsId = o.GetLong("goods_id"), StoreGoodsId = o.GetString("store_goods_id"), GoodsName = o.GetString("goods_name"),
            GoodsPrice = o.GetLong("goods_price"), PriceType = o.GetString("price_type"), DetailDesc = o.GetString("detail_descr"),
            GoodsDesc = o.GetString("goods_descr2"), EffCode = o.GetString("eff_code"), EffValue = o.GetLong("eff_value"), EffPeriod = o.GetLong("eff_period"),
        };
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "NewsGoodsData/GoodsId:{0}/StoreGoodsId:{1}/GoodsName:{2}/GoodsPrice:{3}/PriceType:{4}/DetailDesc:{5}/GoodsDesc:{6}/EffCode:{7}/EffValue:{8}/EffPeriod:{9}/",
        GoodsId, StoreGoodsId, GoodsName, GoodsPrice, PriceType, DetailDesc, GoodsDesc, EffCode, EffValue, EffPeriod);
}

/// <summary>One news entry: a picture with a link, or goods to buy.</summary>
public sealed class NewsData
{
    public enum NEWS_TYPE { IMAGE = 0, PURCHASE = 1 }

    public long NewsSeq { get; set; }
    public NEWS_TYPE NewsType { get; set; }
    public string NewsTitle { get; set; } = "";
    public string NewsDesc { get; set; } = "";
    public string ImgUrl { get; set; } = "";
    public eLINK_TYPE LinkType { get; set; }
    public string LinkUrl { get; set; } = "";
    public string EndUrl { get; set; } = "";
    public int DisplayOrder { get; set; }
    public string GamePackageName { get; set; } = "";
    public string TrackingCode { get; set; } = "";
    public NewsGoodsData GoodsData { get; set; } = new();
    public eEVENT_BANNER_STATUS Status { get; set; }

    /// <summary>A link type that names no value reads as no link.</summary>
    public static NewsData Parse(JsonDictionary o) => new()
    {
        NewsSeq = o.GetLong("news_seq"), NewsType = (NEWS_TYPE)(int)o.GetLong("news_type"), NewsTitle = o.GetString("news_title"),
        NewsDesc = o.GetString("news_descr"), ImgUrl = o.GetString("img_url"), LinkType = EventLinks.Parse(o.GetString("link_type")) ?? eLINK_TYPE.X,
        LinkUrl = o.GetString("link_url"), EndUrl = o.GetString("ending_url"), DisplayOrder = (int)o.GetLong("display_order"),
        GamePackageName = o.GetString("game_package_name"), TrackingCode = o.GetString("tracking_code"),
        GoodsData = NewsGoodsData.Parse(o.GetDictionary("goods_info")),
    };

    public override string ToString() => new StringBuilder("NewsData/")
        .Append(CultureInfo.InvariantCulture, $"NewsSeq:{NewsSeq}/NewsType:{NewsType}/NewsTitle:{NewsTitle}/NewsContents:{NewsDesc}/ImgUrl:{ImgUrl}/")
        .Append(CultureInfo.InvariantCulture, $"LinkType:{LinkType}/LinkUrl:{LinkUrl}/EndUrl:{EndUrl}/DisplayOrder:{DisplayOrder}/")
        .Append(CultureInfo.InvariantCulture, $"GamePackageName:{GamePackageName}/TrackingCode:{TrackingCode}/GoodsData:{GoodsData}/Status:{Status}/")
        .ToString();
}

/// <summary>
/// The news list of "banner/news_popup" in answer order. A news entry's tracker key is "NewsPopup_" and
/// its number, valid at every time, so it never expires from the tracker's file.
/// </summary>
public sealed class NewsPopupData
{
    public const string TrackerStart = "19000101000000", TrackerEnd = "99991231235959";

    public readonly List<NewsData> NewsList = new();

    public static string TrackerKey(long seq) => "NewsPopup_" + seq.ToString(CultureInfo.InvariantCulture);

    public static eEVENT_BANNER_STATUS GetStatus(long seq) => EventBannerTracker.Instance.GetStatus(TrackerKey(seq), TrackerStart, TrackerEnd);

    public static void MarkAsOld(long seq) => EventBannerTracker.Instance.MarkAsOld(TrackerKey(seq), TrackerStart, TrackerEnd);

    /// <summary>The list of an answer; none when it is empty, its "result" is not 1 or it lacks "value"."news_popup".</summary>
    public static NewsPopupData? Parse(string? json)
    {
        if (string.IsNullOrEmpty(json) || Json.Deserialize(json) is not { } root || root.GetLong("result") != 1) return null;
        if (root.GetDictionary("value")?.GetList("news_popup") is not { } list) return null;
        var data = new NewsPopupData();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } o) continue;
            var news = NewsData.Parse(o);
            news.Status = GetStatus(news.NewsSeq);
            data.NewsList.Add(news);
        }
        return data;
    }
}
