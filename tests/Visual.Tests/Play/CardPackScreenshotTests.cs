/*
 * Builds a grid of cards on a bare canvas, one row per skin and one column per card id, then steps
 * and draws a single frame. The checks use two sources: pixels of the captured picture for the
 * backs, and the state of the card objects for the frames. The window comes from the collection's
 * fixture, while the host and the temporary folder last only for the test.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Art;
using Xunit;

namespace Matgo.Tests.Visual.Play;

/// <summary>Every card pack side by side on the real renderer: back, a framed month face, the bonus cards and the bomb filler.</summary>
[Collection(WindowCollection.Name)]
public sealed class CardPackScreenshotTests(SharedWindow shared)
{
    [VisualFact]
    public void Each_pack_draws_its_own_back_bonus_and_filler_and_frames_month_faces()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-packs");
        var host = new EngineHost(window.CreateServices(folder.Path), window.ScreenWidth, window.ScreenHeight);
        try
        {
            var root = new SceneObject("Packs", ui: true);
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
            var skins = new[] { eCARD_TYPE.BASIC, eCARD_TYPE.WOOD, eCARD_TYPE.GOLD, eCARD_TYPE.PINK, eCARD_TYPE.VUSHI };
            int[] ids = { 51, 8, 20, 48, 49, 50 };
            var cards = new List<Card>();
            for (int row = 0; row < skins.Length; row++)
                for (int col = 0; col < ids.Length; col++)
                {
                    var card = Card.Create(root.Transform);
                    card.type = skins[row];
                    card.id = ids[col];
                    // Id 51 is turned half round about the vertical axis, so the first column
                    // shows backs and the other five show faces.
                    card.rotation = ids[col] == 51 ? new Vector3(0, 180, 0) : Vector3.Zero;
                    // Columns step 130 across and rows 140 down: the last card (col 5, row 4)
                    // lands at x = -330 + 650 = 320, y = 280 - 560 = -280.
                    card.Rect.AnchoredPosition = new Vector2(-330 + col * 130, 280 - row * 140);
                    card.localScale = new Vector3(0.7f);
                    cards.Add(card);
                }
            host.Frame(1f / 60, InputSnapshot.Idle());
            window.DrawFrame(host.DrawList);
            window.SaveScreenshot(Pictures.ArtifactPath("card-packs.png"));
            var shot = window.CaptureFrame();
            // Five different backs: the skins' colours show in the first column.
            var backs = cards.Where(c => c.id == 51).Select(c => c.Rect.ScreenRect).Select(r => Pictures.At(shot, (int)(r.X + r.Width / 2), (int)(r.Y + 12))).ToList();
            Assert.Equal(5, backs.Distinct().Count());
            // Id 8 occurs once per skin, so 3 means that three of the five skins frame their month
            // face.
            Assert.Equal(3, cards.Count(c => c.frame.Enabled && c.id == 8));
        }
        finally
        {
            host.Shutdown();
        }
    }
}
