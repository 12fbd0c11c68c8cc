using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Setting;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// A popup listing the player's partner groups, one row each with its name, member count and the popup's
/// own button, or the notice when there is none.
/// </summary>
public abstract class FriendWirlGroupsPopup : Popup
{
    public SceneObject? rowsRoot, noneObj;
    public bool isQuerying;

    public const int MaxRows = 5;
    private static readonly Vector2 RowSize = new(640, 76);

    /// <summary>The row button's name, caption and face.</summary>
    protected abstract (string Name, string Caption, char Face) RowButton { get; }

    protected abstract void OnRowChosen(QTLWirlHelper.WirlInfo info);

    /// <summary>Asks the partner for the groups afresh; the rows follow its answer.</summary>
    protected void QueryGroups()
    {
        isQuerying = true;
        QTLWirlHelper.ReqWirlList((_, _) =>
        {
            if (!IsAlive) return;
            isQuerying = false;
            ShowRows();
        });
    }

    protected void ShowRows()
    {
        var count = Math.Min(MaxRows, QTLWirlHelper.getWirlListCount());
        noneObj?.SetActive(count == 0);
        if (rowsRoot == null) return;
        var (name, caption, face) = RowButton;
        for (var i = 0; i < count; i++)
        {
            var info = QTLWirlHelper.getWirlInfoFromList(i)!;
            var row = UiBuild.Centered("Wirl" + i, rowsRoot.Transform, new Vector2(0, 150 - i * 84), RowSize);
            UiBuild.Img(row, PopupSprites.ButtonFace('d', false), sliced: true);
            FriendUi.Text(row.Transform, "Name", info.name, new Vector2(-90, 0), new Vector2(420, 40), 26, FriendUi.Ink, TextAnchor.MiddleLeft);
            FriendUi.Text(row.Transform, "Members", info.memberCount + "명", new Vector2(150, 0), new Vector2(80, 40), 22, Color.White);
            FriendUi.Btn(row.Transform, name, caption, new Vector2(250, 0), new Vector2(110, 56), face, () => OnRowChosen(info), 24);
        }
    }

    /// <summary>The popup's frame with its rows' place and its notice.</summary>
    protected static SceneObject Build<T>(string name, string title, string noneText) where T : FriendWirlGroupsPopup, new()
    {
        var root = FriendUi.Frame<T>(name, new Vector2(760, 600), title, out var p);
        p.rowsRoot = UiBuild.Centered("Rows", root.Transform, new Vector2(0, -40), new Vector2(660, 440));
        p.noneObj = UiBuild.Centered("None", root.Transform, new Vector2(0, -30), new Vector2(640, 200));
        FriendUi.Text(p.noneObj.Transform, "Text", noneText, Vector2.Zero, new Vector2(640, 80), 28, FriendUi.Dim);
        p.noneObj.SetActive(false);
        return root;
    }
}
