/*
 * Builds the share popup and wires its list, notice and button to FortuneSharePopup. Register ties
 * Build to SharePath and a ready-made message to CompletePath, and has to run before either is
 * opened. CellSize is shared by the grid, the notice's area and the cells, so a change to it moves
 * them together.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Ui.Popup;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>Builds the fortune share popup (a grid of five friend cells a row, the no-friend notice, the share button) and the share-complete message.</summary>
public static class FortuneShareLayout
{
    public const string SharePath = MarbleWorldPopupList.Folder + "FortuneShare";
    public const string CompletePath = MarbleWorldPopupList.Folder + "FortuneShareComplete";
    public const string Title = "운세 공유하기", Guide = "오늘의 운세를 함께 볼 친구를 선택해 주세요.", NoneText = "지금 초대할 수 있는 친구가 없습니다.";
    public const string ShareButton = "공유하기", CompleteText = "친구에게 오늘의 운세를 공유했습니다.";

    private static readonly Vector2 CellSize = new(140, 170);
    private const int CellMargin = 10;

    public static void Register()
    {
        Resources.RegisterTemplate(SharePath, Build);
        BasicPopupTemplates.Register(CompletePath, "운세 공유", [CompleteText], BasicPopupTemplates.Ok);
    }

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<FortuneSharePopup>("FortuneSharePopup", new Vector2(900, 620), Title, out var p);
        var t = root.Transform;
        // The notice gets the same size and place as the grid, so it fills the area the cells
        // would have taken.
        var viewSize = FriendSelectCell.GridSize(FortuneSharePopupList.Columns, CellSize, CellMargin);
        var list = FriendSelectCell.Grid<FortuneSharePopupList>(t, new Vector2(0, 20), FortuneSharePopupList.Columns, CellSize, CellMargin,
            MarbleWorldPopupList.Folder + "FortuneShareCell");
        p.friendList = list;

        p.friendNoneObj = UiBuild.Centered("FriendNone", t, new Vector2(0, 20), viewSize);
        FriendUi.Text(p.friendNoneObj.Transform, "Text", NoneText, Vector2.Zero, new Vector2(viewSize.X, 80), 28, FriendUi.Dim);
        // Starts hidden, since it would otherwise lie over the friend cells.
        p.friendNoneObj.SetActive(false);

        FriendUi.Text(t, "Guide", Guide, new Vector2(0, -200), new Vector2(760, 36), 22, FriendUi.Dim);
        p.okButton = FriendUi.Btn(t, "Ok", ShareButton, new Vector2(0, -256), new Vector2(220, 64), 'a', p.OBB_OnClickOk);
        return root;
    }

    /// <summary>
    /// Has to use the size the grid was laid out with, or the cells would no longer fit their
    /// places.
    /// </summary>
    public static SceneObject BuildCell() => FriendSelectCell.Build(CellSize);
}
