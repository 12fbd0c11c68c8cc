using System.Numerics;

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

    public static void Show(string platform, string fromName, Action open, Action close) =>
        OverlayDialog.Ask("PartnerMessageDialog", new Vector2(600, 320), TitleOf(platform), BodyOf(fromName), (CloseLabel, close), (OpenLabel, open));
}
