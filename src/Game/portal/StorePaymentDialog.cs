using System.Globalization;
using System.Numerics;
using Matgo.Engine;
using Image = Matgo.Engine.Image;

namespace Matgo.Game.Portal;

/// <summary>
/// The desktop store's payment dialog, drawn over everything (the loading overlay included) while a
/// real-money payment waits for the player: the goods' name, its price in won, pay and cancel.
/// </summary>
public static class StorePaymentDialog
{
    public const int SortingOrder = 31000;
    public const string PayLabel = "결제하기", CancelLabel = "취소";

    public static void Show(string name, long price, Action confirm, Action cancel)
    {
        var root = new SceneObject("StorePaymentDialog", ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.OverrideSorting = true;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var shade = UiBuild.Fill(UiBuild.Child("Shade", root.Transform));
        shade.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 160);

        var box = UiBuild.Centered("Box", root.Transform, Vector2.Zero, new Vector2(560, 320));
        UiBuild.Img(box, PopupSprites.White(), UiBuild.Cream, raycast: true);
        UiBuild.Label(UiBuild.Centered("Title", box.Transform, new Vector2(0, 110), new Vector2(520, 40)), "결제", 26, UiBuild.Ink);
        UiBuild.Label(UiBuild.Centered("Name", box.Transform, new Vector2(0, 50), new Vector2(520, 40)), name, 30, UiBuild.Ink);
        UiBuild.Label(UiBuild.Centered("Price", box.Transform, new Vector2(0, 0), new Vector2(520, 40)),
            string.Format(CultureInfo.InvariantCulture, "{0:N0}원", price), 30, Color.FromBytes(197, 0, 0, 255));

        void Answer(Action answer)
        {
            EngineObject.Destroy(root);
            answer();
        }
        Choice(box, CancelLabel, new Vector2(-120, -100), Color.FromBytes(120, 120, 120, 255), () => Answer(cancel));
        Choice(box, PayLabel, new Vector2(120, -100), Color.FromBytes(230, 120, 20, 255), () => Answer(confirm));
    }

    private static void Choice(SceneObject box, string caption, Vector2 at, Color color, Action onClick)
    {
        var o = UiBuild.Centered(caption == PayLabel ? "Pay" : "Cancel", box.Transform, at, new Vector2(200, 72));
        var face = UiBuild.Img(o, PopupSprites.White(), color, raycast: true);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        UiBuild.Label(UiBuild.Fill(UiBuild.Child("Label", o.Transform)), caption, 28, Color.White);
    }
}
