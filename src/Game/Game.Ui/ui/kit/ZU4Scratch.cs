using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

using Image = Matgo.Engine.Image;

public enum SCRATCH_TYPE { CIRCLE = 0, RECTANGLE = 1, CUSTOM = 2 }

/// <summary>
/// A scratch card: the player rubs the cover image away pixel by pixel. The control edits a CPU copy
/// of the cover, clears a brush shape at the pointer on each press and drag step, and shows the copy
/// again (its texture version changes, so the backend uploads it). The owner decides what a finished
/// scratch means.
/// </summary>
public class ZU4Scratch : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public delegate void OnDragStart();
    public delegate void OnDragEnd();

    public Image? scratchedTexture;
    /// <summary>The CUSTOM brush: its pixels with alpha other than 0 are cleared.</summary>
    public Texture? customTexture;
    public SCRATCH_TYPE scratchType = SCRATCH_TYPE.CIRCLE;
    public int length = 30;
    public Texture? tempTexture;
    public Sprite? sprite;
    public Rect scratchedTextureRect;
    public Vector2 vec2Half = new(0.5f, 0.5f);
    public OnDragStart? dragStart;
    public OnDragEnd? dragEnd;

    public void SetDragStart(OnDragStart callback) => dragStart = callback;
    public void SetDragEnd(OnDragEnd callback) => dragEnd = callback;

    /// <summary>Hides the whole cover at once.</summary>
    public void SetTextureOff()
    {
        if (scratchedTexture != null) scratchedTexture.SceneObject.SetActive(false);
    }

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (scratchedTexture == null) scratchedTexture = GetComponent<Image>();
        if (scratchedTexture?.Sprite is not { } cover) return;
        scratchedTextureRect = new Rect(0, 0, cover.Rect.Width, cover.Rect.Height);
        if (tempTexture is null) tempTexture = CopyOf(cover);
        Show();
    }

    private static Texture CopyOf(Sprite cover)
    {
        int w = (int)cover.Rect.Width, h = (int)cover.Rect.Height;
        var src = cover.Texture.Pixels;
        var copy = new ImageData(w, h);
        int x0 = (int)cover.Rect.X, y0 = (int)cover.Rect.Y;
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(src.Rgba, ((y0 + y) * src.Width + x0) * 4, copy.Rgba, y * w * 4, w * 4);
        return new Texture(cover.Texture.Name + " (scratch)", copy) { Smooth = cover.Texture.Smooth };
    }

    /// <summary>Uploads the copy (a new version) and shows it as a new sprite.</summary>
    private void Show()
    {
        if (tempTexture is null || scratchedTexture == null) return;
        tempTexture.Update(tempTexture.Pixels);
        sprite = new Sprite(tempTexture.Name, tempTexture, scratchedTextureRect);
        scratchedTexture.Sprite = sprite;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ScratchAt(eventData.Position);
        dragStart?.Invoke();
    }

    public void OnDrag(PointerEventData eventData) => ScratchAt(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => dragEnd?.Invoke();

    /// <summary>
    /// Cover pixels under a screen point, y from the top of the picture, through the cover's own
    /// rectangle, so bars, other screen shapes and the wide canvas keep the spot under the finger.
    /// </summary>
    public bool ScreenToCoverPixel(Vector2 screen, out Vector2 pixel)
    {
        pixel = default;
        if (scratchedTexture == null || !scratchedTexture.RectTransform.ScreenToLocal(screen, out var local)) return false;
        var r = scratchedTexture.RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        float tw = scratchedTextureRect.Width, th = scratchedTextureRect.Height;
        pixel = new Vector2((local.X - r.X) / r.Width * tw, (r.YMax - local.Y) / r.Height * th);
        return true;
    }

    /// <summary>Clears the brush at a screen point when it falls on the cover.</summary>
    public void ScratchAt(Vector2 screen)
    {
        if (tempTexture is null) SetUp();
        if (tempTexture is null || !ScreenToCoverPixel(screen, out var p)) return;
        float tw = scratchedTextureRect.Width, th = scratchedTextureRect.Height;
        if (p.X < 0 || p.Y < 0 || p.X > tw || p.Y > th) return;
        Brush((int)p.X, (int)p.Y);
    }

    /// <summary>Clears the brush shape centred on cover pixel (cx, cy), then shows the copy again.</summary>
    public void Brush(int cx, int cy)
    {
        if (tempTexture is null) SetUp();
        if (tempTexture is null) return;
        var img = tempTexture.Pixels;
        switch (scratchType)
        {
            case SCRATCH_TYPE.CIRCLE:
                int r = length;
                for (int i = 0; i <= r; i++)
                {
                    int h = (int)MathF.Ceiling(MathF.Sqrt(r * r - i * i));
                    for (int k = 0; k <= h; k++)
                    {
                        Clear(img, cx + i, cy + k);
                        Clear(img, cx - i, cy + k);
                        Clear(img, cx + i, cy - k);
                        Clear(img, cx - i, cy - k);
                    }
                }
                break;
            case SCRATCH_TYPE.RECTANGLE:
                for (int x = cx - length; x <= cx + length; x++)
                for (int y = cy - length; y <= cy + length; y++)
                    Clear(img, x, y);
                break;
            case SCRATCH_TYPE.CUSTOM:
                if (customTexture is not { } mask) break;
                var m = mask.Pixels;
                int hw = m.Width / 2, hh = m.Height / 2;
                for (int j = 0; j < m.Height; j++)
                for (int i = 0; i < m.Width; i++)
                    if (m.Rgba[(j * m.Width + i) * 4 + 3] != 0) Clear(img, cx + i - hw, cy + j - hh);
                break;
        }
        Show();
    }

    private static void Clear(ImageData img, int x, int y)
    {
        if ((uint)x >= (uint)img.Width || (uint)y >= (uint)img.Height) return;
        int i = (y * img.Width + x) * 4;
        img.Rgba[i] = img.Rgba[i + 1] = img.Rgba[i + 2] = img.Rgba[i + 3] = 0;
    }

    /// <summary>The cleared share of a texture, 0 to 1 (no screen calls it; a threshold rule would).</summary>
    public float CalcScratchedPercent(Texture texture)
    {
        var px = texture.Pixels.Rgba;
        int clear = 0;
        for (int i = 0; i < px.Length; i += 4)
            if ((px[i] | px[i + 1] | px[i + 2] | px[i + 3]) == 0) clear++;
        return (float)clear / (texture.Width * texture.Height);
    }

    protected override void OnDestroy()
    {
        tempTexture?.Release();
        tempTexture = null;
        sprite = null;
        dragStart = null;
        dragEnd = null;
    }
}
