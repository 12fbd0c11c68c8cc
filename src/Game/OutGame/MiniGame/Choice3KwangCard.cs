using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>One card's faces: the dia chance's glow, the bright and its icons, the blank.</summary>
public sealed class Choice3KwangCardAttribute : Behaviour
{
    public SceneObject? diaChanceLight, kwang, kwangIcon, kwangIconBack, lose;
    public bool IsOpen { get; set; }

    public void ResetCardAttribute()
    {
        StopLightAnimaiont();
        IsOpen = false;
        kwangIcon?.SetActive(false);
        kwangIconBack?.SetActive(false);
        kwang?.SetActive(false);
        lose?.SetActive(false);
    }

    public void PlayLightAnimaiont()
    {
        diaChanceLight?.SetActive(true);
        diaChanceLight?.GetComponent<Animator>()?.Play("Dia_Card");
    }

    public void StopLightAnimaiont() => diaChanceLight?.SetActive(false);
}

/// <summary>
/// The five cards: the shuffle (its clip's end event makes them tappable), the picks and what each turned card shows.
/// Which card is tapped chooses only which turns; the outcome of the n-th pick is the staged order's n-th entry.
/// </summary>
public sealed class Choice3KwangCard : Behaviour
{
    public const string ShuffleClip = "ShuffleCard", ShuffleEndEvent = "OBB_OnFinishAnimaionCardSuffle";
    public const string SelectKwangClip = "SelectKwang", SelectLoseClip = "SelectLose";

    public SceneObject? suffleCard;
    public readonly List<SceneObject> cardObjectList = new();
    public Choice3KwangUIManager? uiManager;

    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public Choice3KwangShared game = null!;
    private Choice3KwangShared Shared => game;

    public Choice3KwangCardAttribute? Attribute(int index) => cardObjectList[index].GetComponent<Choice3KwangCardAttribute>();

    public void ResetCard()
    {
        suffleCard?.SetActive(false);
        for (var i = 0; i < cardObjectList.Count; i++)
        {
            Attribute(i)?.ResetCardAttribute();
            cardObjectList[i].Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    public void PlayShuffleCard()
    {
        suffleCard?.SetActive(true);
        suffleCard?.GetComponent<Animator>()?.Play(ShuffleClip);
        if (Shared.IsDiaChance)
            for (var i = 0; i < cardObjectList.Count; i++) Attribute(i)?.PlayLightAnimaiont();
    }

    public void OBB_OnFinishAnimaionCardSuffle()
    {
        suffleCard?.SetActive(false);
        SetAllCardsTouchEnable(true);
        Shared.choice3KwangState = eCHOICE_3KWANG_STATE.SUFFLE_END;
        uiManager?.UpdateChoice3Kwang();
    }

    public void SetAllCardsTouchEnable(bool val)
    {
        foreach (var card in cardObjectList)
            if (card.GetComponent<Button>() is { } button) button.Interactable = val;
    }

    /// <summary>A tap of card 0 to 4: automatic picks stop, then the card is picked.</summary>
    public void OnTouchCard(int buttonIdx)
    {
        Shared.isAutoPlay = false;
        PickCard(buttonIdx);
    }

    /// <summary>Turns a card with the next staged outcome; false for a card already open or a pick out of turn.</summary>
    public bool PickCard(int buttonIdx)
    {
        if (buttonIdx < 0 || buttonIdx >= cardObjectList.Count) return false;
        var attribute = Attribute(buttonIdx);
        if (attribute == null || attribute.IsOpen) return false;
        var next = Shared.choice3KwangState switch
        {
            eCHOICE_3KWANG_STATE.SUFFLE_END => eCHOICE_3KWANG_STATE.SELECT_CARD_1ST_END,
            eCHOICE_3KWANG_STATE.SELECT_CARD_1ST_END => eCHOICE_3KWANG_STATE.SELECT_CARD_2ND_END,
            eCHOICE_3KWANG_STATE.SELECT_CARD_2ND_END => eCHOICE_3KWANG_STATE.SELECT_CARD_3RD_END,
            _ => (eCHOICE_3KWANG_STATE?)null,
        };
        // Cards are tappable only between the shuffle and the third pick; a late tap turns nothing.
        if (next == null) return false;
        if (cardObjectList[buttonIdx].GetComponent<Button>() is { } button) button.Interactable = false;
        attribute.IsOpen = true;
        PlayCardAnimation(buttonIdx);
        Shared.choice3KwangState = next.Value;
        if (next == eCHOICE_3KWANG_STATE.SELECT_CARD_3RD_END) SetAllCardsTouchEnable(false);
        uiManager?.UpdateChoice3Kwang();
        return true;
    }

    public void PlayCardAnimation(int index)
    {
        var attribute = Attribute(index)!;
        var bright = Shared.cardIndex < Shared.cardAnimationOrderList.Count && Shared.cardAnimationOrderList[Shared.cardIndex];
        var animator = cardObjectList[index].GetComponent<Animator>();
        if (bright)
        {
            MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.CHOICE_3KWANG_GOOD);
            attribute.kwang?.SetActive(true);
            attribute.kwangIcon?.SetActive(true);
            attribute.kwangIconBack?.SetActive(true);
            animator?.Play(SelectKwangClip);
            Shared.kwangCount++;
        }
        else
        {
            MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.CHOICE_3KWANG_BAD);
            attribute.lose?.SetActive(true);
            animator?.Play(SelectLoseClip);
            if (Shared.IsDiaChance) attribute.StopLightAnimaiont();
        }
        Shared.cardIndex++;
    }
}
