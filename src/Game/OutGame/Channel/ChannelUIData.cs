using Matgo.Core;
using Matgo.Engine;
using RGame = Matgo.RoomProtocol.eGAME_TYPE;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The lobby's looks: one per game type and the free look, and the tab backgrounds.</summary>
public static class ChannelUIData
{
    public sealed class ChannelData
    {
        public readonly ChannelItemData vqgItem = Make("vqg"), mgItem = Make("mg"), gostopItem = Make("gostop"), freeItem = Make("free");
        /// <summary>The label and count, and the name, of a channel the player's money does not open.</summary>
        public readonly Color disableTextColor = Color.FromBytes(150, 150, 150), disableChannelNameTextColor = Color.FromBytes(190, 190, 190);
    }

    [ProcessLong("generated art, the same in every run")]
    public static readonly ChannelData channel = new();

    private static ChannelItemData Make(string look) => new()
    {
        normalBg = ChannelSprites.Card(look), normalEnter = ChannelSprites.Enter(look), masterBg = ChannelSprites.Crown(false),
        exp = ChannelSprites.Exp("on"), expBorder = ChannelSprites.Exp("border"), expDim = ChannelSprites.Exp("dim"),
    };

    /// <summary>The free look for a free channel; otherwise the look of the game type (DUNRO for any other).</summary>
    public static ChannelItemData GetChannelItem(RGame gameType, int labelType)
    {
        if (labelType == (int)pConst.Channel.eCHANNEL_LABEL_TYPE.kFree) return channel.freeItem;
        return gameType switch
        {
            RGame.GOSTOP => channel.gostopItem,
            RGame.MATGO => channel.mgItem,
            _ => channel.vqgItem,
        };
    }

    /// <summary>The sprite a floating notice names by its key ("channel_floating_marbletree" …), or none for another key.</summary>
    public static Sprite? FloatingSprite(string? key) => key is not null && key.StartsWith("channel_floating_", StringComparison.Ordinal) ? FloatingSprites.Get(key) : null;

    /// <summary>The background picture of a tab: its name and its colour.</summary>
    public static Sprite TabBackgroundSprite(int tab) => ChannelSprites.TabBackground(TabBackgroundName(tab), TabBackground(tab));

    public static string TabBackgroundName(int tab) => tab switch { 1 => "tab_bg_mg", 2 => "tab_bg_gostop", _ => "tab_bg_vqg" };

    /// <summary>The lobby background colour of a tab (0 던로, 1 맞고, 2 고스톱).</summary>
    public static Color TabBackground(int tab) => tab switch
    {
        1 => ChannelSprites.Hex("5A1E2A"),
        2 => ChannelSprites.Hex("5A2E14"),
        _ => ChannelSprites.Hex("1E2E5A"),
    };
}
