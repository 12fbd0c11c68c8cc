/*
 * Builds the scene the frame benchmarks draw, so its layout has to come out the same each time.
 * Build creates one root with the canvas, then hangs panels, cards and texts on it through Ui.
 * Positions, texts and tween lengths are computed from loop indices, not random values, which
 * keeps runs comparable.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.Art;

namespace Matgo.Bench;

/// <summary>
/// A busy table for the frame benchmarks: 10 sliced panels, 60 cards each moving and turning on
/// its own looping tween, and 40 texts (a quarter of them outlined), on a 1280x720 canvas.
/// </summary>
internal static class TableScene
{
    public const int Cards = 60, Texts = 40, Panels = 10;

    public static Canvas Build()
    {
        var root = new SceneObject("Table", ui: true);
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var atlas = CardArt.Atlas;

        for (int i = 0; i < Panels; i++)
        {
            // Two rows of five: x runs from -520 to 520 in steps of 260, and panel 5 starts the
            // second row at y -200.
            var img = Ui($"Panel {i}", root.Transform, new Vector2(220, 150), new Vector2(-520 + (i % 5) * 260, i < 5 ? 200 : -200)).AddComponent<Image>();
            img.Sprite = UiArt.Panel();
            img.Type = ImageType.Sliced;
        }
        for (int i = 0; i < Cards; i++)
        {
            // Fifteen cards a row: card 16 is column 1, row 1, so it starts at (-515, -150).
            var start = new Vector2(-600 + (i % 15) * 85, -300 + (i / 15) * 150);
            var card = Ui($"Card {i}", root.Transform, new Vector2(60, 90), start).AddComponent<Image>();
            // The modulo wraps the face index, so Cards may exceed the number of faces.
            card.Sprite = atlas.Face(i % CardFaces.Count);
            card.RaycastTarget = false;
            var rt = card.RectTransform;
            // Seven lengths, 1.5 to 2.1 seconds, keep the cards out of step. Endless ping-pong
            // means the motion never settles, however many frames a benchmark runs.
            rt.MoveAnchored(start + new Vector2(40, 60), 1.5f + (i % 7) * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
            rt.RotateLocal(20, 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.PingPong);
        }
        for (int i = 0; i < Texts; i++)
        {
            var text = Ui($"Text {i}", root.Transform, new Vector2(240, 30), new Vector2(-500 + (i % 5) * 250, 330 - (i / 5) * 84)).AddComponent<Text>();
            // Even texts mix Hangul with digits, odd ones are Latin; i * 37 makes each text
            // different.
            text.Value = (i % 2 == 0 ? MonthNames.Of(i % 12 + 1) + " 점수 " : "Score ") + (i * 37);
            text.FontSize = 22;
            text.HorizontalOverflow = HorizontalOverflow.Overflow;
            text.RaycastTarget = false;
            if (i % 4 == 0)
            {
                var o = text.SceneObject.AddComponent<Outline>();
                o.EffectColor = Color.Black;
                o.EffectDistance = new Vector2(2, -2);
            }
        }
        return canvas;
    }

    private static SceneObject Ui(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, ui: true);
        // False keeps the local placement instead of preserving the world one; size and anchored
        // position are set after parenting, relative to the new parent.
        o.Transform.SetParent(parent, false);
        var rt = o.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }
}
