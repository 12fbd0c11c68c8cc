/*
 * Sells one limited-time offer taken from a server answer. SetInfo must run before Start: it only
 * stores the "channel_offer_info" object in offerInfo, and Start reads that to fill the name,
 * image and timer and to wire the buttons. The buy button turns the same object into a goods
 * record for PurchaseFacade, and the outcome comes back through OnPurchaseResult. Until
 * OnImageLoaded reports a loaded image, the loading object is shown in place of the timer and the
 * effect.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>
/// The lobby's limited-time offer: its image, its remaining time, a buy button through the purchase facade;
/// closing it moves the lobby's popup chain on, a failed or cancelled purchase keeps it open.
/// </summary>
public sealed class SpecialOfferPopup : Behaviour, CallBackPurchaseResult
{
    public const string Path = "Popup/ChannelPopup/SpecialOffer";

    public SceneObject? remainTimeObj, loadingObj, effectObj, bgObj;
    public Text? remainTimeText, nameText;
    public ImageDownload? downloadImage;
    public JsonDictionary? offerInfo;
    public PurchaseBase? purchase;
    private Vector2 imageSize;

    private BasePopup? Popup => SceneObject.GetComponent<BasePopup>();

    public void SetInfo(string json)
    {
        // Each check passes when an earlier step has already failed, so a bad answer raises one
        // code: unreadable JSON gives CSO001 alone, a missing value CSO002 alone, a missing offer
        // CSO003 alone.
        var root = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(root != null, "CSO001", "");
        var value = root?.GetDictionary("value");
        GlobalPopup_0.AssertToChannel(root == null || value != null, "CSO002", "");
        offerInfo = value?.GetDictionary("channel_offer_info");
        GlobalPopup_0.AssertToChannel(value == null || offerInfo != null, "CSO003", "");
    }

    protected override void Start()
    {
        if (offerInfo is null)
        {
            // Returning here also skips SetPopup below, so OnButtonClick is not wired when there
            // is no offer.
            GlobalPopup_0.AssertToChannel(false, "CSO004", "");
            return;
        }
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP,
            new Dictionary<string, string> { ["which"] = "special_offer", ["location"] = "lobby", ["what"] = offerInfo.GetString("store_goods_id") });
        remainTimeObj?.SetActive(false);
        effectObj?.SetActive(false);
        loadingObj?.SetActive(true);
        if (nameText is not null) nameText.Value = offerInfo.GetString("goods_name");
        if (downloadImage is not null)
        {
            // The frame is measured before the load starts, because OnImageLoaded compares the
            // texture with it and may resize this same rectangle.
            imageSize = downloadImage.SceneObject.RectTransform!.Size;
            downloadImage.Load(offerInfo.GetString("img_url"), OnImageLoaded);
        }
        else OnImageLoaded(false);
        if (remainTimeText is not null)
        {
            // The sign is dropped, so 90 and -90 both start the timer at "90".
            var seconds = Math.Abs(offerInfo.GetLong("valid_time")).ToString(CultureInfo.InvariantCulture);
            StartRoutine(QtlUtil.FunctionUtil.SetTimerTextCallBack(seconds, remainTimeText, true, "", null));
        }
        Popup?.SetPopup(OnButtonClick, []);
    }

    /// <summary>
    /// A false result, passed also when there is no image component, leaves the loading object on.
    /// </summary>
    private void OnImageLoaded(bool loaded)
    {
        remainTimeObj?.SetActive(loaded);
        effectObj?.SetActive(loaded);
        loadingObj?.SetActive(!loaded);
        if (!loaded || downloadImage?.rawImage?.Texture is not { } texture) return;
        var own = new Vector2(texture.Width, texture.Height);
        // An image that fits on both axes keeps the frame. Otherwise the rectangle takes the
        // texture's own size: in a 600x400 frame a 600x500 texture is too tall, so it is drawn at
        // 600x500 without the background.
        if (own.X <= imageSize.X && own.Y <= imageSize.Y) return;
        var rect = downloadImage.SceneObject.RectTransform!;
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, own.X);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, own.Y);
        bgObj?.SetActive(false);
    }

    public bool OnButtonClick(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.BUY)
        {
            PurchaseSpecialOffer();
            // False keeps the popup open, since it is the receiver of the purchase's result.
            return false;
        }
        StartupServices.Lobby.OnNextAutoChannelPopup();
        return true;
    }

    /// <summary>The offer as a goods record, through the facade. Both ids are filled: a dia- or marble-priced offer buys by its number.</summary>
    public void PurchaseSpecialOffer()
    {
        if (offerInfo is not { } o) return;
        var goods = new StoreGoodsInfo
        {
            goodsID = (int)o.GetLong("goods_id"),
            storeGoodsID = QTL_Environment.Instance.isQuilnStorePC ? "" : o.GetString("store_goods_id"),
            goodsName = o.GetString("goods_name"), effCode = o.GetString("eff_code"), price = (int)o.GetLong("goods_price"),
            priceType = o.GetString("price_type"), receiverType = o.GetString("receiver_type"),
            rewardMoney = o.GetLong("reward_money"), rewardDia = o.GetLong("reward_dia"), rewardMarble = o.GetLong("reward_marble"),
            autoPaymentGoods = o.GetBoolOrDefault("auto_payment_goods", false),
        };
        purchase = PurchaseFacade.ReqPurchase(this, goods, PurchaseBase.eBUY_PAGE.CHANNEL_SPECIAL_OFFER_POPUP, false);
    }

    public void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase pInfo)
    {
        // The result code decides, not the success flag; any other result changes nothing here, so
        // the player can press buy again.
        if (result == PurchaseBase.ePURCHASE_RESULT.SUCCESS) QRVHandle.ChangeScene(pConst.Move.Channel, true);
    }
}
