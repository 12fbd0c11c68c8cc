/*
 * Lets the player edit the introduction text in a small dialog. Build makes the frame, the input
 * field and both buttons; Start then fills the field with the current text, and OK passes the
 * result to uiManager, which the opener has to set.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>The introduction typed in a field: OK hands the text to the profile area, cancel closes.</summary>
public sealed class MyInfoIntroduceInputPopup : Popup
{
    public InputField? introduceInput;
    public MyInfoUIManager? uiManager;

    protected override void Start()
    {
        base.Start();
        // Starts from the stored text so that pressing OK without typing hands back the same
        // introduction; an absent one becomes an empty string.
        if (introduceInput != null) introduceInput.Value = GameData.userInfo.introduceText ?? "";
    }

    public void OBB_OnClickOk()
    {
        // Read before ClosePopup, so the hand-over does not depend on the field once the popup is
        // closed.
        var text = introduceInput?.Value ?? "";
        ClosePopup();
        uiManager?.ProcessChangeIntroduce(text);
    }

    /// <summary>
    /// ClosePopup goes in as PlaySound's callback, and the typed text is dropped.
    /// </summary>
    public void OBB_OnClickCancel() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, ClosePopup);

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<MyInfoIntroduceInputPopup>("MyInfoIntroduceInputPopup", new Vector2(760, 420), "자기소개", out var p);
        var t = root.Transform;
        var field = UiBuild.Centered("Introduce", t, new Vector2(0, 40), new Vector2(640, 64));
        UiBuild.Img(field, null, Color.White, raycast: true);
        var text = UiBuild.Label(UiBuild.Centered("Text", field.Transform, Vector2.Zero, new Vector2(610, 60)), "", 28, Color.FromBytes(30, 30, 30), TextAnchor.MiddleLeft);
        var hint = UiBuild.Label(UiBuild.Centered("Hint", field.Transform, Vector2.Zero, new Vector2(610, 60)), "자기소개를 입력해 주세요", 24, Color.FromBytes(160, 160, 160), TextAnchor.MiddleLeft);
        p.introduceInput = field.AddComponent<InputField>();
        p.introduceInput.TextComponent = text;
        p.introduceInput.Placeholder = hint;
        FriendUi.Btn(t, "Cancel", "취소", new Vector2(-120, -100), new Vector2(200, 64), 'b', p.OBB_OnClickCancel);
        FriendUi.Btn(t, "Ok", "확인", new Vector2(120, -100), new Vector2(200, 64), 'a', p.OBB_OnClickOk);
        return root;
    }
}
