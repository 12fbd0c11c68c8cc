/*
 * Checks that seeded profile frames reach the screen by counting the draw commands that use their
 * textures. Boot seeds the frames for the account of the given device before the program logs in
 * with that same device. The tests then wait until the expected piece counts hold and only then
 * save a picture, so a screenshot is never taken while the textures are still missing.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Lobby;

/// <summary>
/// Framed profiles drawn in a real window against an embedded LocalServer: the phone lobby with the
/// frame update popup and after the update, the PC profile panel and the player's seat at the table,
/// under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProfileFrameScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    public void Dispose() => _program?.Dispose();

    /// <summary>
    /// The account number is asked for first, because the seed ties the frames to it. With next
    /// set, three upcoming frames are seeded too, which is what brings up the update popup;
    /// otherwise the list is empty.
    /// </summary>
    private BootedProgram Boot(string device, bool next, string? store)
    {
        Window.VirtualSize = null;
        _program = WindowScreen.Program(Window, "visual-frames");
        var gsn = _program.GsnOf(device);
        var upcoming = next
            ? """[{"frame_no":1,"frame_design":"gold","popup_text":"골드 테두리"},{"frame_no":2,"frame_design":"5","popup_text":"5연승 별"},{"frame_no":3,"frame_design":"classgold","popup_text":"골드 클래스 보석"}]"""
            : "[]";
        // Three dollar signs make only triple braces an insertion, so the JSON's own braces stay
        // as written. Of the four that close after upcoming, three end the insertion and one
        // closes the object.
        _program.Server.Seed($$$"""
            {"frames":[{"gsn":{{{gsn}}},"frame_type":"basic",
              "frames":[{"frame_no":1,"frame_design":"red"},{"frame_no":2,"frame_design":"3"},{"frame_no":3,"frame_design":"ruby"}],
              "next_frames":{{{upcoming}}}}]}
            """);
        _program.Boot(new ProgramStart { Store = store, Device = device, ChainPopupsLeftOpen = true });
        return _program;
    }

    /// <summary>
    /// Counts draw commands by exact texture name; commands without a texture never match.
    /// </summary>
    private int Pieces(string name) =>
        _program!.Host.DrawList.Commands.Count(c => c.Texture?.Name == "ui/" + name);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name));

    [VisualFact]
    public void The_phone_lobby_wears_its_frame_and_the_update_popup_previews_the_next()
    {
        var game = Boot("visual-frames-phone", next: true, "GOOGLE_PLAY");
        game.FramesUntil(() => BootedProgram.TopPopup is FrameUpdatePopup, "the frame update popup");
        // The first two designs share one texture, so red and 3 give frame_basic_red_3, and gold
        // and 5 give frame_basic_gold_5. Seeing both at once means that the present and the next
        // frame are drawn side by side.
        game.FramesSettled(() => Pieces("frame_basic_gold_5") == 1 && Pieces("frame_basic_red_3") == 1, "both frames drawn", 20);
        Shot("profile-frame-update-popup.png");

        // Held before the tap, so that the wait follows this very popup and not whatever is on top
        // later.
        var popup = BootedProgram.TopPopup!;
        game.Tap("프레임 변경");
        game.FramesUntil(() => !popup.IsAlive, "the popup closed");
        game.FramesSettled(() => Pieces("frame_basic_gold_5") == 1 && Pieces("frame_basic_gem_classgold_gold") == 1, "the new frame in the lobby", 20);
        Shot("profile-frame-lobby.png");
    }

    [VisualFact]
    public void The_pc_profile_panel_and_the_seat_wear_the_frame()
    {
        var game = Boot("visual-frames-pc", next: false, null);
        game.FramesUntil(() => BootedProgram.PCLobbyReady, "the PC lobby");
        game.FramesSettled(() => Pieces("frame_basic_red_3") == 1 && Pieces("frame_basic_gem_ruby") == 1, "the panel's frame", 20);
        Shot("profile-frame-pc-lobby.png");

        game.Tap("바로 입장");
        // While any link of this chain is still null the comparison is false, so the wait simply
        // goes on.
        game.FramesUntil(() => InGameScene.Instance != null && UserInfoLayer.Instance?.myUserInfo?.frameBuilder?.frameObject.Count == 2,
            "the table with the framed seat", 60000);
        game.FramesSettled(() => Pieces("frame_basic_red_3") >= 1, "the seat's frame", 30);
        Shot("profile-frame-seat.png");
    }
}
