using System.Collections;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Core;

public static partial class QtlUtil
{
    public static partial class FunctionUtil
    {
        /// <summary>Changes the active state only when the object exists and its own state differs.</summary>
        public static void SetSafeActive(SceneObject? obj, bool active)
        {
            if (obj is null || !obj.IsAlive || obj.ActiveSelf == active)
                return;
            obj.SetActive(active);
        }

        public static void SetSafeLocalPosition(Transform? transform, Vector3 position)
        {
            if (transform is not null && transform.IsAlive)
                transform.LocalPosition = position;
        }

        /// <summary>Hides the object when the navigation reports the scene as hidden, shows it otherwise.</summary>
        public static void CheckInactiveWithHiddenScene(SceneObject? obj, pConst.Move scene) =>
            SetSafeActive(obj, !CoreServices.SceneGateway.IsHiddenScene(scene));

        /// <summary>The flat canvas has no layers; kept for the callers.</summary>
        public static void CompareChildLayers(SceneObject? obj) { }

        public static void SetAlpha(Graphic? graphic, float alpha)
        {
            if (graphic is not null && graphic.IsAlive)
                graphic.Alpha = alpha;
        }

        public static void SetSizeDeltaX(RectTransform? rect, float width)
        {
            if (rect is not null && rect.IsAlive)
                rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        }

        /// <summary>Resets every trigger parameter of the animator.</summary>
        public static void ClearAllTriggers(Animator? animator)
        {
            if (animator is null || !animator.IsAlive || animator.Controller is null)
                return;
            foreach (var t in animator.Controller.Transitions)
                if (t.Trigger is { } trigger)
                    animator.ResetTrigger(trigger);
        }

        /// <summary>The colour of a six-digit "RRGGBB" text; white for any other length.</summary>
        public static Color ToColor(string? text)
        {
            var (r, g, b, a) = ToColorValues(text);
            return new Color(r, g, b, a);
        }

        public static string ToRRGGBB(Color color) => ToRRGGBB(color.R, color.G, color.B);

        /// <summary>
        /// Counts a label down to the end date (or for <paramref name="endDate"/> seconds when
        /// <paramref name="isRemain"/>) on the scaled clock. At the end a goods list shows "판매종료";
        /// any other label hides its grandparent and hands it to <paramref name="receiver"/>.
        /// </summary>
        public static IEnumerator SetTimerText(string endDate, Text label, bool isRemain, string startDate, Action<SceneObject>? receiver)
        {
            long total = CountdownTotal(endDate, isRemain, startDate);
            while (total > 0)
            {
                var (text, wait) = CountdownStep(total);
                if (label.IsAlive)
                    label.Value = text;
                yield return new WaitForSeconds(wait);
                total -= wait;
            }
            var grand = label.Transform.Parent?.Parent?.SceneObject;
            if (grand is not null && grand.Name == "StoreGoodsList")
            {
                label.Value = "판매종료";
            }
            else if (grand is not null)
            {
                SetSafeActive(grand, false);
                receiver?.Invoke(grand);
            }
        }

        /// <summary>As <see cref="SetTimerText"/>, ending on "00:00:00" and the callback.</summary>
        public static IEnumerator SetTimerTextCallBack(string endDate, Text label, bool isRemain, string startDate, Action? callback)
        {
            long total = CountdownTotal(endDate, isRemain, startDate);
            while (total > 0)
            {
                var (text, wait) = CountdownStep(total);
                if (label.IsAlive)
                    label.Value = text;
                yield return new WaitForSeconds(wait);
                total -= wait;
            }
            if (label.IsAlive)
                label.Value = "00:00:00";
            callback?.Invoke();
        }
    }
}

public static partial class Util
{
    public static void setLevelSprite(int level, Image? image, Outline? outline)
    {
        if (image is not null && image.IsAlive)
            image.Sprite = CoreServices.Ui.GetLevelSprite(level);
        if (outline is not null && outline.IsAlive)
        {
            var (r, g, b) = GetLevelOutlineColor(level);
            outline.EffectColor = Color.FromBytes(r, g, b);
        }
    }

    public static void setXPColor(int level, Graphic? graphic)
    {
        if (graphic is null || !graphic.IsAlive)
            return;
        var (r, g, b) = GetXPColor(level);
        graphic.Color = Color.FromBytes(r, g, b);
    }
}

/// <summary>Null-safe helpers for engine objects.</summary>
public static class QTLObject
{
    /// <summary>True when the object is none or already destroyed.</summary>
    public static bool IsNull(EngineObject? obj) => obj is null || !obj.IsAlive;

    /// <summary>Destroys at the end of the frame while the game runs, at once otherwise.</summary>
    public static void SafeDestroy(EngineObject? obj)
    {
        if (IsNull(obj))
            return;
        if (EngineHost.CurrentOrNull is { InFrame: true })
            EngineObject.Destroy(obj);
        else
            EngineObject.DestroyImmediate(obj);
    }
}
