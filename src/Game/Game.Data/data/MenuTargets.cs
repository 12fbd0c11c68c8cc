using Matgo.Core;

namespace Matgo.Game.Data;

/// <summary>
/// The scenes a page or an alarm outside the game may send the player to: the lobby and its menus
/// (store pages, bag, events, missions, settings, my info, friends, mini games). Web pages, push
/// payloads and the PC shell's closing commands come from outside, so they never reach the table,
/// the loading targets, the intro, further web views, the browser, app links or the store app.
/// </summary>
public static class MenuTargets
{
    private static readonly IReadOnlySet<pConst.Move> s_allowed = new HashSet<pConst.Move>()
    {
        pConst.Move.Channel,
        pConst.Move.FreeCharge, pConst.Move.Store, pConst.Move.StoreRubyDia, pConst.Move.StoreDia, pConst.Move.StoreItem,
        pConst.Move.StoreClass, pConst.Move.StoreCard, pConst.Move.StoreHotDeal, pConst.Move.StoreMain, pConst.Move.StoreDeco,
        pConst.Move.StoreSpecial,
        pConst.Move.MyBag, pConst.Move.MyBagGift, pConst.Move.MyBagItem, pConst.Move.MyBagMsg,
        pConst.Move.EventPopup, pConst.Move.DailyEvent, pConst.Move.NewsPopup, pConst.Move.GoldCar, pConst.Move.PiggyBank,
        pConst.Move.Mission,
        pConst.Move.Setting,
        pConst.Move.MyInfo,
        pConst.Move.Friend, pConst.Move.FriendRank, pConst.Move.FriendInvite,
        pConst.Move.MarbleWorld, pConst.Move.MarbleTree, pConst.Move.Choice3Kwang, pConst.Move.Vushivushibangbang,
        pConst.Move.MarbleExchange, pConst.Move.VushiPost,
    };

    public static bool IsAllowed(pConst.Move target) => s_allowed.Contains(target);

    /// <summary>The target a name gives, when it is a name (never a number) of an allowed target.</summary>
    public static bool TryParse(string? name, out pConst.Move target)
    {
        target = pConst.Move.None;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        if (!Enum.TryParse(name, false, out pConst.Move parsed) || !IsAllowed(parsed)) return false;
        target = parsed;
        return true;
    }
}
