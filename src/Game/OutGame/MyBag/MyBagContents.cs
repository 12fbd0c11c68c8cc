using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>
/// The bag's body: the three tabs with their badges and captions, the pooled lists, the receive-all
/// button, and the portal lookup of the gifters' pictures.
/// </summary>
public abstract class MyBagContents_0 : Behaviour, IUpdateNotify<eMYBAG_UPDATE, string>
{
    public const string MembersPath = "/members/by_id";
    public const string ReceiveAllPath = "giftbox/receive_all";

    public MyBagScene? myBagBoxScene;
    /// <summary>The bag's state of this lobby visit, handed by the scene's builder.</summary>
    public MyBagShared bag = null!;
    public QTLTab? tab;
    public MyBagUIButton? allReceiveBtn;
    public SceneObject? leftBG_gift, leftBG_item, leftBG_msg;
    public QRVHandle qrvHandle = new();
    public QNHandle qnHandle = new();
    public MyBagGiftList? giftList;
    public MyBagItemList? itemList;
    public MyBagMsgList? msgList;
    public bool bStart;

    // The lists' first fill (their pooled cells made) still to come, by tab: the shown tab's at start,
    // each other one when its tab is first chosen or its list refilled, so the bag's first frames make
    // one list's cells and not three. By the tab's number: a plain array, whose code the precompiled
    // build holds (a sorted map keyed by the tab's kind was compiled in the bag's first frame).
    private readonly Action?[] _listsToFill = new Action?[3];

    /// <summary>Whether a list's first fill still waits for its tab.</summary>
    public bool ListsWaiting => Array.Exists(_listsToFill, f => f is not null);

    protected override void Start()
    {
        if (giftList != null) _listsToFill[(int)MyBag.MYBAG_TAB.GiftBox] = () => giftList.Init(bag.giftInfo.Count);
        if (itemList != null) _listsToFill[(int)MyBag.MYBAG_TAB.ItemBox] = () => itemList.Init(bag.itemInfo.Count);
        if (msgList != null) _listsToFill[(int)MyBag.MYBAG_TAB.MessageBox] = () => msgList.Init(bag.msgInfo.Count);
        FillList(bag.selectedTab);
        if (tab != null) tab.callBack += item => SelectedTab((MyBag.MYBAG_TAB)tab.itemList.IndexOf(item));
        bStart = true;
        tab?.OpenTab((int)bag.selectedTab);
        bStart = false;
        SetAllReceiveButton();
    }

    /// <summary>Gives the tab's list its first fill now if it still waits.</summary>
    public void FillList(MyBag.MYBAG_TAB list)
    {
        int i = (int)list;
        if (i < 0 || i >= _listsToFill.Length || _listsToFill[i] is not { } fill) return;
        _listsToFill[i] = null;
        fill();
    }

    /// <summary>Gives every waiting list its first fill.</summary>
    public void FillAllLists()
    {
        for (int i = 0; i < _listsToFill.Length; i++) FillList((MyBag.MYBAG_TAB)i);
    }

    protected override void OnDestroy() => qrvHandle.Destroy();

    public void SelectedTab(MyBag.MYBAG_TAB selected)
    {
        FillList(selected);
        bag.selectedTab = selected;
        ShowLeftBG(selected);
        if (!bStart) NotifyToList();
    }

    public void SelectItemTab() => tab?.OpenTab((int)MyBag.MYBAG_TAB.ItemBox);

    private void ShowLeftBG(MyBag.MYBAG_TAB selected)
    {
        foreach (var o in new[] { myBagBoxScene?.giftEmptyObj, myBagBoxScene?.itemEmptyObj, myBagBoxScene?.msgEmptyObj, leftBG_gift, leftBG_item, leftBG_msg })
            QtlUtil.FunctionUtil.SetSafeActive(o, false);
        QtlUtil.FunctionUtil.SetSafeActive(selected switch { MyBag.MYBAG_TAB.ItemBox => leftBG_item, MyBag.MYBAG_TAB.MessageBox => leftBG_msg, _ => leftBG_gift }, true);
    }

    public void NotifyToList()
    {
        var shared = bag;
        switch (shared.selectedTab)
        {
            case MyBag.MYBAG_TAB.MessageBox: OnUpdateNotify(eMYBAG_UPDATE.kMsgBox, ""); break;
            case MyBag.MYBAG_TAB.ItemBox:
                if (shared.itemInfo.Count == 0 || shared.newItemListRequest) myBagBoxScene?.ReqItemList();
                else OnUpdateNotify(eMYBAG_UPDATE.kItemBox, "");
                break;
            default: OnUpdateNotify(eMYBAG_UPDATE.kGiftBox, ""); break;
        }
    }

    public virtual void OnUpdateNotify(eMYBAG_UPDATE updateTab, string strParam)
    {
        var shared = bag;
        switch (updateTab, shared.selectedTab)
        {
            case (eMYBAG_UPDATE.kGiftBox, MyBag.MYBAG_TAB.GiftBox): FillList(MyBag.MYBAG_TAB.GiftBox); Refill(giftList, myBagBoxScene?.giftEmptyObj, shared.giftInfo.Count); break;
            case (eMYBAG_UPDATE.kItemBox, MyBag.MYBAG_TAB.ItemBox): FillList(MyBag.MYBAG_TAB.ItemBox); Refill(itemList, myBagBoxScene?.itemEmptyObj, shared.itemInfo.Count); break;
            case (eMYBAG_UPDATE.kMsgBox, MyBag.MYBAG_TAB.MessageBox): FillList(MyBag.MYBAG_TAB.MessageBox); Refill(msgList, myBagBoxScene?.msgEmptyObj, shared.msgInfo.Count); break;
        }
        SetPost(MyBag.MYBAG_TAB.GiftBox);
        SetPost(MyBag.MYBAG_TAB.ItemBox);
        SetPost(MyBag.MYBAG_TAB.MessageBox);
        tab?.setTabName(1, MyBagAnswers.TabCaption(MyBag.ItemBoxName, shared.ownItemCount));
        tab?.setTabName(2, MyBagAnswers.TabCaption(MyBag.MessageBoxName, shared.msgInfo.Count));
    }

    private static void Refill<TCell>(QTLTableView<TCell>? list, SceneObject? empty, int count) where TCell : QTLTableViewItem
    {
        QtlUtil.FunctionUtil.SetSafeActive(empty, count == 0);
        if (list == null) return;
        list.Init(count);
        list.UpdateCount(count, true);
    }

    public void SetPost(MyBag.MYBAG_TAB tabType)
    {
        var shared = bag;
        switch (tabType)
        {
            case MyBag.MYBAG_TAB.GiftBox:
                tab?.setTabPost(0, MyBagAnswers.GiftBadge(shared.giftInfo));
                SetAllReceiveButton();
                break;
            case MyBag.MYBAG_TAB.ItemBox: tab?.setTabPost(1, MyBagAnswers.ItemBadge()); break;
            case MyBag.MYBAG_TAB.MessageBox: tab?.setTabPost(2, MyBagAnswers.MessageBadge(shared.msgInfo)); break;
        }
    }

    public void SetAllReceiveButton()
    {
        if (allReceiveBtn != null)
            allReceiveBtn.buttonEnabled = bag.giftInfo.Any(g => g.rewardType == eQTL_UI_REWARDTYPE.MARBLE && !g.receive);
    }

    /// <summary>The gifters' portal pictures, asked once for the whole list (duplicates kept, in list order).</summary>
    public void ReqMemberInfo()
    {
        var ids = MemberIds(bag.giftInfo);
        if (!QRVHandle_0.IsConnected || ids.Length == 0) return;
        var body = new JsonDictionary { ["memberIds"] = ids }.ToString();
        qnHandle.ReqRequest(MembersPath, body, QNHandle.eQN_REQUEST_METHOD.POST, true, OnRecvMemberInfo);
    }

    /// <summary>The player numbers of the gifts whose picture is the gifter's, joined by "|".</summary>
    public static string MemberIds(IEnumerable<MyBagGiftInfo> gifts) =>
        string.Join("|", gifts.Where(g => g.reqProfileURL).Select(g => g.gifterGSN.ToString(CultureInfo.InvariantCulture)));

    public void OnRecvMemberInfo(string? json, bool success)
    {
        var doc = Json.Deserialize(json);
        var list = doc?.GetList("value");
        GlobalPopup_0.AssertToChannel(list != null, "", "member lookup without a list");
        for (int i = 0; i < list!.Count; i++)
        {
            if (list[i] is not { } e) continue;
            var id = e.GetLong("member_id");
            foreach (var g in bag.giftInfo.Where(g => g.gifterGSN == id)) g.photoURL = e.GetString("profile_img_url");
        }
        giftList?.UpdateAllCell();
    }

    public void OBB_OnClickBtnTakeMarble()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        var sum = bag.giftInfo.Where(g => g.rewardType == eQTL_UI_REWARDTYPE.MARBLE && !g.receive).Sum(g => g.rewardMarble);
        var a = GameData.assetInfo;
        if (a.marbleCnt + sum > a.marbleLimit)
        {
            myBagBoxScene?.myBagBoxPopup?.OpenBasicPopup(MYBAG_POPUP_ID.GiftBoxAssetLimit, OnAssetLimitPopupStopClick, ["구슬"]);
            return;
        }
        if (QRVHandle_0.IsConnected)
        {
            var request = new GiftReceiveAllRequest("marble");
            qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvMessageGiftBoxRecvs);
        }
    }

    public void OnRecvMessageGiftBoxRecvs(string url, string json)
    {
        var read = GiftReceiveAllAnswer.Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } all) return;
        if (all.Refused)
        {
            myBagBoxScene?.myBagBoxPopup?.OpenBasicPopup(MYBAG_POPUP_ID.MarbleAllRecvStop, MyBagPopup.OnMarbleAllRecvPopupStopClick, null);
            return;
        }
        if (!all.IsReceiveAll) return;
        GlobalPopup_0.AssertToChannel(all.TotalCount != 0, "", "receive-all granted nothing");
        GlobalPopup_0.AssertToChannel(all.Assets != null, "", "receive-all answer without assets");
        var before = GameData.assetInfo.marbleCnt;
        GameData.assetInfo.Apply(all.Assets!);
        var received = GameData.assetInfo.marbleCnt - before;
        myBagBoxScene?.myBagBoxPopup?.OpenBasicPopup(MYBAG_POPUP_ID.MarbleAllRecvDone, OnMarbleAllRecvPopupDoneClick, [getRecvMarble(received)]);
    }

    public static string getRecvMarble(long count) => count.ToString("N0", CultureInfo.InvariantCulture);

    public bool OnMarbleAllRecvPopupDoneClick(POPUP_BUTTON_TYPE button, Popup? popup)
    {
        GlobalPopup_0.AssertToChannel(myBagBoxScene != null, "", "no bag scene");
        if (button == POPUP_BUTTON_TYPE.OK) myBagBoxScene!.ReqGiftList();
        return true;
    }

    public static bool OnAssetLimitPopupStopClick(POPUP_BUTTON_TYPE button, Popup? popup) => true;
}

/// <summary>The bag's body; the receive-all button follows every gift-box update.</summary>
public sealed class MyBagContents : MyBagContents_0
{
    public override void OnUpdateNotify(eMYBAG_UPDATE updateTab, string strParam)
    {
        base.OnUpdateNotify(updateTab, strParam);
        if (updateTab == eMYBAG_UPDATE.kGiftBox) SetAllReceiveButton();
    }
}

/// <summary>The gift list over the pooled view: row i shows gift i.</summary>
public sealed class MyBagGiftList : QTLTableView<MyBagGiftItem>
{
    /// <summary>The bag's state of this lobby visit, handed by the scene's builder.</summary>
    public MyBagShared bag = null!;

    public override void UpdateCell(int index, MyBagGiftItem cell)
    {
        if (index < bag.giftInfo.Count) {
            cell.bag = bag;
            cell.SetItemInfo(bag.giftInfo[index]);
        }
    }

    public override void UpdateCellPart(int index, MyBagGiftItem cell) => UpdateCell(index, cell);
}

/// <summary>The item list over the pooled view.</summary>
public sealed class MyBagItemList : QTLTableView<MyBagItemItem>
{
    /// <summary>The bag's state of this lobby visit, handed by the scene's builder.</summary>
    public MyBagShared bag = null!;

    public override void UpdateCell(int index, MyBagItemItem cell)
    {
        if (index < bag.itemInfo.Count) cell.SetItemInfo(bag.itemInfo[index]);
    }

    public override void UpdateCellPart(int index, MyBagItemItem cell) => UpdateCell(index, cell);
}

/// <summary>The message list over the pooled view.</summary>
public sealed class MyBagMsgList : QTLTableView<MyBagMsgItem>
{
    /// <summary>The bag's state of this lobby visit, handed by the scene's builder.</summary>
    public MyBagShared bag = null!;

    public override void UpdateCell(int index, MyBagMsgItem cell)
    {
        if (index < bag.msgInfo.Count) cell.SetItemInfo(bag.msgInfo[index]);
    }

    public override void UpdateCellPart(int index, MyBagMsgItem cell) => UpdateCell(index, cell);
}
