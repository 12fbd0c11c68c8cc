/*
 * Drives the visible state of a single mission card from the state changes it is told about.
 * Callers pass the new and the old card state, and SetArrowImage and IsOneCardSuccess do nothing
 * when the card is free or unchanged, so an animation runs once per change. Pictures and animation
 * playback come from the table's MissionPopup, and seat positions from the table's seats. Reset
 * returns the card to its untaken look before another mission.
 */
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Mission;

/// <summary>One mission card of the panel: its picture, multiplier, who took it, and a one-by-one card's result.</summary>
public sealed class CardControl : TableBehaviour
{
    public static readonly Color ArrowGrey = Color.FromBytes(126, 126, 126, 255);

    public Image? cardImage, multiImage, multiImageX;
    /// <summary>
    /// Parts that a card is built without stay null: the result marks exist on one-by-one cards and
    /// nextArrow on Go-Stop tables, so code using these fields has to allow for null.
    /// </summary>
    public SceneObject? successObj, failObj, maskContainer, arrowContainer, meArrow, otherArrow, nextArrow;

    private MissionPopup? Popup => Table.MissionPanel;
    private bool IsGostop => Table.Seats?.IsGameTypeGostop() == true;

    public void SetCardImage(int id) => TableKit.SetCard(cardImage, id);

    public void SetMultiImage(int multi)
    {
        // A multiplier without sprites leaves the previous pictures in place.
        if (Popup?.GetMultiSprite(multi) is not { } pair) return;
        if (multiImage != null) multiImage.Sprite = pair.Digit;
        if (multiImageX != null) multiImageX.Sprite = pair.Sign;
    }

    /// <summary>Points at the seat that took the card; nothing for a free or unchanged card.</summary>
    public void SetArrowImage(eMISSION_CARD_STATE card, eMISSION_CARD_STATE old, bool justShow)
    {
        if (card == eMISSION_CARD_STATE.FREE || card == old) return;
        TableKit.Show(arrowContainer, true);
        // The card state gives a slot, and the slot gives the seat's place on this player's
        // screen. Without seats the result is NONE, which selects no arrow.
        var display = Table.Seats?.GetDisplayType(MissionPopup.SlotOf(card)) ?? eDISPLAY_TYPE.NONE;
        var (arrow, clip) = display switch
        {
            eDISPLAY_TYPE.MY => (meArrow, "Mission_ArrowBottom"),
            eDISPLAY_TYPE.NEXT when IsGostop => (nextArrow, "Mission_ArrowRight"),
            eDISPLAY_TYPE.NEXT or eDISPLAY_TYPE.OTHER => (otherArrow, "Mission_ArrowTop"),
            _ => (null, ""),
        };
        if (arrow == null) return;
        TableKit.Show(arrow, true);
        Popup?.PlayAnimation(arrow.GetComponent<AnimationPlayer>(), clip, justShow);
    }

    /// <summary>Shows a one-by-one card's clear or fail mark; true when the card changed.</summary>
    public bool IsOneCardSuccess(eMISSION_CARD_STATE card, eMISSION_CARD_STATE old, bool isFail, long money, bool justShow)
    {
        if (card == eMISSION_CARD_STATE.FREE || card == old) return false;
        TableKit.Show(maskContainer, false);
        // A card without marks gives null here; nothing is shown or played, but the change is
        // still reported as true.
        var mark = isFail ? failObj : successObj;
        TableKit.Show(mark, true);
        Popup?.PlayAnimation(mark?.GetComponent<AnimationPlayer>(), isFail ? "Mission_Result_OneCardFail" : "Mission_Result_OneCardClear", justShow);
        return true;
    }

    /// <summary>Shows the arrows' container, greyed when the mission is decided.</summary>
    public void SetActvieArrowContainer(bool active, bool grey)
    {
        TableKit.Show(arrowContainer, active);
        var tint = grey ? ArrowGrey : Color.White;
        // These two are tinted only as a pair, whereas nextArrow is handled separately because it
        // may be missing.
        if (meArrow != null && otherArrow != null)
        {
            Tint(meArrow, tint);
            Tint(otherArrow, tint);
        }
        if (nextArrow != null) Tint(nextArrow, tint);
    }

    private static void Tint(SceneObject arrow, Color tint)
    {
        if (arrow.GetComponent<Image>() is { } img) img.Color = tint;
    }

    public void Reset()
    {
        foreach (var a in new[] { meArrow, otherArrow, nextArrow }) TableKit.Show(a, false);
        // Passing false for grey also turns the arrows white again, clearing the tint of a decided
        // mission.
        SetActvieArrowContainer(false, false);
        TableKit.Show(maskContainer, true);
        TableKit.Show(successObj, false);
        TableKit.Show(failObj, false);
    }
}
