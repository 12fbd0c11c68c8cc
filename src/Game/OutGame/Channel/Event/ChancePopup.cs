/*
 * Shows up to two purchase offers of the lobby's current chance set and acts on the one tapped.
 * Start leads through SetUp to init, which fills cInfo and the cards, so lobbyState has to be set
 * before Start runs. A tap stores clickIdx and hands the offer to cInfo; the outcome comes back
 * through OnPurchaseResult, which reads both again. Build makes the whole popup in code for each
 * name in Resources, and its title passes through a label that puts the nickname in.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>
/// The chance popup: the lobby's current chance set (lucky or daebak) as up to two offer cards;
/// a tap on a card buys, plays or follows it. Opened under the lobby popup list's paths
/// "LuckyChance1", "LuckyChance2" and "DaeBakChance".
/// </summary>
public class ChancePopup_0 : BasePopup, CallBackPurchaseResult
{
    public static readonly string[] Resources = ["LuckyChance1", "LuckyChance2", "DaeBakChance"];

    public SceneObject[] chanceContainer = [];
    public ImageOnline2[] downloadSprite = [];
    public Text[] cardNames = [];
    public ChangeJoinPopupList_0? changeJoinPopup;
    /// <summary>
    /// Stays null until init finds a chance set; while it is null, a tap on a card only closes the
    /// popup.
    /// </summary>
    public ChanceInfo? cInfo;
    /// <summary>
    /// Index of the card last tapped, kept because OnPurchaseResult is not told which offer it
    /// answers.
    /// </summary>
    public int clickIdx;
    /// <summary>The lobby's state of this visit, handed by the popup list that opens it.</summary>
    public ChannelShared lobbyState = null!;

    protected override void Start()
    {
        base.Start();
        SetUp();
    }

    protected virtual void SetUp() => init();

    /// <summary>Shows the cards of the lobby's current chance set; a malformed set shows none.</summary>
    public void init()
    {
        // All cards go dark first, so an early return or a set with fewer offers than cards leaves
        // none showing old content.
        foreach (var c in chanceContainer) c.SetActive(false);
        var shared = lobbyState;
        if (shared.chanceInfo == null) return;
        // One ChanceInfo serves repeated calls of init, so it is cleared before it is filled
        // again.
        cInfo ??= new ChanceInfo(shared);
        cInfo.Clear();
        try
        {
            cInfo.SetChanceInfo(shared.chanceOrder, shared.chanceInfo);
        }
        catch (ChanceFormatException e)
        {
            AppLog.Error("chance popup: " + e.Message);
            return;
        }
        // Card i shows offer i, and the shorter of the two lists ends the loop: one offer lights
        // only the left card, a third would not be shown.
        for (var i = 0; i < cInfo.contents.Count && i < chanceContainer.Length; i++)
        {
            chanceContainer[i].SetActive(true);
            if (i < cardNames.Length) cardNames[i].Value = cInfo.contents[i].DisplayName;
            if (i < downloadSprite.Length) downloadSprite[i].Load(cInfo.contents[i].img);
        }
    }

    /// <summary>"LeftChance" taps card 0, "RightChance" card 1; any other button closes.</summary>
    public virtual void OBB_OnButtonClick(SceneObject? button)
    {
        // Cards are told apart by object name, so these names must match the ones Build gives
        // them; a null button counts as a close.
        var index = button?.Name switch { "LeftChance" => 0, "RightChance" => 1, _ => -1 };
        if (index < 0 || cInfo == null)
        {
            OnCloseChancePopup();
            return;
        }
        clickIdx = index;
        // The last argument is false for a tap; OnPurchaseResult passes true when it calls again
        // for a video offer.
        cInfo.OnChancePurchase(index, this, changeJoinPopup, false);
    }

    /// <summary>Closes; the list that opened the popup hears it, else the lobby's chain goes on.</summary>
    public void OnCloseChancePopup()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // With a listener, the popup closes only if SendButtonClick returns true, and the lobby's
        // popup chain is left alone. Without one it closes at once and moves the chain on itself.
        if (!IsOnClickNull)
        {
            if (SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, this)) ClosePopup();
            return;
        }
        ClosePopup();
        MobChannelScene.Instance?.OnNextAutoChannelPopup();
    }

    public override void OnClickBackKey() => OnCloseChancePopup();

    /// <summary>
    /// Acts on two results only: ERROR_FIRST_BUY reloads the lobby, and SUCCESS clears the set's
    /// stored value first. Any other result leaves the popup as it is.
    /// </summary>
    public virtual void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase purchase)
    {
        switch (result)
        {
            case PurchaseBase.ePURCHASE_RESULT.ERROR_FIRST_BUY:
                QRVHandle.ChangeScene(pConst.Move.Channel, true);
                return;
            case PurchaseBase.ePURCHASE_RESULT.SUCCESS:
                // Without a set the type is kNone, so neither stored value is touched.
                var type = cInfo?.cType ?? eCHANCE_SET_TYPE.kNone;
                if (type is eCHANCE_SET_TYPE.kLuckyOne or eCHANCE_SET_TYPE.kLuckyTwo) UserDefault.SetLong(UserDefault.eKEY_LONG.CHANCE_LUCKY, 0);
                else if (type == eCHANCE_SET_TYPE.kDaebak) UserDefault.SetLong(UserDefault.eKEY_LONG.CHANCE_DAEBAK, 0);
                // Saved before the video or the scene change below starts, so the cleared value is
                // already stored by then.
                UserDefault.Save();
                // A video offer goes through OnChancePurchase a second time, now with true, and
                // returns without reloading the lobby. The index is checked against the offers
                // before it is used.
                if (cInfo != null && clickIdx < cInfo.contents.Count && cInfo.contents[clickIdx].contentType == eCHANCE_CONTENT_TYPE.kVideo)
                {
                    ChannelUIManager.Instance?.OnAssetReload();
                    cInfo.OnChancePurchase(clickIdx, this, changeJoinPopup, true);
                    return;
                }
                QRVHandle.ChangeScene(pConst.Move.Channel, true);
                return;
        }
    }
}

/// <summary>The chance popup with the nickname title of the lucky and daebak sets.</summary>
public sealed class ChancePopup : ChancePopup_0
{
    public ChancePopupTopLabel? chancePopupTopLabel;

    protected override void SetUp()
    {
        // init must run first, since it fills the cInfo that the title is read from. If the set is
        // missing, has no title or is of type kLuckyTwo, the text from Build stays.
        init();
        if (chancePopupTopLabel != null && cInfo is { } set && set.chanceTitle.Length > 0
            && set.cType is eCHANCE_SET_TYPE.kLuckyOne or eCHANCE_SET_TYPE.kDaebak)
            chancePopupTopLabel.SetTopLabel(set.chanceTitle);
    }

    public static void Register()
    {
        // The inherited Resources array hides the engine class of that name here, hence the longer
        // Engine.Resources. Each template keeps its own name for Build.
        foreach (var name in Resources)
            Engine.Resources.RegisterTemplate(ChannelPopupList_0<ChannelPopupList>.Folder + name, () => Build(name));
    }

    private const float Width = 820, Height = 600;
    private static readonly Vector2 CardSize = new(330, 420);

    private static SceneObject Build(string name)
    {
        var root = new SceneObject(name, ui: true);
        root.RectTransform!.SizeDelta = new Vector2(Width, Height);
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        var popup = root.AddComponent<ChancePopup>();
        // Starting title by template name; SetUp may replace it with the set's own title.
        var titleText = name == "DaeBakChance" ? "대박 찬스" : "행운 찬스";
        var top = UiBuild.Node("TopLabel", root.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -22), new(-160, 60));
        var label = UiBuild.Label(top, titleText, 32, UiBuild.Ink);
        popup.chancePopupTopLabel = top.AddComponent<ChancePopupTopLabel>();
        popup.chancePopupTopLabel.topLabel = label;
        var containers = new List<SceneObject>();
        var images = new List<ImageOnline2>();
        var names = new List<Text>();
        // Card centres lie 180 either side of the middle. At a width of 330 the left card spans
        // -345 to -15 and the right 15 to 345, a gap of 30 inside the popup's half width of 410.
        foreach (var (card, x) in new[] { ("LeftChance", -180f), ("RightChance", 180f) })
        {
            var place = UiBuild.Centered(card, root.Transform, new Vector2(x, -30), CardSize);
            var face = UiBuild.Img(place, PopupSprites.White(), Color.FromBytes(255, 244, 222), raycast: true);
            var pic = UiBuild.Centered("Image", place.Transform, new Vector2(0, 30), new Vector2(CardSize.X - 20, CardSize.Y - 80));
            var picImage = UiBuild.Img(pic, null);
            var online = pic.AddComponent<ImageOnline2>();
            online.image = picImage;
            var caption = UiBuild.Node("Name", place.Transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 14), new(-20, 44));
            names.Add(UiBuild.Label(caption, "", 26, UiBuild.Ink));
            var button = place.AddComponent<Button>();
            button.TargetGraphic = face;
            var o = place;
            // Passes this card's own object, whose name OBB_OnButtonClick turns into the offer
            // index.
            button.OnClick.AddListener(() => popup.OBB_OnButtonClick(o));
            containers.Add(place);
            images.Add(online);
        }
        (popup.chanceContainer, popup.downloadSprite, popup.cardNames) = (containers.ToArray(), images.ToArray(), names.ToArray());
        var close = UiBuild.Node("Close", root.Transform, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-40, -40), new(56, 56));
        UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        close.AddComponent<Button>().OnClick.AddListener(popup.OnCloseChancePopup);
        return root;
    }
}

/// <summary>The chance popup's title with the player's nickname in place of "%username%".</summary>
public class ChancePopupTopLabel_0 : Behaviour
{
    public const string NICKNAME_TAG = "%username%";
    public const float NICKNAME_MAX_WIDTH = 188;
    public const string NICKNAME_COLOR = "ffea02";

    public Text? topLabel;

    /// <summary>The nickname is cut to its width with "..."; a title without the tag leaves the label empty.</summary>
    public void SetTopLabel(string title)
    {
        if (topLabel == null) return;
        // The label itself serves to cut the nickname: the shortened text is read back from it on
        // the next line, before the title overwrites it. For example, "%username% A" with nickname
        // "Kim" becomes "<color=#ffea02>Kim님</color> A".
        UIUtil_0.LimitTextWidth(topLabel, GameData.userInfo.nickNameFull, NICKNAME_MAX_WIDTH);
        var nick = topLabel.Value;
        topLabel.Value = title.Contains(NICKNAME_TAG, StringComparison.Ordinal)
            ? title.Replace(NICKNAME_TAG, "<color=#" + NICKNAME_COLOR + ">" + nick + "님</color>", StringComparison.Ordinal)
            : "";
    }
}

public sealed class ChancePopupTopLabel : ChancePopupTopLabel_0 { }
