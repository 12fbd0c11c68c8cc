using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Setting;

/// <summary>The notices tab: event push (advertising consent, push and local push together) and friend invitations.</summary>
public class SettingNoti : Behaviour
{
    /// <summary>The settings' state of this lobby visit, handed by the scene's builder.</summary>
    public SettingShared settings = null!;

    public Toggle? eventPushOn, eventPushOff, friendInviteOn, friendInviteOff;
    public ExternUiContainer externUiS = new();
    public bool isPreFriendInvite;

    /// <summary>Filled once the server's invitation option has been read.</summary>
    public void UpdateInfo()
    {
        SettingToggles.SetPair(eventPushOn, eventPushOff, QNHandle.IsAdvertiseTerm() && QNHandle.IsPushAllow());
        isPreFriendInvite = UserDefault.GetBool(UserDefault.eKEY_BOOL.FRIEND_INVITE_ACCEPT);
        SettingToggles.SetPair(friendInviteOn, friendInviteOff, isPreFriendInvite);
        eventPushOn?.OnValueChanged.AddListener(OnEventPush);
        friendInviteOn?.OnValueChanged.AddListener(OnFriendInvite);
        externUiS.Refresh();
    }

    public void OnEventPush(bool check)
    {
        QNHandle.SetAdvertisePolicy(check, false);
        QNHandle.SetPushAllow(check);
        QNHandle.SetLocalPushAllow(check);
        SFXPlayer.PlaySound(SFX_OUTGAME.OPTION);
    }

    public void OnFriendInvite(bool check)
    {
        settings.isFriendInviteChanged = check != isPreFriendInvite;
        UserDefault.SetBool(UserDefault.eKEY_BOOL.FRIEND_INVITE_ACCEPT, check);
        UserDefault.Save();
        SFXPlayer.PlaySound(SFX_OUTGAME.OPTION);
    }
}

/// <summary>The settings scene's run-long state: whether the invitation setting differs from the value shown when the notices tab was filled.</summary>
public sealed class SettingShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static SettingShared Instance => LobbyVisit.Current.Setting;

    public bool isFriendInviteChanged;
}
