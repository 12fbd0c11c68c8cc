using System.Globalization;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Portal;

/// <summary>
/// The desktop store's payment dialog, drawn over everything (the loading overlay included) while a
/// real-money payment waits for the player: the goods' name, its price in won, pay and cancel.
/// </summary>
public static class StorePaymentDialog
{
    public const int SortingOrder = OverlayDialog.SortingOrder;
    public const string PayLabel = "결제하기", CancelLabel = "취소";

    public static void Show(string name, long price, Action confirm, Action cancel)
    {
        var (root, box) = OverlayDialog.Create("StorePaymentDialog", new Vector2(560, 320));
        UiBuild.Label(UiBuild.Centered("Title", box.Transform, new Vector2(0, 110), new Vector2(520, 40)), "결제", 26, UiBuild.Ink);
        UiBuild.Label(UiBuild.Centered("Name", box.Transform, new Vector2(0, 50), new Vector2(520, 40)), name, 30, UiBuild.Ink);
        UiBuild.Label(UiBuild.Centered("Price", box.Transform, new Vector2(0, 0), new Vector2(520, 40)),
            string.Format(CultureInfo.InvariantCulture, "{0:N0}원", price), 30, Color.FromBytes(197, 0, 0, 255));

        void Answer(Action answer)
        {
            EngineObject.Destroy(root);
            answer();
        }
        OverlayDialog.Choice(box, "Cancel", CancelLabel, new Vector2(-120, -100), Color.FromBytes(120, 120, 120, 255), () => Answer(cancel));
        OverlayDialog.Choice(box, "Pay", PayLabel, new Vector2(120, -100), Color.FromBytes(230, 120, 20, 255), () => Answer(confirm));
    }
}
