using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The phone number entry of contact consent: the field, OK and close.</summary>
public abstract class FriendInputPhonePopup_0 : SimpleBasePopup
{
    public const int CharacterLimit = 13;
    public InputField? inputField;

    /// <summary>The field's current text.</summary>
    public string phoneNumber => inputField?.Value ?? "";
}

/// <summary>The phone number entry of every edition.</summary>
public sealed class FriendInputPhonePopup : FriendInputPhonePopup_0
{
    public const string Title = "휴대폰 번호 입력";
    public const string Guide = "친구 찾기에 사용할 휴대폰 번호를 입력해 주세요.\n('-' 없이 숫자만 입력)";

    public static SceneObject Build()
    {
        var root = FriendConsentUi.Frame<FriendInputPhonePopup>("FriendInputPhonePopup", new Vector2(700, 420), Title, out var p);
        var t = root.Transform;
        FriendUi.Text(t, "Guide", Guide, new Vector2(0, 80), new Vector2(640, 80), 24, FriendUi.Ink);
        p.inputField = FriendConsentUi.Field(t, "PhoneNumber", new Vector2(0, -10), new Vector2(480, 64), "01012345678", CharacterLimit);
        FriendConsentUi.Choice(p, t, POPUP_BUTTON_TYPE.OK, "확인", new Vector2(0, -120));
        return root;
    }
}
