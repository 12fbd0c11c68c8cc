using Matgo.Core;
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.Ui.Image;

namespace Matgo.Game.OutGame.Kit.FriendPick;

/// <summary>Builds a friend-selection cell (the button face, the picture, the nickname, the disabled shade and the check of a picked cell) and a scrolled grid of them.</summary>
public static class FriendSelectCell
{
    /// <summary>A vertical grid of <paramref name="columns"/> cells a row and two rows high, masked and scrolled, its cells made from <paramref name="cellPath"/>.</summary>
    public static TList Grid<TList>(Transform parent, Vector2 position, int columns, Vector2 cellSize, int cellMargin, string cellPath)
        where TList : QTLTableViewVH<FriendSelectItem>, new() =>
        FriendUi.GridList<TList, FriendSelectItem>(parent, "FriendList", position, GridSize(columns, cellSize, cellMargin), cellSize, cellPath,
            () => Build(cellSize), cellMargin);

    public static Vector2 GridSize(int columns, Vector2 cellSize, int cellMargin) =>
        new(columns * (cellSize.X + cellMargin) - cellMargin, 2 * (cellSize.Y + cellMargin));

    public static SceneObject Build(Vector2 cellSize)
    {
        var o = new SceneObject("FriendSelectItem", ui: true);
        o.RectTransform!.SizeDelta = cellSize;
        var face = UiBuild.Img(o, PopupSprites.ButtonFace('d', false), sliced: true, raycast: true);
        var item = o.AddComponent<FriendSelectItem>();
        var picture = UiBuild.Centered("Picture", o.Transform, new Vector2(0, 22), new Vector2(96, 96));
        UiBuild.Img(picture, ChannelSprites.Portrait());
        item.profileImage = picture.AddComponent<ImageOnline2>();
        item.NickName = UiBuild.Label(UiBuild.Centered("NickName", o.Transform, new Vector2(0, -58), new Vector2(cellSize.X - 10, 36)), "", 20, FriendUi.Ink);
        item.disabledMark = UiBuild.Stretched("Disabled", o.Transform);
        UiBuild.Img(item.disabledMark, null, Color.FromBytes(40, 40, 40, 140));
        item.disabledMark.SetActive(false);
        item.selectedMark = UiBuild.Centered("Selected", o.Transform, new Vector2(48, 62), new Vector2(34, 34));
        UiBuild.Img(item.selectedMark, PopupSprites.Check());
        item.selectedMark.SetActive(false);
        var click = o.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick.AddListener(item.OBB_ClickSelect);
        return o;
    }
}
