using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// The view of one card: face and back pictures, the mission and gukjin marks, and tweens that
/// move, scale, turn, tint and fade it, each with a one-shot completion slot. Turning is a
/// rotation about the vertical axis, drawn as a narrowing and widening of the picture: past 90
/// degrees the back shows, and the card swells while it is edge-on.
/// </summary>
public sealed class Card : TableBehaviour, IComparable
{
    public static readonly Vector2 Size = new(CardArt.Width, CardArt.Height);

    public Action<Card>? MoveComp, ScaleComp, RotateComp;
    public eDECK_ID oldDeck = eDECK_ID.END;
    public eDECK_ID deck = eDECK_ID.END;
    public bool isShuffle;

    public SceneObject container = null!;
    private CanvasGroup group = null!;
    public Image front = null!, back = null!, frame = null!;
    private Image? markIcon;
    private SceneObject? missionIcon, gukjinIcon;
    public eCARD_STATE Icon { get; private set; }
    public Vector3 gukjinTop = new(-64, 92, 0), gukjinBtm = new(-64, -54, 0);

    private int _id = tHWATU_ID.BACK.id;
    private eCARD_TYPE _type;
    private Vector3 _rotation;
    private Color _color = Color.White;

    /// <summary>Builds a card view under <paramref name="parent"/>.</summary>
    public static Card Create(Transform parent, string name = "Card")
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent, false);
        ((RectTransform)o.Transform).SizeDelta = Size;
        var card = o.AddComponent<Card>();
        card.container = new SceneObject("Container", ui: true);
        card.container.Transform.SetParent(o.Transform, false);
        ((RectTransform)card.container.Transform).SizeDelta = Size;
        card.group = card.container.AddComponent<CanvasGroup>();
        card.group.BlocksRaycasts = false;
        card.front = Picture(card.container.Transform, "Front");
        card.back = Picture(card.container.Transform, "Back");
        card.frame = Picture(card.container.Transform, "Frame");
        card.frame.Enabled = false;
        card.id = tHWATU_ID.BACK.id;
        card.rotation = Vector3.Zero;
        return card;
    }

    private static Image Picture(Transform parent, string name)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent, false);
        ((RectTransform)o.Transform).SizeDelta = Size;
        var img = o.AddComponent<Image>();
        img.RaycastTarget = false;
        return img;
    }

    public RectTransform Rect => (RectTransform)Transform;

    // The art of the table the card stands in (or the running one); none outside a table or before its presentation.
    private UIData? Art => (table ?? InGameTable.Find(this))?.Art;

    public int id
    {
        get => _id;
        set
        {
            _id = value;
            int face = Math.Clamp(value, 0, CardFaces.Count - 1), skin = (int)_type;
            // The table's catalogue draws the cards; a card outside a table keeps the painted packs.
            var art = Art;
            front.Sprite = art != null ? art.GetCardSprite((byte)face, _type) : CardPacks.Face(face, skin);
            // A bomb filler shows its own picture on both sides.
            back.Sprite = value == tHWATU_ID.SBOMB.id ? front.Sprite
                : art != null ? art.GetCardSprite(tHWATU_ID.BACK, _type) : CardPacks.Face(tHWATU_ID.BACK.id, skin);
            SetFrame();
        }
    }

    public int index { get; set; }

    public eCARD_TYPE type
    {
        get => _type;
        set
        {
            _type = value;
            id = _id;
        }
    }

    public long peeCount => HwatuValue.PeeValue(new tHWATU_ID((byte)_id));

    /// <summary>The card's place in the table's coordinate space.</summary>
    public Vector3 localPosition
    {
        get => new(Rect.AnchoredPosition, 0);
        set => Rect.AnchoredPosition = new Vector2(value.X, value.Y);
    }

    public Vector3 localScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public Vector3 globalPosition => ParentPosition + localPosition;

    private Vector3 ParentPosition => Transform.Parent is RectTransform p ? new Vector3(p.AnchoredPosition, 0) : Vector3.Zero;

    public bool isBack => _rotation.X > 90 || _rotation.Y > 90;

    public Vector3 rotation
    {
        get => _rotation;
        set
        {
            _rotation = value;
            bool face = !(value.X > 90 || value.Y > 90);
            front.Enabled = face;
            back.Enabled = !face;
            SetFrame();
            float s = Math.Clamp(1.5f - 0.5f * MathF.Abs(value.Y - 90) / 90, 1f, 1.5f);
            float cy = MathF.Abs(MathF.Cos(value.Y * MathF.PI / 180)), cx = MathF.Abs(MathF.Cos(value.X * MathF.PI / 180));
            container.Transform.LocalScale = new Vector3(s * cy, s * cx, 1);
            container.Transform.LocalRotation = value.Z;
        }
    }

    public float alpha
    {
        get => group.Alpha;
        set => group.Alpha = value;
    }

    public Color color => _color;

    /// <summary>The pack's frame lies over a month card's face while the face shows; the basic and mascot packs have none.</summary>
    public void SetFrame()
    {
        var sprite = _type is eCARD_TYPE.BASIC or eCARD_TYPE.VUSHI ? null
            : Art is { } art ? art.GetCardPackFrameSprite(_type) : CardPacks.Frame((int)_type);
        bool show = sprite != null && !isBack && _id < 48;
        if (show) frame.Sprite = sprite;
        frame.Enabled = show;
    }

    /// <summary>
    /// Shows the card's own mark: the gukjin mark or a mission mark, each taken from the table's pools
    /// (the marks a card held go back to them first); every other state leaves the card unmarked.
    /// </summary>
    public void SetIcon(eCARD_STATE state)
    {
        Icon = state is eCARD_STATE.GUKJIN_FIX or eCARD_STATE.MISSION or eCARD_STATE.MISSION_GRAY ? state : eCARD_STATE.NONE;
        Release(ref missionIcon);
        Release(ref gukjinIcon);
        markIcon?.SceneObject.SetActive(false);
        if (Icon == eCARD_STATE.NONE) return;
        bool gukjin = Icon == eCARD_STATE.GUKJIN_FIX;
        bool bottom = gukjin && deck == eDECK_ID.MYGROUP_TEN && !Table.Scene.IsLandScape();
        var p = gukjin ? (bottom ? gukjinBtm : gukjinTop) * 0.5f : new Vector3(-96, -140, 0) * 0.5f;
        var at = new Vector2(p.X + 20, p.Y + 20);
        var art = Art;
        var mark = gukjin ? art?.GetGukjinIcon() : art?.GetMissionIcon(Icon);
        if (mark == null)
        {
            ShowDrawnMark(at);
            return;
        }
        mark.Transform.SetParent(container.Transform, false);
        mark.Transform.LocalScale = new Vector3(MarkScale);
        mark.Transform.LocalRotation = 0;
        ((RectTransform)mark.Transform).AnchoredPosition = at;
        if (gukjin) gukjinIcon = mark;
        else missionIcon = mark;
    }

    // The marks' scale on the card, half the table's scale of the full-size card pictures.
    private const float MarkScale = 1.6f * 0.5f;

    /// <summary>A mark goes back to its pool: off the card, under the table's moving node, hidden.</summary>
    private void Release(ref SceneObject? mark)
    {
        if (mark is { IsAlive: true } m)
        {
            var home = Table.Dealer is { } dealer && dealer.moving != null ? dealer.moving : Art?.Transform;
            if (home != null) m.Transform.SetParent(home, false);
            m.SetActive(false);
        }
        mark = null;
    }

    // Without the table's pictures (a bare card) the mark is a plain coloured badge of the card's own.
    private void ShowDrawnMark(Vector2 at)
    {
        if (markIcon == null)
        {
            var o = new SceneObject("Mark", ui: true);
            o.Transform.SetParent(container.Transform, false);
            ((RectTransform)o.Transform).SizeDelta = new Vector2(26, 26);
            markIcon = o.AddComponent<Image>();
            markIcon.RaycastTarget = false;
        }
        markIcon.SceneObject.SetActive(true);
        ((RectTransform)markIcon.Transform).AnchoredPosition = at;
        markIcon.Color = Icon switch
        {
            eCARD_STATE.GUKJIN_FIX => Color.FromBytes(255, 193, 7),
            eCARD_STATE.MISSION => Color.FromBytes(229, 57, 53),
            _ => Color.FromBytes(150, 150, 150),
        };
    }

    /// <summary>Where the card's mark sits on it; zero without one.</summary>
    public Vector3 MarkPosition => Mark is { } m ? new Vector3(((RectTransform)m.Transform).AnchoredPosition, 0) : Vector3.Zero;

    /// <summary>The mark the card shows now, from the pools or drawn; none without one.</summary>
    public SceneObject? Mark => missionIcon ?? gukjinIcon ?? (markIcon is { SceneObject.ActiveSelf: true } ? markIcon.SceneObject : null);

    /// <summary>The hover lift exists only on the PC portal-store build.</summary>
    public void CardHover(bool hover)
    {
        if (!InGameScene.IsPcBuild) return;
        container.Transform.LocalPosition = hover ? new Vector3(0, CardSpeed.Const.PC_MYHAND_HOVER_Y, 0) : Vector3.Zero;
    }

    /// <summary>Re-parents the card, keeping its place in the table's coordinate space.</summary>
    public void SetParent(Transform node)
    {
        var global = globalPosition;
        Transform.SetParent(node, false);
        localPosition = global - ParentPosition;
    }

    public void To(Vector3 pPosition, Vector3 pScale, Vector3 pRotation, Color pColor, float pAlpha, float pTime, float pDelay, Ease pEaseType)
    {
        ScaleTo(pScale, pTime, pDelay, pEaseType);
        MoveTo(pPosition, pTime, pDelay, pEaseType);
        RotateTo(pRotation, pTime, pDelay, pEaseType);
        ColorTo(pColor, pTime, pDelay, pEaseType);
        AlphaTo(pAlpha, pTime, pDelay, pEaseType);
    }

    public void MoveTo(Vector3 pPosition, float pTime, float pDelay, Ease pEaseType)
    {
        if (pTime == 0 && pDelay == 0)
        {
            localPosition = pPosition;
            return;
        }
        Tweens.To(() => localPosition, v => localPosition = v, pPosition, pTime, this)
            .SetDelay(pDelay).SetEase(pEaseType).OnComplete(() => Fire(ref MoveComp));
    }

    public void ScaleTo(Vector3 pScale, float pTime, float pDelay, Ease pEaseType)
    {
        if (pTime == 0 && pDelay == 0)
        {
            localScale = pScale;
            return;
        }
        Tweens.To(() => localScale, v => localScale = v, pScale, pTime, this)
            .SetDelay(pDelay).SetEase(pEaseType).OnComplete(() => Fire(ref ScaleComp));
    }

    public void RotateTo(Vector3 pRotation, float pTime, float pDelay, Ease pEaseType)
    {
        if (pRotation == _rotation) return;
        if (pTime == 0 && pDelay == 0)
        {
            rotation = pRotation;
            return;
        }
        Tweens.To(() => rotation, v => rotation = v, pRotation, pTime, container)
            .SetDelay(pDelay).SetEase(pEaseType).OnComplete(() => Fire(ref RotateComp));
    }

    public void ColorTo(Color pColor, float pTime, float pDelay, Ease pEaseType)
    {
        if (pTime == 0 && pDelay == 0)
        {
            ColorToUpdate(pColor);
            return;
        }
        Tweens.To(() => _color, ColorToUpdate, pColor, pTime, this).SetDelay(pDelay).SetEase(pEaseType);
    }

    public void AlphaTo(float pAlpha, float pTime, float pDelay, Ease pEaseType)
    {
        if (pTime == 0 && pDelay == 0)
        {
            alpha = pAlpha;
            return;
        }
        Tweens.To(() => alpha, v => alpha = v, pAlpha, pTime, container).SetDelay(pDelay).SetEase(pEaseType);
    }

    public void ColorToUpdate(Color value)
    {
        _color = value;
        front.Color = value;
        back.Color = value;
        frame.Color = value;
    }

    /// <summary>Fires the pending completions, then cancels the move, scale and colour tweens.</summary>
    public void StopTween()
    {
        Fire(ref MoveComp);
        Fire(ref ScaleComp);
        Fire(ref RotateComp);
        Tweens.Kill(this);
    }

    /// <summary>Cancels every tween of the card, the turn and fade included, without completions.</summary>
    public void KillAllTweens()
    {
        MoveComp = ScaleComp = RotateComp = null;
        Tweens.Kill(this);
        Tweens.Kill(container);
    }

    private void Fire(ref Action<Card>? slot)
    {
        var callback = slot;
        if (callback == null) return;
        slot = null;
        callback(this);
    }

    public int CompareTo(object? obj)
    {
        if (obj == null) return 1;
        if (obj is not Card other) throw new ArgumentException("Object is not a Card");
        if (_id == tHWATU_ID.SBOMB.id) return 1;
        if (other._id == tHWATU_ID.SBOMB.id) return -1;
        return (byte)_id - (byte)other._id;
    }

    public override string ToString() => $"Card[{index}:{_id}@{deck}]";
}
