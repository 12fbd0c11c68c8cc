/*
 * Follows the PC edition's lobby picture from the moment the player leaves the lobby until it is
 * drawn, blurred, behind a smaller store. StartInTheLobby builds the lobby and the window manager,
 * ChangeScene triggers the capture, and the scene manager then works on it one step a frame. The
 * tests count frames and watch IsCapturing, which falls, and CaptureCount, which rises, when the
 * picture is finished. Games, their loading scene and the mobile editions are checked to go
 * without it.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Setting;

/// <summary>The PC edition's blurred lobby behind the smaller out-game scenes, through the host window and navigation.</summary>
[Collection(StartupCollection.Name)]
public sealed class LobbyCaptureTests : SettingTest
{
    /// <summary>
    /// Reached through the current window, so it is null on the mobile editions, where no window is
    /// created.
    /// </summary>
    private OutGameSceneManager? Manager_ => WindowManager.Current?.outGameSceneManager as OutGameSceneManager;

    /// <summary>
    /// The order matters: the edition decides whether InitManager creates a window, and the lobby
    /// must already be the running scene when the manager starts.
    /// </summary>
    private void StartInTheLobby(bool pc)
    {
        if (pc) Edition(eSTORE_TYPE.QUILN_STORE);
        else Edition(eSTORE_TYPE.GOOGLE_PLAY, BuildEnvProfile.Android);
        StartupServices.Lobby = new ChannelLobbyServices();
        Connect();
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        Frames(3);
        WindowManager.InitManager();
        Frames(1);
    }

    /// <summary>
    /// The window is held by a static reference, so it is destroyed here to keep it from reaching
    /// the next test.
    /// </summary>
    protected override void OnDispose()
    {
        if (WindowManager.Current is { } w) EngineObject.DestroyImmediate(w.SceneObject);
        if (Manager_ is { } m) EngineObject.DestroyImmediate(m.SceneObject);
        base.OnDispose();
    }

    [Fact]
    public void Leaving_the_lobby_for_the_store_leaves_its_blurred_picture_behind_the_smaller_store()
    {
        StartInTheLobby(pc: true);
        var manager = Manager_!;
        Assert.False(manager.captureCameraRoot!.ActiveSelf);
        QRVHandle.ChangeScene(pConst.Move.Store);
        Frames(2);
        // The blur runs a shader pass a frame: no one frame pays for the whole picture.
        Assert.True(manager.IsCapturing);
        Assert.Equal(0, manager.CaptureCount);
        // A copy down to the picture's quarter size, then the six passes, then the read back.
        Frames(8);

        Assert.False(manager.IsCapturing);
        Assert.Equal(1, manager.CaptureCount);
        Assert.True(manager.captureCameraRoot.ActiveSelf);
        var picture = manager.convetedBgTexture!;
        // A quarter of 1280 by 720 on each side.
        Assert.Equal((320, 180), (picture.Width, picture.Height));
        var commands = Host.DrawList.Commands.ToList();
        var backdrop = commands.FindIndex(c => ReferenceEquals(c.Texture, picture));
        var title = commands.FindIndex(c => c.Kind == DrawKind.Text && c.Text == "상점");
        // Commands are drawn in list order, so a lower index means further back. The lower bound
        // of 0 also rejects the -1 that FindIndex gives when the picture was not drawn.
        Assert.InRange(backdrop, 0, title);
        var content = OutGameTop.Instance!.SceneObject.Transform.Parent!;
        // The bar's parent holds the scene's content, which is scaled to 0.7 so that the picture
        // shows around it.
        Assert.Equal(0.7f, content.LocalScale.X);

        QRVHandle.ChangeScene(pConst.Move.Channel);
        Frames(3);
        Assert.False(manager.captureCameraRoot.ActiveSelf);
    }

    private sealed class LeaveForTheStoreOnStart : Behaviour
    {
        protected override void Start() => QRVHandle.ChangeScene(pConst.Move.Store);
    }

    [Fact]
    public void A_lobby_captured_inside_a_frame_is_first_read_in_the_next_frame()
    {
        StartInTheLobby(pc: true);
        var manager = Manager_!;
        // Started before the frame's updates: the capture is taken where a tap's is, ahead of the manager's own update.
        new SceneObject("Leave").AddComponent<LeaveForTheStoreOnStart>();
        // Start changes the scene within this frame, and the manager's update follows in the same
        // frame. That update must not yet work on the capture.
        Frames(1);
        Assert.True(manager.IsCapturing);
        // The copy down, the six passes and the read back, one a frame from the next frame on.
        Frames(7);
        Assert.True(manager.IsCapturing);
        Frames(1);
        Assert.False(manager.IsCapturing);
        Assert.Equal(1, manager.CaptureCount);
    }

    [Fact]
    public void Leaving_the_lobby_again_before_the_blur_ended_makes_one_picture_from_the_second_capture()
    {
        StartInTheLobby(pc: true);
        var manager = Manager_!;
        QRVHandle.ChangeScene(pConst.Move.Store);
        // Two frames are too few for the eight steps, so the first capture is still unfinished
        // when the lobby returns.
        Frames(2);
        QRVHandle.ChangeScene(pConst.Move.Channel);
        Frames(3);
        QRVHandle.ChangeScene(pConst.Move.Store);
        Frames(10);
        Assert.False(manager.IsCapturing);
        // Two pictures would give 2. The unfinished capture is dropped without being counted, and
        // the second has had its full ten frames.
        Assert.Equal(1, manager.CaptureCount);
    }

    [Theory]
    [InlineData(pConst.Move.Matgo)]
    [InlineData(pConst.Move.Loading_InGame)]
    public void Leaving_the_lobby_for_a_game_or_its_loading_captures_nothing(pConst.Move target)
    {
        StartInTheLobby(pc: true);
        QRVHandle.ChangeScene(target);
        Frames(4);
        Assert.Equal(0, Manager_!.CaptureCount);
    }

    [Fact]
    public void The_mobile_editions_have_no_capture_and_draw_the_store_at_full_size()
    {
        StartInTheLobby(pc: false);
        Assert.Null(WindowManager.Current);
        Assert.Null(OutGameSceneManager.Load());
        QRVHandle.ChangeScene(pConst.Move.Store);
        Frames(3);
        Assert.Equal(1f, OutGameTop.Instance!.SceneObject.Transform.Parent!.LocalScale.X);

        // Navigation creates no manager here, so one is built by hand from its prefab to show that
        // even then a scene change leaves the picture's root inactive.
        var manager = Resources.Instantiate(OutGameSceneManager.ResourcePath)!.GetComponent<OutGameSceneManager>()!;
        manager.OnSceneChanged("Store");
        Assert.False(manager.captureCameraRoot!.ActiveSelf);
    }
}
