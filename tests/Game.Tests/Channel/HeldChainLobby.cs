using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Ui.Popup;
using Matgo.Tests.Support;

namespace Matgo.Tests.Game.Channel;

/// <summary>
/// The lobby's popup chain as the chain tests drive it: held by a recorder, beside a lobby scene whose
/// web and category requests never answer, with the lobby's popup list on the test's popup manager.
/// </summary>
internal static class HeldChainLobby
{
    public static (ChannelRecorder Chain, MobChannelScene Scene, ChannelPopupList List) Install(PopupManager manager)
    {
        var chain = ChannelRecorder.Install();
        chain.HoldChain = true;
        var scene = new SceneObject("Lobby").AddComponent<MobChannelScene>();
        scene.webRequest = (_, _) => new TaskCompletionSource<QRVBuisinessContentsResult>().Task;
        scene.categoryRequest = _ => { };
        return (chain, scene, manager.SceneObject.AddComponent<ChannelPopupList>());
    }
}
