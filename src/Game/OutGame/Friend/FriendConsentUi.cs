using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The contact-consent popups' building blocks: a frame whose close is a typed button, typed choices and a text field.</summary>
public static class FriendConsentUi
{
    /// <summary>The friend popup frame, its close control a CLOSE button of the popup's list (the back key takes it too).</summary>
    public static SceneObject Frame<T>(string name, Vector2 size, string title, out T popup) where T : SimpleBasePopup, new()
    {
        var root = FriendUi.Frame(name, size, title, out popup);
        root.Transform.Find("Close")?.SceneObject.SetActive(false);
        var close = UiBuild.Button<PopupButton>("ClosePopup", root.Transform, new Vector2(size.X / 2 - 40, size.Y / 2 - 40), new Vector2(56, 56), POPUP_BUTTON_TYPE.CLOSE, withLabel: false);
        popup.ButtonList.Add(new SimplePopupButton { button = close, buttonType = POPUP_BUTTON_TYPE.CLOSE });
        return root;
    }

    /// <summary>A typed button of the popup's list.</summary>
    public static PopupButton Choice(SimpleBasePopup popup, Transform parent, POPUP_BUTTON_TYPE type, string caption, Vector2 at, Vector2? size = null)
    {
        var b = UiBuild.Button<PopupButton>(type.ToString(), parent, at, size ?? new Vector2(200, 72), type, caption);
        b.text = caption;
        popup.ButtonList.Add(new SimplePopupButton { button = b, buttonType = type });
        return b;
    }

    /// <summary>A white text field with a grey hint.</summary>
    public static InputField Field(Transform parent, string name, Vector2 at, Vector2 size, string hint, int limit)
    {
        var field = UiBuild.Centered(name, parent, at, size);
        UiBuild.Img(field, null, Color.White, raycast: true);
        var text = UiBuild.Label(UiBuild.Centered("Text", field.Transform, Vector2.Zero, size - new Vector2(30, 4)), "", 30, Color.FromBytes(30, 30, 30), TextAnchor.MiddleLeft);
        var placeholder = UiBuild.Label(UiBuild.Centered("Hint", field.Transform, Vector2.Zero, size - new Vector2(30, 4)), hint, 26, Color.FromBytes(160, 160, 160), TextAnchor.MiddleLeft);
        var input = field.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = placeholder;
        input.CharacterLimit = limit;
        return input;
    }
}
