using System.Numerics;
using Matgo.Engine;
using Matgo.Game;

namespace Matgo.Tests.Visual.Play;

/// <summary>
/// Texts drawn over other texts or over cards on one frame's draw list (its owners kept), each with
/// the table layer it belongs to, less what may overlay what: <see cref="Allowed"/>.
/// </summary>
public static class DrawnOverlaps
{
    /// <summary>One text or card as the frame drew it: its box (clipped), what drew it and under which layer.</summary>
    public sealed record Element(int Index, string What, Rect Box, float FontSize, Graphic Owner, eINGAME_LAYER? Layer, string Path, bool IsCard, bool Moving, float Alpha)
    {
        /// <summary>An opaque picture (not a card) drawn over what lies under it.</summary>
        public bool IsPlate { get; init; }
    }

    /// <summary>An opaque picture of the frame (not a card): what it covers drawn before it is hidden there.</summary>
    public sealed record Plate(int Index, Rect Box, float Alpha);

    /// <summary>What one frame drew that a reader reads or a plate hides.</summary>
    public sealed record Frame(List<Element> Elements, List<Plate> Plates);

    /// <summary>Two elements of the frame drawn one over the other; <see cref="Upper"/> drawn later.</summary>
    public sealed record Overlap(Element Lower, Element Upper)
    {
        public override string ToString() =>
            $"\"{Upper.What}\" ({Upper.Layer}, {Upper.Path}) at {Upper.Box} over \"{Lower.What}\" ({Lower.Layer}, {Lower.Path}) at {Lower.Box}";
    }

    /// <summary>The layers whose popups and notice boxes lie over the table for a while: they may cover what the table shows.</summary>
    private static readonly eINGAME_LAYER[] PopupLayers =
        [eINGAME_LAYER.RESULT, eINGAME_LAYER.MISSION, eINGAME_LAYER.ROOMINFO, eINGAME_LAYER.NOTIPOPUP, eINGAME_LAYER.OPTION, eINGAME_LAYER.PROFILE, eINGAME_LAYER.EMOTICON, eINGAME_LAYER.INVITE, eINGAME_LAYER.AUTOPLAY,
            eINGAME_LAYER.SUNGAME, eINGAME_LAYER.SUPERDEAL, eINGAME_LAYER.DOUBLEUP];

    /// <summary>The layers of transient effects, which play over anything and go by themselves.</summary>
    private static readonly eINGAME_LAYER[] TransientLayers = [eINGAME_LAYER.EFFECTS, eINGAME_LAYER.VUSHI];

    /// <summary>
    /// What may be drawn over what, with the reason, or null when the overlap is a fault. Glyph boxes
    /// are measured by their ink (see <see cref="Ink"/>), so a line box's empty top and bottom never count.
    /// </summary>
    public static string? Allowed(Overlap o, Frame frame)
    {
        var (lower, upper) = (o.Lower, o.Upper);
        if (lower.Moving || upper.Moving)
            return "a card on its way or a label in its opening bounce is drawn where it passes, then settles";
        if (upper.Layer is { } u && TransientLayers.Contains(u))
            return "a transient effect plays over anything and goes by itself";
        if (!lower.IsCard && (lower.Layer == eINGAME_LAYER.BACKGROUND || lower.Path.Contains("/Caption ", StringComparison.Ordinal)))
            return "the table's ground and the piles' captions are printed on the felt: what lies on the table covers them";
        if (upper.Layer is { } p && PopupLayers.Contains(p) && lower.Layer != upper.Layer)
            return "a popup's own layer lies over the table below it";
        if (!upper.IsCard && lower.IsCard && frame.Plates.Any(pl => pl.Index > lower.Index && pl.Index < upper.Index && pl.Alpha >= 0.8f * upper.Alpha && Contains(pl.Box, upper.Box)))
            return "a label on its own plate (a badge, a ribbon) reads over the card the plate covers";
        if (!upper.IsCard && lower.IsCard && upper.Path.Split('/') is [.., "Success" or "Fail", _] && lower.Layer == upper.Layer)
            return "a mission card's success or fail mark is stamped on its card";
        return null;
    }

    /// <summary>The frame's texts and cards, in drawing order.</summary>
    /// <param name="moving">whether a graphic is on its way: a card moving or sliding to its place, a label in its opening animation</param>
    public static Frame Look(DrawList list, ISet<(Texture, Rect)> cardFaces, Func<Graphic, bool> moving)
    {
        var found = new List<Element>();
        var plates = new List<Plate>();
        var clips = new Stack<Rect?>();
        Rect? clip = null;
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    clips.Push(clip);
                    clip = clip is { } open ? open.Intersect(c.Clip) : c.Clip;
                    continue;
                case DrawKind.PopClip:
                    clip = clips.Count > 0 ? clips.Pop() : null;
                    continue;
            }
            if (list.OwnerOf(i) is not Graphic owner || c.Color.A < 0.05f || c.Rotation != 0) continue;
            bool text = c.Kind == DrawKind.Text && !string.IsNullOrWhiteSpace(c.Text);
            bool card = c.Kind == DrawKind.Sprite && c.Texture is { } t && cardFaces.Contains((t, c.Source));
            var box = new Rect(c.Position.X - c.Origin.X, c.Position.Y - c.Origin.Y, c.Size.X, c.Size.Y);
            if (!text && !card)
            {
                if (c.Kind is DrawKind.Sprite or DrawKind.NineSlice or DrawKind.Rect && c.Color.A >= 0.3f && c.Fill == FillMethod.None)
                {
                    var plate = clip is { } pc ? box.Intersect(pc) : box;
                    plates.Add(new Plate(i, plate, c.Color.A));
                    if (c.Color.A >= 0.8f && plate.Width > 0.5f && plate.Height > 0.5f)
                        found.Add(new Element(i, "plate", plate, 0, owner, LayerOf(owner), PathOf(owner), false, moving(owner), c.Color.A) { IsPlate = true });
                }
                continue;
            }
            if (text) box = Ink(box);
            if (clip is { } cl) box = box.Intersect(cl);
            if (box.Width <= 0.5f || box.Height <= 0.5f) continue;
            found.Add(new Element(i, text ? c.Text! : "card", box, c.FontSize, owner, LayerOf(owner), PathOf(owner), card, moving(owner), c.Color.A));
        }
        return new Frame(found, plates);
    }

    private static bool Contains(Rect outer, Rect inner) =>
        outer.X <= inner.X + 0.5f && outer.Y <= inner.Y + 0.5f && outer.XMax >= inner.XMax - 0.5f && outer.YMax >= inner.YMax - 0.5f;

    /// <summary>
    /// A text's line box cut to where its glyphs put ink: the line's leading above the capitals and the
    /// room under the baseline that Hangul and digits leave empty.
    /// </summary>
    public static Rect Ink(Rect line)
    {
        float top = line.Height * 0.12f, bottom = line.Height * 0.1f;
        return new Rect(line.X + 1, line.Y + top, Math.Max(0, line.Width - 2), Math.Max(0, line.Height - top - bottom));
    }

    /// <summary>
    /// Every pair of a text over a text or a card, a card over a text, or an opaque picture over a text,
    /// drawn by different graphics.
    /// </summary>
    public static List<Overlap> Find(List<Element> elements)
    {
        var found = new List<Overlap>();
        for (int i = 0; i < elements.Count; i++)
            for (int j = i + 1; j < elements.Count; j++)
            {
                var (a, b) = (elements[i], elements[j]);
                if (a.IsCard && b.IsCard || a.IsPlate || b.IsPlate && a.IsCard || ReferenceEquals(a.Owner, b.Owner)) continue;
                // Under a pixel either way is the rounding of two neighbours' edges, not an overlap a player sees.
                if (a.Box.X < b.Box.XMax - 1 && b.Box.X < a.Box.XMax - 1 && a.Box.Y < b.Box.YMax - 1 && b.Box.Y < a.Box.YMax - 1)
                    found.Add(new Overlap(a, b));
            }
        return found;
    }

    private static eINGAME_LAYER? LayerOf(Component c)
    {
        for (var t = c.SceneObject.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<InGameLayerBase>() is { } layer) return layer.GetLayerType();
        return null;
    }

    private static string PathOf(Component c)
    {
        var names = new List<string>();
        for (var t = c.SceneObject.Transform; t is not null && names.Count < 4; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
