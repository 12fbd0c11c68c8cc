/*
 * Shows the prizes and the outcome of a draw. The table writes the current rule's prize rows to
 * the pans and to the wheel's labels; at the result it lights the drawn pan and dims the others,
 * and a reset returns them to the normal look. Looks are computed from the rule by the style asset
 * and put on by the pan. The result panel works from the same shared state, where rewardDSrl
 * counts slots from 1 while the lists here count from 0.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>One prize pan's look: text, outline, picture colour and picture.</summary>
public sealed record VushiVushiBangBangStyle(Color textColor, Color textEffectColor, Color spriteColor, Sprite? sprite);

/// <summary>The pans' looks for each rule: normal, the drawn pan lit, the others dimmed.</summary>
public sealed class VushiVushiBangBangRewardStyleAsset
{
    /// <summary>
    /// A null picture means "keep the one the pan already has", see ApplyStyle; the builder gave
    /// the pans theirs.
    /// </summary>
    public VushiVushiBangBangStyle marbleNormalStyle = new(Color.FromBytes(90, 40, 20), Color.FromBytes(255, 255, 255, 128), Color.White, null);
    public VushiVushiBangBangStyle marbleResultStyle = new(Color.FromBytes(255, 235, 63), Color.FromBytes(120, 20, 10), Color.White, null);
    public Sprite? diaNormalSprite, diaResultSprite;
    public Color diaResultTextEffectColor = Color.FromBytes(10, 40, 90);
    public Color outOfHitSpriteColor = Color.FromBytes(255, 255, 255, 125);

    /// <summary>
    /// The with expression makes a copy, so the base style stays unchanged and just the picture
    /// differs between the rules.
    /// </summary>
    public VushiVushiBangBangStyle Normal(eMG_VUSHIVUSHI_RULE rule) =>
        marbleNormalStyle with { sprite = rule == eMG_VUSHIVUSHI_RULE.DIA_CHANCE ? diaNormalSprite : marbleNormalStyle.sprite };

    /// <summary>
    /// Under the dia chance the outline colour and the picture are replaced, while the text colour
    /// stays the marble one.
    /// </summary>
    public VushiVushiBangBangStyle ResultHit(eMG_VUSHIVUSHI_RULE rule) => rule == eMG_VUSHIVUSHI_RULE.DIA_CHANCE
        ? marbleResultStyle with { textEffectColor = diaResultTextEffectColor, sprite = diaResultSprite }
        : marbleResultStyle;

    /// <summary>
    /// Dims by the picture's alpha alone, 125 of 255 or about half; the prize text keeps its full
    /// colour.
    /// </summary>
    public VushiVushiBangBangStyle ResultOutOfHit(eMG_VUSHIVUSHI_RULE rule) => Normal(rule) with { spriteColor = outOfHitSpriteColor };
}

/// <summary>One pan of the prize table.</summary>
public sealed class VushiVushiBangBangRewardPan : Behaviour
{
    public Text? txtReward;
    public Image? imgPan;
    public Animator? aniReward;
    public SceneObject? imgReward;
    /// <summary>
    /// Created per pan, so changing the styles of one pan doesn't affect its neighbours.
    /// </summary>
    public VushiVushiBangBangRewardStyleAsset styleAsset = new();
    public const string WinClip = "Reward_pan";

    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public VushiVushiBangBangShared game = null!;
    private VushiVushiBangBangShared Shared => game;

    /// <summary>
    /// Reads the win frame's own switch; a pan without a frame counts as not lit.
    /// </summary>
    public bool IsLit => imgReward is { ActiveSelf: true };

    public void SetRewardPan(int index)
    {
        // Without rule info the list is empty, so a pan with no matching row gets an empty text
        // instead of an index error.
        var rows = Shared.RuleInfo?.miniGameDinfo ?? [];
        if (txtReward != null) txtReward.Value = index < rows.Count ? Choice3KwangMoneyTable.MoneyText(rows[index].money) : "";
        ApplyStyle(styleAsset.Normal(Shared.vushivushiRule));
    }

    public void SetResultPan(bool pIsResultPan)
    {
        if (pIsResultPan)
        {
            imgReward?.SetActive(true);
            aniReward?.Play(WinClip);
            ApplyStyle(styleAsset.ResultHit(Shared.vushivushiRule));
        }
        else ApplyStyle(styleAsset.ResultOutOfHit(Shared.vushivushiRule));
    }

    public void ResetRewardPan(bool pIsResultPan)
    {
        // The win pulse moves the scale between 1 and 1.08 and may leave it anywhere between, so
        // the drawn pan is set back to 1.
        if (pIsResultPan) SceneObject.Transform.LocalScale = System.Numerics.Vector3.One;
        imgReward?.SetActive(false);
        ApplyStyle(styleAsset.Normal(Shared.vushivushiRule));
    }

    public void ApplyStyle(VushiVushiBangBangStyle style)
    {
        if (imgPan != null)
        {
            // The colour is applied even when the picture is kept, which is how the marble styles
            // can dim a pan without a picture of their own.
            if (style.sprite != null) imgPan.Sprite = style.sprite;
            imgPan.Color = style.spriteColor;
        }
        if (txtReward == null) return;
        txtReward.Color = style.textColor;
        if (txtReward.SceneObject.GetComponent<Outline>() is { } outline) outline.EffectColor = style.textEffectColor;
    }
}

/// <summary>The prize table: a pan per slot in slot order, dressed for the rule, the drawn one lit at the result.</summary>
public sealed class VushiVushiBangBangReward : Behaviour
{
    public readonly List<VushiVushiBangBangRewardPan> panList = new();
    /// <summary>The wheel's slot texts, in slot order.</summary>
    public readonly List<Text> wheelLabels = new();
    public Image? objRewardPanBack, imgTitle;
    public Color sprDiaRewardPanBack = Color.FromBytes(40, 90, 160), sprMarbleRewardPanBack = Color.FromBytes(120, 60, 30);
    public Text? titleText;

    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public VushiVushiBangBangShared game = null!;
    private VushiVushiBangBangShared Shared => game;

    /// <summary>
    /// Run this after the rule changes: colour, title and prize texts all depend on it.
    /// </summary>
    public void SetRewardTable()
    {
        if (objRewardPanBack != null) objRewardPanBack.Color = Shared.IsDiaChance ? sprDiaRewardPanBack : sprMarbleRewardPanBack;
        if (titleText != null) titleText.Value = Shared.IsDiaChance ? "다이아찬스 당첨금" : "당첨금";
        SetRewardText();
    }

    public void SetRewardText()
    {
        for (var i = 0; i < panList.Count; i++) panList[i].SetRewardPan(i);
        var rows = Shared.RuleInfo?.miniGameDinfo ?? [];
        // The wheel's labels take the same rows in the same order as the pans, so slot and pan
        // agree on the prize.
        for (var i = 0; i < wheelLabels.Count; i++) wheelLabels[i].Value = i < rows.Count ? Choice3KwangMoneyTable.MoneyText(rows[i].money) : "";
    }

    public void SetResultReward()
    {
        // With rewardDSrl at 3, panList[2] lights up and the others dim; a number outside the
        // table dims them all.
        for (var i = 0; i < panList.Count; i++) panList[i].SetResultPan(Shared.rewardDSrl == i + 1);
    }

    public void ResetRewardPan()
    {
        // Needs rewardDSrl still at the slot that was lit; if it were changed first, that pan
        // would not get its scale back.
        for (var i = 0; i < panList.Count; i++) panList[i].ResetRewardPan(Shared.rewardDSrl == i + 1);
    }
}

/// <summary>The result: the drawn slot's icon and prize, the top prize's effect only for the last prize.</summary>
public sealed class VushiVushiBangBangResult : Behaviour
{
    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public VushiVushiBangBangShared game = null!;
    public SceneObject? objResult, aniBigReward;
    public Animator? aniReward, aniRewardLight;
    public Text? txtResult;
    public Image? imgResultIcon;
    /// <summary>The prizes' pictures, one per slot in slot order.</summary>
    public List<Sprite?> sprResultIconList = new();

    /// <summary>
    /// Goes by place, not by amount: with six prize rows slot 6 is the top prize, so the rows must
    /// end with the best one. Without rule info the answer is false.
    /// </summary>
    public static bool IsTopPrize(VushiVushiBangBangShared s) => s.RuleInfo is { } info && s.rewardDSrl == info.miniGameDinfo.Count;

    public void PlayResultEffect()
    {
        // Icon, text and top-prize papers are filled in before the panel is shown, so the previous
        // result doesn't flash up.
        SetResult();
        objResult?.SetActive(true);
        aniReward?.Play("Reward_effect");
        OBB_OnResultEffect();
    }

    public void SetResult()
    {
        var s = game;
        // The range check covers a slot number of 0 or one beyond the list; the icon is then
        // cleared instead of failing.
        if (imgResultIcon != null) imgResultIcon.Sprite = s.rewardDSrl >= 1 && s.rewardDSrl <= sprResultIconList.Count ? sprResultIconList[s.rewardDSrl - 1] : null;
        if (txtResult != null) txtResult.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} 당첨!!", Choice3KwangMoneyTable.MoneyText(s.rewardMoney));
        var top = IsTopPrize(s);
        aniBigReward?.SetActive(top);
        // The builder put the animator on the papers' own object, so it is looked up there.
        if (top) aniBigReward?.GetComponent<Animator>()?.Play("Effect_paper");
    }

    public void OBB_OnResultEffect() => aniRewardLight?.Play("Reward_effect_light");

    public void StopResultEffect()
    {
        objResult?.SetActive(false);
        aniBigReward?.SetActive(false);
    }
}
