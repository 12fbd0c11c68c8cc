using System.Globalization;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.Portal;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The "내친구" body: the friends with their level and presence (in the lobby first, then in a
/// room, then offline, by nickname), the count, the member search and the blocked friends. A
/// friend's row opens the detail profile. Presence is asked each time the tab is chosen, at most
/// as often as the friend manager allows.
/// </summary>
public class FriendRankContents : Behaviour
{
    public const int VisibleRows = 8;
    public const string NoBlockedMessage = "차단한 친구가 없습니다.";

    public Text? countText, emptyText;
    public readonly List<FriendRankRow> rows = new();
    public QNHandle qnHandle = new();
    public readonly FriendLevels levels = new();
    /// <summary>The friends as drawn, in row order.</summary>
    public readonly List<(long Gsn, string Nickname, FRIEND_STATE State)> shown = new();

    public static string PresenceText(FRIEND_STATE state) => state switch
    {
        FRIEND_STATE.OnLine => "로비",
        FRIEND_STATE.OnLineInRoom => "게임 중",
        _ => "오프라인",
    };

    protected override void Awake()
    {
        base.Awake();
        levels.onChanged = DrawRows;
    }

    protected override void Update() => levels.Pump();

    public void Refresh()
    {
        if (FriendScene.Instance is not { } scene) return;
        scene.RequestPrerequisites(() => FriendManager.Instance.ReqFriendList(OnFriendList, true, true));
    }

    public void Clear()
    {
        shown.Clear();
        Draw(FRIEND_ERROR.None);
    }

    private void OnFriendList(Dictionary<long, friendInfo> map, FRIEND_ERROR error)
    {
        if (!IsAlive) return;
        var manager = FriendManager.Instance;
        shown.Clear();
        shown.AddRange(map.Values
            .Select(f => (f.Gsn, f.NickName ?? "", manager.GetFriendState(f.Gsn)))
            .OrderBy(f => f.Item3)
            .ThenBy(f => f.Item2.ToUpper(CultureInfo.CurrentCulture), StringComparer.CurrentCulture));
        Draw(error);
    }

    private void Draw(FRIEND_ERROR error)
    {
        if (countText != null)
            countText.Value = "친구 " + shown.Count.ToString(CultureInfo.InvariantCulture) + " / " + FriendManager.Instance.GetFriendCountMax().ToString(CultureInfo.InvariantCulture);
        DrawRows();
        levels.Want(shown.Take(rows.Count).Select(f => f.Gsn));
        if (emptyText == null) return;
        var context = FriendScene.Instance?.friendSceneContext;
        emptyText.Value = shown.Count > 0 || context == null ? ""
            : error == FRIEND_ERROR.QuilnNoAgreement && context.isContactAuthNeed() ? context.ContactAuthNeedMessage() : context.NoFriendMessage();
    }

    private void DrawRows()
    {
        for (int i = 0; i < rows.Count; i++)
            rows[i].Show(i < shown.Count ? shown[i] : null, i < shown.Count ? levels.LevelOf(shown[i].Gsn) : null);
    }

    public void OBB_OnClickSearch()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        FriendScene.Instance?.popupList?.OpenMemberSearchPopup((_, _) => true);
    }

    /// <summary>The blocked friends: the revoke popup, or a message when there are none.</summary>
    public void OBB_OnClickBlocked()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        qnHandle.ReqFriendBlockList((json, success) =>
        {
            if (!IsAlive) return;
            var list = success ? Matgo.Core.Json.Deserialize(json)?.GetDictionary("value")?.GetList("list") : null;
            if (list == null || list.Count == 0)
            {
                GlobalPopup_0.MessageBox(NoBlockedMessage, eQTL_POPUP_GOTO.NONE);
                return;
            }
            for (int i = 0; i < list.Count; i++)
                if (list[i] is { } e && FriendManager.Instance.IsFriend(e.GetLong("member_id"))) FriendManager.Instance.RemoveFriend(e.GetLong("member_id"));
            FriendScene.Instance?.popupList?.OpenFriendBlockRevokePopup((type, _) =>
            {
                if (type == POPUP_BUTTON_TYPE.OK) Refresh();
                return true;
            }, list);
        });
    }

}

/// <summary>One friend's row: level (once known), nickname and presence; a tap opens the detail profile.</summary>
public sealed class FriendRankRow : Behaviour
{
    public Text? level, nickname, presence;
    public long gsn;

    public void Show((long Gsn, string Nickname, FRIEND_STATE State)? friend, int? knownLevel)
    {
        SceneObject.SetActive(friend != null);
        if (friend is not { } f) return;
        gsn = f.Gsn;
        if (level != null) level.Value = knownLevel is { } l ? FriendLevels.LevelText(l) : "";
        if (nickname != null) nickname.Value = f.Nickname;
        if (presence != null)
        {
            presence.Value = FriendRankContents.PresenceText(f.State);
            presence.Color = f.State == FRIEND_STATE.OffLine ? Color.FromBytes(150, 150, 150) : Color.FromBytes(120, 220, 120);
        }
    }

    public void OBB_OnClick()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        FriendScene.Instance?.popupList?.OpenDetailProfilePopup(gsn, true);
    }
}

/// <summary>A tab whose body comes with the invitation and recommendation features: its notice only.</summary>
public sealed class FriendTabNotice : Behaviour
{
    public Text? notice;
    public void Refresh() { }
}
