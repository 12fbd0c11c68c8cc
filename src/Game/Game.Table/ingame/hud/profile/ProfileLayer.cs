using System.Collections;
using System.Globalization;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Hud.Profile;

/// <summary>
/// The seats' profile popups (a tap on a seat opens or closes its own), the greeting bubbles beside
/// the other seats when a player joins, and the notice that another player registered the player
/// as a game friend. At most one profile popup is open at a time.
/// </summary>
public sealed class ProfileLayer : InGameLayer<ProfileLayer>
{
    public const float FriendRegisterShowTime = 2.0f;
    public const string GostopRegisterText = "' 님이\n당신을 게임친구로\n등록하였습니다.";
    public const string RegisterText = "' 님이";

    public readonly List<ProfilePopup> profileContainer = new();
    public HelloPopup? nextHelloContainer, otherHelloContainer;
    public SceneObject? friendRegContainer;
    public Text? friendRegNickName;
    /// <summary>The rest of the sentence outside Go-Stop, where the label carries only the name.</summary>
    public SceneObject? friendRegRest;
    /// <summary>The width the friend-registered label is cut to.</summary>
    public float friendRegWidth = 260;
    private Routine? friendRegHide;
    public FriendAcceptPopup? friendAcceptPopup;
    public SceneObject? friendAcceptContainer => friendAcceptPopup?.SceneObject;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.PROFILE;
    public override bool NeedDarkBG() => true;
    public override void OnClickBG() { }

    // Built by a reach in the middle of the room's messages, the layer starts a frame later: it must
    // listen from its build, or a registration told before its start is lost.
    protected override void Awake()
    {
        base.Awake();
        var from = Table.Scene.fromGRC;
        from.RegistReceiver(eSC_TYPE.ReqFriend, OnFriendRegister);
        from.RegistReceiver(eSC_TYPE.AcceptFriend, OnGRCAcceptFriend);
    }

    protected override void Start() => Friends.ReqFriendList();

    private IInGameFriends Friends => Table.Neighbours.Friends;

    private ProfilePopup? PopupOf(eDISPLAY_TYPE type) => type >= 0 && (int)type < profileContainer.Count ? profileContainer[(int)type] : null;

    private HelloPopup? HelloOf(eDISPLAY_TYPE type) => type switch
    {
        eDISPLAY_TYPE.NEXT => nextHelloContainer,
        eDISPLAY_TYPE.OTHER => otherHelloContainer,
        _ => null,
    };

    /// <summary>A tap on a seat: its popup opens (the profile fetched once), or closes when it was open; the others close.</summary>
    public void SetProfileActive(long gsn)
    {
        var type = Table.Seats?.GetDisplayType(gsn) ?? eDISPLAY_TYPE.NONE;
        if (PopupOf(type) is not { } popup) return;
        CloseHellos();
        Table.Audio.PlaySfx("SfxBtnClick");
        foreach (var other in profileContainer)
            if (other != popup && other.IsShown) other.OnProfileClose();
        if (popup.IsShown)
        {
            popup.OnProfileClose();
            return;
        }
        if (popup.HasUserProfileInfo())
        {
            TableKit.Show(popup.SceneObject, true);
            return;
        }
        var number = gsn.ToString(CultureInfo.InvariantCulture);
        ProfileManager.Instance.getProfile(number, (info, qn, qrv) =>
        {
            // The seat may have changed hands while the profile was on its way.
            if (popup.IsAlive && Table.Seats?.GetDisplayType(gsn) == type && (info == null || info.gsn == number)) popup.OnProfileInfo(info, qn, qrv);
        });
    }

    /// <summary>Another player's seat record first arrived: a bubble for a friend, or for a player one may ask.</summary>
    public void ViewHelloPopup(long gsn)
    {
        var seats = Table.Seats;
        if (seats?.myUserInfo == null) return;
        if (PopupOf(eDISPLAY_TYPE.MY) is { } mine)
        {
            mine.isFriendRequest = false;
            if (mine.IsShown) mine.OnProfileClose();
        }
        var type = seats.GetDisplayType(gsn);
        if (type == eDISPLAY_TYPE.NONE) return;
        bool isFriend = Friends.IsFriend(gsn);
        if (!isFriend && !UserInfoLayer.CanReqFriend()) return;
        HelloOf(type)?.SetHelloPopup(isFriend);
    }

    /// <summary>Another player registered the player as a game friend: its name for two seconds.</summary>
    public float OnFriendRegister(SC_Request request)
    {
        if (request.Reqfriend is not { } r) return 0;
        if (TableKit.Shown(friendRegContainer)) HideFriendRegister();
        if (Table.Seats?.GetUserInfo(r.Gsn) is not { } seat || UserInfoLayer.IsNullGSN(seat.userGsn)) return 0;
        bool gostop = Table.GameType == eGAME_TYPE.GOSTOP;
        if (friendRegNickName != null)
        {
            UIUtil_0.LimitTextWidth(friendRegNickName, "'" + seat.nickNameFull, friendRegWidth);
            friendRegNickName.Value += gostop ? GostopRegisterText : RegisterText;
        }
        TableKit.Show(friendRegRest, !gostop);
        TableKit.Show(friendRegContainer, true);
        friendRegHide = StartRoutine(HideLater());
        return 0;
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(FriendRegisterShowTime);
        friendRegHide = null;
        OBB_OnHideFriendRegister();
    }

    public void OBB_OnHideFriendRegister()
    {
        TableKit.Show(friendRegContainer, false);
        if (friendRegNickName != null) friendRegNickName.Value = "";
    }

    private void HideFriendRegister()
    {
        if (friendRegHide != null) StopRoutine(friendRegHide);
        friendRegHide = null;
        OBB_OnHideFriendRegister();
    }

    /// <summary>The room's head-to-head record: the player's own in its popup, the other side's in the others.</summary>
    public void SetHistory(int win, int lose, int contWin, int otherContWin)
    {
        for (int i = 0; i < profileContainer.Count; i++)
        {
            if (i == 0) profileContainer[i].SetHistoryInfo(win, lose, contWin);
            else profileContainer[i].SetHistoryInfo(lose, win, otherContWin);
        }
    }

    public void UpdateProfileFriend(eDISPLAY_TYPE displayType)
    {
        if (PopupOf(displayType) is not { } popup) return;
        popup.UpdateUserProfileInfo();
        if (popup.IsShown) popup.HasUserProfileInfo();
    }

    public void AllClosePopup()
    {
        foreach (var p in profileContainer) p.OnProfileClose();
        CloseHellos();
    }

    /// <summary>The seat's user left: its popup forgets the profile and closes, with its bubble.</summary>
    public void OtherProfileReset(eDISPLAY_TYPE type)
    {
        if (PopupOf(type) is { } popup)
        {
            popup.ResetProfileInfo();
            popup.OnProfileClose();
        }
        HelloOf(type)?.OBB_OnHelloPopupClose();
    }

    public void ViewFriendAcceptPopup(bool isActive, string nickname) => friendAcceptPopup?.SetSenderNickname(isActive, nickname);

    public float OnGRCAcceptFriend(SC_Request request) => friendAcceptPopup?.OnGRCAcceptFriend(request) ?? 0;

    public void OBB_OnCloseFriendAccept() => friendAcceptPopup?.Close();

    /// <summary>Whether the profile popup of a seat is open.</summary>
    public bool IsProfileShown(eDISPLAY_TYPE type) => PopupOf(type) is { IsShown: true };

    private void CloseHellos()
    {
        foreach (var hello in new[] { nextHelloContainer, otherHelloContainer })
            if (hello is { IsShown: true }) hello.OBB_OnHelloPopupClose();
    }

}
