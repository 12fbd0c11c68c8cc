using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Art;

/// <summary>
/// An animated digit or word of the score and result amounts: it bounces in from three times its
/// size with a flash that holds until 90 % of the run and is gone at 94 %.
/// </summary>
public sealed class AniTextItem : Behaviour
{
    public static readonly Color Tint = new(1f, 0.98f, 0.87f, 1f);

    public RectTransform? rectTrans;
    public Image? image;
    public ZU4SpriteTint? imageTint;
    public string? text;

    protected override void Awake()
    {
        rectTrans = SceneObject.RectTransform;
        image = SceneObject.GetComponent<Image>();
        imageTint = SceneObject.GetComponent<ZU4SpriteTint>();
    }

    /// <summary>Keeps the text; a single blank keeps the old picture.</summary>
    public void SetText(Sprite? pSprite, string pText)
    {
        text = pText;
        if (pText == " " || image == null) return;
        image.Sprite = pSprite;
        image.Color = Color.White;
        image.SetNativeSize();
    }

    public void Play(float pTime, float pDelay)
    {
        if (string.IsNullOrEmpty(text)) return;
        Tweens.Kill(this, false);
        Tweens.Value(this, 0f, 1f, pTime, Apply)
            .SetDelay(pDelay)
            .SetEase(Ease.OutBounce)
            .OnStart(() =>
            {
                Apply(0);
                Transform.SetAsLastSibling();
            })
            .OnComplete(() =>
            {
                if (alpha != 1f) Apply(1);
            });
    }

    /// <summary>One step of the bounce at value <paramref name="v"/> (0 to 1).</summary>
    public void Apply(float v)
    {
        if (imageTint != null) imageTint.amount = Math.Clamp(1f - (v - 0.9f) / 0.04f, 0f, 1f);
        alpha = v;
        float s = Math.Clamp(3f - 2f * v, 1f, 3f);
        Transform.LocalScale = new Vector3(s, s, s);
    }

    public void Stop() => Tweens.Kill(this, false);

    public void ForceComplete() => Tweens.Kill(this, true);

    public float alpha
    {
        get => image?.Color.A ?? 0;
        set
        {
            if (image != null) image.Color = Tint.WithAlpha(value);
        }
    }

    public float width => rectTrans?.Rect.Width ?? 0;
}
