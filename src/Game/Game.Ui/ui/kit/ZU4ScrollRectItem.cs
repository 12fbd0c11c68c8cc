using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>One pooled item of a <see cref="ZU4ScrollRect"/>: it shows the data item <see cref="itemIndex"/> of its owner.</summary>
public abstract class ZU4ScrollRectItem : Behaviour, IAnimationEventReceiver
{
    /// <summary>The event name the delete clip's last frame carries.</summary>
    public const string AnimationEndEvent = "AnimationEnd";

    public ZU4ScrollRect? zu4ScrollRect;
    public int itemIndex = -1;

    /// <summary>Shows data item <see cref="itemIndex"/>.</summary>
    public abstract void UpdateItem();

    /// <summary>Plays the default clip of the item's animation player, when it has one.</summary>
    public virtual void PlayDeleteAnimation() => GetComponent<AnimationPlayer>()?.Play();

    /// <summary>Called by the delete clip's end: asks the owner to remove this item at the end of the frame.</summary>
    public virtual void AnimationEnd() => zu4ScrollRect?.StartRoutine(zu4ScrollRect.RemoveOnEndFrame(itemIndex));

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Name == AnimationEndEvent) AnimationEnd();
    }
}
