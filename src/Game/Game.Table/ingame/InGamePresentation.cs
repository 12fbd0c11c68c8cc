using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.InGame;

/// <summary>
/// Adds the in-game presentation's layers to a freshly built table (the live one and the replay
/// alike) and puts them into the table's service slots. <c>GameBoot</c> switches it on; a test
/// that installs stand-ins in those slots leaves it off, so its stand-ins stay.
/// </summary>
public static class InGamePresentation
{
    /// <summary>Whether tables get the real presentation layers (set by <c>GameBoot</c>, cleared by the test reset).</summary>
    public static bool Live { get; set; }

    static InGamePresentation() => ProcessState.Register(() => Live = false);

    /// <summary>Switches the presentation on and registers its content built in code (the character templates and pictures).</summary>
    public static void Enable()
    {
        Live = true;
        CharacterContent.Register();
    }

    /// <summary>Called by the table builder once the table's own tree is complete.</summary>
    public static void Install(InGameScene scene, Vector2 reference, int seats = 2)
    {
        var root = scene.Transform;
        bool portrait = reference.Y > reference.X;
        // The countdowns belong to every table: its decisions time out through them, stand-ins or not.
        var timers = TimerViews.Build(root, portrait, seats);
        if (!Live) return;
        UIDataContent.Add(scene.SceneObject);
        var effects = EffectContent.Build(root, reference);
        effects.timers = timers;
        InGameServices.Effects = effects;
        MissionContent.Build(root, reference).SendToBack();
        NoticeContent.Build(root, reference);
        CharacterReactions.Install(CharacterContent.Build(root, reference, seats));
        HudViews.Install(root, portrait, seats);
        ProfileViews.Build(root, reference);
        ResultViews.Build(root, reference);
        TableCornerViews.Install(root, reference, seats);
    }
}
