using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Popups;

/// <summary>
/// On a popup that advances the lobby's chain itself when it closes (recommend user, refills, the
/// special offer, the frame update, the event list): a click closes it and, when the list opened it
/// for the chain, the chain goes on.
/// </summary>
public sealed class ChainAdvancingPopup : Behaviour
{
    /// <summary>Set by the list when a chain step opened the popup.</summary>
    public bool fromChain;
    /// <summary>The chain's one-shot resume of the step that opened the popup.</summary>
    public Action? resume;

    protected override void Start()
    {
        if (SceneObject.GetComponent<Popup_0>() is not { } popup || !popup.IsOnClickNull) return;
        popup.OnClick += (_, _) =>
        {
            if (fromChain) ChannelPopupList_0.Instance?.AdvanceFromOwnPopup(resume);
            return true;
        };
    }
}
