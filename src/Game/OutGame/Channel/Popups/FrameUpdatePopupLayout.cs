/*
 * Ties Build to Path, so Register has to run before the popup is opened by that path. Build makes
 * the object tree and fills the fields that FrameUpdatePopup reads in its Start.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Money;

namespace Matgo.Game.OutGame.Channel.Popups;

/// <summary>Our look of the frame update popup under the lobby popup list's path: the framed profile, three step lines and OK.</summary>
public static class FrameUpdatePopupLayout
{
    /// <summary>
    /// Also the highest frame number with a line: FrameUpdatePopup skips steps numbered above the
    /// label count.
    /// </summary>
    public const int Lines = 3;

    public static string Path => ChannelPopupList_0<ChannelPopupList>.Folder + "FrameUpdate";

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    private static SceneObject Build()
    {
        var root = MoneyPopupLayout.Frame<FrameUpdatePopup>("FrameUpdate", new Vector2(620, 560), "새 프로필 프레임", out var popup);
        // After a good answer FrameUpdatePopup looks this up to resume the chain.
        root.AddComponent<ChainAdvancingPopup>();
        var portrait = UiBuild.Centered("Portrait", root.Transform, new Vector2(0, 104), new Vector2(140, 140));
        UiBuild.Img(portrait, ChannelSprites.Portrait());
        popup.profileUI = ProfileUI.Attach(portrait);
        popup.frameBuilder = portrait.AddComponent<FrameBuilder>();
        // Added in order, since label i serves frame i + 1; the rows sit at y -32, -70 and -108.
        for (var i = 0; i < Lines; i++)
            popup.descTexts.Add(MoneyPopupLayout.Text(root.Transform, "Desc" + (i + 1), new Vector2(0, -32 - i * 38), new Vector2(520, 34), "", 24, UiBuild.Ink));
        var ok = MoneyPopupLayout.Button(root.Transform, "OK", new Vector2(0, -210), POPUP_BUTTON_TYPE.OK, "프레임 변경");
        popup.ButtonList.Add(new SimplePopupButton { button = ok, buttonType = ok.buttonType });
        return root;
    }
}
