using System.Collections;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

using Image = Matgo.Engine.Image;

/// <summary>
/// The control test screen ("ControlTest"): the scroll example, a 1,000-row recycling list in each
/// direction with delete buttons, a scratch card, a swipe carousel, a spring strip, a spot
/// highlight and a blurred capture of the screen itself.
/// </summary>
public class ControlTestScreen : Behaviour
{
    public const int Rows = 1000;

    public ScrollExample? example;
    public readonly List<ZU4ScrollRect> lists = new();
    public ZU4Scratch? scratch;
    public DragEventHelper? swipe;
    public Image? swipeCard;
    public int goods;
    public DraggableList? strip;
    public SpotAnimator? spot;
    public RawImage? captureImage;
    public RenderTarget? capture;
    private RenderTarget? _frame;
    public readonly SuperBlurer blurer = new() { kernelSize = BlurKernelSize.Medium, iterations = 2 };

    protected override void Start() => StartRoutine(CaptureSoon());

    private IEnumerator CaptureSoon()
    {
        // Two frames in, so the lists have laid out and the capture shows the screen as it is.
        yield return null;
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        Capture();
    }

    /// <summary>Draws this frame's draw list into the capture and blurs it in place.</summary>
    public void Capture()
    {
        if (captureImage == null) return;
        var size = captureImage.RectTransform.Size;
        int w = Math.Max(1, (int)size.X), h = Math.Max(1, (int)size.Y);
        capture ??= RenderTarget.Create(w, h, "ControlTest/capture");
        // The frame shows the last capture: draw it into a target of its own, not into the one being sampled.
        _frame ??= RenderTarget.Create(w, h, "ControlTest/frame");
        Graphics.Clear(_frame, Color.Black);
        Graphics.DrawInto(_frame, EngineHost.Current.DrawList);
        blurer.Run(_frame, capture);
        captureImage.Texture = capture.Texture;
        captureImage.Color = Color.White;
    }

    public void CaptureAtEndOfFrame() => StartRoutine(EndOfFrame());

    private IEnumerator EndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Capture();
    }

    /// <summary>Scrolls every list to the middle of its data, one recycling at a time as a fling would.</summary>
    public void ScrollListsHalfWay()
    {
        foreach (var list in lists) ScrollHalfWay(list);
    }

    public static void ScrollHalfWay(ZU4ScrollRect list)
    {
        if (list.ContentRect is not { } content || list.nowState != SCROLL_RECT2_STATE.INFINITE) return;
        float far = list.contentSize - list.maskSize;
        var end = list.direction switch
        {
            SCROLL_DIRECTION.TOP_BOTTOM => new Vector2(0, far),
            SCROLL_DIRECTION.BOTTOM_TOP => new Vector2(0, -far),
            SCROLL_DIRECTION.LEFT_RIGHT => new Vector2(-far, 0),
            _ => new Vector2(far, 0),
        };
        for (int i = 0; i < list.totalItemNum && Lowest(list) < list.totalItemNum / 2 - 2; i++)
        {
            content.AnchoredPosition = end;
            list.DragScroll(Vector2.Zero);
        }
        content.AnchoredPosition = end / 2;
        list.StopMovement();
    }

    private static int Lowest(ZU4ScrollRect list) =>
        list.ContentRect!.Children.Select(c => c.SceneObject.GetComponent<ZU4ScrollRectItem>()?.itemIndex ?? 0).DefaultIfEmpty(0).Min();

    public void NextGoods(int step)
    {
        goods = (goods + step + CardFaces.Count) % CardFaces.Count;
        if (swipeCard != null) swipeCard.Sprite = CardArt.Sprite(goods);
    }

    protected override void OnDestroy()
    {
        capture?.Release();
        _frame?.Release();
    }

    public void ToggleSpot()
    {
        if (spot == null) return;
        if (spot.isShowing) spot.SafeHide();
        else spot.SafeShow();
    }
}
