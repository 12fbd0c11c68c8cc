using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The make/join drawer beside the strip.</summary>
public sealed class ChannelRoomEnter : Behaviour
{
    public bool onOff;
    public SceneObject? drawer;

    public void OnClickChannelRoomEnterToggle()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        onOff = !onOff;
        drawer?.SetActive(onOff);
    }

    public void OnClickRoomEnter() => ChannelServices.ManualPopups.OpenRoomEnterPopup(true);
    public void OnClickRoomJoin() => ChannelServices.ManualPopups.OpenRoomEnterPopup(false);
}
