using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>Tells the bag's contents that a list changed.</summary>
public sealed class MyBagNotify : UpdateNotify<eMYBAG_UPDATE, string> { }

/// <summary>
/// The my-bag scene "MyBag": opens on the tab of its entry, asks the three lists (the item list only
/// when its tab shows), the portal's count of return gifts sent today, and reads their answers into
/// <see cref="MyBagShared"/>.
/// </summary>
public abstract class MyBagScene_0<T> : QRVScene<T> where T : MyBagScene_0<T>
{
    /// <summary>The bag's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly MyBagShared bag = LobbyVisit.Current.MyBag;

    public const string SceneName = "MyBag";
    public const string GiftListPath = "giftbox/list", MsgListPath = "msg/list", ItemListPath = "itembox/list";
    public const string GiftSendCountPath = "/apps/{0}/gift_send_count";
    public const int PortalAppNo = 554;

    public QRVHandle qrvHandle = new();
    public MyBagNotify myBagNotify = new();
    public MyBagPopup? myBagBoxPopup;
    public SceneObject? outGameTopObj;
    public SceneObject? giftEmptyObj, itemEmptyObj, msgEmptyObj;
    public QNHandle qnHandle = new();
    public MyBagContents? myBagContent;

    protected override void Awake()
    {
        base.Awake();
        bag.selectedTab = QRVHandle_0.currentScene switch
        {
            pConst.Move.MyBagItem => MyBag.MYBAG_TAB.ItemBox,
            pConst.Move.MyBagMsg => MyBag.MYBAG_TAB.MessageBox,
            _ => MyBag.MYBAG_TAB.GiftBox,
        };
        Init();
    }

    public void Init()
    {
        var s = bag;
        s.giftInfo.Clear();
        s.itemInfo.Clear();
        s.msgInfo.Clear();
    }

    protected override void Start()
    {
        if (myBagContent != null) myBagNotify.targets = [myBagContent];
        if (bag.selectedTab == MyBag.MYBAG_TAB.ItemBox) ReqItemList();
        if (!QRVHandle_0.IsConnected) return;
        ReqGiftList();
        ReqMsgList();
        qnHandle.ReqRequest(string.Format(System.Globalization.CultureInfo.InvariantCulture, GiftSendCountPath, PortalAppNo), "",
            QNHandle.eQN_REQUEST_METHOD.GET, true, OnRecvGiftSendCount);
        myBagContent?.SetPost(MyBag.MYBAG_TAB.ItemBox);
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public void ReqGiftList()
    {
        if (QRVHandle_0.IsConnected) Send(new BagListRequest(MyBag.MYBAG_TAB.GiftBox), OnRecvMessageGiftBoxList);
    }

    public void ReqMsgList()
    {
        if (QRVHandle_0.IsConnected) Send(new BagListRequest(MyBag.MYBAG_TAB.MessageBox), OnRecvMessageMsgBoxList);
    }

    public void ReqItemList()
    {
        if (!QRVHandle_0.IsConnected) return;
        OutGameFeatures.Lobby.IsNewItem = false;
        bag.newItemListRequest = false;
        Send(new BagListRequest(MyBag.MYBAG_TAB.ItemBox), OnRecvMessageItemBoxList);
    }

    private void Send(BagListRequest request, QRVManager.delegateBusinessContents receiver) =>
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), receiver);

    /// <summary>The common checks of the three answers: the value, or null for an answer of another kind.</summary>
    public static JsonDictionary? CheckAnswer(string json, string key, string code)
    {
        var read = BagListAnswer.Read(json, key, code);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        return read.Answer?.Value;
    }

    public void OnRecvMessageGiftBoxList(string url, string json)
    {
        if (CheckAnswer(json, "RES_GIFT_LIST", "PG001") is not { } value) return;
        if (MyBagAnswers.ApplyGiftList(value, bag)) myBagContent?.ReqMemberInfo();
        else ParseGiftboxButtonType(value);
        myBagNotify.NotifyToList(eMYBAG_UPDATE.kGiftBox, "");
    }

    public void OnRecvMessageMsgBoxList(string url, string json)
    {
        if (CheckAnswer(json, "RES_MSG_LIST", "PM001") is not { } value) return;
        var shared = bag;
        shared.msgInfo.Clear();
        if (value.GetDictionary("own_item_count") is { } own) shared.ownItemCount = own.GetLong("cnt");
        shared.msgInfo.AddRange(MyBagAnswers.ReadMessages(value));
        myBagNotify.NotifyToList(eMYBAG_UPDATE.kMsgBox, "");
    }

    public void OnRecvMessageItemBoxList(string url, string json)
    {
        if (CheckAnswer(json, "RES_ITEM_LIST", "PI001") is not { } value) return;
        GlobalPopup_0.AssertToChannel(value.GetDictionary("item_list") != null, "", "item answer without its list");
        MyBagAnswers.ApplyItemList(value, bag);
        myBagNotify.NotifyToList(eMYBAG_UPDATE.kItemBox, "");
    }

    /// <summary>
    /// The portal's count of return gifts sent today. A failure keeps the default (so no return gift is
    /// offered) and is only logged: the bag stays usable while the portal is down.
    /// </summary>
    public void OnRecvGiftSendCount(string? json, bool success)
    {
        var count = SendCountOf(json, success);
        if (count is { } n) OutGameFeatures.Lobby.SendFriendGiftCount = n;
        else AppLog.Warning("bag: the sent-gift count did not arrive; return gifts stay closed");
    }

    /// <summary>"value"."send_count" of a successful answer with "response_code" 0; null for every failure.</summary>
    public static long? SendCountOf(string? json, bool success)
    {
        if (!success) return null;
        var doc = Json.Deserialize(json);
        if (doc == null || doc.GetLong("response_code") != 0) return null;
        return doc.GetDictionary("value") is { } v ? v.GetLong("send_count") : null;
    }

    public void OBB_GotoStore() => QRVHandle.ChangeScene(pConst.Move.Store);

    public virtual void ParseGiftboxButtonType(JsonDictionary value) { }

    public virtual void OBB_OnClickGiftEmptyButton() => OBB_GotoStore();
}

/// <summary>The my-bag scene with the empty gift box's button.</summary>
public sealed class MyBagScene : MyBagScene_0<MyBagScene>
{
    public MyBagUIButton? giftboxEmptyButton;

    public override void ParseGiftboxButtonType(JsonDictionary value)
    {
        var (type, text) = value.GetDictionary("giftbox_ad_event")?.GetString("btn_condition") switch
        {
            "marble_world" => (eMYBAG_GIFTBOX_EMPTY_BUTTON_TYPE.MARBLE_WORLD, "구슬월드 바로가기"),
            "ad_service" => (eMYBAG_GIFTBOX_EMPTY_BUTTON_TYPE.WATHING_AD, "영상보고 선물받기"),
            _ => (eMYBAG_GIFTBOX_EMPTY_BUTTON_TYPE.GOTO_STORE, "상점 바로가기"),
        };
        bag.giftboxEmptyButtonType = type;
        if (giftboxEmptyButton?.textLabel is { } label) label.Value = text;
    }

    public override void OBB_OnClickGiftEmptyButton()
    {
        switch (bag.giftboxEmptyButtonType)
        {
            case eMYBAG_GIFTBOX_EMPTY_BUTTON_TYPE.WATHING_AD: OpenAdVideoWebPage(); break;
            case eMYBAG_GIFTBOX_EMPTY_BUTTON_TYPE.MARBLE_WORLD: QRVHandle.ChangeScene(pConst.Move.MarbleWorld); break;
            default: OBB_GotoStore(); break;
        }
    }

    public void OpenAdVideoWebPage() =>
        qrvHandle.ReqWebURLWithHashCode(QTL_Environment_0.Instance.promotionsRewardVideoUrl, url =>
            QRVHandle.ChangeScene(pConst.Move.WebView, false, [url, nameof(pConst.Global.eWEBVIEW_LAYOUT.kNoTopView), nameof(pConst.Move.MyBag)]));
}
