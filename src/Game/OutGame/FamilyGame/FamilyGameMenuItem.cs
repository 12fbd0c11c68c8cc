/*
 * Fills the row of family-game cards and handles taps on them. InitScrollView rebuilds the row
 * from the shared game list; each card's Init resets it, settles its state from the game's data
 * and lets SetUI switch on the parts that state needs. A tap normally opens the game's link, but
 * an install-with-reward card first fetches a referrer, which is added to the link on phones or
 * sent as a reward claim on the desktop. After a claim is answered, the scene asks for the games
 * again.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.FamilyGame;

/// <summary>The family-game cards: one per game of the answer, then one coming-soon card while there are fewer than the limit.</summary>
public sealed class FamilyGameScrollView : Behaviour
{
    public SceneObject? Grid;
    /// <summary>Makes one card.</summary>
    public Func<FamilyGameMenuItem>? template;
    /// <summary>
    /// Holds the cards now in the row, in display order, so that the next InitScrollView can
    /// destroy them.
    /// </summary>
    public readonly List<FamilyGameMenuItem> items = new();

    /// <summary>
    /// Can be called repeatedly, as it removes the old cards before reading the list. An empty list
    /// still gives one coming-soon card if the limit is above zero.
    /// </summary>
    public void InitScrollView()
    {
        foreach (var item in items) EngineObject.Destroy(item.SceneObject);
        items.Clear();
        var list = FamilyGameShared.familyGameInfoList;
        foreach (var info in list) CreateMenuItem(info);
        // Adds a single placeholder however many places are free: with a limit of 5 and 2 games,
        // the row has 3 cards.
        if (list.Count < FamilyGameShared.limitGameCount)
            CreateMenuItem(new FamilyGameInfo { status = (int)FamilyGameMenuItem.eFAMILY_GAME_MENU_ITEM_STATE.COMING_SOON });
        // The new cards change the row's width, so the layout is recalculated now instead of being
        // left for a later pass.
        if (Grid?.RectTransform is { } rt) LayoutSystem.ForceRebuild(rt);
    }

    /// <summary>
    /// Does nothing until both template and Grid are set, so the layout must assign them before the
    /// first InitScrollView.
    /// </summary>
    public void CreateMenuItem(FamilyGameInfo info)
    {
        if (template == null || Grid == null) return;
        var item = template();
        item.SceneObject.Transform.SetParent(Grid.Transform, false);
        item.Transform.LocalScale = System.Numerics.Vector3.One;
        item.SceneObject.SetActive(true);
        item.Init(info);
        items.Add(item);
    }
}

/// <summary>One family-game card: the game's picture, name and mission line with its button, the more-games picture, or the coming-soon mark.</summary>
public sealed class FamilyGameMenuItem : Behaviour
{
    /// <summary>
    /// Init casts the answer's status straight to this enum, so the numbers are part of the data
    /// format and must not be renumbered.
    /// </summary>
    public enum eFAMILY_GAME_MENU_ITEM_STATE { NONE = 0, INSTALL = 1, PLAY = 2, INSTALL_AND_REWARD = 3, PLAY_AND_REWARD = 4, MORE_GAMES = 5, COMING_SOON = 6 }

    public const string NoReferrer = "설치 화면으로 이동하지 못했습니다.\n다시 시도해주세요.\nCode : ";

    public ImageOnline2? mainImageDownloder;
    public Text? gameNameText, missionStateText;
    public Color missionStateTextColor = Color.FromBytes(255, 214, 90), gameContentTextColor = Color.White;
    public SceneObject? bottomBtnSet;
    public FamilyGameMenuItemBtn? bottomBtn;
    public Button? menuItenButtonComponent;
    public ImageOnline2? moreGameImageDownloader;
    public SceneObject? comingSoonObj;
    public FamilyGameInfo? familyGameInfo;
    public eFAMILY_GAME_MENU_ITEM_STATE currentState;
    public FamilyGameScene? scene;

    /// <summary>
    /// The reset must come first, because SetUI mostly switches parts on and would otherwise leave
    /// those of an earlier state visible.
    /// </summary>
    public void Init(FamilyGameInfo info)
    {
        ResetItem();
        familyGameInfo = info;
        // The more-games ssn takes precedence over status. A status outside the enum matches no
        // case in SetUI, which leaves the card blank.
        currentState = info.ssn == FamilyGameShared.moreGamesSSN ? eFAMILY_GAME_MENU_ITEM_STATE.MORE_GAMES : (eFAMILY_GAME_MENU_ITEM_STATE)info.status;
        SetUI();
    }

    public void ResetItem()
    {
        currentState = eFAMILY_GAME_MENU_ITEM_STATE.NONE;
        mainImageDownloder?.SceneObject.SetActive(false);
        SetText(gameNameText, null, Color.White);
        SetText(missionStateText, null, Color.White);
        bottomBtn?.SetButtonState(FamilyGameMenuItemBtn.eFAMILY_GAME_MENU_ITEM_BTN_STATE.NONE, "");
        bottomBtnSet?.SetActive(false);
        if (menuItenButtonComponent != null) menuItenButtonComponent.Interactable = true;
        moreGameImageDownloader?.SceneObject.SetActive(false);
        comingSoonObj?.SetActive(false);
    }

    /// <summary>
    /// Null hides the label, while an empty string leaves it active with nothing written.
    /// </summary>
    private static void SetText(Text? text, string? value, Color color)
    {
        if (text == null) return;
        text.SceneObject.SetActive(value != null);
        text.Value = value ?? "";
        text.Color = color;
    }

    public void SetUI()
    {
        var info = familyGameInfo ?? new FamilyGameInfo();
        // With a goal of 30 and a current level of 12, the play-and-reward line reads "Lv.30 달성
        // (현재 Lv.12)".
        string Lev(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
        switch (currentState)
        {
            case eFAMILY_GAME_MENU_ITEM_STATE.INSTALL:
            case eFAMILY_GAME_MENU_ITEM_STATE.PLAY:
                // Without a reward to earn, the mission line carries the game's description in the
                // content colour instead of a level goal.
                Game(info, info.content, gameContentTextColor);
                bottomBtn?.SetButtonState(currentState == eFAMILY_GAME_MENU_ITEM_STATE.INSTALL ? FamilyGameMenuItemBtn.eFAMILY_GAME_MENU_ITEM_BTN_STATE.INSTALL
                    : FamilyGameMenuItemBtn.eFAMILY_GAME_MENU_ITEM_BTN_STATE.PLAY, "");
                break;
            case eFAMILY_GAME_MENU_ITEM_STATE.INSTALL_AND_REWARD:
                Game(info, Lev("설치 후 Lv.{0} 달성", info.goalLev), missionStateTextColor);
                bottomBtn?.SetButtonState(FamilyGameMenuItemBtn.eFAMILY_GAME_MENU_ITEM_BTN_STATE.REWARD, info.rewardDesc);
                break;
            case eFAMILY_GAME_MENU_ITEM_STATE.PLAY_AND_REWARD:
                Game(info, Lev("Lv.{0} 달성 (현재 Lv.{1})", info.goalLev, info.curLev), missionStateTextColor);
                bottomBtn?.SetButtonState(FamilyGameMenuItemBtn.eFAMILY_GAME_MENU_ITEM_BTN_STATE.REWARD, info.rewardDesc);
                break;
            case eFAMILY_GAME_MENU_ITEM_STATE.MORE_GAMES:
                // Only the large picture is turned on; the name, mission line and button stay
                // hidden from ResetItem.
                DownloadMoreGamesImage(info.img);
                break;
            case eFAMILY_GAME_MENU_ITEM_STATE.COMING_SOON:
                // ResetItem makes the button interactable again if the card is later given another
                // state.
                if (menuItenButtonComponent != null) menuItenButtonComponent.Interactable = false;
                comingSoonObj?.SetActive(true);
                break;
        }
    }

    private void Game(FamilyGameInfo info, string mission, Color color)
    {
        DownloadMainImage(info.img);
        SetGameName(info.name);
        SetText(missionStateText, mission, color);
    }

    public void DownloadMainImage(string url)
    {
        if (mainImageDownloder == null) return;
        mainImageDownloder.SceneObject.SetActive(true);
        mainImageDownloder.Load(url);
    }

    /// <summary>
    /// Passes the label's present colour back in, as SetText always writes one; after ResetItem
    /// that is white.
    /// </summary>
    public void SetGameName(string name) => SetText(gameNameText, name, gameNameText?.Color ?? Color.White);

    public void DownloadMoreGamesImage(string url)
    {
        if (moreGameImageDownloader == null) return;
        moreGameImageDownloader.SceneObject.SetActive(true);
        moreGameImageDownloader.Load(url);
    }

    /// <summary>A reward card first asks the portal for the install referrer; every other card opens its game and leaves this one.</summary>
    public void OBB_OnClickBtn()
    {
        // Returns before the sound and the tracking event, so a placeholder or a card without data
        // produces neither.
        if (currentState == eFAMILY_GAME_MENU_ITEM_STATE.COMING_SOON || familyGameInfo is not { } info) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.FAMILYGAME_BUTTON_CLICK, [info.trackingCode, "CLICK"]);
        // PLAY_AND_REWARD takes this direct route too; only INSTALL_AND_REWARD needs the referrer.
        if (currentState != eFAMILY_GAME_MENU_ITEM_STATE.INSTALL_AND_REWARD)
        {
            EventLinks.AppLinkRestart(info.gamePackageName, info.link);
            return;
        }
        // Uses the scene's request object when there is one, and otherwise creates one so that the
        // card works without a scene.
        var requests = scene?.Requests ?? EventRequests.Create();
        requests.InstallReferrer(QNHandle.eQN_INSTALL_REFERRER_EVENT_CODE.R, reply =>
        {
            var root = Json.Deserialize(reply);
            // The code at the end of the message tells the failures apart: FG004 for a reply that
            // could not be read, FG005 for one with an empty value.
            if (root == null)
            {
                StartupServices.Popups.MessageBox(NoReferrer + "FG004", eQTL_POPUP_GOTO.NONE);
                return;
            }
            var referrer = root.GetString("value");
            if (referrer.Length == 0)
            {
                StartupServices.Popups.MessageBox(NoReferrer + "FG005", eQTL_POPUP_GOTO.NONE);
                return;
            }
            // The referrer is joined with "&", so info.link must already contain a query part.
            if (BuildEnv.isANDROID || BuildEnv.isIOS) EventLinks.AppLinkRestart(info.gamePackageName, info.link + "&" + referrer);
            else ClaimOnDesktop(requests, info, referrer);
        });
    }

    public const string DesktopRewardPath = "banner/family_game_reward";
    public const string DesktopRewardSent = "{0} 보상이 선물함으로 지급되었습니다.\n선물함에서 받아 주세요.";
    public const string DesktopRewardTaken = "이미 받은 보상입니다.";

    /// <summary>
    /// The desktop has no sibling game to install: the game's server stands in for it, and the
    /// referrer claims the install reward into the gift box; the cards are asked again after.
    /// </summary>
    private void ClaimOnDesktop(IEventRequests requests, FamilyGameInfo info, string referrer)
    {
        // Identifies the claim by the game's ssn and the referrer, so the answer can say whether
        // this reward was already granted.
        var request = new FamilyGameRewardRequest(info.ssn, referrer);
        requests.Web(request.Path, request.ToJson(), true, json =>
        {
            var root = Json.Deserialize(json);
            // Only a result of 1 with a value dictionary counts as success. An unreadable reply,
            // another result or a missing value all lead to the same message below.
            var value = root?.GetLongOrDefault("result", 0) == 1 ? root.GetDictionaryOrDefault("value", null) : null;
            if (value == null)
            {
                StartupServices.Popups.MessageBox(NativeUtil.DesktopCannotOpen, eQTL_POPUP_GOTO.NONE);
                return;
            }
            // A missing "granted" counts as false, so the player is then told that the reward was
            // already taken.
            var text = value.GetBoolOrDefault("granted", false) ? string.Format(CultureInfo.InvariantCulture, DesktopRewardSent, info.name) : DesktopRewardTaken;
            StartupServices.Popups.MessageBox(text, eQTL_POPUP_GOTO.NONE);
            // The card may have been destroyed while the request was running, for example by a
            // rebuild of the row. The message is shown regardless, but only a live card asks for
            // the refresh.
            if (IsAlive) scene?.RequestFamilyGame(false);
        });
    }
}

/// <summary>A card's button: reward, install or play, each with its face and text colours.</summary>
public sealed class FamilyGameMenuItemBtn : Behaviour
{
    public enum eFAMILY_GAME_MENU_ITEM_BTN_STATE { NONE = 0, REWARD = 1, INSTALL = 2, PLAY = 3 }

    public SceneObject? bottomBtnSet;
    public Image? bottomBtnImage;
    public Sprite? rewardBtnSprite, installBtnSprite, playBtnSprite;
    public Text? btnText;
    public ZU4Outline? btnTextOutline;
    public Color rewardTextColor = Color.White, installTextColor = Color.White, playTextColor = Color.White;
    public Color rewardOutlineColor = Color.FromBytes(120, 40, 10), installOutlineColor = Color.FromBytes(20, 60, 110), playOutlineColor = Color.FromBytes(20, 90, 40);

    /// <summary>
    /// The text argument is used for REWARD only; INSTALL and PLAY have fixed labels, which is why
    /// their callers pass an empty string.
    /// </summary>
    public void SetButtonState(eFAMILY_GAME_MENU_ITEM_BTN_STATE state, string text)
    {
        // Clears and hides the label alone. The button's face stays as it was, so ResetItem hides
        // bottomBtnSet itself.
        if (state == eFAMILY_GAME_MENU_ITEM_BTN_STATE.NONE)
        {
            SetBtnText("");
            btnText?.SceneObject.SetActive(false);
            return;
        }
        // Undoes the hiding done by ResetItem; without it the new face and label would stay
        // invisible.
        bottomBtnSet?.SetActive(true);
        // Choosing all four values together keeps face, label and colours in step. PLAY is the
        // fallback, so a new state needs its own arm here.
        var (sprite, label, ink, outline) = state switch
        {
            eFAMILY_GAME_MENU_ITEM_BTN_STATE.REWARD => (rewardBtnSprite, text, rewardTextColor, rewardOutlineColor),
            eFAMILY_GAME_MENU_ITEM_BTN_STATE.INSTALL => (installBtnSprite, "설치하기", installTextColor, installOutlineColor),
            _ => (playBtnSprite, "게임하기", playTextColor, playOutlineColor),
        };
        if (bottomBtnImage != null) bottomBtnImage.Sprite = sprite;
        SetBtnText(label);
        btnText?.SceneObject.SetActive(true);
        if (btnText != null) btnText.Color = ink;
        if (btnTextOutline != null) btnTextOutline.EffectColor = outline;
    }

    public void SetBtnText(string text)
    {
        if (btnText != null) btnText.Value = text;
    }
}
