using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Effects.Characters;

/// <summary>
/// An animation event of the mascot's content: a copy of the named object is made where this
/// component stands (a sparkle at a prop, say).
/// </summary>
public sealed class CharacterVushiEvent : Behaviour, IAnimationEventReceiver
{
    public void OBB_EventSpawn(SceneObject? obj) => SpawnAt(obj, Transform.Position);

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Name == nameof(OBB_EventSpawn)) OBB_EventSpawn(Named(this, animationEvent.Parameter));
    }

    /// <summary>
    /// Moves the object to a world point and makes a copy of it there, beside it. The object is the
    /// pattern the content keeps switched off; its copy is switched on and removes itself.
    /// </summary>
    public static SceneObject? SpawnAt(SceneObject? obj, Vector3 at)
    {
        if (obj == null) return null;
        obj.Transform.Position = at;
        var copy = Instantiate(obj, at, obj.Transform.Parent);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>The object an event names, searched in the character the component belongs to; none for a name it lacks.</summary>
    public static SceneObject? Named(Component from, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var root = from.GetComponentInParent<InGameCharacter>()?.SceneObject ?? from.SceneObject;
        return CharacterVushi.Find(root, name);
    }
}
