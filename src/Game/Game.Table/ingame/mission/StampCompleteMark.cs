/*
 * Shows a ribbon with a fixed text over a seat, starting its clip at once and removing itself
 * after the clip's length; the stamp's name goes only to the log.
 */
using Matgo.Core;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Mission;

/// <summary>The seat's short "stamp complete" badge: pops in over the seat, holds and fades, then is gone.</summary>
public static class StampCompleteMark
{
    public const string ObjectName = "StampComplete", Text = "우표 완성!", Clip = "StampComplete";
    public const float Length = 1.6f;

    public static void Play(UserInfo seat, string stampName)
    {
        var parent = seat.profileNode ?? seat.Transform;
        // An earlier badge is found by name and removed, so two in quick succession do not
        // overlap.
        var old = parent.Find(ObjectName);
        if (old != null) EngineObject.Destroy(old.SceneObject);
        var o = TableKit.Ui(ObjectName, parent, new Vector2(150, 44), new Vector2(0, 70));
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var img = o.AddComponent<Image>();
        img.Sprite = EffectArt.Ribbon("StampComplete", "FFD54F", "E65100");
        img.RaycastTarget = false;
        TableKit.Label(o.Transform, Text, Vector2.Zero, 20, null, new Vector2(150, 44));
        var anim = o.AddComponent<AnimationPlayer>();
        // Playback is started by hand below, once the clip has been added.
        anim.PlayAutomatically = false;
        anim.AddClip(EffectContent.Pop(Clip, Length));
        anim.Play(Clip);
        // The delay equals the clip's length, so the badge goes as its fade ends.
        EngineObject.Destroy(o, Length);
        AppLog.Info($"stamp {stampName} completed at seat {seat.displayType}");
    }
}
