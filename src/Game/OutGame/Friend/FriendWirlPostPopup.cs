using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Setting;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The partner groups to post the invitation to: one row per group of the player's (asked of the
/// partner when the popup opens), or the notice when there is none; choosing one keeps it for the
/// post, opens the confirmation and closes this popup.
/// </summary>
public sealed class FriendWirlPostPopup : Popup
{
    public const string Title = "뷔르 모임에 게시", NoneText = "게시할 뷔르 모임이 없습니다.", UploadText = "게시";
    public const int MaxRows = 5;

    public SceneObject? rowsRoot, noneObj;
    public bool isQuerying;

    protected override void Start()
    {
        base.Start();
        isQuerying = true;
        QTLWirlHelper.wirlListClear();
        QTLWirlHelper.ReqWirlList((_, _) =>
        {
            if (!IsAlive) return;
            isQuerying = false;
            ShowRows();
        });
    }

    private void ShowRows()
    {
        var count = Math.Min(MaxRows, QTLWirlHelper.getWirlListCount());
        noneObj?.SetActive(count == 0);
        if (rowsRoot == null) return;
        for (var i = 0; i < count; i++)
        {
            var info = QTLWirlHelper.getWirlInfoFromList(i)!;
            var row = UiBuild.Centered("Wirl" + i, rowsRoot.Transform, new Vector2(0, 150 - i * 84), RowSize);
            UiBuild.Img(row, PopupSprites.ButtonFace('d', false), sliced: true);
            FriendUi.Text(row.Transform, "Name", info.name, new Vector2(-90, 0), new Vector2(420, 40), 26, FriendUi.Ink, TextAnchor.MiddleLeft);
            FriendUi.Text(row.Transform, "Members", info.memberCount + "명", new Vector2(150, 0), new Vector2(80, 40), 22, Color.White);
            FriendUi.Btn(row.Transform, "Upload", UploadText, new Vector2(250, 0), new Vector2(110, 56), 'o', () => OBB_OnClickWirlUpload(info), 24);
        }
    }

    public void OBB_OnClickWirlUpload(QTLWirlHelper.WirlInfo info)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        var shared = FriendShared.Instance;
        shared.selectedPostWirlKey = info.key;
        shared.selectedPostWirlName = info.name;
        FriendScene.Instance?.OpenWirlPostConfirm();
        ClosePopup();
    }

    private static readonly Vector2 RowSize = new(640, 76);

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<FriendWirlPostPopup>("FriendWirlPostPopup", new Vector2(760, 600), Title, out var p);
        p.rowsRoot = UiBuild.Centered("Rows", root.Transform, new Vector2(0, -40), new Vector2(660, 440));
        p.noneObj = UiBuild.Centered("None", root.Transform, new Vector2(0, -30), new Vector2(640, 200));
        FriendUi.Text(p.noneObj.Transform, "Text", NoneText, Vector2.Zero, new Vector2(640, 80), 28, FriendUi.Dim);
        p.noneObj.SetActive(false);
        return root;
    }
}
