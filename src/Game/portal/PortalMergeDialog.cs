using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Portal;

/// <summary>
/// The desktop portal's guest-to-member screen, drawn over everything while the portal waits for
/// the player: what the conversion keeps, join and close.
/// </summary>
public static class PortalMergeDialog
{
    public const string Title = "퀼른 ID 전환", JoinLabel = "전환하기", CancelLabel = "취소";
    public const string Body = "게스트 계정을 퀼른 ID 회원으로 전환합니다.\n게임 머니와 기록은 그대로 유지됩니다.";

    public static void Show(Action join, Action cancel)
    {
        var (root, box) = OverlayDialog.Create("PortalMergeDialog", new Vector2(560, 320));
        UiBuild.Label(UiBuild.Centered("Title", box.Transform, new Vector2(0, 110), new Vector2(520, 40)), Title, 26, UiBuild.Ink);
        UiBuild.Label(UiBuild.Centered("Body", box.Transform, new Vector2(0, 30), new Vector2(520, 90)), Body, 22, UiBuild.Ink);

        void Answer(Action answer)
        {
            EngineObject.Destroy(root);
            answer();
        }
        OverlayDialog.Choice(box, "Cancel", CancelLabel, new Vector2(-120, -100), Color.FromBytes(120, 120, 120, 255), () => Answer(cancel));
        OverlayDialog.Choice(box, "Join", JoinLabel, new Vector2(120, -100), Color.FromBytes(230, 120, 20, 255), () => Answer(join));
    }
}
