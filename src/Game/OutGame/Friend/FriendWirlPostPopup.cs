using Matgo.Engine;
using Matgo.Game.OutGame.Setting;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The partner groups to post the invitation to: one row per group of the player's (asked of the
/// partner when the popup opens), or the notice when there is none; choosing one keeps it for the
/// post, opens the confirmation and closes this popup.
/// </summary>
public sealed class FriendWirlPostPopup : FriendWirlGroupsPopup
{
    /// <summary>The friend scene's state of this lobby visit, handed by the popup list that opens it.</summary>
    public FriendShared friends = null!;

    public const string Title = "뷔르 모임에 게시", NoneText = "게시할 뷔르 모임이 없습니다.", UploadText = "게시";

    protected override (string Name, string Caption, char Face) RowButton => ("Upload", UploadText, 'o');

    protected override void Start()
    {
        base.Start();
        QTLWirlHelper.wirlListClear();
        QueryGroups();
    }

    protected override void OnRowChosen(QTLWirlHelper.WirlInfo info) => OBB_OnClickWirlUpload(info);

    public void OBB_OnClickWirlUpload(QTLWirlHelper.WirlInfo info)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        var shared = friends;
        shared.selectedPostWirlKey = info.key;
        shared.selectedPostWirlName = info.name;
        FriendScene.Instance?.OpenWirlPostConfirm();
        ClosePopup();
    }

    public static SceneObject Build() => Build<FriendWirlPostPopup>("FriendWirlPostPopup", Title, NoneText);
}
