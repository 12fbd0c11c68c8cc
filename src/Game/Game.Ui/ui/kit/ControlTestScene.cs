/*
 * Builds a screen in code that shows the custom UI controls side by side, each in its own area.
 * Open registers Build under the scene name and loads it; Build makes the camera, the canvas and a
 * ControlTestScreen, then runs one method per control. Those methods store their widgets in the
 * screen's fields, and buttons and drags call back into the screen or the control, so the screen
 * component must exist before any of them runs. Box, TextButton and Caption are the shared
 * building blocks. Positions are written by hand from the top left, so moving one area means
 * checking its neighbours.
 */
using System.Collections;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

using Image = Matgo.Engine.Image;

/// <summary>Registers the control test screen ("ControlTest").</summary>
public static class ControlTestScene
{
    public const string Name = "ControlTest";
    private static readonly Color Panel = Color.FromBytes(0, 0, 0, 110);

    /// <summary>Registers the screen and loads it, on a host that <c>GameBoot.Install</c> wired.</summary>
    public static void Open()
    {
        // Registration comes first, since LoadScene finds the scene by this name.
        Register();
        SceneManager.LoadScene(Name);
    }

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camObj = new SceneObject("MainCamera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMainCamera = true;
        camObj.AddComponent<LetterBoxScreen>();
        // The value is discarded: the property is read for what its getter does, before the
        // sections are built.
        _ = ScreenManager.Instance;

        var canvasObj = new SceneObject("Canvas", ui: true);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.WorldCamera = cam;
        canvasObj.AddComponent<CanvasScaler>();
        var root = canvasObj.Transform;
        var felt = UiBuild.Stretched("Felt", root).AddComponent<RawImage>();
        felt.Texture = UiArt.Felt();
        // The backdrop fills the canvas, so it is kept out of pointer hits.
        felt.RaycastTarget = false;
        var screen = canvasObj.AddComponent<ControlTestScreen>();
        UiBuild.Stroke(UiBuild.LabelAt(root, "컨트롤 테스트 화면", new Rect(0, 4, 1280, 40), 30, Color.White, TextAnchor.MiddleCenter), Color.Black);

        BuildExample(root, screen);
        BuildLists(root, screen);
        BuildScratch(root, screen);
        BuildSwipe(root, screen);
        BuildStrip(root, screen);
        BuildSpot(root, screen);
        BuildCapture(root, screen);
        PopupManager.Create();
        ScreenManager.Instance?.SetLPBGImage("Channel");
    }

    private static SceneObject Box(Transform root, string name, Rect r, Color? color = null)
    {
        // Panel is a static field and not a constant, so it cannot be the parameter's default
        // value; null stands for it instead.
        var o = UiBuild.PlaceTopLeft(UiBuild.Child(name, root), r);
        UiBuild.Img(o, null, color ?? Panel);
        return o;
    }

    private static Button TextButton(Transform parent, string name, Rect r, string caption, Action onClick, ButtonStyle style = ButtonStyle.Primary)
    {
        var o = UiBuild.PlaceTopLeft(UiBuild.Child(name, parent), r);
        // The face must accept raycasts, or the button would get no presses; it also serves as the
        // button's target graphic.
        var face = UiBuild.Img(o, UiArt.Button(style), sliced: true, raycast: true);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = face;
        b.OnClick.AddListener(onClick);
        // The control set's press: the button dips right and down while held.
        o.AddComponent<ZU4Button>();
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", o.Transform), caption, 16, Color.White), Color.Black, 1);
        return b;
    }

    private static void Caption(Transform root, string text, Rect r) =>
        UiBuild.Stroke(UiBuild.LabelAt(root, text, r, 16, Color.White, TextAnchor.MiddleLeft), Color.Black, 1);

    private static void BuildExample(Transform root, ControlTestScreen screen)
    {
        var bar = UiBuild.PlaceTopLeft(UiBuild.Child("ScrollExample", root), new Rect(10, 50, 380, 36));
        var fieldObj = UiBuild.PlaceTopLeft(UiBuild.Child("Count", bar.Transform), new Rect(0, 0, 56, 36));
        var fieldBg = UiBuild.Img(fieldObj, null, Color.White, raycast: true);
        var field = fieldObj.AddComponent<InputField>();
        field.TargetGraphic = fieldBg;
        field.ContentType = InputContentType.IntegerNumber;
        // Three characters keep the typed item count at 999 or below.
        field.CharacterLimit = 3;
        field.TextComponent = UiBuild.Label(UiBuild.Stretched("Text", fieldObj.Transform), "", 18, UiBuild.Ink);

        var panel = UiBuild.PlaceTopLeft(UiBuild.Child("ExampleView", root), new Rect(10, 92, 372, 300));
        // 620 x 500 scaled by 0.6 is 372 x 300, exactly the size of the panel around it. Change
        // the three together.
        var inner = UiBuild.Centered("Scaled", panel.Transform, Vector2.Zero, new Vector2(620, 500));
        inner.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var example = bar.AddComponent<ScrollExample>();
        example.numOfItemFiled = field;
        example.viewParent = inner.RectTransform;
        // A fixed seed gives the same sequence of random choices each time the screen is built, so
        // a run can be repeated.
        example.random = new Random(7);
        // Takes every fourth card id (0, 4, 8 and so on), so the example gets a quarter of the
        // faces.
        for (int id = 0; id < CardFaces.Count; id += 4) example.sprites.Add(CardArt.Sprite(id));
        screen.example = example;
        TextButton(bar.Transform, "Build", new Rect(62, 0, 74, 36), "만들기", example.TestBuild);
        TextButton(bar.Transform, "AutoBuild", new Rect(140, 0, 74, 36), "무작위", example.TestAutoBuild);
        TextButton(bar.Transform, "Shuffle", new Rect(218, 0, 74, 36), "섞기", example.TestShuffle, ButtonStyle.Secondary);
        TextButton(bar.Transform, "Layout", new Rect(296, 0, 84, 36), "배치 바꾸기", example.TestLayout, ButtonStyle.Gold);
        // Started on the screen component, so the routine belongs to that object.
        screen.StartRoutine(BuildExampleNextFrame(example));
    }

    private static IEnumerator BuildExampleNextFrame(ScrollExample example)
    {
        // Waits a frame so that the first build runs after the whole scene has been put together.
        yield return null;
        example.TestBuild();
    }

    private static void BuildLists(Transform root, ControlTestScreen screen)
    {
        (SCROLL_DIRECTION Direction, Rect Place, Vector2 Item)[] lists =
        {
            (SCROLL_DIRECTION.TOP_BOTTOM, new Rect(400, 70, 150, 300), new Vector2(150, 50)),
            (SCROLL_DIRECTION.BOTTOM_TOP, new Rect(565, 70, 150, 300), new Vector2(150, 50)),
            (SCROLL_DIRECTION.LEFT_RIGHT, new Rect(400, 400, 470, 80), new Vector2(94, 80)),
            (SCROLL_DIRECTION.RIGHT_LEFT, new Rect(400, 510, 470, 80), new Vector2(94, 80)),
        };
        // Matched to the lists above by index, so a new direction needs an entry in both arrays.
        string[] captions = { "위→아래", "아래→위", "왼쪽→오른쪽", "오른쪽→왼쪽" };
        for (int i = 0; i < lists.Length; i++)
        {
            var (direction, place, itemSize) = lists[i];
            // The caption is 20 high and starts 22 above the list, which leaves a gap of 2: a list
            // at y 70 has its caption from 48 to 68.
            Caption(root, captions[i], new Rect(place.X, place.Y - 22, 200, 20));
            var o = UiBuild.PlaceTopLeft(UiBuild.Child("List " + direction, root), place);
            // Each list gets its own numbers, shared by all its rows. ControlTestRow.OnDelete
            // removes from this same object, so a row must not be given a copy.
            var data = Enumerable.Range(1, ControlTestScreen.Rows).ToList();
            var list = o.AddComponent<ZU4ScrollRect>();
            list.direction = direction;
            // The template is a factory that runs when a row is needed. Its captured variables are
            // declared inside the loop, so each list keeps its own size, data and direction.
            list.item = new Template("ControlTest/Row", () => BuildRow(itemSize, data, direction is SCROLL_DIRECTION.TOP_BOTTOM or SCROLL_DIRECTION.BOTTOM_TOP));
            list.Init(data.Count);
            // This method adds no Image itself and takes for granted that there is one, so the
            // line has to stay after AddComponent and Init.
            o.GetComponent<Image>()!.Color = Color.FromBytes(0, 0, 0, 90);
            screen.lists.Add(list);
        }
    }

    private static SceneObject BuildRow(Vector2 size, List<int> data, bool vertical)
    {
        var o = new SceneObject("row", ui: true);
        o.RectTransform!.SizeDelta = size;
        var row = o.AddComponent<ControlTestRow>();
        row.data = data;
        var inset = UiBuild.Stretched("Face", o.Transform).RectTransform!;
        // Pulls the face in by 2 on each side, so a 150 x 50 row has a 146 x 46 face and a visible
        // edge around it.
        inset.OffsetMin = new Vector2(2, 2);
        inset.OffsetMax = new Vector2(-2, -2);
        row.face = UiBuild.Img(inset.SceneObject, null, Color.White, raycast: true);
        // Vertical lists put the label beside the button, horizontal ones put it above. At 150 x
        // 50 the label spans x 6 to 106 and the button 106 to 146; at 94 x 80 the label spans y 4
        // to 34 and the button 42 to 74.
        var labelRect = vertical ? new Rect(6, 0, size.X - 50, size.Y) : new Rect(0, 4, size.X, 30);
        row.label = UiBuild.LabelAt(o.Transform, "", labelRect, 16, UiBuild.Ink, vertical ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        var deleteRect = vertical ? new Rect(size.X - 44, (size.Y - 32) / 2, 40, 32) : new Rect((size.X - 50) / 2, size.Y - 38, 50, 32);
        TextButton(o.Transform, "Delete", deleteRect, "삭제", row.OnDelete, ButtonStyle.Danger);
        // Shrinks the row from full size to nothing in 0.25 seconds. The end event sits at that
        // same time, so change both numbers together, or the end is reported too early or too
        // late.
        var clip = new AnimationClip("delete")
            .AddTween("", AnimatedProperty.Scale, 0, 0.25f, 1, 0, Ease.InBack)
            .AddEvent(0.25f, ZU4ScrollRectItem.AnimationEndEvent);
        var player = o.AddComponent<AnimationPlayer>();
        // Otherwise the row would play its delete animation as soon as it appeared.
        player.PlayAutomatically = false;
        player.AddClip(clip);
        player.Clip = clip;
        return o;
    }

    private static void BuildScratch(Transform root, ControlTestScreen screen)
    {
        Caption(root, "긁는 카드", new Rect(10, 400, 200, 20));
        var card = Box(root, "ScratchCard", new Rect(10, 424, 240, 150), Color.FromBytes(255, 248, 225));
        UiBuild.Stroke(UiBuild.LabelAt(card.Transform, "당첨! 100냥", new Rect(0, 0, 240, 150), 32, Color.FromBytes(210, 40, 40), TextAnchor.MiddleCenter), Color.White);
        var coverObj = UiBuild.Stretched("Cover", card.Transform);
        // Created after the prize label so that it lies over it. The foil is painted at 240 x 150,
        // the card's own size, so one pixel covers one unit.
        var cover = UiBuild.Img(coverObj, new Sprite("scratch/cover", new Texture("scratch/cover", PaintCover(240, 150))), raycast: true);
        var scratch = coverObj.AddComponent<ZU4Scratch>();
        scratch.scratchedTexture = cover;
        screen.scratch = scratch;
    }

    /// <summary>A silver foil with diagonal stripes.</summary>
    public static ImageData PaintCover(int w, int h)
    {
        var img = new ImageData(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Four bytes per pixel, row by row: at width 240, pixel (1, 1) starts at (240 + 1) * 4
            // = 964.
            int i = (y * w + x) * 4;
            // x + y is constant along a diagonal, so dividing by 12 gives slanted bands: sums 0 to
            // 11 are light (176), 12 to 23 dark (150). Blue is raised by 12 to at most 188, so the
            // byte cannot overflow.
            byte v = (byte)(((x + y) / 12) % 2 == 0 ? 176 : 150);
            img.Rgba[i] = v;
            img.Rgba[i + 1] = v;
            img.Rgba[i + 2] = (byte)(v + 12);
            img.Rgba[i + 3] = 255;
        }
        return img;
    }

    private static void BuildSwipe(Transform root, ControlTestScreen screen)
    {
        Caption(root, "밀어서 넘기기", new Rect(900, 48, 200, 20));
        var box = Box(root, "Carousel", new Rect(900, 70, 370, 150));
        var raycast = box.GetComponent<Image>()!;
        // The drag helper sits on this box, so its image has to catch the pointer.
        raycast.RaycastTarget = true;
        var card = UiBuild.Centered("Goods", box.Transform, Vector2.Zero, new Vector2(80, 120));
        screen.swipeCard = UiBuild.Img(card, CardArt.Sprite(0));
        var helper = box.AddComponent<DragEventHelper>();
        // A left drag steps by -1 like the Prev button, a right drag by 1 like Next; keep the two
        // pairs in agreement.
        helper.OnLeftDrag = () => screen.NextGoods(-1);
        helper.OnRightDrag = () => screen.NextGoods(1);
        screen.swipe = helper;
        TextButton(box.Transform, "Prev", new Rect(8, 55, 40, 40), "◀", () => screen.NextGoods(-1), ButtonStyle.Secondary);
        TextButton(box.Transform, "Next", new Rect(322, 55, 40, 40), "▶", () => screen.NextGoods(1), ButtonStyle.Secondary);
    }

    private static void BuildStrip(Transform root, ControlTestScreen screen)
    {
        Caption(root, "스프링 띠", new Rect(900, 228, 200, 20));
        var view = Box(root, "StripView", new Rect(900, 250, 370, 100));
        view.AddComponent<RectMask2D>();
        var stripObj = UiBuild.Node("Strip", view.Transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new Vector2(10 * 90, 90));
        var strip = stripObj.AddComponent<DraggableList>();
        // Ten items at a pitch of 90 make a strip 900 wide in a view of 370. The limit is 370 -
        // 900 = -530, the offset at which the strip's right end meets the view's right edge. The
        // count and pitch also appear in the node's size and in the loop.
        strip.limit = 370 - 10 * 90;
        for (int i = 0; i < 10; i++)
        {
            var itemObj = UiBuild.Node("Item" + i, stripObj.Transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new Vector2(i * 90 + 5, 0), new Vector2(80, 80));
            UiBuild.Img(itemObj, CardArt.Sprite(i * 4 + 1), raycast: true);
            var item = itemObj.AddComponent<DraggableListItem>();
            // The item images cover most of the strip and take the pointer, so each item passes
            // presses and drags on to the strip.
            item.onItemPress = strip.OnItemPress;
            item.onItemDrag = strip.OnItemDrag;
        }
        screen.strip = strip;
    }

    private static void BuildSpot(Transform root, ControlTestScreen screen)
    {
        var o = UiBuild.PlaceTopLeft(UiBuild.Child("Spot", root), new Rect(1010, 370, 100, 60));
        var ring = UiBuild.Img(o, null, Color.FromBytes(255, 220, 60));
        // Starts transparent, so the ring does not show before the animator has set its first
        // state.
        ring.Alpha = 0;
        var controller = new AnimatorController { DefaultState = SpotAnimator.STATE_HIDDEN };
        var hidden = new AnimatorState(SpotAnimator.STATE_HIDDEN, new AnimationClip("spot_hidden").AddTween("", AnimatedProperty.Alpha, 0, 0.01f, 0, 0), Loop: true);
        // Hidden and Showing report being entered, Hiding does not, so the report of Hidden comes
        // once the fade-out has finished.
        hidden.Behaviours.Add(new AnimatorStateEnterTrigger { m_key = SpotAnimator.STATE_HIDDEN });
        // Alpha rises from 0.3 to 1 in half a second and falls back in the next, so the one-second
        // loop joins without a jump.
        var showing = new AnimatorState(SpotAnimator.STATE_SHOWING,
            new AnimationClip("spot_showing", WrapMode.Loop).AddTween("", AnimatedProperty.Alpha, 0, 0.5f, 0.3f, 1f).AddTween("", AnimatedProperty.Alpha, 0.5f, 0.5f, 1f, 0.3f), Loop: true);
        showing.Behaviours.Add(new AnimatorStateEnterTrigger { m_key = SpotAnimator.STATE_SHOWING });
        // The show trigger leads to Showing, the hide trigger to Hiding, which fades for 0.3
        // seconds and then moves on to Hidden by itself.
        controller.AddState(hidden).AddState(showing)
            .AddState("Hiding", new AnimationClip("spot_hiding").AddTween("", AnimatedProperty.Alpha, 0, 0.3f, 1f, 0f))
            .AddTrigger(SpotAnimator.TRIGGER_SHOW, SpotAnimator.STATE_SHOWING)
            .AddTrigger(SpotAnimator.TRIGGER_Hide, "Hiding")
            .AddExit("Hiding", SpotAnimator.STATE_HIDDEN);
        // The controller is complete before it is assigned, and the Animator is on the object
        // before SpotAnimator joins it.
        o.AddComponent<Animator>().Controller = controller;
        screen.spot = o.AddComponent<SpotAnimator>();
        // Placed inside the ring, which shows 15 units at the sides and 10 above and below.
        TextButton(root, "SpotButton", new Rect(1025, 380, 70, 40), "강조", screen.ToggleSpot, ButtonStyle.Gold);
    }

    private static void BuildCapture(Transform root, ControlTestScreen screen)
    {
        Caption(root, "흐린 캡처", new Rect(900, 436, 200, 20));
        var o = UiBuild.PlaceTopLeft(UiBuild.Child("Capture", root), new Rect(900, 460, 320, 180));
        var raw = o.AddComponent<RawImage>();
        raw.Color = Color.FromBytes(0, 0, 0, 120);
        raw.RaycastTarget = false;
        // No texture is set here; the screen gets the image and the button asks it for a new
        // capture.
        screen.captureImage = raw;
        TextButton(root, "Recapture", new Rect(1160, 650, 110, 40), "다시 캡처", screen.CaptureAtEndOfFrame, ButtonStyle.Secondary);
    }
}
