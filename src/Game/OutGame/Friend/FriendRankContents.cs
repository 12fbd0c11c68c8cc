/*
 * Loads the friends ranking page by page into the list held by FriendShared and shows it through
 * pooled rows. The first page is asked at offset 0, each answer runs through OnRecvRankList, Read
 * and UpdateOnlyUI, and the list's paging event asks for the next offset until the total is
 * reached. The rows then call back into UpdateCell, which picks the entry for a row number. A text
 * filter shows a subset in viewRankList and leaves the loaded entries alone. The sealed subclass
 * adds the partner sync button with its waiting time.
 */
using Matgo.Game.OutGame.Setting;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The "내친구" body: the friends ranked by money, 50 entries a page, each with a gift of at most
/// ten a day; a filter (partner platform edition), the blocked friends and a notice while the
/// player has no friends. A row opens the friend's detail profile.
/// </summary>
public abstract class FriendRankContents_0 : Behaviour
{
    /// <summary>The friend scene's state of this lobby visit, handed by the scene's builder.</summary>
    public FriendShared friends = null!;

    public const int PageSize = 50;
    public const int MaxSendGiftCount = 10;
    public const string NoBlockedMessage = "차단한 친구가 없습니다.";
    public const long FallbackCode = 700;

    public QNHandle qnHandle = new();
    public FriendRankList? friendRankList;
    public SceneObject? searchButtonObj, blockButtonObj, memberSearchButton;
    /// <summary>
    /// One request at a time: set when a page is asked, dropped as soon as its answer arrives.
    /// </summary>
    public bool isFriendRankListRequesting;
    /// <summary>
    /// The received count includes entries that Read skips, because it is the offset of the next
    /// page and not the length of the loaded list. RankHeaderItemCount is 0 or 1 and shifts an
    /// entry's index to its list row.
    /// </summary>
    public int totalRankRecordCount, reponsedRankRecordCount, RankHeaderItemCount;
    public FriendRankNotificationBase? rankNoti;
    /// <summary>
    /// Filled only while a filter is set. It holds the same objects as the loaded list, so a gift
    /// state changed through one is seen in the other.
    /// </summary>
    public readonly List<FriendRankInfo> viewRankList = new();
    public QTLTouchScreenKeyboard? filterKeyboard;
    public string rankFilter = "";
    /// <summary>After a 700 the pages that follow are asked as game friends too, counted from that first page.</summary>
    public bool gameFriendsOnly;

    private List<FriendRankInfo> Loaded => friends.friendRankList;
    private static IFriendSceneContext? Context => FriendScene.Instance?.friendSceneContext;

    /// <summary>
    /// With a filter on, the result is as fresh as the last UpdateOnlyUI, which rebuilds the
    /// subset.
    /// </summary>
    public List<FriendRankInfo> GetViewRankList() => rankFilter.Length > 0 ? viewRankList : Loaded;

    protected override void Start()
    {
        if (friendRankList != null)
        {
            friendRankList.contents = this;
            friendRankList.Init(0);
            // Removing the handler before adding it keeps a single subscription, so one paging
            // event asks for one page.
            friendRankList.onPaging -= OnRankingListDrag;
            friendRankList.onPaging += OnRankingListDrag;
        }
        SetTopButtonEnablePerStore();
    }

    public virtual void SetTopButtonEnablePerStore()
    {
        var store = QTL_Environment_0.Instance.storeType;
        QtlUtil.FunctionUtil.SetSafeActive(searchButtonObj, store == eSTORE_TYPE.GOOGLE_PINDU);
        QtlUtil.FunctionUtil.SetSafeActive(blockButtonObj, FriendManager.Instance.canBlockFriend());
        QtlUtil.FunctionUtil.SetSafeActive(memberSearchButton, store is not (eSTORE_TYPE.GOOGLE_WIRL or eSTORE_TYPE.GOOGLE_PINDU));
    }

    /// <summary>
    /// The ranking is asked only after the scene's prerequisites call back, and only when nothing
    /// is loaded, so coming back to the tab keeps the pages already there. Without a scene no
    /// request is made.
    /// </summary>
    public void Refresh()
    {
        if (FriendScene.Instance is { } scene)
            scene.RequestPrerequisites(() =>
            {
                // The callback can come after this component is gone, hence the IsAlive test
                // before the loaded list is read.
                if (IsAlive && Loaded.Count == 0) RequestFirstPage();
            });
        QtlUtil.FunctionUtil.SetSafeActive(blockButtonObj, FriendManager.Instance.canBlockFriend());
    }

    private void RequestFirstPage()
    {
        // A first page begins with the full ranking again, even if an earlier answer had switched
        // to game friends.
        gameFriendsOnly = false;
        GetFriendRankingList(pConst.QNPlus.QN_REQ_RANK_LIST_PARAM(0, PageSize));
    }

    public void GetFriendRankingList(string parameters)
    {
        // A call made while a page is pending is dropped, not queued.
        if (isFriendRankListRequesting) return;
        isFriendRankListRequesting = true;
        qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_RANK_LIST, parameters, QNHandle.eQN_REQUEST_METHOD.POST, true, OnRecvRankList);
    }

    public void OnRecvRankList(string json, bool success)
    {
        if (!IsAlive) return;
        // Must be cleared before the fallback below, or GetFriendRankingList would return without
        // asking.
        isFriendRankListRequesting = false;
        var doc = Json.Deserialize(json);
        // Both checks stand before the success test, so they cover refusals as well as rankings.
        GlobalPopup_0.AssertToChannel(doc != null, "FS041", "friend ranking");
        var value = doc!.GetDictionary("value");
        GlobalPopup_0.AssertToChannel(value != null, "FS042", "friend ranking");
        if (!success)
        {
            // Code 700 restarts the ranking at offset 0 with game friends only. Loaded entries and
            // the received count are dropped together, since the offsets of one list mean nothing
            // in the other.
            if (FriendRankInfo_0.ResultCode(json) == "700" && QTL_Environment_0.Instance.storeType != eSTORE_TYPE.GOOGLE_WIRL)
            {
                Loaded.Clear();
                reponsedRankRecordCount = 0;
                gameFriendsOnly = true;
                GetFriendRankingList(pConst.QNPlus.QN_REQ_GAME_FRIEND_RANK_LIST_PARAM(0, PageSize));
                return;
            }
            QNHandle.ShowErrorMessage(json, true, false);
            return;
        }
        var list = value!.GetList("list");
        GlobalPopup_0.AssertToChannel(list != null, "FS043", "friend ranking");
        totalRankRecordCount = (int)value.GetLong("total");
        Read(list!);
        // The server's count replaces the local one, which OnRecvSendGift raises by one for each
        // gift between pages.
        friends.sendGiftCount = (int)value.GetLong("send_count");
        UpdateOnlyUI();
    }

    /// <summary>The page's entries appended to the loaded ranking.</summary>
    private void Read(JsonList list)
    {
        var pindu = QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_PINDU;
        var extern_ = ExternFriendManager.Instance;
        var me = GameData.userInfo.gsn;
        var seen = new HashSet<string>();
        // Counted before any entry is skipped. If 12 of 50 entries are left out below, the list
        // grows by 38 but the next page still starts at 50.
        reponsedRankRecordCount += list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } e) continue;
            var gsn = e.GetLong("member_id");
            var externId = e.GetString("member_extern_srl");
            // On this edition an entry stays only if its partner id is known to
            // ExternFriendManager; the player's own entry is kept regardless.
            if (pindu && !extern_.IsExist(externId) && gsn != me) continue;
            // Where entries are skipped, or the ranking is missing, the rank is the position in
            // the loaded list: with 3 entries loaded the next one gets 4. The player's own row is
            // recognised by gsn before gift_enabled is looked at, and any value other than "Y"
            // there counts as already sent. A missing "active" counts as active.
            var info = new FriendRankInfo
            {
                rank = pindu || !e.TryGetValue("ranking", out var r) || r == null ? Loaded.Count + 1 : (int)e.GetLong("ranking"),
                level = e.HasKey("item_title") ? (int)e.GetLong("item_title") : 1,
                gold = e.GetLong("score"),
                gsn = gsn,
                nickName = e.GetString("nickname"),
                addressName = e.GetString("name"),
                photoURL = e.GetString("profile_img_url"),
                giftState = gsn == me ? FRIEND_GIFT_STATE.ME : e.GetString("gift_enabled") == "Y" ? FRIEND_GIFT_STATE.SEND : FRIEND_GIFT_STATE.SENT,
                newFriend = e.GetString("new_friend") == "Y",
                active = !e.HasKey("active") || e.GetString("active") == "Y",
                externID = externId,
                index = Loaded.Count,
            };
            if (pindu)
            {
                info.addressName = extern_.ReplaceRealName(externId, info.addressName);
                seen.Add(externId);
            }
            Loaded.Add(info);
        }
        // The set is built anew for each page, so it holds the ids kept from this page alone.
        if (pindu) extern_.CheckMissingFriend(seen);
    }

    /// <summary>The end of the list came into view: the next page while the ranking has more.</summary>
    public void OnRankingListDrag()
    {
        // With a total of 120 the offsets asked are 0, 50 and 100; at 120 received the handler is
        // taken off and paging stays quiet until Clear or Start adds it again.
        if (reponsedRankRecordCount < totalRankRecordCount)
        {
            GetFriendRankingList(gameFriendsOnly
                ? pConst.QNPlus.QN_REQ_GAME_FRIEND_RANK_LIST_PARAM(reponsedRankRecordCount, PageSize)
                : pConst.QNPlus.QN_REQ_RANK_LIST_PARAM(reponsedRankRecordCount, PageSize));
        }
        else if (friendRankList != null)
        {
            friendRankList.onPaging -= OnRankingListDrag;
        }
    }

    /// <summary>
    /// Brings the view in line with the loaded list without asking the server: filter, entry
    /// indexes, notice, then row count. The count comes last because it makes the list draw its
    /// rows from the state prepared before it.
    /// </summary>
    public void UpdateOnlyUI()
    {
        if (rankFilter.Length > 0)
        {
            viewRankList.Clear();
            // Rebuilt on each call so that entries from a new page pass the filter too. The
            // player's own row always stays; the others need the text in the nickname or the
            // contact name, with case respected.
            viewRankList.AddRange(Loaded.Where(r => r.giftState == FRIEND_GIFT_STATE.ME
                || r.nickName.Contains(rankFilter, StringComparison.CurrentCulture) || r.addressName.Contains(rankFilter, StringComparison.CurrentCulture)));
            friendRankList?.Init(0);
        }
        var shown = GetViewRankList();
        // The index follows the shown list, not the loaded one, because a gift's answer finds its
        // row through it.
        for (int i = 0; i < shown.Count; i++) shown[i].index = i;
        RankHeaderItemCount = 0;
        // The ranking can hold the player's own entry, so fewer than two entries count as having
        // no friends. The loaded list is tested, so a filter without hits does not bring up the
        // notice.
        if (Loaded.Count < 2)
        {
            if (Context is { } context) rankNoti?.ShowNotification(context);
        }
        else
        {
            rankNoti?.CloseNotification();
            if (Context?.isContactAuthNeed() == true) RankHeaderItemCount = 1;
        }
        if (friendRankList == null) return;
        // One registration row and 12 shown entries make 13 rows.
        friendRankList.UpdateCount(RankHeaderItemCount + shown.Count, true);
    }

    /// <summary>Whether row 0 is the contact-registration row.</summary>
    public bool HasHeaderRow => Context?.isContactAuthNeed() == true && GetViewRankList().Count > 1;

    /// <summary>The entry of a list row; null for the registration row or past the end.</summary>
    public FriendRankInfo? EntryOf(int row)
    {
        // With the registration row present, row 1 maps to entry 0, and row 0 becomes -1, which
        // gives null below.
        var index = HasHeaderRow ? row - 1 : row;
        var shown = GetViewRankList();
        return index >= 0 && index < shown.Count ? shown[index] : null;
    }

    public void UpdateCell(int row, FriendRankItem item)
    {
        // Set before the row is bound, since SetItemInfo reads the reward data from it and a
        // tapped gift passes it on.
        item.friends = friends;
        if (HasHeaderRow && row == 0)
        {
            item.ShowContactAuth();
            return;
        }
        // A pooled row may have served as the registration row before.
        item.contactAuth?.SetActive(false);
        if (EntryOf(row) is not { } info)
        {
            item.SceneObject.SetActive(false);
            return;
        }
        item.SceneObject.SetActive(true);
        // The daily limit is applied while drawing: once 10 gifts are sent, an entry in SEND turns
        // to DISABLE. This is written to the entry itself, not only shown, and leaves ME, SENT and
        // SENDING alone.
        if (friends.sendGiftCount >= MaxSendGiftCount && info.giftState == FRIEND_GIFT_STATE.SEND) info.giftState = FRIEND_GIFT_STATE.DISABLE;
        item.SetItemInfo(info);
        // Pooled rows are bound many times; the handler is set on the first binding and kept.
        item.onShowDisablePopup ??= ShowGiftDisablePopup;
    }

    /// <summary>A gift's answer: the row of the entry drawn again when it is on screen.</summary>
    public void UpddateRankItemGiftState(int index, bool success)
    {
        if (!IsAlive) return;
        // Entry 4 sits in row 5 when the registration row is shown. A row off screen needs
        // nothing, as the entry already carries the new state for its next drawing.
        if (friendRankList?.FindItem(index + RankHeaderItemCount) is { } item && item.SceneObject.ActiveSelf) item.UpdateGiftState(success);
    }

    public void ShowGiftDisablePopup()
    {
        FriendScene.Instance?.popupList?.OpenPopup(FriendPopupList_0.FRIEND_POPUP_ID.DAYMAX_SENDGIFT_OVER)?.SetPopup(null, [MaxSendGiftCount.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        // Drawing again lets UpdateCell turn the remaining SEND rows to DISABLE.
        UpdateOnlyUI();
    }

    /// <summary>
    /// Resets the paging state so that a first page can follow; on its own it asks for nothing. The
    /// filter text and the shared gift count are kept.
    /// </summary>
    public void Clear()
    {
        Loaded.Clear();
        viewRankList.Clear();
        reponsedRankRecordCount = 0;
        totalRankRecordCount = 0;
        gameFriendsOnly = false;
        if (friendRankList == null) return;
        friendRankList.Init(0);
        friendRankList.UpdateCount(0, true);
        // The handler may have been removed at the end of the previous ranking, so it is put back
        // here, once.
        friendRankList.onPaging -= OnRankingListDrag;
        friendRankList.onPaging += OnRankingListDrag;
    }

    public void OBB_OnButtonSearchRank()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        filterKeyboard?.Run(rankFilter, SetFilter);
    }

    public void SetFilter(string text)
    {
        if (text == rankFilter) return;
        rankFilter = text ?? "";
        // UpdateOnlyUI resets the list only while a filter is set, so the return to the full
        // ranking needs its own reset.
        if (rankFilter.Length == 0) friendRankList?.Init(0);
        UpdateOnlyUI();
    }

    /// <summary>The blocked friends: the revoke popup, or a message when there are none.</summary>
    public void OBB_OnClickFriendBlock()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        qnHandle.ReqFriendBlockList((json, success) =>
        {
            if (!IsAlive) return;
            // A failed answer leaves the list null and ends in the same message as an empty one.
            var list = success ? Json.Deserialize(json)?.GetDictionary("value")?.GetList("list") : null;
            // Blocked members leave FriendManager first, so the button state asked for next
            // already reflects their removal.
            if (list != null)
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is { } e) FriendManager.Instance.RemoveFriend(e.GetLong("member_id"));
            QtlUtil.FunctionUtil.SetSafeActive(blockButtonObj, FriendManager.Instance.canBlockFriend());
            if (list == null || list.Count == 0)
            {
                GlobalPopup_0.MessageBox(NoBlockedMessage, eQTL_POPUP_GOTO.NONE);
                return;
            }
            FriendScene.Instance?.popupList?.OpenFriendBlockRevokePopup((type, _) =>
            {
                if (type == POPUP_BUTTON_TYPE.OK && IsAlive)
                {
                    // Unblocked members can belong in the ranking again, so the friend data is
                    // marked dirty and the ranking is loaded from its first page. Other buttons
                    // change nothing.
                    UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY, true);
                    Clear();
                    RequestFirstPage();
                }
                return true;
            }, list);
        });
    }

    /// <summary>Contact consent first, then the ranking asked again.</summary>
    public void OBB_FindFriendButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // Runs after the consent step, or at once when there is no scene to ask through; clearing
        // first keeps the new first page from being appended to the old entries.
        void Again()
        {
            if (!IsAlive) return;
            Clear();
            RequestFirstPage();
        }
        if (FriendScene.Instance is { } scene) scene.friendConsent.Request(Again);
        else Again();
    }

    public void OBB_RecommendFriend()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        FriendScene.Instance?.OpenRecommendFriendTab();
    }
}

/// <summary>The ranking of every edition; the partner sync button stays hidden off its edition.</summary>
public sealed class FriendRankContents : FriendRankContents_0
{
    public const int INTERVAL_WIRL_FRIEND_SYNC_TM = 1200;
    public Button? wirlSync;

    /// <summary>
    /// The base sets the shared buttons first; the sync button is shown on one store type only.
    /// </summary>
    public override void SetTopButtonEnablePerStore()
    {
        base.SetTopButtonEnablePerStore();
        QtlUtil.FunctionUtil.SetSafeActive(wirlSync?.SceneObject, QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL);
    }

    public void toggleWirlSyncBtn(bool isOn)
    {
        if (wirlSync != null) wirlSync.Interactable = isOn;
    }

    /// <summary>
    /// The partner sync: the button rests for <see cref="INTERVAL_WIRL_FRIEND_SYNC_TM"/> seconds, the
    /// partner friends who play become friends, the sync popup opens and, once the partner answered
    /// with new friends, the friend list is drawn again.
    /// </summary>
    public void OBB_OnClickFriendSync()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        toggleWirlSyncBtn(false);
        // Stores the end of the rest, not its start: a sync at 10:50:00 gives 11:10:00.
        // WirlSyncDue compares it with the present in the same format, where the larger units come
        // first, so a later time is the greater value.
        QTLWirlHelper.wirlSyncTime = UserDefault.GetSecondsAfter(INTERVAL_WIRL_FRIEND_SYNC_TM, "yyyyMMddHHmmss");
        QTLWirlHelper.SyncWirlData(added =>
        {
            // Zero new friends leave the friend list as it is.
            if (added > 0 && IsAlive) FriendScene.Instance?.contents?.OnFriendListChanged();
        });
        FriendScene.Instance?.popupList?.OpenWirlPopup(FriendPopupList.eFRIEND_WIRL_POPUP_ID.MEMBER_SYNC);
    }

    /// <summary>Whether the rest after the last sync is over.</summary>
    public static bool WirlSyncDue() => QTLWirlHelper.wirlSyncTime < UserDefault.GetSecondsAfter(0, "yyyyMMddHHmmss");
}
