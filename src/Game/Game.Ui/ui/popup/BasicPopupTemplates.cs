using Matgo.Engine;

namespace Matgo.Game.Ui.Popup;

/// <summary>Registers a plain message popup (title, three lines, one or two buttons) as a template under its path.</summary>
public static class BasicPopupTemplates
{
    public static void Register(string path, string title, string[] lines, (POPUP_BUTTON_TYPE Type, string Label) first,
        (POPUP_BUTTON_TYPE Type, string Label)? second) =>
        Resources.RegisterTemplate(path, () =>
        {
            var o = new SceneObject(path[(path.LastIndexOf('/') + 1)..], ui: true);
            var form = o.AddComponent<BasicPopupForm>();
            (form.title, form.messageLine_1st, form.messageLine_2nd, form.messageLine_3rd) = (title, lines[0], lines[1], lines[2]);
            (form.buttonType_0, form.buttonLabel_0) = first;
            if (second is { } s) (form.buttonType_1, form.buttonLabel_1) = s;
            return o;
        });
}
