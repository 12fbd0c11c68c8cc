using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The blocked friends in a grid; up to five are unblocked at once.</summary>
public abstract class FriendBlockRevokePopup0 : Popup
{
    public const int maxBlockRevokeCount = 5;
    public const string FiveMessage = "1회 5명의 친구까지\n차단 해제 가능합니다.";
    public const string MaxMessage = "최대 보유 친구 수를 초과하여\n차단 해제를 할 수 없습니다.";
    public const string DoneMessage = "차단 해제하였습니다.";
    public const string FailMessage = "차단 해제를 실패하였습니다.";

    public JsonList blockList = new();
    public readonly List<long> selected = new();
    public QNHandle qnHandle = new();
    public FriendBlockRevokePopupList? grid;
    public Button? okButton;

    /// <summary>The grid's pooled rows, each bound to the blocked friend of its index (or to an empty place).</summary>
    public IReadOnlyList<BlockedFriendSelectItem> rows => grid?.Cells ?? (IReadOnlyList<BlockedFriendSelectItem>)[];

    public IReadOnlyList<long> GetRevokeList() => selected;

    public void SetPopup(OnPopupButtonClick? click, JsonList list)
    {
        blockList = list;
        selected.Clear();
        base.SetPopup(click, (string[]?)null);
        grid?.UpdateCount(0, false);
        grid?.UpdateCount(PlacesFor(list.Count), true);
        FriendUi.Enable(okButton, selected.Count > 0);
    }

    /// <summary>The grid's places: every blocked friend, the last row filled up, and at least one page.</summary>
    public static int PlacesFor(int blocked)
    {
        var columns = FriendBlockRevokePopup.Columns;
        return Math.Max(columns * FriendBlockRevokePopup.Rows, (blocked + columns - 1) / columns * columns);
    }

    public static long NumberOf(JsonDictionary e) => e.GetLong("member_id");

    /// <summary>A blocked friend's picture and nickname in its state; a place past the list is empty and disabled.</summary>
    public void DrawRow(int index, BlockedFriendSelectItem row)
    {
        var e = index < blockList.Count ? blockList[index] : null;
        var state = e == null ? eITEM_STATE.DISABLED : selected.Contains(NumberOf(e)) ? eITEM_STATE.SELECTED : eITEM_STATE.NORMAL;
        row.Fill(e?.GetString("nickname"), e?.GetString("profile_img_url"), state);
    }

    private void DrawRow(int index) => grid?.UpdateCell(index);

    /// <summary>A selected row leaves the selection; a normal one joins it within the five and the most friends allowed.</summary>
    public void OnClickRow(int index)
    {
        if (index >= blockList.Count || blockList[index] is not { } e) return;
        var gsn = NumberOf(e);
        if (selected.Contains(gsn)) selected.Remove(gsn);
        else if (selected.Count >= maxBlockRevokeCount) GlobalPopup_0.MessageBox(FiveMessage, eQTL_POPUP_GOTO.NONE);
        // Refused once the friends and the selection would reach the most: one more would pass it.
        else if (FriendManager.Instance.GetFriendCount() + selected.Count >= FriendManager.Instance.GetFriendCountMax()) GlobalPopup_0.MessageBox(MaxMessage, eQTL_POPUP_GOTO.NONE);
        else selected.Add(gsn);
        FriendUi.Enable(okButton, selected.Count > 0);
        DrawRow(index);
    }

    public void OBB_OnClickOk()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (selected.Count == 0) return;
        FriendUi.Enable(okButton, false);
        qnHandle.ReqRevokeFriendBlock(selected.ToList(), (json, success) =>
        {
            if (!IsAlive) return;
            var doc = success ? Json.Deserialize(json) : null;
            if (doc != null && doc["value"] is true && doc.GetLong("response_code") == 0)
            {
                for (int i = 0; i < blockList.Count; i++)
                    if (blockList[i] is { } e && selected.Contains(NumberOf(e)))
                        FriendManager.Instance.AddFriend(NumberOf(e), e.GetString("nickname"), e.GetString("profile_img_url"));
                FriendScene.Instance?.contents?.OnFriendListChanged();
                GlobalPopup_0.MessageBox(DoneMessage, (_, _) => { StartRoutine(Finish(POPUP_BUTTON_TYPE.OK)); return true; });
                return;
            }
            selected.Clear();
            grid?.UpdateAllCell();
            GlobalPopup_0.MessageBox(FailMessage, (_, _) => { StartRoutine(Finish(POPUP_BUTTON_TYPE.CLOSE)); return true; });
        });
    }

    private IEnumerator Finish(POPUP_BUTTON_TYPE type)
    {
        yield return new WaitForSeconds(0.1f);
        if (SendButtonClick(type, this as Popup)) ClosePopup();
    }
}

/// <summary>The block revoke of every edition: a scrolled grid of the blocked friends, three a row.</summary>
public sealed class FriendBlockRevokePopup : FriendBlockRevokePopup0
{
    public const int Columns = 3, Rows = 4;
    private const int Margin = 20;
    private static readonly Vector2 CellSize = new(220, 76);

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<FriendBlockRevokePopup>("FriendBlockRevokePopup", new Vector2(800, 640), "차단 친구 관리", out var p);
        var t = root.Transform;
        var view = new Vector2(Columns * (CellSize.X + Margin) - Margin, Rows * (CellSize.Y + Margin) - Margin);
        var grid = FriendUi.GridList<FriendBlockRevokePopupList, BlockedFriendSelectItem>(t, "Grid", new Vector2(0, 35), view, CellSize,
            "Popup/FriendPopup/BlockedFriendSelectItem", BuildRow, Margin);
        grid.popup = p;
        p.grid = grid;
        grid.Init(0);
        FriendUi.Text(t, "Guide", "차단을 해제할 친구를 선택해 주세요. (최대 5명)", new Vector2(0, -200), new Vector2(700, 40), 22, FriendUi.Dim);
        p.okButton = FriendUi.Btn(t, "Ok", "차단 해제", new Vector2(0, -260), new Vector2(220, 64), 'a', p.OBB_OnClickOk);
        return root;
    }

    private static SceneObject BuildRow()
    {
        var o = new SceneObject("BlockedFriendSelectItem", ui: true);
        o.RectTransform!.SizeDelta = CellSize;
        var face = UiBuild.Img(o, PopupSprites.ButtonFace('b', true), sliced: true, raycast: true);
        var row = o.AddComponent<BlockedFriendSelectItem>();
        row.face = face;
        row.picture = FriendUi.Picture(o.Transform, new Vector2(-72, 0), 60);
        row.nickname = UiBuild.Label(UiBuild.Centered("Nickname", o.Transform, new Vector2(34, 0), new Vector2(140, 60)), "", 22, FriendUi.Ink);
        row.mark = UiBuild.Img(UiBuild.Centered("Mark", o.Transform, new Vector2(92, 22), new Vector2(24, 24)), null, Color.FromBytes(230, 80, 20));
        var click = o.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick.AddListener(row.OBB_ClickSelect);
        return o;
    }
}

/// <summary>The revoke popup's grid; each row is drawn by the popup.</summary>
public sealed class FriendBlockRevokePopupList : QTLTableViewVH<BlockedFriendSelectItem>
{
    public FriendBlockRevokePopup0? popup;

    public override void UpdateCell(int index, BlockedFriendSelectItem cell) => popup?.DrawRow(index, cell);

    public override void UpdateCellPart(int index, BlockedFriendSelectItem cell) { }
}

/// <summary>A blocked friend's row: the box of a filled row, the plain background and the disabled state of an empty one.</summary>
public sealed class BlockedFriendSelectItem : QTLTableViewItem
{
    public Engine.Image? face;
    public ImageDownload? picture;
    public Text? nickname;
    public Engine.Image? mark;
    public eITEM_STATE state = eITEM_STATE.INIT;

    public void Fill(string? name, string? imageUrl, eITEM_STATE itemState)
    {
        state = itemState;
        if (nickname != null) nickname.Value = name ?? "";
        if (face != null) face.Sprite = PopupSprites.ButtonFace(name == null ? 'b' : 'd', name == null || itemState == eITEM_STATE.DISABLED);
        mark?.SceneObject.SetActive(itemState == eITEM_STATE.SELECTED);
        if (picture?.rawImage is { } raw)
        {
            picture.SceneObject.Transform.Parent!.SceneObject.SetActive(name != null);
            raw.Enabled = false;
            if (!string.IsNullOrEmpty(imageUrl)) picture.Load(imageUrl, ok => raw.Enabled = ok);
        }
    }

    /// <summary>Only a normal or selected row answers a tap.</summary>
    public void OBB_ClickSelect()
    {
        if (state is eITEM_STATE.NORMAL or eITEM_STATE.SELECTED && GetComponentInParent<FriendBlockRevokePopupList>()?.popup is { } popup) popup.OnClickRow(itemIndex);
    }
}
