/*
 * Builds the invitation screen from OverlayDialog and UiBuild pieces and leaves the rest to two
 * button callbacks. Copying keeps the screen open, while closing destroys it and then tells the
 * caller.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Portal;

/// <summary>
/// The desktop's share screen of an invitation, drawn over everything: the player's invitation
/// link, a button that copies it to the clipboard and one that closes the screen.
/// </summary>
public static class ShareInvitationDialog
{
    public const string Title = "친구 초대", Guide = "아래 초대 링크를 친구에게 보내 주세요.";
    public const string CopyLabel = "링크 복사", CloseLabel = "닫기", CopiedText = "초대 링크를 복사했습니다.";

    /// <summary>
    /// Returns the root so the caller can remove the screen itself; destroying it that way does not
    /// run close.
    /// </summary>
    public static SceneObject Show(string link, Action close)
    {
        // Positions below are offsets from the box's centre with y upwards: the title at 125, 40
        // high, reaches 145 of the 170 available.
        var (root, box) = OverlayDialog.Create("ShareInvitationDialog", new Vector2(720, 340));
        UiBuild.Label(UiBuild.Centered("Title", box.Transform, new Vector2(0, 125), new Vector2(680, 40)), Title, 28, UiBuild.Ink);
        UiBuild.Label(UiBuild.Centered("Guide", box.Transform, new Vector2(0, 70), new Vector2(680, 36)), Guide, 22, UiBuild.Ink);
        var field = UiBuild.Centered("Link", box.Transform, new Vector2(0, 15), new Vector2(660, 50));
        UiBuild.Img(field, PopupSprites.White(), Color.White);
        UiBuild.Label(UiBuild.Stretched("Text", field.Transform), link, 20, Color.FromBytes(30, 80, 160, 255));
        // Starts empty and is kept in a variable so the copy button can fill it in.
        var copied = UiBuild.Label(UiBuild.Centered("Copied", box.Transform, new Vector2(0, -35), new Vector2(680, 30)), "", 20, Color.FromBytes(40, 140, 60, 255));

        OverlayDialog.Choice(box, "Copy", CopyLabel, new Vector2(-130, -110), Color.FromBytes(40, 120, 200, 255), () =>
        {
            StartupServices.Native.CopyTextToClipBoard(link);
            copied.Value = CopiedText;
        });
        OverlayDialog.Choice(box, "Close", CloseLabel, new Vector2(130, -110), Color.FromBytes(120, 120, 120, 255), () =>
        {
            // The screen goes first, so close runs without it and may open another.
            EngineObject.Destroy(root);
            close();
        });
        return root;
    }
}
