using System.Numerics;

namespace Matgo.Game.Portal;

/// <summary>
/// The partner app's own sign-in screen as the desktop shows it, over everything: which partner, its terms
/// to agree to, agree-and-sign-in and cancel.
/// </summary>
public static class PartnerSignInDialog
{
    public const string AcceptLabel = "동의하고 로그인", CancelLabel = "취소";

    /// <summary>The partner's name the player knows: "뷔르" for "wirl", "핀두" for "pindu".</summary>
    public static string NameOf(string platform) => platform == "pindu" ? "핀두" : "뷔르";

    public static string TitleOf(string platform) => NameOf(platform) + " 계정으로 로그인";

    public static string BodyOf(string platform) =>
        NameOf(platform) + " 이용약관과 개인정보 제3자 제공에 동의하면\n" + NameOf(platform) + " 계정으로 게임을 시작합니다.";

    public static void Show(string platform, Action accept, Action cancel) =>
        OverlayDialog.Ask("PartnerSignInDialog", new Vector2(600, 340), TitleOf(platform), BodyOf(platform), (CancelLabel, cancel), (AcceptLabel, accept));
}
