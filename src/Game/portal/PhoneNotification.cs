using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Image = Matgo.Engine.Image;

namespace Matgo.Game.Portal;

/// <summary>
/// A text message the phone received, shown as its notification over the top of the window (over the
/// loading overlay too) for <see cref="ShowSeconds"/> of frame time or until tapped. Only the newest
/// shows. Its text is never logged.
/// </summary>
public sealed class PhoneNotification : Behaviour
{
    public const int SortingOrder = 31500;
    public const float ShowSeconds = 20f;

    private static readonly ProcessSlot<PhoneNotification> s_slot = new();

    public float left = ShowSeconds;
    public Text? message;

    /// <summary>The notification on screen, if any.</summary>
    public static PhoneNotification? Current => s_slot.Value;

    public static PhoneNotification Show(string title, string text)
    {
        if (Current is { } old) Destroy(old.SceneObject);
        var root = new SceneObject("PhoneNotification", ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.OverrideSorting = true;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var n = root.AddComponent<PhoneNotification>();

        var box = UiBuild.Node("Box", root.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -16), new(720, 110));
        UiBuild.Img(box, PopupSprites.White(), Color.FromBytes(40, 40, 46, 235), raycast: true);
        box.AddComponent<Button>().OnClick.AddListener(() => Destroy(root));
        UiBuild.Img(UiBuild.Centered("Icon", box.Transform, new Vector2(-310, 0), new Vector2(64, 64)), PopupSprites.White(), Color.FromBytes(90, 200, 90, 255));
        UiBuild.Label(UiBuild.Centered("Title", box.Transform, new Vector2(40, 26), new Vector2(620, 36)), title, 24, Color.FromBytes(200, 200, 200, 255), TextAnchor.MiddleLeft);
        n.message = UiBuild.Label(UiBuild.Centered("Text", box.Transform, new Vector2(40, -18), new Vector2(620, 44)), text, 28, Color.White, TextAnchor.MiddleLeft);
        s_slot.Hold(n);
        return n;
    }

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0) Destroy(SceneObject);
    }
}
