using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Hud.Invite;

/// <summary>One row's view: presence, nickname and real name, and the button, countdown or refusal on its right.</summary>
public class InviteCell_0 : TableBehaviour
{
    public int itemIndex = -1;
    public InGameInviteButton_0? button;
    public InGameInviteOnline_0? onlineMark;
    public InGameInviteState_0? stateMark;
    public Text? nickName, realName;

    public void SetButtonState(eINGAME_INVITE_STATE state)
    {
        TableKit.Show(button?.SceneObject, true);
        TableKit.Show(stateMark?.SceneObject, false);
        button?.SetButon(state);
    }

    public void SetTimerState(eINGAME_INVITE_STATE state, DateTime timeOut)
    {
        TableKit.Show(button?.SceneObject, false);
        TableKit.Show(stateMark?.SceneObject, true);
        stateMark?.SetTimerState(state, timeOut);
    }

    public void SetDisableState(eINGAME_INVITE_STATE state)
    {
        TableKit.Show(button?.SceneObject, false);
        TableKit.Show(stateMark?.SceneObject, true);
        stateMark?.SetDisableState(state);
    }

    /// <summary>"초대중" while the row's invitation runs, its presence otherwise.</summary>
    public void SetOnline(eINGAME_INVITE_ONLINE online, eINGAME_INVITE_STATE state) =>
        onlineMark?.SetOnline(state == eINGAME_INVITE_STATE.TIMER_INVITE ? eINGAME_INVITE_ONLINE.INVITE : online);

    /// <summary>Shows the friend's picture; the default picture stays for a friend without one.</summary>
    public virtual void LoadProfile(string url) { }

    /// <summary>The row's button was tapped: the panel invites the row's friend.</summary>
    public void OBB_OnClickInviteCellButton() => Table.Layer<InviteLayer>()?.OnClickInviteCellButton(itemIndex);
}

/// <summary>
/// The friends the player can invite to the table, with presence and each row's invitation. The rows
/// live for the whole run (keys, states and timers survive closing the panel and changing rooms);
/// the friends part loads the friend list into them (<see cref="IInGameFriends.FillInviteList"/>).
/// Timers read <see cref="CoreClock.Now"/>.
/// </summary>
public class InviteList_0 : TableBehaviour
{
    public const int InviteSeconds = 60, PushSeconds = 300, RetryDelaySeconds = 3;
    public const string NoFriendGooglePlay = "<color=#ffc402>[친구]</color>메뉴에서  <color=#ffc402>[친구초대]</color>를 해 보세요.";
    public const string NoFriendOther = "<color=#ffc402>[친구]</color>메뉴에서  새로운 친구를 추가하세요.";

    private static List<FriendLocalInfo> s_rows = new();

    static InviteList_0() => ProcessState.Register(() => (s_rows, drawKey) = (new List<FriendLocalInfo>(), DrawKey));

    private static int DrawKey() => Random.Shared.Next(0, int.MaxValue);

    /// <summary>The rows, shared by every list of the run.</summary>
    public static List<FriendLocalInfo> friendLocalList => s_rows;

    public readonly List<InviteCell_0> cells = new();
    /// <summary>Makes the view of the row at an index, under the list.</summary>
    public Func<InviteList_0, int, InviteCell_0>? makeCell;
    public SceneObject? tableView, errorView, noFriendView, friendLoading, notiInfo;
    public Text? noFriendSub;
    public Button? refreshButton;
    /// <summary>Draws row keys; replaced by tests that need known keys.</summary>
    public static Func<int> drawKey = DrawKey;

    private DateTime nextRedraw = DateTime.MaxValue;
    private DateTime realLoadAt = DateTime.MaxValue;
    private bool created;

    private IInGameFriends Friends => Table.Neighbours.Friends;

    protected override void Awake()
    {
        if (created) return;
        created = true;
        // A fresh list knows nobody's presence; a push already sent keeps its timer.
        foreach (var row in s_rows.Where(r => r.state != eINGAME_INVITE_STATE.TIMER_PUSH))
            (row.online, row.state) = (eINGAME_INVITE_ONLINE.OFF, eINGAME_INVITE_STATE.PUSH);
    }

    protected override void OnEnable()
    {
        Awake();
        nextRedraw = CoreClock.Now.AddSeconds(1);
        UpdateFriend(false);
    }

    protected override void OnDisable()
    {
        nextRedraw = realLoadAt = DateTime.MaxValue;
        AcceptInvite(Table.Layer<InviteLayer>()?.invitedGsn ?? UserInfoLayer.Const.NULL_GSN);
        foreach (var row in s_rows.Where(r => r.state == eINGAME_INVITE_STATE.TIMER_INVITE))
        {
            row.state = eINGAME_INVITE_STATE.INVITE;
            Friends.FriendFightSendInviteCancel(row.gsn, row.key);
        }
    }

    protected override void Update()
    {
        var now = CoreClock.Now;
        if (now >= realLoadAt)
        {
            realLoadAt = DateTime.MaxValue;
            OBB_RealUpdateFriend();
        }
        if (now < nextRedraw) return;
        nextRedraw = now.AddSeconds(1);
        if (s_rows.Count > 0 && TableKit.Shown(tableView)) UpdateAllCellPart();
    }

    // ---- loading -----------------------------------------------------------------------------

    /// <summary>Shows the loading mark and loads the list, after a second for the refresh button.</summary>
    public void UpdateFriend(bool delay)
    {
        refreshButtonEnable(false);
        foreach (var v in new[] { tableView, errorView, noFriendView, notiInfo }) TableKit.Show(v, false);
        TableKit.Show(friendLoading, true);
        if (delay) realLoadAt = CoreClock.Now.AddSeconds(1);
        else OBB_RealUpdateFriend();
    }

    public void OBB_OnClickInviteUpdateButton() => UpdateFriend(true);

    public void OBB_RealUpdateFriend()
    {
        Friends.SetFriendDirty(false);
        Friends.FillInviteList(this);
    }

    /// <summary>The friend list's answer: the friends by number and the friend manager's error code.</summary>
    public void OnFriend(IReadOnlyDictionary<long, friendInfo>? friends, int error)
    {
        if (!IsAlive) return;
        refreshButtonEnable(true);
        TableKit.Show(friendLoading, false);
        switch (error)
        {
            case 1 or 2 or 5 or 6:
                TableKit.Show(errorView, true);
                return;
            case 3:
                SetNoFriendActive(true);
                TableKit.Show(notiInfo, false);
                return;
            case not 0:
                return;
        }
        TableKit.Show(tableView, true);
        TableKit.Show(notiInfo, true);
        if (friends is not { Count: > 0 })
        {
            SetNoFriendActive(true);
            TableKit.Show(notiInfo, false);
            return;
        }
        Merge(friends);
        UpdateCompleteState();
        s_rows.Sort(FriendLocalInfo.Compare);
        UpdateCount();
    }

    private void Merge(IReadOnlyDictionary<long, friendInfo> friends)
    {
        var seen = new HashSet<long>();
        for (int i = s_rows.Count - 1; i >= 0; i--)
        {
            var row = s_rows[i];
            if (!friends.TryGetValue(row.gsn, out var f))
            {
                s_rows.RemoveAt(i);
                continue;
            }
            seen.Add(row.gsn);
            (row.nickName, row.realName, row.email) = (f.NickName ?? "", f.RealName ?? "", f.Email ?? "");
            var p = Friends.OnlineState(row.gsn);
            if (p != eINGAME_INVITE_ONLINE.OFF)
            {
                if (row.online == eINGAME_INVITE_ONLINE.OFF || row.state is eINGAME_INVITE_STATE.DISABLE_MIN_MONEY
                    or eINGAME_INVITE_STATE.DISABLE_MAX_MONEY or eINGAME_INVITE_STATE.DISABLE_NOWAY)
                    row.state = eINGAME_INVITE_STATE.INVITE;
            }
            else if (row.online != eINGAME_INVITE_ONLINE.OFF) row.state = eINGAME_INVITE_STATE.PUSH;
            row.online = p;
        }
        foreach (var (gsn, f) in friends)
        {
            if (seen.Contains(gsn)) continue;
            var p = Friends.OnlineState(gsn);
            var nick = f.NickName ?? "";
            s_rows.Add(new FriendLocalInfo
            {
                gsn = gsn, nickName = nick, nickNameUpper = nick.ToUpper(System.Globalization.CultureInfo.CurrentCulture),
                realName = f.RealName ?? "", online = p, profileURL = f.ProfileURL ?? "", key = drawKey(), email = f.Email ?? "",
                state = p != eINGAME_INVITE_ONLINE.OFF ? eINGAME_INVITE_STATE.INVITE : eINGAME_INVITE_STATE.PUSH,
            });
        }
    }

    public virtual void SetNoFriendActive(bool active)
    {
        TableKit.Show(noFriendView, active);
        if (active && noFriendSub != null) noFriendSub.Value = QTL_Environment_0.Instance.isGooglePlayMarket ? NoFriendGooglePlay : NoFriendOther;
    }

    public virtual void refreshButtonEnable(bool enable)
    {
        if (refreshButton != null) refreshButton.Interactable = enable;
    }

    // ---- the view ----------------------------------------------------------------------------

    /// <summary>One view per row, each bound to its row again.</summary>
    public void UpdateCount()
    {
        while (cells.Count < s_rows.Count && makeCell != null) cells.Add(makeCell(this, cells.Count));
        for (int i = 0; i < cells.Count; i++)
        {
            bool bound = i < s_rows.Count;
            cells[i].itemIndex = bound ? i : -1;
            TableKit.Show(cells[i].SceneObject, bound);
            if (bound) UpdateCell(i, cells[i]);
        }
    }

    public void UpdateAllCellPart()
    {
        foreach (var cell in cells)
            if (cell.itemIndex >= 0) UpdateCellPart(cell.itemIndex, cell);
    }

    public virtual void UpdateCell(int index, InviteCell_0 cell)
    {
        if (index < 0 || index >= s_rows.Count) return;
        var row = s_rows[index];
        cell.LoadProfile(row.profileURL);
        if (cell.nickName != null) UIUtil_0.LimitTextWidth(cell.nickName, row.nickName, 0);
        // The real name carries the player's record against that friend, "(0승 0패)" before any hand.
        if (cell.realName != null)
            UIUtil_0.LimitTextWidth(cell.realName, QtlUtil.FunctionUtil.ReplaceEmojiString(row.realName) + Table.History.GetHistoryString(row.gsn), 0);
        cell.SetOnline(row.online, row.state);
        UpdateState(row, cell);
    }

    public virtual void UpdateCellPart(int index, InviteCell_0 cell)
    {
        if (index >= 0 && index < s_rows.Count) UpdateState(s_rows[index], cell);
    }

    /// <summary>Draws a row's state; a timer run out returns the row to its button first.</summary>
    public static void UpdateState(FriendLocalInfo row, InviteCell_0 cell)
    {
        if (row.state is eINGAME_INVITE_STATE.TIMER_INVITE or eINGAME_INVITE_STATE.TIMER_PUSH or eINGAME_INVITE_STATE.TIMER_BUSY)
        {
            if (CoreClock.Now <= row.timeOut)
            {
                cell.SetTimerState(row.state, row.timeOut);
                return;
            }
            row.state = row.online != eINGAME_INVITE_ONLINE.OFF ? eINGAME_INVITE_STATE.INVITE : eINGAME_INVITE_STATE.PUSH;
        }
        if ((int)row.state > 10) return;
        if ((int)row.state >= 5) cell.SetDisableState(row.state);
        else
        {
            cell.SetButtonState(row.state);
            cell.SetOnline(row.online, row.state);
        }
    }

    private void Redraw(FriendLocalInfo row)
    {
        int index = s_rows.IndexOf(row);
        if (cells.FirstOrDefault(c => c.itemIndex == index && index >= 0) is { } cell) UpdateCell(index, cell);
    }

    // ---- the panel's calls -------------------------------------------------------------------

    /// <summary>A friend entered the room: its first row is online in the room and idle again; none when it is not listed.</summary>
    public FriendLocalInfo? OnEnterUser(long gsn)
    {
        var row = s_rows.FirstOrDefault(r => r.gsn == gsn);
        if (row == null) return null;
        (row.online, row.state) = (eINGAME_INVITE_ONLINE.ON_ROOM, eINGAME_INVITE_STATE.INVITE);
        Redraw(row);
        return row;
    }

    public void AcceptInvite(long gsn)
    {
        foreach (var row in s_rows.Where(r => r.gsn == gsn))
            (row.online, row.state) = (eINGAME_INVITE_ONLINE.ON_ROOM, eINGAME_INVITE_STATE.INVITE);
    }

    /// <summary>An answer to an invitation: only for this room, from a row still waiting, with that row's key.</summary>
    public void RecvFriendFightCommand(int command, long gsn, long key, long roomID)
    {
        if (roomID != GetRoomID()) return;
        var row = s_rows.FirstOrDefault(r => r.gsn == gsn);
        if (row == null || row.state != eINGAME_INVITE_STATE.TIMER_INVITE || row.key != key) return;
        row.online = Friends.OnlineState(gsn);
        switch ((eFRIEND_FIGHT_COMMAND)command)
        {
            case eFRIEND_FIGHT_COMMAND.REJECT: row.state = eINGAME_INVITE_STATE.DISABLE_REJECT; break;
            case eFRIEND_FIGHT_COMMAND.MIN_MONEY: row.state = eINGAME_INVITE_STATE.DISABLE_MIN_MONEY; break;
            case eFRIEND_FIGHT_COMMAND.MAX_MONEY: row.state = eINGAME_INVITE_STATE.DISABLE_MAX_MONEY; break;
            case eFRIEND_FIGHT_COMMAND.AUTO_BUSY:
                row.state = eINGAME_INVITE_STATE.TIMER_BUSY;
                row.timeOut = CoreClock.Now.AddSeconds(RetryDelaySeconds);
                break;
            case eFRIEND_FIGHT_COMMAND.AUTO_NOWAY: row.state = eINGAME_INVITE_STATE.DISABLE_NOWAY; break;
            case eFRIEND_FIGHT_COMMAND.REFLASH: Friends.SetFriendDirty(true); break;
        }
        Redraw(row);
    }

    /// <summary>A tapped row: its friend's status is checked first; a refusal blocks the row.</summary>
    public virtual void OnClickInviteCellButton(int index)
    {
        if (index < 0 || index >= s_rows.Count) return;
        var row = s_rows[index];
        Friends.ReqFriendStatus(row.gsn, ok =>
        {
            if (ok) RequestInvite(row);
            else
            {
                row.state = eINGAME_INVITE_STATE.DISABLE_BLOCK;
                Redraw(row);
            }
        });
    }

    private void RequestInvite(FriendLocalInfo row)
    {
        if (row.state == eINGAME_INVITE_STATE.PUSH) (row.state, row.timeOut) = (eINGAME_INVITE_STATE.TIMER_PUSH, CoreClock.Now.AddSeconds(PushSeconds));
        else if (row.state == eINGAME_INVITE_STATE.INVITE) (row.state, row.timeOut) = (eINGAME_INVITE_STATE.TIMER_INVITE, CoreClock.Now.AddSeconds(InviteSeconds));
        else return;
        Redraw(row);
        Friends.ReqUserOption(row.gsn, (usable, blocked) =>
        {
            if (!usable)
            {
                ShowError();
                return;
            }
            if (blocked)
            {
                row.state = eINGAME_INVITE_STATE.DISABLE_BLOCK;
                Redraw(row);
                return;
            }
            var mpp = GetMPPChannelName();
            if (row.state == eINGAME_INVITE_STATE.TIMER_PUSH)
            {
                var extra = Json.Serialize(Friends.FriendFightPushInvite(row.gsn, GetRoomID(), UseMarble(), mpp, row.key));
                if (Friends.InvitesThroughPartner) RequestExternInvite(row, extra);
                else SendPush(extra, row.gsn);
            }
            else if (row.state == eINGAME_INVITE_STATE.TIMER_INVITE)
                Friends.FriendFightSendInvite(row.gsn, GetRoomID(), UseMarble(), mpp, row.key);
        });
    }

    // The partner's own message in place of the push; a refusal or a cancel shows on the row.
    private void RequestExternInvite(FriendLocalInfo row, string extraInfo) =>
        Friends.RequestExternInvite(row.gsn, row.email, GetRoomID(), extraInfo, (sent, state) =>
        {
            if (sent) return;
            row.state = state;
            Redraw(row);
        });

    private void ShowError()
    {
        foreach (var v in new[] { tableView, noFriendView, friendLoading, notiInfo }) TableKit.Show(v, false);
        TableKit.Show(errorView, true);
    }

    /// <summary>The push request body: the friend, the notice the phone shows, and "fight|" with the invitation.</summary>
    public string MakePushBody(string extraInfo, long gsn)
    {
        var extra = Json.Deserialize(extraInfo) ?? new JsonDictionary();
        var message = new JsonDictionary
        {
            ["extra_info"] = extra,
            ["type"] = "fight",
            ["title"] = GetPushTitle(),
            ["content"] = $"{GetMyNickName()}님이 친구대전 게임에 초대하셨습니다.\n수락하시겠습니까?",
            ["title_color"] = "ffff8383",
            ["content_color"] = "ffdddddd",
            ["noti_bg_color"] = "ff4d0000",
        };
        return Json.Serialize(new JsonDictionary
        {
            ["member_ids"] = gsn.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["message"] = Json.Serialize(message),
            ["payload"] = "fight|" + extraInfo,
        });
    }

    private void SendPush(string extraInfo, long gsn) => Friends.ReqPushToFriend(MakePushBody(extraInfo, gsn), sent =>
    {
        if (!sent) ShowError();
    });

    /// <summary>Rows of friends seated in the room show "입장완료"; one whose friend left returns to its button. True when a row changed.</summary>
    public virtual bool UpdateCompleteState()
    {
        var seated = new HashSet<long>();
        if (Table.Seats is { IsAlive: true } seats) seats.UserList(u => seated.Add(u.userGsn));
        bool changed = false;
        foreach (var row in s_rows)
        {
            if (seated.Contains(row.gsn))
            {
                if (row.state != eINGAME_INVITE_STATE.DISABLE_COMPLETE) changed = true;
                (row.state, row.online) = (eINGAME_INVITE_STATE.DISABLE_COMPLETE, eINGAME_INVITE_ONLINE.ON_ROOM);
            }
            else if (row.state == eINGAME_INVITE_STATE.DISABLE_COMPLETE)
            {
                changed = true;
                if (row.online != eINGAME_INVITE_ONLINE.OFF) (row.state, row.online) = (eINGAME_INVITE_STATE.INVITE, eINGAME_INVITE_ONLINE.ON_LOBBY);
                else row.state = eINGAME_INVITE_STATE.PUSH;
            }
        }
        return changed;
    }

    /// <summary>Recomputes the seated friends' rows; redraws when one changed and the table shows.</summary>
    public void UpdateCompleteList(bool tableShown)
    {
        if (UpdateCompleteState() && tableShown) UpdateCount();
    }

    // ---- the room ----------------------------------------------------------------------------

    /// <summary>The stake text of the room: "점" and the money per point ("점3천"), or the marble room's currency and units.</summary>
    public virtual string GetMPPChannelName()
    {
        var scene = Table.Scene;
        long mpp = scene.moneyPerPoint;
        if (scene.useMarble) return scene.getCurrencyName + QTLDivMoney.getDivMoneyString(mpp, 2, false, QTLDivMoney.MONEY_TYPE.NONE) + scene.getCurrencyUnit;
        return StakeText(mpp);
    }

    public static string StakeText(long moneyPerPoint) => moneyPerPoint is >= 1000 and <= 9999 && moneyPerPoint % 1000 == 0
        ? "점" + (moneyPerPoint / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + "천"
        : "점" + QTLDivMoney.getDivMoneyString(moneyPerPoint, 2, false, QTLDivMoney.MONEY_TYPE.NONE);

    public virtual long GetRoomID() => Table.Scene.GetRoomID;

    public virtual bool UseMarble() => Table.Scene.useMarble;

    public virtual string GetMyNickName() => Table.Seats is { IsAlive: true } seats ? seats.GetNickNameFull(Table.Scene.GetMyGsn()) : "";

    public virtual string GetPushTitle() => "퀼른 던로";
}
