using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Friend;

/// <summary>A friend selection row's state.</summary>
public enum eITEM_STATE { INIT = 0, NORMAL = 1, SELECTED = 2, DISABLED = 3, DONE = 4 }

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
    public readonly List<BlockedFriendSelectItem> rows = new();
    public Button? okButton;

    public IReadOnlyList<long> GetRevokeList() => selected;

    public void SetPopup(OnPopupButtonClick? click, JsonList list)
    {
        blockList = list;
        selected.Clear();
        base.SetPopup(click, (string[]?)null);
        for (int i = 0; i < rows.Count; i++) DrawRow(i);
        FriendUi.Enable(okButton, selected.Count > 0);
    }

    public static long NumberOf(JsonDictionary e) => e.GetLong("member_id");

    private void DrawRow(int index)
    {
        if (index >= rows.Count) return;
        var e = index < blockList.Count ? blockList[index] : null;
        rows[index].Fill(e?.GetString("nickname"), e == null ? eITEM_STATE.DISABLED : selected.Contains(NumberOf(e)) ? eITEM_STATE.SELECTED : eITEM_STATE.NORMAL);
    }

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
            for (int i = 0; i < rows.Count; i++) DrawRow(i);
            GlobalPopup_0.MessageBox(FailMessage, (_, _) => { StartRoutine(Finish(POPUP_BUTTON_TYPE.CLOSE)); return true; });
        });
    }

    private IEnumerator Finish(POPUP_BUTTON_TYPE type)
    {
        yield return new WaitForSeconds(0.1f);
        if (SendButtonClick(type, this as Popup)) ClosePopup();
    }
}

/// <summary>The block revoke of every edition: a grid of up to twelve blocked friends.</summary>
public sealed class FriendBlockRevokePopup : FriendBlockRevokePopup0
{
    public const int Columns = 3, Rows = 4;

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<FriendBlockRevokePopup>("FriendBlockRevokePopup", new Vector2(800, 640), "차단 친구 관리", out var p);
        var t = root.Transform;
        for (int i = 0; i < Columns * Rows; i++)
        {
            var index = i;
            var o = UiBuild.Centered("Row" + i, t, new Vector2(-240 + i % Columns * 240, 170 - i / Columns * 90), new Vector2(220, 76));
            var face = UiBuild.Img(o, PopupSprites.ButtonFace('b', true), sliced: true, raycast: true);
            var row = o.AddComponent<BlockedFriendSelectItem>();
            row.face = face;
            row.nickname = UiBuild.Label(UiBuild.Stretched("Nickname", o.Transform), "", 24, FriendUi.Ink);
            row.mark = UiBuild.Img(UiBuild.Centered("Mark", o.Transform, new Vector2(92, 22), new Vector2(24, 24)), null, Color.FromBytes(230, 80, 20));
            var click = o.AddComponent<Button>();
            click.TargetGraphic = face;
            click.OnClick.AddListener(() => row.OnClick(() => p.OnClickRow(index)));
            p.rows.Add(row);
        }
        FriendUi.Text(t, "Guide", "차단을 해제할 친구를 선택해 주세요. (최대 5명)", new Vector2(0, -200), new Vector2(700, 40), 22, FriendUi.Dim);
        p.okButton = FriendUi.Btn(t, "Ok", "차단 해제", new Vector2(0, -260), new Vector2(220, 64), 'a', p.OBB_OnClickOk);
        return root;
    }
}

/// <summary>A blocked friend's row: the box of a filled row, the plain background and the disabled state of an empty one.</summary>
public sealed class BlockedFriendSelectItem : Behaviour
{
    public Engine.Image? face;
    public Text? nickname;
    public Engine.Image? mark;
    public eITEM_STATE state = eITEM_STATE.INIT;

    public void Fill(string? name, eITEM_STATE itemState)
    {
        state = itemState;
        if (nickname != null) nickname.Value = name ?? "";
        if (face != null) face.Sprite = PopupSprites.ButtonFace(name == null ? 'b' : 'd', name == null || itemState == eITEM_STATE.DISABLED);
        mark?.SceneObject.SetActive(itemState == eITEM_STATE.SELECTED);
    }

    /// <summary>Only a normal or selected row answers a tap.</summary>
    public void OnClick(Action callback)
    {
        if (state is eITEM_STATE.NORMAL or eITEM_STATE.SELECTED) callback();
    }
}
