/*
 * Lays out UI elements in a single walk down the tree from a root. At each active element, enabled
 * fitters first resize it, then its layout group places its direct children, and only then are
 * those children visited, so a nested group works inside the size its parent gave it. Measuring
 * runs the other way: Pass.Info asks a group for its preferred size, which asks Info about the
 * children below. Results are remembered in the Pass for that run, along with child lists that are
 * borrowed and returned.
 */
using System.Numerics;

namespace Matgo.Engine;

/// <summary>Space inside a layout group's rectangle.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public float Left, Right, Top, Bottom;
    /// <summary>
    /// The order is left, right, top, bottom, not clockwise.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;

    // Compared on every set of a layout's padding; the default struct comparison goes through reflection.
    public readonly bool Equals(RectOffset other) => Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;
    public override readonly bool Equals(object? obj) => obj is RectOffset o && Equals(o);
    /// <summary>
    /// Hashes the same four fields that Equals compares, so equal paddings hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);
    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);
}

/// <summary>Overrides the sizes a layout group reads from an element; -1 leaves one unset.</summary>
public class LayoutElement : Behaviour
{
    /// <summary>
    /// Takes effect only while this component is active and enabled; the element is then neither
    /// measured, placed nor counted for spacing.
    /// </summary>
    public bool IgnoreLayout { get; set => TreeVersion.Set(ref field, value); }
    /// <summary>
    /// Any negative value counts as unset, while 0 is a real setting. The minimum also acts as a
    /// floor under the preferred size.
    /// </summary>
    public float MinWidth { get; set => TreeVersion.Set(ref field, value); } = -1;
    public float MinHeight { get; set => TreeVersion.Set(ref field, value); } = -1;
    /// <summary>
    /// Replaces the measured width even when smaller, but is then raised to the minimum: preferred
    /// 50 with minimum 80 gives 80.
    /// </summary>
    public float PreferredWidth { get; set => TreeVersion.Set(ref field, value); } = -1;
    public float PreferredHeight { get; set => TreeVersion.Set(ref field, value); } = -1;
    /// <summary>
    /// A weight for sharing spare space, not a length. Unset counts as 0, and line groups read it
    /// only on a main axis they control.
    /// </summary>
    public float FlexibleWidth { get; set => TreeVersion.Set(ref field, value); } = -1;
    public float FlexibleHeight { get; set => TreeVersion.Set(ref field, value); } = -1;
}

/// <summary>Places the element's active children; runs every frame before input and drawing.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding { get; set => TreeVersion.Set(ref field, value); }
    public TextAnchor ChildAlignment { get; set => TreeVersion.Set(ref field, value); } = TextAnchor.UpperLeft;

    /// <summary>
    /// Returns the wanted size with padding included. It is called while measuring, possibly from
    /// inside an outer group's own measurement, so it must not move or resize anything.
    /// </summary>
    internal abstract Vector2 Preferred(LayoutSystem.Pass pass, IReadOnlyList<RectTransform> children);
    /// <summary>
    /// Places the children within self's current size. The list is borrowed from the pass and
    /// cleared afterwards, so it must not be kept.
    /// </summary>
    internal abstract void Arrange(LayoutSystem.Pass pass, RectTransform self, IReadOnlyList<RectTransform> children);

    /// <summary>Puts a child at (x, y) from the parent's top-left (y down) with a size, anchored top-left.</summary>
    internal static void Place(RectTransform child, float x, float y, float w, float h)
    {
        // With both anchors on one point the parent's span adds nothing, so SizeDelta is the whole
        // size. The setters ignore equal values, so repeating an unchanged placement notifies
        // nobody.
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(w, h);
        // Turns a top-left corner with y down into a pivot position with y up. A 100 by 40 child
        // with a centred pivot at x 10, y 20 gets (60, -40).
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * w, -(y + (1 - child.Pivot.Y) * h));
    }

    /// <summary>
    /// Part 0 is the start, 1 the middle, anything else the end. Negative space is allowed: -20
    /// centred gives -10, so the content sticks out equally on both sides.
    /// </summary>
    internal static float AlignOffset(float free, int anchorPart) => anchorPart switch { 0 => 0, 1 => free / 2, _ => free };
}

/// <summary>Lines the children up along one axis.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set => TreeVersion.Set(ref field, value); }
    /// <summary>The group sets the children's widths (from their preferred and flexible sizes).</summary>
    public bool ChildControlWidth { get; set => TreeVersion.Set(ref field, value); }
    /// <summary>
    /// Without control the child's current size is kept, and Place writes it back as a fixed size
    /// under top-left anchors.
    /// </summary>
    public bool ChildControlHeight { get; set => TreeVersion.Set(ref field, value); }
    /// <summary>With control: spare space is shared out along the line, and the cross size fills the group.</summary>
    public bool ChildForceExpandWidth { get; set => TreeVersion.Set(ref field, value); } = true;
    /// <summary>
    /// On the line's axis this works with or without control; on the cross axis it counts only with
    /// control.
    /// </summary>
    public bool ChildForceExpandHeight { get; set => TreeVersion.Set(ref field, value); } = true;
    /// <summary>
    /// Changes only the order of placing, not the measured size of the group.
    /// </summary>
    public bool ReverseArrangement { get; set => TreeVersion.Set(ref field, value); }

    /// <summary>
    /// Picks the main axis, along which sizes add up; on the other axis the largest child counts.
    /// </summary>
    private protected abstract bool IsVertical { get; }

    internal override Vector2 Preferred(LayoutSystem.Pass pass, IReadOnlyList<RectTransform> children)
    {
        // For a vertical group, children of 100 by 30 and 80 by 50 with spacing 10 give 100 by 90
        // before padding.
        float main = 0, cross = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var s = ChildSize(pass, children[i]);
            main += IsVertical ? s.Y : s.X;
            cross = MathF.Max(cross, IsVertical ? s.X : s.Y);
        }
        // Without the check an empty group would come out one spacing too small.
        if (children.Count > 1) main += Spacing * (children.Count - 1);
        return IsVertical
            ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
            : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    /// <summary>
    /// Each axis chooses for itself between the measured preferred size and the child's present
    /// size.
    /// </summary>
    private Vector2 ChildSize(LayoutSystem.Pass pass, RectTransform c)
    {
        var info = pass.Info(c);
        var size = c.Size;
        return new Vector2(ChildControlWidth ? info.Preferred.X : size.X, ChildControlHeight ? info.Preferred.Y : size.Y);
    }

    internal override void Arrange(LayoutSystem.Pass pass, RectTransform self, IReadOnlyList<RectTransform> children)
    {
        var size = self.Size;
        bool vertical = IsVertical;
        // From here sizes are handled as main and cross, so one routine serves both directions;
        // width and height return only in the Place calls.
        float availMain = (vertical ? size.Y - Padding.Vertical : size.X - Padding.Horizontal);
        float availCross = (vertical ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        bool controlMain = vertical ? ChildControlHeight : ChildControlWidth;
        bool controlCross = vertical ? ChildControlWidth : ChildControlHeight;
        bool expandMain = vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandCross = vertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        int n = children.Count;
        // On the stack: a layout that changes runs every frame.
        Span<float> mains = n <= 128 ? stackalloc float[n] : new float[n];
        Span<float> flex = n <= 128 ? stackalloc float[n] : new float[n];
        float used = 0, flexTotal = 0;
        for (int i = 0; i < n; i++)
        {
            var info = pass.Info(children[i]);
            var s = ChildSize(pass, children[i]);
            mains[i] = vertical ? s.Y : s.X;
            if (controlMain)
            {
                // Force expand gives each child a weight of at least 1. With 80 to spare, a child
                // of flexible 3 beside an unset one gets 60 and the other 20.
                flex[i] = MathF.Max(vertical ? info.Flexible.Y : info.Flexible.X, expandMain ? 1 : 0);
                flexTotal += flex[i];
            }
            used += mains[i];
        }
        if (n > 1) used += Spacing * (n - 1);
        float free = availMain - used;
        // Children only grow here. When space is short they keep their preferred sizes and the
        // line runs past the end.
        if (controlMain && free > 0 && flexTotal > 0)
        {
            for (int i = 0; i < n; i++) mains[i] += free * flex[i] / flexTotal;
            // The spare space is now inside the children, so the alignment below must not use it
            // again.
            free = 0;
        }
        // Reads the anchor as a cell in a three by three table, row by row: value 5 is column 2,
        // row 1.
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        int mainPart = vertical ? row : col;
        // Expanding children whose size the group does not control get equal slots; each sits in its
        // slot by the alignment. Otherwise the whole line is aligned.
        float slotExtra = !controlMain && expandMain && free > 0 && n > 0 ? free / n : 0;
        // Negative space is clamped, so a line that is too long starts at the padding whatever the
        // alignment. With slots, the line fills the group and starts at 0.
        float pos = slotExtra > 0 ? 0 : AlignOffset(MathF.Max(0, free), mainPart);
        for (int k = 0; k < n; k++)
        {
            // k is the place in the line and i the child, so mains is still read by the child's
            // own index.
            int i = ReverseArrangement ? n - 1 - k : k;
            var child = children[i];
            var info = pass.Info(child);
            var current = child.Size;
            // A controlled child that does not expand is capped at the available cross size; an
            // uncontrolled one may exceed it.
            float crossSize = controlCross
                ? (expandCross ? availCross : MathF.Min(vertical ? info.Preferred.X : info.Preferred.Y, availCross))
                : (vertical ? current.X : current.Y);
            float crossPos = AlignOffset(availCross - crossSize, vertical ? col : row);
            // A slot is the child's own size plus slotExtra. Sizes 50 and 30 in 120 without
            // spacing give slotExtra 20, so centred children start at 10 and 80.
            float mainPos = pos + AlignOffset(slotExtra, mainPart);
            if (vertical) Place(child, Padding.Left + crossPos, Padding.Top + mainPos, crossSize, mains[i]);
            else Place(child, Padding.Left + mainPos, Padding.Top + crossPos, mains[i], crossSize);
            pos += mains[i] + slotExtra + Spacing;
        }
    }
}

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => false;
}

public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}

/// <summary>
/// Flexible takes its columns from the actual width when arranging, but from the number of children
/// when measuring.
/// </summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Cells of one size in rows, filled left to right and top to bottom.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Forced on each child; the children's own preferred and flexible sizes are not read.
    /// </summary>
    public Vector2 CellSize { get; set => TreeVersion.Set(ref field, value); } = new(100, 100);
    public Vector2 Spacing { get; set => TreeVersion.Set(ref field, value); }
    public GridConstraint Constraint { get; set => TreeVersion.Set(ref field, value); }
    /// <summary>
    /// Values below 1 are treated as 1, and Flexible ignores it.
    /// </summary>
    public int ConstraintCount { get; set => TreeVersion.Set(ref field, value); } = 2;

    private (int Cols, int Rows) Grid(float width, int n)
    {
        // Leaves early because the row count below divides by the columns, which would be 0.
        if (n == 0) return (0, 0);
        // For Flexible, one extra spacing is added because the last column has no gap after it,
        // and 0.001 absorbs rounding. Width 320 with cells of 100 and spacing 10 gives 330.001 /
        // 110, so 3 columns.
        int cols = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => (int)Math.Ceiling(n / (double)Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
        // Unused columns are dropped so that the block is aligned by the width it really fills.
        cols = Math.Min(cols, n);
        return (cols, (int)Math.Ceiling(n / (double)cols));
    }

    internal override Vector2 Preferred(LayoutSystem.Pass pass, IReadOnlyList<RectTransform> children)
    {
        int n = children.Count;
        // The width is not known while measuring, so Flexible aims for a near-square: 5 children
        // give 3 columns and 2 rows.
        int cols = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Min(n, Math.Max(1, ConstraintCount)),
            GridConstraint.FixedRowCount => (int)Math.Ceiling(n / (double)Math.Max(1, ConstraintCount)),
            _ => (int)Math.Ceiling(Math.Sqrt(n)),
        };
        // With no cells the gap terms below would be negative, so only the padding counts.
        if (n == 0) return new Vector2(Padding.Horizontal, Padding.Vertical);
        int rows = (int)Math.Ceiling(n / (double)Math.Max(1, cols));
        return new Vector2(Padding.Horizontal + cols * CellSize.X + (cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + (rows - 1) * Spacing.Y);
    }

    internal override void Arrange(LayoutSystem.Pass pass, RectTransform self, IReadOnlyList<RectTransform> children)
    {
        var size = self.Size;
        var (cols, rows) = Grid(size.X, children.Count);
        if (cols == 0) return;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        // The block is aligned as a whole, so a part-filled last row still starts at the left
        // column. A block larger than the group may stick out before the padding.
        float x0 = Padding.Left + AlignOffset(size.X - Padding.Horizontal - blockW, col);
        float y0 = Padding.Top + AlignOffset(size.Y - Padding.Vertical - blockH, row);
        for (int i = 0; i < children.Count; i++)
        {
            // With 3 columns, child 4 lands in column 1, row 1, both counted from 0.
            int cx = i % cols, cy = i / cols;
            Place(children[i], x0 + cx * (CellSize.X + Spacing.X), y0 + cy * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes the element to what its content would like (its layout group, else its graphics).</summary>
public class ContentSizeFitter : Behaviour
{
    /// <summary>
    /// MinSize uses only what a LayoutElement sets, which is 0 without one; Unconstrained leaves
    /// the axis alone.
    /// </summary>
    public FitMode HorizontalFit { get; set => TreeVersion.Set(ref field, value); }
    public FitMode VerticalFit { get; set => TreeVersion.Set(ref field, value); }
}

/// <summary>The layout pass: fitters size their elements, then groups place their children, top down.</summary>
public static class LayoutSystem
{
    /// <summary>
    /// Preferred is never below Min, as Info raises it before storing.
    /// </summary>
    internal readonly record struct LayoutInfo(Vector2 Min, Vector2 Preferred, Vector2 Flexible);

    internal sealed class Pass
    {
        /// <summary>
        /// Holds for one run only, since sizes and settings may change between runs.
        /// </summary>
        private readonly Dictionary<RectTransform, LayoutInfo> _memo = new();
        /// <summary>
        /// Several lists can be out at once, because measuring a nested group borrows one while the
        /// outer group's is still in use.
        /// </summary>
        private readonly Stack<List<RectTransform>> _lists = new();

        /// <summary>Set while a run uses this kept pass.</summary>
        public bool InUse { get; set; }

        /// <summary>Ready for another pass: nothing measured yet (the lists and the memo's room kept).</summary>
        public void Reset() => _memo.Clear();

        /// <summary>The children a group lays out, in a list of this pass's; handed back with <see cref="Return"/>.</summary>
        public List<RectTransform> Children(RectTransform rt)
        {
            var list = _lists.Count > 0 ? _lists.Pop() : new List<RectTransform>();
            LayoutSystem.Children(rt, list);
            return list;
        }

        /// <summary>
        /// The caller must not touch the list after this, as the next Children call may hand it out
        /// again.
        /// </summary>
        public void Return(List<RectTransform> list)
        {
            list.Clear();
            _lists.Push(list);
        }

        public LayoutInfo Info(RectTransform rt)
        {
            // Without the memo, nested groups would measure the same subtree again at each level
            // on the way down.
            if (_memo.TryGetValue(rt, out var info)) return info;
            var o = rt.SceneObject;
            Vector2 preferred;
            // An enabled group decides the size alone; graphics on the same element count only
            // when there is none.
            if (o.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
            {
                var children = Children(rt);
                preferred = group.Preferred(this, children);
                Return(children);
            }
            else
            {
                // Takes the largest width and the largest height separately, possibly from
                // different graphics.
                preferred = Vector2.Zero;
                foreach (var c in o.ComponentList)
                    if (c is Graphic g && g.IsActiveAndEnabled && c is not ParticleSystem) preferred = Vector2.Max(preferred, g.PreferredSize);
            }
            Vector2 min = Vector2.Zero, flex = Vector2.Zero;
            // Applied after measuring so that explicit settings win over the content.
            if (o.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } le)
            {
                if (le.MinWidth >= 0) min.X = le.MinWidth;
                if (le.MinHeight >= 0) min.Y = le.MinHeight;
                if (le.PreferredWidth >= 0) preferred.X = le.PreferredWidth;
                if (le.PreferredHeight >= 0) preferred.Y = le.PreferredHeight;
                if (le.FlexibleWidth >= 0) flex.X = le.FlexibleWidth;
                if (le.FlexibleHeight >= 0) flex.Y = le.FlexibleHeight;
            }
            info = new LayoutInfo(min, Vector2.Max(min, preferred), flex);
            _memo[rt] = info;
            return info;
        }

        public void Forget(RectTransform rt) => _memo.Remove(rt);
    }

    /// <summary>The children a group lays out: active, UI, not ignoring layout.</summary>
    internal static void Children(RectTransform rt, List<RectTransform> list)
    {
        var all = rt.Children;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // ActiveSelf is enough here, since the walk only reaches children whose parents are
            // active.
            if (c is not RectTransform child || !child.SceneObject.ActiveSelf) continue;
            if (child.SceneObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) continue;
            list.Add(child);
        }
    }

    /// <summary>Lays out everything under <paramref name="root"/> now.</summary>
    public static void ForceRebuild(RectTransform root) => Run(root);

    internal static void Run(RectTransform root) => Run(root, kept: null);

    /// <summary>
    /// Lays out with a pass object the caller keeps (the frame's layout runs every frame a layout
    /// changes); it is emptied afterwards. A kept pass already in use (a size change's handler asking
    /// for a rebuild) is not shared: that run makes its own.
    /// </summary>
    internal static void Run(RectTransform root, Pass? kept)
    {
        // Sharing would let the inner run's Reset empty the memo while the outer run still relies
        // on it.
        if (kept is { InUse: true }) kept = null;
        if (kept is not null) kept.InUse = true;
        // Made by Visit at the first fitter or group, so a tree with neither allocates no pass;
        // passing it by ref shares it across the whole walk.
        Pass? pass = null;
        try { Visit(root, ref pass, kept); }
        finally
        {
            // In a finally block so that an exception, say from a size handler, does not leave the
            // kept pass marked as in use. A run that was refused the kept pass leaves its flag
            // alone.
            if (kept is not null)
            {
                kept.Reset();
                kept.InUse = false;
            }
        }
    }

    private static void Visit(RectTransform rt, ref Pass? pass, Pass? kept)
    {
        var o = rt.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var components = o.ComponentList;
        // One pass over the components finds the fitters and the group (the first one alive, as GetComponent would).
        LayoutGroup? group = null;
        for (int i = 0; i < components.Count; i++)
        {
            // The first group is taken even when disabled, and then no later group on the element
            // is used.
            if (group is null && components[i] is LayoutGroup { DestroyedFlag: false } g) group = g;
            else if (components[i] is ContentSizeFitter { IsActiveAndEnabled: true } fitter)
            {
                pass ??= kept ?? new Pass();
                // Measured before either axis is resized, so both fits use the same figures.
                var info = pass.Info(rt);
                if (fitter.HorizontalFit != FitMode.Unconstrained)
                    rt.SetSizeWithCurrentAnchors(Axis.Horizontal, fitter.HorizontalFit == FitMode.MinSize ? info.Min.X : info.Preferred.X);
                if (fitter.VerticalFit != FitMode.Unconstrained)
                    rt.SetSizeWithCurrentAnchors(Axis.Vertical, fitter.VerticalFit == FitMode.MinSize ? info.Min.Y : info.Preferred.Y);
            }
        }
        // Runs after the component loop, so the group sees the fitted size even if it comes before
        // the fitter in the list.
        if (group is { IsActiveAndEnabled: true })
        {
            pass ??= kept ?? new Pass();
            var laid = pass.Children(rt);
            group.Arrange(pass, rt, laid);
            pass.Return(laid);
        }
        // Visits all UI children, including those that ignore layout, since they may hold groups
        // of their own. A child's fitter therefore runs after its parent's placing and has the
        // last word on its size.
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform crt) Visit(crt, ref pass, kept);
    }
}
