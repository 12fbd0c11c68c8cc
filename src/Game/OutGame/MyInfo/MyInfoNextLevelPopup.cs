/*
 * Shows what the next level brings, in a frame that fits the text. Build creates the parts, then
 * the opener calls SetText to fill and size them and SetUIDistance to shift them vertically; a tap
 * on the full-size backdrop closes the popup.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>The next level's benefits: a title and a description, the frame sized to them.</summary>
public sealed class MyInfoNextLevelPopup : Popup
{
    public SceneObject? popupImage, lineImage, objUI;
    public Text? nextLevelTitle, nextLevelDesc;
    public int borderX = 40, disY = 60;

    public void SetText(string title, string desc)
    {
        if (nextLevelTitle == null || nextLevelDesc == null) return;
        nextLevelTitle.Value = title;
        nextLevelDesc.Value = desc;
        // Measured only after the new text is assigned. The description alone decides the width,
        // so a longer title does not widen the frame. With a description 300 wide and 60 high and
        // a title 34 high, the frame becomes 380 by 154.
        var width = nextLevelDesc.PreferredWidth;
        if (popupImage?.RectTransform is { } frame) frame.SizeDelta = new Vector2(width + 2 * borderX, nextLevelTitle.PreferredHeight + nextLevelDesc.PreferredHeight + disY);
        if (lineImage?.RectTransform is { } line) line.SizeDelta = new Vector2(width, line.SizeDelta.Y);
    }

    public void SetUIDistance(float posY)
    {
        // Adds to the current position, so call it once per opened popup. From the built -33, a
        // shift of 85 gives 52.
        if (objUI?.RectTransform is { } rt) rt.AnchoredPosition += new Vector2(0, posY);
    }

    public void OBB_OnCloseNextLevel() => ClosePopup();

    public static SceneObject Build()
    {
        var root = new SceneObject("MyInfoNextLevelPopup", ui: true);
        root.RectTransform!.SizeDelta = new Vector2(1280, 720);
        var p = root.AddComponent<MyInfoNextLevelPopup>();
        // Almost invisible, but it receives the taps for the closing button added next.
        UiBuild.Img(root, null, new Color(0, 0, 0, 0.01f), raycast: true);
        root.AddComponent<Button>().OnClick.AddListener(p.OBB_OnCloseNextLevel);
        // Under the benefit button, inside the level panel, once the panel's height is added (SetUIDistance).
        p.objUI = UiBuild.Centered("UI", root.Transform, new Vector2(290, -33), new Vector2(10, 10));
        p.popupImage = UiBuild.Centered("Frame", p.objUI.Transform, Vector2.Zero, new Vector2(400, 160));
        UiBuild.Img(p.popupImage, null, Color.FromBytes(34, 28, 22, 235));
        // Title, line and description hang from the frame's top edge at 14, 58 and 66 down, so
        // they keep their spacing when SetText changes the frame's height.
        p.nextLevelTitle = UiBuild.Label(UiBuild.Node("Title", p.popupImage.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -14), new(600, 40)), "", 28, Color.White);
        p.lineImage = UiBuild.Node("Line", p.popupImage.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -58), new(300, 2));
        UiBuild.Img(p.lineImage, null, FriendUi.Dim);
        p.nextLevelDesc = UiBuild.Label(UiBuild.Node("Desc", p.popupImage.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -66), new(600, 80)), "", 24, Color.White);
        return root;
    }
}
