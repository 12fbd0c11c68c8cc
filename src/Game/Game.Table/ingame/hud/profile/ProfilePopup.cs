using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Art.Ui;
using Image = Matgo.Engine.Image;
using UserProfileInfo = Matgo.Game.Ui.Social.ProfileManager_0<Matgo.Game.Ui.Social.ProfileManager>.UserProfileInfo;

namespace Matgo.Game.InGame.Hud.Profile;

/// <summary>
/// One seat's profile popup: the player's picture with its effect, gender, region, self-introduction
/// and the head-to-head record, and for another player the friend request, sent to the portal and,
/// once accepted, to the room.
/// </summary>
public sealed class ProfilePopup : TableBehaviour
{
    public const string NoRegionText = "지역정보 미입력";
    public const string NoCommentText = "...";
    public const float FailedMessageTime = 2.0f;

    public eDISPLAY_TYPE displayType;
    public Image? genderImage;
    public Text? nickName, level, localText, commentText, recordText;
    public ProfileUI? profileUI;
    public FriendRequest? friendRequestContainer;
    public SceneObject? failedMsgContainer;
    public UserProfileInfo? userProfileInfo;
    public long _targetGsn;
    public bool isFriendRequest;
    /// <summary>The widest the region line grows to.</summary>
    public float localMaxWidth = 200;
    // The failure message outlives the popup's own activity, so its timer runs on the layer.
    private Routine? failedMsgHide;

    public bool IsShown => SceneObject.ActiveSelf;

    private IInGameFriends Friends => Table.Neighbours.Friends;

    public void OnProfileInfo(UserProfileInfo? userInfo, bool isNotFoundQNAccount, bool isNotFoundQRVAccount)
    {
        userProfileInfo ??= userInfo ?? SeatProfile();
        if (userProfileInfo == null) return;
        TableKit.Show(SceneObject, true);
        Fill(userProfileInfo);
    }

    /// <summary>
    /// A player the portal does not know (a computer guest, a withdrawn member) is shown from the
    /// seat: its name, level and picture, with no region or introduction.
    /// </summary>
    private UserProfileInfo? SeatProfile()
    {
        if (Table.Seats?.GetUserInfo(displayType) is not { } seat || UserInfoLayer.IsNullGSN(seat.userGsn)) return null;
        return new UserProfileInfo
        {
            gsn = seat.userGsn.ToString(CultureInfo.InvariantCulture),
            nickname = seat.nickNameFull.Length > 0 ? seat.nickNameFull : seat.getPlayerNickName,
            level = seat.SceneObject.GetComponent<SeatPanel>()?.userLevel?.level ?? 1,
            imageUrl = seat.lastProfileUrl,
            isFriend = Friends.IsFriend(seat.userGsn),
        };
    }

    public void OnProfileClose()
    {
        CancelFailedMessage();
        TableKit.Show(SceneObject, false);
    }

    public bool HasUserProfileInfo()
    {
        if (userProfileInfo == null) return false;
        Fill(userProfileInfo);
        return true;
    }

    public void UpdateUserProfileInfo()
    {
        if (userProfileInfo != null) userProfileInfo.isFriend = true;
    }

    public void ResetProfileInfo()
    {
        userProfileInfo = null;
        isFriendRequest = false;
    }

    /// <summary>The record against the table from this seat's side; the streak only once both counts are non-zero.</summary>
    public void SetHistoryInfo(int win, int lose, int contWin)
    {
        if (recordText == null) return;
        var line = "현재 <color=#fdc827>" + N(win) + "승</color> <color=#eb6100>" + N(lose) + "패</color>";
        if (win != 0 && lose != 0) line += "<color=#fdc827>(" + N(contWin) + "연승)</color>";
        recordText.Value = line;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Fill(UserProfileInfo info)
    {
        if (nickName != null) UIUtil_0.LimitTextWidth(nickName, info.nickname, 0);
        if (level != null) level.Value = "Lv." + N(info.level);
        if (genderImage != null)
        {
            bool shown = info.gender != GenderType.NONE;
            TableKit.Show(genderImage.SceneObject, shown);
            if (shown)
            {
                genderImage.Sprite = ChannelSprites.Gender(info.gender == GenderType.MALE);
                genderImage.SetNativeSize();
            }
        }
        if (localText != null)
        {
            localText.Value = info.region.Length == 0 ? NoRegionText : info.region;
            var rect = localText.RectTransform;
            rect.SizeDelta = new System.Numerics.Vector2(Math.Min(localText.PreferredWidth, localMaxWidth), rect.SizeDelta.Y);
        }
        if (commentText != null)
        {
            if (info.introduceText.Length == 0) commentText.Value = NoCommentText;
            else UIUtil_0.LimitTextWidth(commentText, Util.SpecialCharToChar(info.introduceText), 0);
        }
        ShowPicture(info);
        if (friendRequestContainer != null) friendRequestContainer.SetMessage(RequestState(info));
    }

    private void ShowPicture(UserProfileInfo info)
    {
        if (profileUI == null) return;
        var seat = Table.Seats?.GetUserInfo(displayType);
        var code = seat != null && seat.GetUserEffect(eUSERINFO_EFFECT.PROFILE, out var effect) ? effect.name : "";
        profileUI.Show(code, info.imageUrl.Length > 0 ? info.imageUrl : seat?.lastProfileUrl);
    }

    private eFRIEND_REQUEST_MESSAGE RequestState(UserProfileInfo info)
    {
        if (!UserInfoLayer.CanReqFriend()) return eFRIEND_REQUEST_MESSAGE.ONLY_VIEW;
        // The local list learns of a friendship made at this table before the portal's record says so.
        if (info.isFriend || long.TryParse(info.gsn, NumberStyles.Integer, CultureInfo.InvariantCulture, out var gsn) && Friends.IsFriend(gsn))
            return eFRIEND_REQUEST_MESSAGE.ALREADY;
        if (Friends.GetFriendCount() >= Friends.GetFriendCountMax()) return eFRIEND_REQUEST_MESSAGE.OVER;
        return isFriendRequest ? eFRIEND_REQUEST_MESSAGE.REQUESTOK : eFRIEND_REQUEST_MESSAGE.REQUEST;
    }

    /// <summary>The request button: asks the portal; an accepted request is told to the room.</summary>
    public void OnFriendRequest()
    {
        if (!long.TryParse(userProfileInfo?.gsn, NumberStyles.Integer, CultureInfo.InvariantCulture, out var target)) return;
        _targetGsn = target;
        Friends.ReqMakeFriend(target, OnFriendAnswer);
        Table.Audio.PlaySfx("SfxBtnClick");
    }

    /// <summary>The portal's answer to the request: only the JSON is read.</summary>
    public void OnFriendAnswer(string json)
    {
        if (!IsAlive) return;
        var doc = Json.Deserialize(json);
        long code = doc?.GetLong("response_code") ?? -1;
        var seat = Table.Seats?.GetUserInfo(_targetGsn);
        bool seated = seat != null && !UserInfoLayer.IsNullGSN(seat.userGsn);
        if (code == 300 && ResultCode(doc) == "205")
        {
            if (seated) MarkAdded(seat!);
            friendRequestContainer?.SetMessage(eFRIEND_REQUEST_MESSAGE.ALREADY);
            return;
        }
        if (code == 0 && doc?["value"] is true && seated)
        {
            MarkAdded(seat!);
            Table.Scene.toGRC.SendReqFriend(_targetGsn);
            isFriendRequest = true;
            friendRequestContainer?.SetMessage(eFRIEND_REQUEST_MESSAGE.REQUESTOK);
            return;
        }
        AppLog.Warning($"friend request to {_targetGsn} refused: {json}");
        OnProfileClose();
        friendRequestContainer?.SetMessage(eFRIEND_REQUEST_MESSAGE.REQUEST);
        OBB_SetFailedMessage();
    }

    private void MarkAdded(UserInfo seat)
    {
        UpdateUserProfileInfo();
        Friends.AddFriend(_targetGsn, seat.nickNameFull, seat.lastProfileUrl);
    }

    private static string ResultCode(JsonDictionary? doc) => doc?.GetDictionary("value")?["result_code"] switch
    {
        string s => s,
        long n => n.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    /// <summary>Toggles the failure message; showing it hides it again two seconds later.</summary>
    public void OBB_SetFailedMessage()
    {
        if (failedMsgContainer == null || !failedMsgContainer.IsAlive) return;
        if (failedMsgContainer.ActiveSelf)
        {
            failedMsgContainer.SetActive(false);
            return;
        }
        failedMsgContainer.SetActive(true);
        if (Timer is { } timer) failedMsgHide = timer.StartRoutine(FailedMessageLater(timer));
    }

    private Behaviour? Timer => Table.Layer<ProfileLayer>() is { IsAlive: true } layer ? layer : null;

    private IEnumerator FailedMessageLater(Behaviour timer)
    {
        yield return new WaitForSeconds(FailedMessageTime);
        failedMsgHide = null;
        OBB_SetFailedMessage();
    }

    private void CancelFailedMessage()
    {
        if (failedMsgHide != null) Timer?.StopRoutine(failedMsgHide);
        failedMsgHide = null;
    }
}
