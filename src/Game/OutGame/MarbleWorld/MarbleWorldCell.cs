/*
 * Shows one marble world product and reacts to its button and to drags of the row.
 * MarbleWorldLayout.BuildCell fills the widget fields; the row then hands over world and tree and
 * calls InitCell, which stores the record and lets SetCell derive the product type and refresh the
 * widgets from it. The static functions hold the rules from serial, design and level to texts and
 * states, so SetCell and the click handler share them. Drag and EndDrag move the parts SetCell
 * collected last, and EnterButtonClick checks level and marbles before it leads on to the product.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// One product of the row: its title, picture, label, level range, marble price or tree stage, its bubble with the top
/// prize, the lock below or above its levels, and its enter button.
/// </summary>
public sealed class MarbleWorldCell : Behaviour
{
    /// <summary>The marble world's state of this lobby visit, handed by the row that shows the cell.</summary>
    public MarbleWorldShared world = null!;
    /// <summary>The marble tree's state of this lobby visit, handed by the row that shows the cell.</summary>
    public MarbleTreeShared tree = null!;

    // The product type of serials 6 to 16.
    private static readonly eMARBLE_PRODUCT_TYPE[] s_types =
    [
        eMARBLE_PRODUCT_TYPE.CHOICE_3KWANG, eMARBLE_PRODUCT_TYPE.VUSHIVUSHI_BANGBNAG, eMARBLE_PRODUCT_TYPE.CHOICE_3KWANG,
        eMARBLE_PRODUCT_TYPE.VUSHIVUSHI_BANGBNAG, eMARBLE_PRODUCT_TYPE.FORTUNE, eMARBLE_PRODUCT_TYPE.COMING_SOON, eMARBLE_PRODUCT_TYPE.COMING_SOON,
        eMARBLE_PRODUCT_TYPE.COMING_SOON, eMARBLE_PRODUCT_TYPE.COMING_SOON, eMARBLE_PRODUCT_TYPE.MARBLE_TREE, eMARBLE_PRODUCT_TYPE.MARBLE_EXCHANGE,
    ];

    /// <summary>
    /// The layout builds the bubble's clip under this same name, and SetBubble plays it by name.
    /// </summary>
    public const string TreeAnimation = "bubble_ball";

    /// <summary>
    /// Starts as a placeholder record, so the methods have a record to read before InitCell.
    /// </summary>
    public MarbleProductInfo info = MarbleProductInfo.ComingSoon;
    public eMARBLE_PRODUCT_TYPE productType = eMARBLE_PRODUCT_TYPE.COMING_SOON;

    /// <summary>
    /// The widgets are filled in by the layout; the code here checks them for null and skips what
    /// is absent.
    /// </summary>
    public Text? titleText, labelText, buttonText, marbleCountText, descriptionText, prizeText, lockLevelText, bubbleText;
    public Image? mainPicture, background, borderTitle, marbleIcon;
    public SceneObject? labelObj, enterButton, bubbleObj, lockCover, prizeBubble, mainObj;
    public Animator? bubbleAnimator;
    /// <summary>
    /// The index is the tree stage, so the order in which the layout adds them matters.
    /// </summary>
    public readonly List<SceneObject> treeStages = new();
    public readonly List<RectTransform> draggables = new();

    /// <summary>
    /// Serial 6 maps to index 0, 10 to index 4 (the fortune) and 16 to index 10 (the exchange);
    /// other serials count as coming soon. The range and the table's eleven entries must change
    /// together, and EnterButtonClick has its own list of the same serials.
    /// </summary>
    public static eMARBLE_PRODUCT_TYPE ProductTypeOf(int serial) =>
        serial is >= 6 and <= 16 ? s_types[serial - 6] : eMARBLE_PRODUCT_TYPE.COMING_SOON;

    /// <summary>The enter button's caption, or none where the button is hidden.</summary>
    public static string? ButtonTextOf(int serial) => ProductTypeOf(serial) switch
    {
        eMARBLE_PRODUCT_TYPE.CHOICE_3KWANG or eMARBLE_PRODUCT_TYPE.VUSHIVUSHI_BANGBNAG => "게임하기",
        eMARBLE_PRODUCT_TYPE.FORTUNE => "운세보기",
        eMARBLE_PRODUCT_TYPE.MARBLE_TREE => "나무보기",
        eMARBLE_PRODUCT_TYPE.MARBLE_EXCHANGE => "입장하기",
        _ => null,
    };

    /// <summary>The tree cell's line: the stage it grows to, or the stage it finished.</summary>
    public static string TreeLine(int nowTreeLevel, long remainTime) =>
        remainTime != 0 ? (nowTreeLevel + 1).ToString(CultureInfo.InvariantCulture) + "단계로 성장중"
            : nowTreeLevel.ToString(CultureInfo.InvariantCulture) + "단계 성장완료";

    /// <summary>
    /// 9,999,999 is written at 22 and 10,000,000 at 20.
    /// </summary>
    public static float PrizeFontSize(long money) => money >= 10_000_000 ? 20 : 22;

    /// <summary>
    /// Both ends count as open: with levels 5 to 10, a player at 5 or 10 may enter, while 4 and 11
    /// are locked. The lock cover and the click handler both ask this.
    /// </summary>
    public static bool IsOpen(MarbleProductInfo p, int level) => p.minLev <= level && level <= p.maxLev;

    public static string LockText(MarbleProductInfo p) => "Lv." + p.minLev.ToString(CultureInfo.InvariantCulture);

    /// <summary>The products whose price is checked against the marbles held before they open.</summary>
    public static bool ChecksMarbles(int serial) => serial is 10 or 15 or 16;

    /// <summary>The sideways offset of a cell's pictures for a drag of the row.</summary>
    public static float DragOffset(float dragDistance) =>
        Math.Clamp(-dragDistance / 10f, -MarbleWorldConst.DRAG_OFFSET_LIMIT, MarbleWorldConst.DRAG_OFFSET_LIMIT);

    /// <summary>
    /// A design other than 0 changes the roulette's title alone, by the same test with which
    /// MarbleWorldArt.Picture chooses its look; keep the two in step.
    /// </summary>
    public static string TitleOf(eMARBLE_PRODUCT_TYPE type, int design) => type switch
    {
        eMARBLE_PRODUCT_TYPE.FORTUNE => "오늘의 운세",
        eMARBLE_PRODUCT_TYPE.MARBLE_TREE => "구슬나무",
        eMARBLE_PRODUCT_TYPE.MARBLE_EXCHANGE => "구슬 교환소",
        eMARBLE_PRODUCT_TYPE.CHOICE_3KWANG => "삼광 고르기",
        eMARBLE_PRODUCT_TYPE.VUSHIVUSHI_BANGBNAG => design != 0 ? "부시부시 방방 스페셜" : "부시부시 방방",
        _ => "준비 중",
    };

    /// <summary>
    /// A number outside the enum casts without an error and falls to null, which hides the label.
    /// </summary>
    public static string? LabelOf(int labelType) => (eMARBLE_PRODUCT_MENU_LABEL_TYPE)labelType switch
    {
        eMARBLE_PRODUCT_MENU_LABEL_TYPE.HOT => "HOT",
        eMARBLE_PRODUCT_MENU_LABEL_TYPE.NEW => "NEW",
        eMARBLE_PRODUCT_MENU_LABEL_TYPE.UPDATE => "UP",
        eMARBLE_PRODUCT_MENU_LABEL_TYPE.EVENT => "EVENT",
        _ => null,
    };

    /// <summary>
    /// Reads the cover's state, so it tells the result of the last CheckLock and not the player's
    /// level now. Without a cover it is false.
    /// </summary>
    public bool IsLocked => lockCover != null && lockCover.ActiveSelf;

    /// <summary>
    /// For the tree product, the tree field must be set before this call, as SetCell reads its
    /// level and time.
    /// </summary>
    public void InitCell(MarbleProductInfo record)
    {
        info = record;
        SetCell();
    }

    public void SetCell()
    {
        // Comes first because the picture, button and bubble below are chosen by the type.
        productType = ProductTypeOf(info.miniGameSrl);
        var label = LabelOf(info.labelType);
        labelObj?.SetActive(label != null);
        if (labelText != null) labelText.Value = label ?? "";
        if (titleText != null) titleText.Value = TitleOf(productType, info.design);
        if (mainPicture != null) mainPicture.Sprite = MarbleWorldArt.Picture(productType, info.design);
        // At most one stage shows: the one whose index equals the tree's level. A level outside
        // the list, or another product, leaves them hidden.
        for (var i = 0; i < treeStages.Count; i++) treeStages[i].SetActive(productType == eMARBLE_PRODUCT_TYPE.MARBLE_TREE && i == tree.nowTreeLevel);
        SetButton(tree);
        SetBubble(tree);
        CheckLock(GameData.userInfo.level);
        if (borderTitle != null) borderTitle.Color = info.design == (int)eMARBLE_PRODUCT_BORDER_DESIGN_TYPE.SPECIAL ? MarbleWorldArt.SpecialBorder : MarbleWorldArt.Border;
        // Must come after SetBubble and CheckLock, since it picks the parts by which bubble and
        // whether the cover is active.
        SetDraggableImage();
    }

    private void SetButton(MarbleTreeShared tree)
    {
        var caption = ButtonTextOf(info.miniGameSrl);
        enterButton?.SetActive(caption != null);
        if (buttonText != null) buttonText.Value = caption ?? "";
        var tree_ = productType == eMARBLE_PRODUCT_TYPE.MARBLE_TREE;
        // The price shows where there is a button, except on the tree, which shows its growth line
        // instead. A product without a button shows neither.
        var counted = caption != null && !tree_;
        marbleIcon?.SceneObject.SetActive(counted);
        marbleCountText?.SceneObject.SetActive(counted);
        if (marbleCountText != null) marbleCountText.Value = info.marbleCnt.ToString(CultureInfo.InvariantCulture) + "개";
        descriptionText?.SceneObject.SetActive(tree_);
        if (descriptionText != null) descriptionText.Value = tree_ ? TreeLine(tree.nowTreeLevel, tree.remainTime) : "";
    }

    private void SetBubble(MarbleTreeShared tree)
    {
        var game = productType is eMARBLE_PRODUCT_TYPE.CHOICE_3KWANG or eMARBLE_PRODUCT_TYPE.VUSHIVUSHI_BANGBNAG;
        var shown = productType switch
        {
            eMARBLE_PRODUCT_TYPE.MARBLE_TREE => tree.remainTime == 0,
            _ => true,
        };
        // The two bubbles share one place, so at most one is active: the prize for the games, the
        // text for the rest. A tree still growing has neither, as its remaining time is not 0.
        bubbleObj?.SetActive(shown && !game);
        prizeBubble?.SetActive(game);
        if (bubbleText != null) bubbleText.Value = MarbleWorldArt.BubbleOf(productType);
        if (productType == eMARBLE_PRODUCT_TYPE.MARBLE_TREE && shown) bubbleAnimator?.Play(TreeAnimation);
        if (game && prizeText != null)
        {
            prizeText.Value = QTLDivMoney.getDivMoneyString(info.money, 1, false, QTLDivMoney.MONEY_TYPE.GOLD);
            prizeText.FontSize = PrizeFontSize(info.money);
        }
    }

    public void CheckLock(int level)
    {
        var open = IsOpen(info, level);
        lockCover?.SetActive(!open);
        if (lockLevelText != null) lockLevelText.Value = open ? "" : LockText(info);
    }

    private void SetDraggableImage()
    {
        // SetCell may run again on the same cell; without the clearing, parts would be listed
        // twice and EndDrag would double their offset twice.
        draggables.Clear();
        // The cover of a locked cell moves alone, and the pictures under it stay still.
        if (IsLocked) Add(lockCover);
        else
        {
            Add(mainObj);
            Add(bubbleObj is { ActiveSelf: true } ? bubbleObj : prizeBubble);
        }

        void Add(SceneObject? o)
        {
            // A part that is missing or has no RectTransform is left out, so Drag and EndDrag need
            // no checks.
            if (o?.RectTransform is { } rt) draggables.Add(rt);
        }
    }

    /// <summary>Moves the pictures sideways for a drag of the row.</summary>
    public void Drag(float dragDistance)
    {
        // The offset is set from the rest position 0, not added to the last one: a drag of 50
        // gives -5, within the limit, however many drag events came before.
        var x = DragOffset(dragDistance);
        foreach (var rt in draggables) rt.AnchoredPosition = new System.Numerics.Vector2(x, rt.AnchoredPosition.Y);
    }

    /// <summary>The release: the pictures jump to twice their offset and bounce back to rest.</summary>
    public void EndDrag()
    {
        foreach (var rt in draggables)
        {
            // A part at -5 jumps to -10 and then eases back to 0; its height is kept.
            rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X * 2, rt.AnchoredPosition.Y);
            QTLTween.moveAnchoredX(rt, 0, MarbleWorldConst.DRAG_RETURN_TIME).SetEase(QTLTween.EaseType.easeOutBounce);
        }
    }

    public void EnterButtonClick()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        // A locked cell opens nothing, whatever covers its button.
        if (!IsOpen(info, GameData.userInfo.level)) return;
        var serial = info.miniGameSrl;
        // Stored before the marble check, so the choice stays recorded even when the shortage
        // popup opens.
        world.selectMiniGameSrl = serial;
        // Holding exactly the price is enough. The four game serials pass without this check, and
        // no marbles are taken here.
        if (ChecksMarbles(serial) && GameData.assetInfo.marbleCnt < info.marbleCnt)
        {
            MarbleWorldPopupList.Instance?.OpenPopup(eMARBLE_WORLD_POPUP_ID.LACK_MARBLE);
            return;
        }
        // Serials without a case, such as 11 to 14, lead nowhere.
        switch (serial)
        {
            case 16: QRVHandle.ChangeScene(pConst.Move.MarbleExchange); break;
            case 15: QRVHandle.ChangeScene(pConst.Move.MarbleTree); break;
            case 10: FortunePage.Open(MarbleWorldScene.Instance?.qrvHandle ?? new QRVHandle(), world); break;
            case 7 or 9: QRVHandle.ChangeScene(pConst.Move.Vushivushibangbang); break;
            case 6 or 8: QRVHandle.ChangeScene(pConst.Move.Choice3Kwang); break;
        }
    }
}
