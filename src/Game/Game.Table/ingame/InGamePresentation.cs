using System.Numerics;
using Matgo.Engine;
using Matgo.Core;
using Matgo.Game.InGame.Presentation;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame;

/// <summary>
/// Adds the in-game presentation's layers to a freshly built table (the live one and the replay
/// alike) and puts them into the table's own service slots. <c>GameBoot</c> switches it on; a test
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
        scene.Table.Effects = effects;
        MissionContent.Build(root, reference).SendToBack();
        NoticeContent.Build(root, reference);
        var characters = CharacterContent.Build(root, reference, seats);
        CharacterReactions.Install(scene.Table, characters);
        HudViews.Install(scene.Table, root, portrait, seats);
        // What the first frame does not show is built in the frames after it, in this order and place.
        var later = LaterParts.Attach(scene);
        // The room's first information and the Matgo table's start come before any part is built: the
        // options take the room's information, the profiles the cleared record, when built.
        later.Add(new("profiles", () => BuildProfiles(scene, reference), eSC_TYPE.ReqFriend, eSC_TYPE.AcceptFriend));
        later.Add(new("result", () => ResultViews.Build(root, reference), eSC_TYPE.ReqResult, eSC_TYPE.MacroChatting, eSC_TYPE.BearUpdate));
        // The character is made hidden last: the first reaction comes after the first deal.
        later.Add(new("character", characters.MakeHidden));
        later.Add(new("corner layers", () => BuildCornerLayers(scene.Table, root, reference, seats), eSC_TYPE.ShowEmoticon), buildAt: 0);
        // The play-time notice counts its hours from the table's first frame, above the later parts.
        TableCornerViews.BuildRatingInfo(root, reference);
    }

    private static void BuildCornerLayers(InGameTable table, Transform root, Vector2 reference, int seats)
    {
        TableCornerViews.InstallLayers(root, reference, seats);
        if (table.UI is InGameUILayer ui && root.GetComponentInChildren<OptionLayer>(true) is { } options)
            options.SetRoomInfo(ui.RoomInfoString, ui.RoomGetLimit);
    }

    // The table's start clears the room's record on the profiles; built after it, they take that record.
    private static void BuildProfiles(InGameScene scene, Vector2 reference)
    {
        var profiles = ProfileViews.Build(scene.Transform, reference);
        if (scene.Table.ProfilesRecordCleared) profiles.SetHistory(0, 0, 0, 0);
    }

    /// <summary>Builds the parts of the table's presentation still waiting for their frame; false when none waited.</summary>
    public static bool BuildWaitingParts(InGameScene scene)
    {
        if (scene.SceneObject.GetComponent<LaterParts>() is not { Waiting: true } later) return false;
        later.BuildAll();
        return true;
    }

    /// <summary>Builds the waiting parts of the table's presentation, in their order, until <paramref name="done"/> holds; whether it does.</summary>
    public static bool BuildWaitingPartsUntil(InGameScene scene, Func<bool> done) =>
        scene.SceneObject.GetComponent<LaterParts>() is { Waiting: true } later && later.BuildUntil(done);
}
