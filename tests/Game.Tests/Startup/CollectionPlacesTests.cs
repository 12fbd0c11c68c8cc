using Matgo.Core;
using Matgo.Game.Boot;
using Matgo.Game.Navigation;
using Xunit;

namespace Matgo.Tests.Game.Startup;

/// <summary>
/// The program's own collections run only as a scene is built behind the splash or the loading
/// overlay: a full one as the intro is built, one of the young generations as the lobby is built
/// coming from another scene; none as the lobby reloads itself (the event list's close does, and the
/// player waits on that close) or as a screen the player opens is built.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class CollectionPlacesTests
{
    [Theory]
    [InlineData("Intro", pConst.Move.None, 2)]
    [InlineData("lobby", pConst.Move.Intro, 1)]
    [InlineData("lobby", pConst.Move.Store, 1)]
    [InlineData("lobby", pConst.Move.Loading_Channel, 1)]
    [InlineData("lobby", pConst.Move.Channel, null)]
    [InlineData("Store", pConst.Move.Channel, null)]
    [InlineData("Gostop", pConst.Move.Loading_InGame, null)]
    public void A_collection_is_placed_only_where_no_frame_is_waited_on(string scene, pConst.Move from, int? generation)
    {
        var name = scene == "lobby" ? QRVHandle.ChannelSceneName : scene;
        Assert.Equal(generation, CollectionPlaces.GenerationBefore(name, from));
    }
}
