/*
 * Builds the postcard form and keeps the typed text in message for its user to read. Build wires
 * the input field to OBB_OnMessageInput, which stores each change and redraws the counter; Start
 * fills in the sender and the first count. SetTexture and ClearTexture change the stamp picture
 * from outside. Both buttons go through Click, which closes the popup only when SendButtonClick
 * returns true.
 */
using System.Numerics;
using System.Text;
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>The postcard sent with a complete stamp: the stamp, the sender, a message of up to 120 characters.</summary>
public sealed class VushiSendPopup : SimpleBasePopup
{
    /// <summary>
    /// Feeds both the field's CharacterLimit and the counter; the "0/120" literal in Build is
    /// overwritten by ShowLength at Start.
    /// </summary>
    public const int MaxMessage = 120;

    public Text? labelSender, labelLength;
    public InputField? inputMsg;
    public Engine.Image? texStamp;
    /// <summary>
    /// Holds the text as the field reports it, without FilterMessage applied; a null report becomes
    /// "", so ShowLength can read its length.
    /// </summary>
    public string message = "";

    protected override void Start()
    {
        base.Start();
        if (labelSender != null) labelSender.Value = "보내는 사람 : " + (GameData.userInfo.nickName ?? "");
        ShowLength();
    }

    public void OBB_OnMessageInput(string? text)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        message = text ?? "";
        ShowLength();
    }

    private void ShowLength()
    {
        if (labelLength != null) labelLength.Value = message.Length + "/" + MaxMessage;
    }

    public void SetTexture(Sprite sprite)
    {
        // The same sprite again changes nothing, not even the colour.
        if (texStamp == null || ReferenceEquals(texStamp.Sprite, sprite)) return;
        texStamp.Sprite = sprite;
        // Build tints the empty picture white at 0.2 alpha; full white makes the stamp opaque.
        texStamp.Color = Color.White;
    }

    public void ClearTexture()
    {
        if (texStamp != null) texStamp.Sprite = null;
    }

    /// <summary>Keeps letters, digits, "_", white space, Korean jamo and syllables, and ASCII punctuation but "[", "]" and "\".</summary>
    public static string FilterMessage(string? text)
    {
        var kept = new StringBuilder(text?.Length ?? 0);
        // Works one UTF-16 unit at a time and keeps the order: "a[1]\b" gives "a1b", and null
        // gives "".
        foreach (var ch in text ?? "")
            if (IsKept(ch)) kept.Append(ch);
        return kept.ToString();
    }

    /// <summary>
    /// Non-ASCII punctuation and symbols are dropped, while ASCII symbols such as "+" pass through
    /// IsSymbol. An emoji stored as a surrogate pair loses both halves, so no lone half is left.
    /// </summary>
    private static bool IsKept(char ch) =>
        (char.IsLetterOrDigit(ch) && !char.IsSurrogate(ch)) || ch == '_' || char.IsWhiteSpace(ch)
        || ch is (>= 'ㄱ' and <= 'ㅎ') or (>= 'ㅏ' and <= 'ㅣ') or (>= '가' and <= '힣')
        || (ch < 128 && (char.IsPunctuation(ch) || char.IsSymbol(ch)) && ch is not ('[' or ']' or '\\'));

    public void Click(POPUP_BUTTON_TYPE type)
    {
        if (SendButtonClick(type, this)) ClosePopup();
    }

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<VushiSendPopup>("VushiSendPopup", new Vector2(760, 500), "엽서 쓰기", out var p);
        var t = root.Transform;
        var stamp = UiBuild.Centered("Stamp", t, new Vector2(-250, 40), new Vector2(160, 160));
        p.texStamp = UiBuild.Img(stamp, null, new Color(1, 1, 1, 0.2f));
        p.labelSender = FriendUi.Text(t, "Sender", "", new Vector2(90, 120), new Vector2(460, 40), 24, FriendUi.Ink, TextAnchor.MiddleLeft);
        var field = UiBuild.Centered("Message", t, new Vector2(90, 30), new Vector2(460, 120));
        UiBuild.Img(field, null, Color.White, raycast: true);
        var text = UiBuild.Label(UiBuild.Centered("Text", field.Transform, Vector2.Zero, new Vector2(440, 110)), "", 22, Color.FromBytes(30, 30, 30), TextAnchor.UpperLeft, wrap: true);
        var hint = UiBuild.Label(UiBuild.Centered("Hint", field.Transform, Vector2.Zero, new Vector2(440, 110)), "뷔시에게 엽서를 써 주세요", 22, Color.FromBytes(160, 160, 160), TextAnchor.UpperLeft);
        p.inputMsg = field.AddComponent<InputField>();
        p.inputMsg.TextComponent = text;
        p.inputMsg.Placeholder = hint;
        p.inputMsg.CharacterLimit = MaxMessage;
        p.inputMsg.OnValueChanged.AddListener(p.OBB_OnMessageInput);
        p.labelLength = FriendUi.Text(t, "Length", "0/120", new Vector2(250, -50), new Vector2(140, 30), 20, FriendUi.Dim, TextAnchor.MiddleRight);
        FriendUi.Btn(t, "Cancel", "취소", new Vector2(-130, -170), new Vector2(220, 64), 'b', () => p.Click(POPUP_BUTTON_TYPE.CANCEL));
        FriendUi.Btn(t, "Ok", "엽서 보내기", new Vector2(130, -170), new Vector2(220, 64), 'a', () => p.Click(POPUP_BUTTON_TYPE.OK));
        return root;
    }
}
