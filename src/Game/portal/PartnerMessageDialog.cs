using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Portal;

/// <summary>
/// The messenger's notice of a room invitation as the desktop shows it, over everything: who invites, and
/// the message's link into the game or its closing.
/// </summary>
public static class PartnerMessageDialog
{
    public const string OpenLabel = "게임에서 보기", CloseLabel = "닫기";

    public static string TitleOf(string platform) => PartnerSignInDialog.NameOf(platform) + "톡";

    public static string BodyOf(string fromName) => (fromName.Length == 0 ? "친구" : fromName) + "님이 친구대전에 초대했습니다.";

    public static void Show(string platform, string fromName, Action open, Action close)
    {
        var (root, box) = OverlayDialog.Create("PartnerMessageDialog", new Vector2(600, 300));
        UiBuild.Label(UiBuild.Centered("Title", box.Transform, new Vector2(0, 95), new Vector2(560, 40)), TitleOf(platform), 26, UiBuild.Ink);
        UiBuild.Label(UiBuild.Centered("Body", box.Transform, new Vector2(0, 20), new Vector2(560, 60)), BodyOf(fromName), 24, UiBuild.Ink);

        void Answer(Action answer)
        {
            EngineObject.Destroy(root);
            answer();
        }
        OverlayDialog.Choice(box, "Close", CloseLabel, new Vector2(-130, -85), Color.FromBytes(120, 120, 120, 255), () => Answer(close));
        OverlayDialog.Choice(box, "Open", OpenLabel, new Vector2(130, -85), Color.FromBytes(230, 120, 20, 255), () => Answer(open));
    }
}
