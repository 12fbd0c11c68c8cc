using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Effects;

/// <summary>Builds the table's three countdown slots and the places they move to.</summary>
public static class TimerViews
{
    /// <summary>Where the countdowns sit on one table shape: turn places by slot, the prompt's and the pick's.</summary>
    public sealed record Places(Vector2[] Turn, Vector2 Popup, Vector2 Sun);

    public static readonly Places Landscape = new([new(380, -200), new(380, 215), new(-380, 215)], new(0, 175), new(0, 215));
    public static readonly Places Portrait = new([new(-40, -300), new(80, 500), new(-80, 500)], new(0, 260), new(0, 330));

    /// <summary>
    /// At three seats the two other seats' pick countdowns stand at the top left and right: the player's
    /// own stands by its seat, as its turn countdown does, not between them where no seat is.
    /// </summary>
    public static readonly Places ThreeSeats = Landscape with { Sun = Landscape.Turn[0] };

    public static Places For(bool portrait, int seats) => seats == 3 ? ThreeSeats : portrait ? Portrait : Landscape;

    public static InGameEffectTimers Build(Transform parent, bool portrait, int seats = 2)
    {
        var places = For(portrait, seats);
        var root = TableKit.Ui("Timers", parent, Vector2.Zero);
        var timers = root.AddComponent<InGameEffectTimers>();
        for (int slot = 0; slot < 3; slot++)
        {
            timers.timerTurnPosition.Add(Anchor(root.Transform, $"TurnPos {slot}", places.Turn[slot]));
            timers.userTimer.Add(MakeTimer(root.Transform, slot));
        }
        // The super deal's countdowns stand where the seats' turn countdowns do.
        timers.timerSuperDealPosition = [.. timers.timerTurnPosition];
        timers.myTimerPopupPos = Anchor(root.Transform, "PopupPos", places.Popup);
        timers.myTimerSunPos = Anchor(root.Transform, "SunPos", places.Sun);
        return timers;
    }

    private static Transform Anchor(Transform parent, string name, Vector2 at) => TableKit.Ui(name, parent, Vector2.Zero, at).Transform;

    public static InGameTimer MakeTimer(Transform parent, int slot)
    {
        var holder = TableKit.Ui($"Timer {slot}", parent, new Vector2(TimerDigits.Size, TimerDigits.Size));
        var timer = holder.AddComponent<InGameTimer>();
        timer.isMyTimer = slot == 0;
        var container = TableKit.Ui("Container", holder.Transform, new Vector2(TimerDigits.Size, TimerDigits.Size));
        timer.numImage = container.AddComponent<Image>();
        timer.numImage.RaycastTarget = false;
        for (int n = 1; n <= 10; n++) timer.numList.Add(TimerDigits.Face(n));
        timer.numImage.Sprite = timer.numList[^1];
        var anim = container.AddComponent<AnimationPlayer>();
        anim.PlayAutomatically = false;
        // Each shown digit pops in: a quick swell and settle.
        anim.AddClip(new AnimationClip(InGameTimer.CountClip)
            .AddTween("", AnimatedProperty.Scale, 0, 0.12f, 1.4f, 1f, Ease.OutBack));
        timer.anim = anim;
        timer.container = container;
        container.SetActive(false);
        return timer;
    }
}
