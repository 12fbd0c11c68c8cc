/*
 * Takes the random box from shut to opened. Start shows the shut box alone, a tap reaches
 * OBB_ClickRandomBox, and StartWinEffect swaps in the open box, the prize and the title. When the
 * opening animation ends, LotteryRandomPopupAni tells the popup, which hides the open box and
 * leaves the prize. LotteryUIData publishes the title sprites through a process slot from its
 * Awake.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Lottery;

/// <summary>The random box: a tap opens it and shows the prize; its item button goes to the bag's items.</summary>
public sealed class LotteryRandomPopup : LotteryCommon
{
    public const string PortalGuide = "클릭하여 보상을 확인할 수 있습니다.";

    public SceneObject? firstEffect, openEffect, newEffect, recvEffect;
    public Text? guideText;
    public Engine.Image? titleSprite;

    protected override void Start()
    {
        base.Start();
        firstEffect?.SetActive(true);
        openEffect?.SetActive(false);
        recvEffect?.SetActive(false);
        newEffect?.SetActive(false);
        if (QTL_Environment_0.Instance.isQuilnStorePC && guideText != null) guideText.Value = PortalGuide;
    }

    public void OBB_ClickRandomBox()
    {
        // A visible close button marks the box as already opened, so further taps do nothing and
        // the effect plays once.
        if (btnClose != null && btnClose.ActiveSelf) return;
        SetActiveXBtn(true);
        StartWinEffect();
    }

    public override void StartWinEffect()
    {
        base.StartWinEffect();
        firstEffect?.SetActive(false);
        openEffect?.SetActive(true);
        recvEffect?.SetActive(true);
        var ui = LotteryUIData.Instance;
        // Without the new effect the work ends here, with the plain title and the badge still
        // hidden. With it, the badge shows even when there is no title picture to change.
        if (!isNewEffect)
        {
            if (titleSprite != null && ui != null) titleSprite.Sprite = ui.Lottery_RandomBox_OpenText;
            return;
        }
        newEffect?.SetActive(true);
        if (titleSprite == null || ui == null) return;
        titleSprite.Sprite = ui.Lottery_RandomBox_OpenText01;
        titleSprite.SetNativeSize();
    }

    public void OBB_BoxOpenAniEnd() => openEffect?.SetActive(false);

    public void OBB_OnClickItem()
    {
        ClosePopup();
        OutGameFeatures.MyBag.SelectItemTab();
    }
}

/// <summary>Sits on the box's opening animation and tells the popup when it ends.</summary>
public sealed class LotteryRandomPopupAni : Behaviour
{
    public LotteryRandomPopup? popup;

    public void OBB_BoxOpenAniEnd() => popup?.OBB_BoxOpenAniEnd();
}

/// <summary>The random box's two opened titles.</summary>
public sealed class LotteryUIData : Behaviour
{
    private static readonly Core.ProcessSlot<LotteryUIData> s_slot = new();

    public static LotteryUIData? Instance => s_slot.Value;

    public Sprite? Lottery_RandomBox_OpenText, Lottery_RandomBox_OpenText01;

    protected override void Awake() => s_slot.Hold(this);
}
