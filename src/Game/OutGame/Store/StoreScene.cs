using Matgo.Core;
using Matgo.Engine;
using STATUS = Matgo.Core.pConst.Store.STORE_LOADING_STATUS;

namespace Matgo.Game.OutGame.Store;

/// <summary>The store's loading notifier: the tab bar and the contents hear kApiRecv, kTabLoad and kContentsLoad in turn.</summary>
public sealed class StoreNotify : UpdateNotify<STATUS> { }

/// <summary>
/// The store scene "Store": asks for the catalogue, keeps its answer (categories, sub-categories, the
/// goods-effect table) and starts the loading steps through its notifier; reload and back key.
/// </summary>
public abstract class StoreScene_0<T> : QRVScene<T> where T : StoreScene_0<T>
{
    public const string SceneName = "Store";
    public const string ListPath = "shop/list";

    /// <summary>The store's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly StoreShared store = LobbyVisit.Current.Store;
    public JsonDictionary storeInfo = new();
    /// <summary>Tab index → {"label_type", "notice", "label_dp_start", "label_dp_end"}.</summary>
    public JsonDictionary cateInfo = new();
    /// <summary>Tab index → (sub-category index → name), for categories with sub-categories.</summary>
    public JsonDictionary subCateInfo = new();
    public JsonDictionary goodsEffInfo = new();
    public StoreNotify storeNotify = new();
    public QRVHandle qrvHandle = new();

    protected override void Awake()
    {
        base.Awake();
        RequestStoreList();
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public override void OnClickBackKey()
    {
        store.selectedTabIdx = -1;
        base.OnClickBackKey();
    }

    public virtual void ClearAPIInfo()
    {
        storeInfo = new JsonDictionary();
        goodsEffInfo = new JsonDictionary();
        store.recommendGoodsInfoList.Clear();
        store.specialOfferInfoList.Clear();
    }

    public virtual void RequestStoreList()
    {
        ClearAPIInfo();
        var request = new StoreListRequest(ShopType(QRVHandle_0.currentScene));
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResponseStoreList);
    }

    /// <summary>"S" only for the special store.</summary>
    public static string ShopType(pConst.Move target) => target == pConst.Move.StoreSpecial ? "S" : "G";

    public void ResponseStoreList(string url, string json)
    {
        var read = StoreListAnswer.Read(json);
        GlobalPopup_0.AssertToIntro(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } answer) return;
        ReadAnswer(answer.Value);
        ResponseStoreListGame(url, answer.Root);
        storeNotify.NotifyToList(STATUS.kApiRecv);
    }

    /// <summary>Keeps the catalogue and the goods-effect table and sets the time bonus from the answer (ready now without one).</summary>
    public void ReadAnswer(JsonDictionary value)
    {
        storeInfo = value.GetDictionary("shop_goods_list") ?? new JsonDictionary();
        goodsEffInfo = value.GetDictionary("goods_eff") ?? new JsonDictionary();
        var game = GameData.gameInfo;
        game.unlimitLotteryRemainingTime = -1;
        game.unlimitLotteryMaxReward = "";
        if (value.GetDictionary("time_bonus_info") is { } bonus)
        {
            game.unlimitLotteryRemainingTime = (int)bonus.GetLong("remaining_time");
            game.unlimitLotteryMaxReward = bonus.GetString("max_desc");
        }
        store.classMoneyByGoods.Clear();
        foreach (var key in goodsEffInfo.Keys)
            if (int.TryParse(key as string, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id))
                store.classMoneyByGoods[id] = GetClassMoney(id);
    }

    public virtual void ResponseStoreListGame(string url, JsonDictionary answer) { }

    /// <summary>The "class_money" of a goods in the goods-effect table; the last such entry wins, none gives 0.</summary>
    public long GetClassMoney(int goodsID) => GetClassMoney(goodsEffInfo, goodsID);

    public static long GetClassMoney(JsonDictionary? goodsEff, int goodsID)
    {
        var list = goodsEff?.GetList(goodsID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (list is null) return 0;
        long money = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } e && e.GetString("eff_code") == "class_money") money = e.GetLong("eff_value");
        return money;
    }

    /// <summary>Opens the store again: the special store from its default tab, the ordinary one on the tab selected.</summary>
    public static void ReloadStore() =>
        QRVHandle.ChangeScene(QRVHandle_0.currentScene == pConst.Move.StoreSpecial ? pConst.Move.StoreSpecial : pConst.Move.Store, true);
}

/// <summary>The store scene: reads the main page's records and special offers, and plays the lobby's music.</summary>
public sealed class StoreScene : StoreScene_0<StoreScene>
{
    protected override void Start()
    {
        try { BGMPlayer.Instance.PlayChannelBGM(); }
        catch (InvalidOperationException e) { AppLog.Warning("store: no music (" + e.Message + ")"); }
    }

    public override void ResponseStoreListGame(string url, JsonDictionary answer)
    {
        var value = answer.GetDictionary("value");
        var shared = store;
        if (value?.GetDictionary("shop_slot_info")?.GetList("recommend") is { } slots)
            for (int i = 0; i < slots.Count; i++)
                shared.recommendGoodsInfoList.Add(StoreRecommendGoodsInfo.GetGoodsInfo(slots[i]) ?? new StoreRecommendGoodsInfo());
        if (value?.GetList("channel_offer_info") is { } offers)
            for (int i = 0; i < offers.Count; i++)
                if (StoreRecommendGoodsInfo.GetSpecialOfferGoodsInfo(offers[i]) is { } offer)
                    shared.specialOfferInfoList.Add(offer);
    }
}
