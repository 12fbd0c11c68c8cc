using Matgo.Engine;

namespace Matgo.Game.Ui.Popup;

/// <summary>Plain message popups (title, up to three lines, one or two buttons) registered as templates under their paths.</summary>
public static class BasicPopupTemplates
{
    public static readonly (POPUP_BUTTON_TYPE Type, string Label) Ok = (POPUP_BUTTON_TYPE.OK, "확인");

    public static void Register(string path, string title, string?[] lines, (POPUP_BUTTON_TYPE Type, string Label) first,
        (POPUP_BUTTON_TYPE Type, string Label)? second = null) =>
        Resources.RegisterTemplate(path, () => Build(path[(path.LastIndexOf('/') + 1)..], title, lines, first, second));

    /// <summary>A notice that closes with "확인", or, given a link label, offers "닫기" beside the link.</summary>
    public static void RegisterNotice(string path, string title, string?[] lines, string? link) =>
        Register(path, title, lines, link == null ? Ok : (POPUP_BUTTON_TYPE.CANCEL, "닫기"),
            link == null ? null : (POPUP_BUTTON_TYPE.LINK, link));

    /// <summary>Builds the popup now, for templates whose texts are only known when they open.</summary>
    public static SceneObject Build(string name, string title, string?[] lines, (POPUP_BUTTON_TYPE Type, string Label) first,
        (POPUP_BUTTON_TYPE Type, string Label)? second = null)
    {
        var o = new SceneObject(name, ui: true);
        var form = o.AddComponent<BasicPopupForm>();
        form.title = title;
        (form.messageLine_1st, form.messageLine_2nd, form.messageLine_3rd) = (Line(lines, 0), Line(lines, 1), Line(lines, 2));
        (form.buttonType_0, form.buttonLabel_0) = first;
        if (second is { } s) (form.buttonType_1, form.buttonLabel_1) = s;
        return o;
    }

    private static string? Line(string?[] lines, int i) => i < lines.Length ? lines[i] : null;
}
