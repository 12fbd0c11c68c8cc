using System.Numerics;
using Matgo.Engine;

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

    public static void Show(string platform, Action accept, Action cancel)
    {
        var (root, box) = OverlayDialog.Create("PartnerSignInDialog", new Vector2(600, 340));
        UiBuild.Label(UiBuild.Centered("Title", box.Transform, new Vector2(0, 115), new Vector2(560, 40)), TitleOf(platform), 26, UiBuild.Ink);
        UiBuild.Label(UiBuild.Centered("Body", box.Transform, new Vector2(0, 30), new Vector2(560, 100)), BodyOf(platform), 22, UiBuild.Ink);

        void Answer(Action answer)
        {
            EngineObject.Destroy(root);
            answer();
        }
        OverlayDialog.Choice(box, "Cancel", CancelLabel, new Vector2(-130, -105), Color.FromBytes(120, 120, 120, 255), () => Answer(cancel));
        OverlayDialog.Choice(box, "Accept", AcceptLabel, new Vector2(130, -105), Color.FromBytes(230, 120, 20, 255), () => Answer(accept));
    }
}
