/*
 * Checks that UpdateScreenViewPort redoes the letter and pillar boxes when the previous scene was
 * either in-game loading scene, and leaves them alone after the two other scenes tried.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Game.Channel;

[Collection(UiCollection.Name)]
public sealed class LobbyViewportTests : UiTestBase
{
    [Theory]
    [InlineData(pConst.Move.Loading_InGame, true)]
    [InlineData(pConst.Move.Loading_InGame_ReEnter, true)]
    [InlineData(pConst.Move.MyInfo, false)]
    [InlineData(pConst.Move.Matgo, false)]
    public void The_lobby_redoes_the_screen_bars_only_after_a_tables_loading_scene(pConst.Move previous, bool redone)
    {
        var recorder = (StartupRecorder)StartupServices.Screen;
        QRVHandle_0.prevScene = previous;
        // Clearing last leaves only the calls made by UpdateScreenViewPort itself.
        recorder.ClearCalls();

        MobChannelScene.UpdateScreenViewPort();

        Assert.Equal(redone, recorder.Calls.Contains("UpdateLetterPillarBox()"));
    }
}
