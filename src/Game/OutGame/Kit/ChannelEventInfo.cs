using Matgo.Core;

namespace Matgo.Game.OutGame.Kit;

/// <summary>How a banner's link is followed; I is the default.</summary>
public enum eLINK_TYPE { X = 0, I = 1, OW = 2, OI = 3, OG = 4, O = 5, OA = 6, OF = 7, CMD = 8 }

/// <summary>A lobby banner or local floating item, shared by the floating banners and the event handling.</summary>
public sealed class ChannelEventInfo
{
    /// <summary>1 plain, 2 with a countdown.</summary>
    public int Type = 1;
    public string title = "";
    public string imgUrl = "";
    public string link = "";
    /// <summary>A lobby item whose link leads inside the game.</summary>
    public bool isInAppLink;
    public string detailImgUrl = "";
    /// <summary>"yyyyMMddHHmmss".</summary>
    public string start = "";
    public string end = "";
    public string packageName = "";
    public pConst.Channel.eCHANNEL_FLOATING_TYPE localType;
    public long remainTime;
    /// <summary>The floating item's id within the lobby.</summary>
    public long UnigueID;
    public string bannerType = "";
    public string storeID = "";
    public string channelDisplayYN = "";
    public string endingUrl = "";
    public eLINK_TYPE linkType = eLINK_TYPE.I;
    public int imgHeight;
    public int imgWidth;
    public string trackingCode = "";
    public int newCheck;
    public string eventKey = "";
    public int orderNumber;
    /// <summary>The banner's serial in the intro answer.</summary>
    public long ssn;
    // The event list's banner fields.
    public string smallImgUrl = "";
    public string bigImgUrl = "";
    public string memo = "";
    public string memberType = "";
    public const string DefaultBgColor = "C5BBA9";
    /// <summary>Six hex digits.</summary>
    public string bgColor = DefaultBgColor;
    public int category;

    /// <summary>Three lines for the logs: the names, the validity and link kind, the link and list fields.</summary>
    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} {2}\n{3} {4} {5} {6}\n{7} {8} {9} {10} {11}",
            title, bannerType, eventKey, start, end, linkType, endingUrl, link, category, memo, newCheck, bgColor);
}
