using Matgo.Engine;

namespace Matgo.Game;

/// <summary>The PC lobby's menu column; its menu items and badges come with the menus.</summary>
public sealed class PCChannelMenuController : Behaviour
{
    public void Init() { }
}
