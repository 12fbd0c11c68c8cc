using Matgo.Core;

namespace Matgo.Game.Platform;

/// <summary>
/// Opens the pages the game's own hosts serve (the guides, the terms, the customer centre, the
/// banners' pages) in the program's page window over the game; any other address goes to the
/// browser it wraps. A page the window could not show says so in plain words, with no address.
/// </summary>
public sealed class PageOverlayBrowser(Action<string, string, int, int, Action<string>> page, Func<string?, bool> isOwnPage, ISystemBrowser outside) : ISystemBrowser
{
    public const string NotShownText = "페이지를 열 수 없습니다. 잠시 후 다시 시도해 주세요.";
    public const int Width = 760, Height = 560;

    /// <summary>Where addresses of other sites go.</summary>
    public ISystemBrowser Outside { get; set; } = outside;

    public bool Open(string address)
    {
        var trimmed = address?.Trim() ?? "";
        if (!isOwnPage(trimmed)) return Outside.Open(address ?? "");
        // While it is open the back key is the page's, not the scene's or a popup's.
        GameData.gameInfo.isWebViewOpen = true;
        page("", trimmed, Width, Height, text =>
        {
            GameData.gameInfo.isWebViewOpen = false;
            if (text == StandAloneWinManager.ClosedByGame) return;
            if (text.Length == 0) SmallToastItemNotice.Push(NotShownText, SmallToastItemNotice.TOAST_ICON_TYPE.CAUTION);
        });
        return true;
    }
}
