/*
 * Shows the golden car goods as a row of pooled slots and turns their wheels as the row moves.
 * GoldCarContents passes the screen's calls on to GoldCarList, which fills slots from the shared
 * goods list; each slot picks a high or normal item and that item writes the texts and pictures.
 * Wheel turning has two phases, split by isLoadingComplete: before it the row's own anchor drives
 * the wheels, after it the group's scroll position does. Button clicks go out to the scene for an
 * entry and to the popup list for details.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.GoldCar;

/// <summary>The goods row and its arrows (the arrows only on the PC portal-store build).</summary>
public sealed class GoldCarContents : Behaviour
{
    public GoldCarList? goldCarList;
    /// <summary>The row's left and right arrows; the row's own movement settings hold it at its ends.</summary>
    public ScrollRectButton? arrowButton;

    protected override void Start() => arrowButton?.SceneObject.SetActive(QTL_Environment_0.Instance.isQuilnStorePC);

    /// <summary>
    /// Turning loading off sends "Start", which also begins the delay after which the row switches
    /// to scroll-driven wheels.
    /// </summary>
    public void LoadingUI(bool enable) => goldCarList?.SetAnimation(enable ? "Normal" : "Start");
    public void SetGoodsList() => goldCarList?.SetGoodsList();
    public void UpdateGoodsInfo(int index, bool animated) => goldCarList?.UpdateGoodsInfo(index, animated);
    public void SetGoodsListScrollable(bool enable) => goldCarList?.SetScrollRectEnable(enable);
}

/// <summary>
/// The horizontally scrolled row of pooled goods items; scrolling turns every item's wheels, and a fast fling plays
/// the wheel sound once until it ends.
/// </summary>
public sealed class GoldCarList : Behaviour
{
    /// <summary>The golden car's state of this lobby visit, handed by the scene's builder.</summary>
    public GoldCarShared goldCar = null!;
    /// <summary>
    /// WheelSoundAt is compared with the already scaled movement, so the sound needs a move of at
    /// least 50 / 40 = 1.25 position units in one change.
    /// </summary>
    public const float StartWheelFactor = 50000, WheelFactor = 40, WheelSoundAt = 50;

    public SceneObject? group;
    public Template? itemTemplate;
    public ScrollRect? scrollRect;
    public readonly List<SceneObject> objList = new();
    public readonly List<GoldCarListItemRoot> itemList = new();
    public bool isWhellSfxPlay, isLoadingComplete;
    public RectTransform? rect, groupRect;
    /// <summary>
    /// Last position OnValueChaged worked from: the row's AnchorMin.X during the intro, the group's
    /// anchored X once loading is complete.
    /// </summary>
    public float rectPositionX;
    public string lastTrigger = "";
    /// <summary>Wheel sounds started, for the fling's one sound.</summary>
    public int wheelSounds;
    private bool registered;

    protected override void Awake()
    {
        rect = SceneObject.RectTransform;
        groupRect = group?.RectTransform;
        scrollRect ??= GetComponent<ScrollRect>();
        scrollRect?.OnValueChanged.AddListener(_ => OnValueChaged());
    }

    /// <summary>
    /// Registers the pool once. Without a group it returns early with the flag still false, so a
    /// later SetGoodsList tries again.
    /// </summary>
    private void Register()
    {
        if (registered || group == null) return;
        registered = Spawner.Register(SPAWNER_POOL_TYPE.GOLDCAR_GOODS, group.Transform, itemTemplate, 5, SPAWNER_CACHE_TYPE.UNLIMIT);
    }

    protected override void OnDestroy() => RemoveGoodsList();

    public void SetAnimation(string trigger)
    {
        lastTrigger = trigger;
        // The switch is delayed by the intro's length, so movement during the intro is still read
        // from the anchors.
        if (trigger == "Start") Tweens.DelayedCall(this, GoldCarIntroPiece.StartSeconds, LoadingComplete);
    }

    public void LoadingComplete() => isLoadingComplete = true;

    public void RemoveGoodsList()
    {
        // The spawner needs the list of objects to take back, so this comes before the lists are
        // cleared.
        Spawner.Remove(SPAWNER_POOL_TYPE.GOLDCAR_GOODS, objList);
        objList.Clear();
        itemList.Clear();
    }

    public void SetGoodsList()
    {
        // The pool has to exist before Get is called, and the old slots go back to it before new
        // ones are drawn.
        Register();
        RemoveGoodsList();
        var goods = goldCar.goldCarGoodsInfo ?? [];
        for (int i = 0; i < goods.Count; i++)
        {
            if (Spawner.Get(SPAWNER_POOL_TYPE.GOLDCAR_GOODS) is not { } o) continue;
            o.Transform.SetParent(group!.Transform, false);
            // Moving each object to the end makes the order on screen follow the goods order,
            // whatever sibling place a reused object had.
            o.Transform.SetAsLastSibling();
            objList.Add(o);
            var slot = o.GetComponent<GoldCarListItemRoot>()!;
            itemList.Add(slot);
            slot.SetInfo(goods[i], i, false);
        }
        if (scrollRect != null) scrollRect.HorizontalNormalizedPosition = 0;
        // Read after the jump back to the start, so the next scroll is measured from there.
        if (groupRect != null) rectPositionX = groupRect.AnchoredPosition.X;
    }

    public void UpdateGoodsInfo(int index, bool animated)
    {
        var goods = goldCar.goldCarGoodsInfo;
        // The index must fit both lists, since either may be shorter; a call before the row is
        // filled does nothing.
        if (goods == null || index < 0 || index >= itemList.Count || index >= goods.Count) return;
        itemList[index].SetInfo(goods[index], index, animated);
    }

    public void SetScrollRectEnable(bool enable)
    {
        if (scrollRect != null) scrollRect.Enabled = enable;
    }

    public void OnValueChaged()
    {
        if (!isLoadingComplete)
        {
            // During the intro the row moves by its anchors, whose steps are small fractions,
            // hence the large factor: 1 to 0.99 gives 0.01 * 50000 = 500. This branch plays no
            // sound.
            var x = rect?.AnchorMin.X ?? 0;
            if (x == rectPositionX) return;
            var d0 = (rectPositionX - x) * StartWheelFactor;
            rectPositionX = x;
            foreach (var slot in itemList) slot.RotateWheel(d0);
            return;
        }
        var now = groupRect?.AnchoredPosition.X ?? 0;
        if (now == rectPositionX) return;
        // Moving the group left turns the wheels by a positive amount: from 0 to -2 gives 2 * 40 =
        // 80, which also passes the sound limit of 50.
        var d = (rectPositionX - now) * WheelFactor;
        rectPositionX = now;
        foreach (var slot in itemList) slot.RotateWheel(d);
        if (isWhellSfxPlay || MathF.Abs(d) < WheelSoundAt) return;
        // Raised before the sound is started, so an end callback that ran at once would still
        // lower it. Until then further fast moves stay silent.
        isWhellSfxPlay = true;
        wheelSounds++;
        SFXPlayer.PlaySound(SFX_OUTGAME.GC_WHEEL, () => isWhellSfxPlay = false, showLoading: false);
    }
}

/// <summary>One slot of the row: the high or normal look at its size, and two wheels.</summary>
public sealed class GoldCarListItemRoot : Behaviour
{
    public LayoutElement? layoutElement;
    public GoldCarListItem? high, normal;
    public SceneObject? wheelLeft, wheelRight;

    public void SetInfo(GoldCarGoodsInfo info, int index, bool animated)
    {
        var isHigh = info.goodsType == eGC_GOODS_TYPE.HIGH;
        // Both looks are switched each time because a pooled slot may last have shown the other
        // kind.
        high?.SceneObject.SetActive(isHigh);
        normal?.SceneObject.SetActive(!isHigh);
        if (layoutElement != null)
        {
            layoutElement.PreferredWidth = isHigh ? GoldCarConst.HIGH_WIDTH : GoldCarConst.NORMAL_WIDTH;
            layoutElement.PreferredHeight = isHigh ? GoldCarConst.HIGH_HEIGHT : GoldCarConst.NORMAL_HEIGHT;
        }
        (isHigh ? high : normal)?.SetInfo(info, index, animated);
    }

    /// <summary>
    /// Scales the value by frame time, so 80 at 0.02 seconds adds 1.6 to the rotation. A wheel
    /// already being tweened is skipped, so the two don't both write its rotation.
    /// </summary>
    public void RotateWheel(float value)
    {
        var step = value * Time.DeltaTime;
        foreach (var wheel in new[] { wheelLeft, wheelRight })
            if (wheel != null && !Tweens.IsTweening(wheel.Transform)) wheel.Transform.LocalRotation += step;
    }
}

/// <summary>One goods item: label, picture, name, closing and winner texts, price, entries, and its two buttons.</summary>
public sealed class GoldCarListItem : Behaviour
{
    public Image? bgInbox, pattern, goodsImage, typeLabel;
    public ImageOnline2? imageDownload;
    public Text? goodsName, endDate, maxWinCount, price, entryCount;
    /// <summary>Our label art's caption.</summary>
    public Text? typeCaption;
    public SceneObject? detailButton, emptyGoods, entryButton, emptyButton, entryStar, backLight, goodsEffect;
    public Color goldcarGray = new(0.55f, 0.55f, 0.55f, 1f);
    public Color openName = Color.White;
    public GoldCarGoodsInfo? goodsInfo;
    public int index;

    public void SetInfo(GoldCarGoodsInfo info, int pIndex, bool animated)
    {
        // Stored first because SetEntryCount below reads goodsInfo, and the detail button later
        // uses index.
        goodsInfo = info;
        index = pIndex;
        if (typeLabel != null && GoldCarUIData.Label(info) is { } label) typeLabel.Sprite = label;
        if (typeCaption != null) typeCaption.Value = GoldCarUIData.LabelCaption(GoldCarUIData.LabelName(info.goodsType, info.labelType));
        if (imageDownload != null && info.imgUrl.Length > 0) imageDownload.Load(info.imgUrl);
        if (goodsName != null) goodsName.Value = info.goodsName;
        if (endDate != null) endDate.Value = info.closingInfo;
        if (maxWinCount != null) maxWinCount.Value = info.winnerInfo;
        if (price != null) price.Value = PriceText(info.spendStar, GameData.assetInfo.curStar);
        SetEntryCount(animated);
        detailButton?.SetActive(info.detailUrl.Length > 0);
        var now = GoldCarConst.Today;
        // Both end days count as open: with start 10 and end 20, the values 10 and 20 are open
        // while 9 and 21 are closed.
        var closed = now < GoldCarConst.Number(info.startDate) || GoldCarConst.Number(info.endDate) < now;
        backLight?.SetActive(!closed);
        entryButton?.SetActive(!closed);
        goodsEffect?.SetActive(!closed);
        emptyGoods?.SetActive(closed);
        emptyButton?.SetActive(closed);
        foreach (var image in new[] { bgInbox, pattern, goodsImage })
            if (image != null) image.Color = closed ? goldcarGray : Color.White;
        // A pooled item may have shown closed goods before: an open goods' name takes its own colour back.
        if (goodsName != null) goodsName.Color = closed ? GoldCarConst.CLOSED_GOODS_NAME : openName;
    }

    /// <summary>
    /// A price equal to or above the stars held is wrapped in a colour tag: 100 against 100 is
    /// coloured, 100 against 101 stays plain.
    /// </summary>
    public static string PriceText(long spendStar, long curStar)
    {
        var text = spendStar.ToString(CultureInfo.InvariantCulture);
        return spendStar >= curStar ? "<color=#577CDBFF>" + text + "</color>" : text;
    }

    /// <summary>
    /// Only the used count is coloured, yellow while entries remain and dark once the limit is
    /// reached: 3 of 10 is yellow, 10 of 10 is dark.
    /// </summary>
    public static string EntryCountText(long applyCnt, long maxApplyCnt) =>
        (applyCnt < maxApplyCnt ? "<color=#FFFF00FF>" : "<color=#323232FF>") + applyCnt.ToString(CultureInfo.InvariantCulture)
        + "</color>/" + maxApplyCnt.ToString(CultureInfo.InvariantCulture) + "회";

    public void SetEntryCount(bool animated)
    {
        if (entryCount == null || goodsInfo == null) return;
        entryCount.Value = EntryCountText(goodsInfo.applyCnt, goodsInfo.maxApplyCnt);
        if (!animated) return;
        var t = entryCount.SceneObject.Transform;
        // Stops a pulse still running, so quick updates don't have two sequences writing the
        // scale. The new one grows to 1.3 and returns to 1 in 0.2 seconds.
        Tweens.Kill(entryCount);
        var seq = Tweens.Sequence(entryCount);
        seq.Append(Tweens.Value(entryCount, 1f, 1.3f, 0.1f, s => t.LocalScale = new Vector3(s, s, 1)));
        seq.Append(Tweens.Value(entryCount, 1.3f, 1f, 0.1f, s => t.LocalScale = new Vector3(s, s, 1)));
    }

    public SceneObject? GetEntryStar() => entryStar;

    /// <summary>
    /// The entry itself is left to the scene, which gets the goods and this item; before SetInfo
    /// has run, only the click sound plays.
    /// </summary>
    public void OnClickEntryButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        if (goodsInfo != null) GoldCarScene.Instance?.OnClickEntryButton(goodsInfo, this);
    }

    public void OnClickDetailButotn()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        GoldCarPopupList.instance?.OpenGoodsDetailPopup(index, (_, _) => true);
    }
}
