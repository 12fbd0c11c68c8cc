namespace Matgo.Game.OutGame.Kit.Contracts;

/// <summary>A tapped lobby event (banner, floating item, list entry).</summary>
public interface IChannelEventHandler
{
    void OnEventClick(ChannelEventInfo? info, string defaultCallbackUrl, bool isAgain);
}
