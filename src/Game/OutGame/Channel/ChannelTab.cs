/*
 * Runs the lobby's row of game tabs and keeps the chosen game, the tab visuals and the channel
 * strip in step. When the load status reaches kParsing, the tab buttons are wired and the stored
 * game's tab is selected through the same path as a tap. That path writes the game into the shared
 * lobby state, updates the background and the gostop hints, moves the raised parts and refills the
 * strip. The lobby state must be handed over before the first selection.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using RGame = Matgo.RoomProtocol.eGAME_TYPE;

namespace Matgo.Game.OutGame.Channel;

/// <summary>One game-type tab; the raised part shows which one is chosen.</summary>
public sealed class ChannelTabButton : Behaviour
{
    public event Action<int>? TabClick;
    public int index;
    public RectTransform? tabOn;
    public CanvasGroup? tabOnCanvas;
    private bool enabledTab;

    /// <summary>The raised part slides up and fades in when chosen, down and out otherwise.</summary>
    public bool tabEnabled
    {
        get => enabledTab;
        set
        {
            // Starts false, so setting false on a fresh tab runs no tween; the raised part must
            // already be built lowered and transparent.
            if (enabledTab == value) return;
            enabledTab = value;
            var time = value ? 0.2f : 0.1f;
            if (tabOn is not null) QTLTween.moveAnchoredY(tabOn, value ? 0 : -100, time)?.SetEase(QTLTween.EaseType.easeOutExpo);
            if (tabOnCanvas is not null) QTLTween.alpha(tabOnCanvas, value ? 1 : 0, time)?.SetEase(QTLTween.EaseType.easeOutExpo);
        }
    }

    public void OnChannelTabClick() => TabClick?.Invoke(index);
}

/// <summary>The tabs 던로 / 맞고 / 고스톱; the chosen one fills the strip with its game's channels.</summary>
public sealed class ChannelTab : Behaviour, IUpdateNotify<eCHANNEL_LOAD_STATUS>
{
    /// <summary>The lobby's state of this visit, handed by the scene's builder.</summary>
    public ChannelShared lobbyState = null!;

    /// <summary>
    /// Indexed by tab, in the same order as the strip's own game list, since one index is used for
    /// both.
    /// </summary>
    private static readonly RGame[] TabGames = [RGame.DUNRO, RGame.MATGO, RGame.GOSTOP];

    public readonly List<ChannelTabButton> tabList = new();
    public ChannelList? channelList;
    public int currentTab = -1;
    public Image? spBg;
    public SceneObject? notiForGostopTab, notiForGostopRule;

    /// <summary>The desktop's default game is Matgo, the rooms LocalServer serves; phones start on the first tab.</summary>
    public static int StoredGame() =>
        UserDefault.HasKey(UserDefault.eKEY_INT.SELECTED_GAME) || BuildEnv.isANDROID || BuildEnv.isIOS
            ? UserDefault.GetInt(UserDefault.eKEY_INT.SELECTED_GAME)
            : (int)RGame.MATGO;

    /// <summary>
    /// A stored 4 gives tab 2 and 3 gives tab 1; any other value falls back to tab 0.
    /// </summary>
    public static int TabOfGame(int game) => game switch { 4 => 2, 3 => 1, _ => 0 };

    public void OnUpdateNotify(eCHANNEL_LOAD_STATUS status)
    {
        if (status != eCHANNEL_LOAD_STATUS.kParsing) return;
        // Clearing the tab lets the selection pass the same-tab check, so the strip is refilled
        // from the new data, and without the tab sound.
        currentTab = -1;
        AddTabEvent();
    }

    public void AddTabEvent()
    {
        for (var i = 0; i < tabList.Count; i++)
        {
            tabList[i].index = i;
            // Removing before adding keeps a single subscription when the status arrives again.
            tabList[i].TabClick -= OnTabClick;
            tabList[i].TabClick += OnTabClick;
        }
        OnTabClick(TabOfGame(StoredGame()));
    }

    public void OnTabClick(int index)
    {
        if (index == currentTab || index is < 0 or > 2) return;
        if (currentTab != -1) SFXPlayer.PlaySound(SFX_OUTGAME.TAB);
        // Set ahead of the calls below: the background reads currentTab and the hints read
        // selectedGame.
        lobbyState.selectedGame = TabGames[index];
        currentTab = index;
        SetChannelBg();
        CheckGostopNoti();
        foreach (var b in tabList) b.tabEnabled = b.index == index;
        channelList?.SetList(index);
    }

    public void SetChannelBg()
    {
        if (spBg is null) return;
        spBg.Sprite = ChannelUIData.TabBackgroundSprite(currentTab);
        spBg.Color = Color.White;
    }

    public void CheckGostopNoti()
    {
        if (UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_MOB_GOSTOP_CHANNEL_TAB_ENTER) || QTL_Environment.Instance.isQuilnStorePC)
        {
            notiForGostopTab?.SetActive(false);
            notiForGostopRule?.SetActive(false);
            return;
        }
        var gostop = lobbyState.selectedGame == RGame.GOSTOP;
        notiForGostopTab?.SetActive(!gostop);
        notiForGostopRule?.SetActive(gostop);
        if (!gostop) return;
        // The rule hint stays up for this first gostop visit; the saved flag hides both hints from
        // the next tab change on.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_MOB_GOSTOP_CHANNEL_TAB_ENTER, true);
        UserDefault.Save();
    }

    public void OBB_GoFreeCharge() => Go(pConst.Move.FreeCharge);
    public void OBB_FamilyGameBtn() => Go(pConst.Move.FamilyGame);
    public void OnClosedOfferwallPage() => QRVHandle.ChangeScene(pConst.Move.Channel, true);
    public void OBB_OnClickNotiForGostopRule() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);

    private static void Go(pConst.Move target)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(target);
    }
}
