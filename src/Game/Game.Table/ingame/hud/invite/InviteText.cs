using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud.Invite;

/// <summary>A text of the invite panel that reads otherwise on the PC edition, where a push reaches the friend's phone.</summary>
public class InviteText_0 : Behaviour
{
    public Text? text;
    public string storeText = "";

    protected override void Start()
    {
        if (QTL_Environment_0.Instance.isQuilnStorePC && text != null) text.Value = storeText;
    }
}
