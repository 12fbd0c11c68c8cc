/*
 * Builds small UI trees in code and returns the object or component the caller goes on to use. A
 * canvas root comes first, then rectangles are parented under it; the fill, label and button
 * helpers build on the same rectangle helper and add their components. The pooled list is put
 * together separately, as a masked viewport with a scroll rect, a content node and the caller's
 * list type.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

using Image = Matgo.Engine.Image;

/// <summary>The few layout helpers the out-game screens draw with: a canvas root, rectangles, labels, buttons and a pooled list.</summary>
public static class OutGameLayout
{
    public static SceneObject Root(string name)
    {
        var root = new SceneObject(name, ui: true);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        return root;
    }

    public static SceneObject Rect(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // With both anchors on one point this is the rectangle's size; with anchors from zero to
        // one, a zero here makes it fill the parent.
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    public static SceneObject Fill(string name, SceneObject parent, Color color)
    {
        var o = Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var image = o.AddComponent<Image>();
        image.Color = color;
        // The fill is only painted, so it must not take touches meant for elements behind it.
        image.RaycastTarget = false;
        return o;
    }

    public static Text Label(SceneObject parent, string name, string value, Vector2 position, float size, Color color, float width = 1000)
    {
        // The box height follows the font: size 20 gives 32 units.
        var t = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width, size * 1.6f), position).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 position, Vector2 size, Action onClick)
    {
        var o = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, position);
        o.AddComponent<Image>().Color = Color.FromBytes(200, 150, 40);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var t = Rect("Text", o, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        t.Value = label;
        t.FontSize = 24;
        t.Alignment = TextAnchor.MiddleCenter;
        // The text covers the whole button, so it leaves touches to the image beneath it.
        t.RaycastTarget = false;
        return button;
    }

    /// <summary>A vertical pooled list: a masked viewport scrolling rows of <paramref name="rowSize"/> made by <paramref name="buildRow"/>.</summary>
    public static TList PooledList<TList, TCell>(Transform parent, string name, Vector2 position, Vector2 viewportSize, Vector2 rowSize,
        string templateName, Func<SceneObject> buildRow)
        where TList : QTLTableView<TCell>, new() where TCell : QTLTableViewItem
    {
        var viewport = UiBuild.Centered(name, parent, position, viewportSize);
        // Fully transparent but a raycast target, so a drag that starts between rows still lands
        // on the viewport.
        UiBuild.Img(viewport, null, new Color(0, 0, 0, 0), raycast: true);
        viewport.AddComponent<RectMask2D>();
        // Anchored and pivoted at the top centre, so content that gets taller extends downwards
        // from the viewport's top edge.
        var rows = UiBuild.Node("Content", viewport.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, rowSize);
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = rows.RectTransform;
        scroll.Horizontal = false;
        var list = viewport.AddComponent<TList>();
        // The list needs its content, template and margin before it is given a count. It is
        // returned without one, so the caller still has to build it.
        list.scrollView = rows;
        list.cellTemplate = new Template(templateName, buildRow);
        list.cellMargin = 8;
        return list;
    }
}
