using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Portal.Profile;

/// <summary>
/// The nickname dialog: a one-line field of at most 12 UTF-16 units (line breaks removed) and an
/// OK button that reports the nickname and stays open until the portal answers: closed on success
/// (<see cref="CloseUI"/>), or switched to the error view with the portal's text (<see cref="ShowError"/>).
/// </summary>
public sealed class ProfileNicknameDialog : QNDialog
{
    public const int MaxLength = 12;
    public const int InputFontSize = 17;

    public Texture? okButton, backButton, nicknameBackground, nicknameInputBackground;
    public Color cursorColor = Color.Black;
    public string nickname = "";
    public bool isError;
    public string errorMessage = "";

    /// <summary>The close flag under the name this dialog has always used.</summary>
    public bool isDestory { get => isDestroy; set => isDestroy = value; }

    /// <summary>The field while the edit view is shown.</summary>
    public InputField? Field { get; private set; }

    protected override string BackgroundName => "qn_nickname_bg";
    protected override Texture? Background => nicknameBackground;

    protected override void LoadTextures()
    {
        base.LoadTextures();
        okButton = ProfileTextures.Load(okButton, "qn_ok_btn");
        backButton = ProfileTextures.Load(backButton, "qn_profile_back");
        nicknameBackground = ProfileTextures.Load(nicknameBackground, BackgroundName);
        nicknameInputBackground = ProfileTextures.Load(nicknameInputBackground, "qn_nickname_input_bg");
    }

    public static string OneLine(string? text) => (text ?? "").Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);

    public void init(string? curNickName, QNEventHandler? handler)
    {
        EnsureTextures();
        var line = OneLine(curNickName);
        nickname = line.Length > MaxLength ? line[..MaxLength] : line;
        callback = handler;
        isError = false;
        errorMessage = "";
        Reopen();
    }

    /// <summary>Switches to the error view with the portal's text; what was typed stays.</summary>
    public void ShowError(string message)
    {
        isError = true;
        errorMessage = message ?? "";
        Redraw();
    }

    public void CloseUI() => Close();

    /// <summary>Confirms what was typed, as the OK button does.</summary>
    public void Confirm() => callback?.Success?.Invoke(nickname);

    protected override void BuildContent(SceneObject frame, Vector2 size)
    {
        Field = null;
        if (isError)
        {
            // The error view's close button only leaves the error view.
            var rowTop = CloseRow(frame, size, () => { isError = false; Redraw(); }) + 20;
            var closeHeight = ProfileTextures.Size(closeButton, CloseButtonName).Y;
            var box = Node("Error", frame.Transform, new Rect(5, rowTop, size.X - 15, closeHeight));
            InputLook(box, errorMessage);
            return;
        }
        var top = CloseRow(frame, size, CancelAndClose) + 20;
        var ok = ProfileTextures.Size(okButton, "qn_ok_btn");
        var fieldNode = Node("Nickname", frame.Transform, new Rect(5, top, size.X - ok.X - 15, ok.Y));
        var text = InputLook(fieldNode, nickname);
        var field = fieldNode.AddComponent<InputField>();
        field.TextComponent = text;
        field.CharacterLimit = MaxLength;
        field.CaretColor = cursorColor;
        field.SetTextWithoutNotify(nickname);
        field.OnValueChanged.AddListener(v => nickname = OneLine(v));
        Field = field;
        ImageButton("OK", frame.Transform, new Vector2(5 + fieldNode.RectTransform!.SizeDelta.X + 5, top), okButton, "qn_ok_btn", Confirm);
    }

    // The input style: the input background behind the text, 17 points, left padding 5, middle-left.
    private Text InputLook(SceneObject box, string value)
    {
        var bg = ProfileTextures.Show(box, nicknameInputBackground, raycast: true);
        _ = bg;
        var label = UiBuild.Stretched("Text", box.Transform);
        label.RectTransform!.OffsetMin = new Vector2(5, 0);
        return UiBuild.Label(label, value, ProfileTextures.FontSize(InputFontSize), Color.Black, TextAnchor.MiddleLeft);
    }
}
