using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Setting;

/// <summary>The addresses of the game guide and the rating pages, per store edition.</summary>
public static class SettingLinks
{
    public const string GuidePage = "xvkr/gamerule/guide.htm";
    public const string GoStopPage = "xvkr/gamerule/gostop.html";
    public const string RatingArgument = "?go=rng";

    private static bool CarriesStoreType(eSTORE_TYPE store) =>
        store is eSTORE_TYPE.APPLE_STORE or eSTORE_TYPE.WINDOWS_STORE or eSTORE_TYPE.GOOGLE_WIRL or eSTORE_TYPE.GOOGLE_PINDU;

    private static string StoreCode(eSTORE_TYPE store) => QTL_Environment_0.GetStoreString(store).ToLowerInvariant();

    /// <summary>The guide; on the PC edition the rules page of the game chosen in the lobby.</summary>
    public static string Guide(string webHost, eSTORE_TYPE store, bool isQuilnStorePC, eGAME_TYPE selectedGame)
    {
        var page = webHost + GuidePage;
        if (CarriesStoreType(store)) return page + "?store_type=" + StoreCode(store);
        if (store == eSTORE_TYPE.QUILN_STORE && isQuilnStorePC)
        {
            var g = selectedGame.ToString().ToLowerInvariant();
            return webHost + GoStopPage + "?store_type=pc-" + g + "&game=" + g;
        }
        return page;
    }

    /// <summary>The guide with an argument, its "?" turned to "&" after the store type.</summary>
    public static string GameRule(string webHost, eSTORE_TYPE store, bool isQuilnStorePC, string argument)
    {
        var page = webHost + GuidePage;
        var s = string.IsNullOrEmpty(argument) ? "" : argument.Replace('?', '&');
        if (CarriesStoreType(store)) return page + "?store_type=" + StoreCode(store) + s;
        if (store == eSTORE_TYPE.QUILN_STORE) return isQuilnStorePC ? page + "?store_type=pc" + s : page;
        return page + argument;
    }

    /// <summary>The five parameters of the web-view target for a guide page.</summary>
    public static string[] WebViewParameters(string address) => [address, "kGuide", "", "MODALESS", "GAME_RULE"];
}
