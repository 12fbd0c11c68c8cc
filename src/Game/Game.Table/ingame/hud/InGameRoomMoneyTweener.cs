/*
 * Animates the stake label whenever the amount or currency differs from the last one shown. Play
 * measures the text, puts everything in the starting pose and runs a single 0-to-1 tween that
 * drives alpha, angle and width together; OnEndPlay then sets the exact final pose. An unchanged
 * stake goes straight to OnEndPlay. The text must be set before Play, since the target width is
 * taken from it.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>The stake label's short entrance: fade in, the icon turning upright, the background widening.</summary>
public sealed class InGameRoomMoneyTweener
{
    public const float toAlpha = 1.0f, toAngle = 0.0f;

    public Graphic? icon;
    public float tweenTime = 0.25f;
    public Ease tweenType = Ease.Linear;
    public float fromAlpha = 0f;
    public float fromAngle = 90f;
    public float fromWidth = 100f;

    /// <summary>
    /// Starts at -1, so a first stake of zero or more counts as a change and gets the entrance.
    /// </summary>
    public long latestMoney { get; private set; } = -1;
    public bool latestUseMarble { get; private set; }
    public Tween? tween { get; private set; }

    public void Play(SceneObject owner, Text pointText, RectTransform? textBgXform, SceneObject? effectDoubleUp, long money, bool useMarble, bool doubleUp)
    {
        // A running entrance is stopped first, or its later ticks and its completion would
        // overwrite the new stake's pose with the old width.
        if (tween != null)
        {
            Tweens.Kill(owner);
            tween = null;
        }
        float pad = QTL_Environment_0.Instance.isQuilnStorePC ? 42 : 54;
        // Never narrower than the starting width. With a pad of 54, a text 90 wide gives 144,
        // while one 30 wide gives 84 and is raised to 100.
        float toWidth = Math.Max(pointText.PreferredWidth + pad, fromWidth);
        // Compared before the two fields are overwritten below; doubleUp is left out, so a change
        // in it alone updates the mark without replaying the entrance.
        bool changed = money != latestMoney || useMarble != latestUseMarble;
        latestMoney = money;
        latestUseMarble = useMarble;
        var iconXform = icon?.Transform;
        if (!changed)
        {
            OnEndPlay(pointText, textBgXform, iconXform, effectDoubleUp, toWidth, doubleUp);
            return;
        }
        bool alpha = Math.Abs(fromAlpha - toAlpha) > float.Epsilon;
        bool angle = Math.Abs(fromAngle - toAngle) > float.Epsilon;
        bool width = Math.Abs(toWidth - fromWidth) > float.Epsilon;
        // The starting pose is applied at once, so the label is not seen in its old pose before
        // the first tick.
        pointText.Alpha = fromAlpha;
        if (icon != null) icon.Alpha = fromAlpha;
        if (textBgXform != null) textBgXform.SizeDelta = new Vector2(fromWidth, textBgXform.SizeDelta.Y);
        if (iconXform != null) iconXform.LocalRotation = fromAngle;
        // Hidden during the widening because its place depends on the final width.
        TableKit.Show(effectDoubleUp, false);
        tween = Tweens.Value(owner, 0f, 1f, tweenTime, t =>
        {
            if (alpha)
            {
                pointText.Alpha = Tweens.Lerp(fromAlpha, toAlpha, t);
                if (icon != null) icon.Alpha = pointText.Alpha;
            }
            if (width && textBgXform != null) textBgXform.SizeDelta = new Vector2(Tweens.Lerp(fromWidth, toWidth, t), textBgXform.SizeDelta.Y);
            if (angle && iconXform != null) iconXform.LocalRotation = LerpAngle(fromAngle, toAngle, t);
        }).SetEase(tweenType).OnComplete(() =>
        {
            OnEndPlay(pointText, textBgXform, iconXform, effectDoubleUp, toWidth, doubleUp);
            tween = null;
        });
    }

    public void OnEndPlay(Text pointText, RectTransform? textBgXform, Transform? iconXform, SceneObject? effectDoubleUp, float toWidth, bool doubleUp)
    {
        pointText.Alpha = toAlpha;
        if (icon != null) icon.Alpha = toAlpha;
        if (textBgXform != null) textBgXform.SizeDelta = new Vector2(toWidth, textBgXform.SizeDelta.Y);
        if (iconXform != null) iconXform.LocalRotation = toAngle;
        if (effectDoubleUp == null) return;
        if (doubleUp)
        {
            var p = effectDoubleUp.Transform.LocalPosition;
            // Placed 90 short of the right edge: at a width of 144 that is x = 54, counted from
            // the box's left pivot.
            effectDoubleUp.Transform.LocalPosition = new Vector3(toWidth - 90, p.Y, p.Z);
        }
        TableKit.Show(effectDoubleUp, doubleUp);
    }

    /// <summary>The shortest way round from one angle to the other.</summary>
    private static float LerpAngle(float a, float b, float t)
    {
        // Wraps the difference into -180 up to but not including 180. From 350 to 10 it is -340 +
        // 540 = 200, less 180 = 20, so the turn goes forward through 360. The 540 keeps the second
        // remainder from being negative.
        float d = ((b - a) % 360 + 540) % 360 - 180;
        return a + d * t;
    }
}
