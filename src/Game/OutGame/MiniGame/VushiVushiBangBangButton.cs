/*
 * Turns the shared game state into what the start block and the wheel's hub show. Two refreshes do
 * the work and neither calls the other: SetStartButton follows the play state with caption, look,
 * price visibility and switch lock, while SetRouletteLogo follows the chosen rule with tip, check
 * mark, hub colour, logo text and price text. Nothing is cached, so a refresh has to be called
 * again after the state it reads has changed. The scene's builder fills the fields and hands over
 * the game before the refreshes can run.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>The roulette's button block: the start/stop button and its price, the dia-chance switch with its tip, the wheel's logo.</summary>
public sealed class VushiVushiBangBangButton : Behaviour
{
    /// <summary>A look of the start button: its text's colour and shadow, the text's place, the button's picture.</summary>
    public sealed record ButtonStyle(Color textColor, Color textEffectColor, Vector3 position, Sprite? sprite);

    /// <summary>
    /// Heights of the whole block: SetDiaChanceActive picks among them, and the builder places the
    /// block at PC_NORMAL_BUTTONS_Y to begin with.
    /// </summary>
    public const float MOB_NORMAL_BUTTONS_Y = -182, PC_NORMAL_BUTTONS_Y = -134, PC_DIACHANCE_BUTTONS_Y = -205;

    public SceneObject? objNotiDiaChance, imgCheckDiaChance, objDiaChanceButton, imgRouletteLogo;
    public Button? diaChanceButton;
    public Image? imgStartButton, imgRouletteBack;
    public Text? txtExpense, txtStartButton, txtRouletteLogo;
    public ButtonStyle? normalButtonStyle, startButtonStyle, resultButtonStyle;
    /// <summary>
    /// Despite the spr prefix these are colours, used to tint the hub's back picture.
    /// </summary>
    public Color sprRouletteDiaChanceBack = Color.FromBytes(46, 111, 176), sprRouletteMarbleBack = Color.FromBytes(90, 58, 26);

    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public VushiVushiBangBangShared game = null!;
    private VushiVushiBangBangShared Shared => game;

    public static string ExpenseOf(VushiVushiBangBangShared s)
    {
        // The marble price comes from the first info row under both rules; an empty list gives 0,
        // so the text reads "구슬0개 차감" instead of failing on the index.
        var marbles = (s.miniGameinfoList.Count > 0 ? s.miniGameinfoList[0].marbleCnt : 0).ToString(CultureInfo.InvariantCulture);
        return s.IsDiaChance
            ? string.Format(CultureInfo.InvariantCulture, "다이아{0}개+구슬{1}개 차감", s.diaChanceDiaCnt, marbles)
            : string.Format(CultureInfo.InvariantCulture, "구슬{0}개 차감", marbles);
    }

    public void SetStartButton()
    {
        switch (Shared.vushivushiState)
        {
            case eMG_VUSHIVUSHI_STATE.ENTER or eMG_VUSHIVUSHI_STATE.RESET:
                if (txtStartButton != null) txtStartButton.Value = "게임시작";
                ApplyButtonStyle(normalButtonStyle);
                txtExpense?.SceneObject.SetActive(true);
                if (diaChanceButton != null) diaChanceButton.Interactable = true;
                break;
            // The price goes and the switch locks, so the rule can't be changed from this button
            // while the wheel turns.
            case eMG_VUSHIVUSHI_STATE.START:
                if (txtStartButton != null) txtStartButton.Value = "스톱하기";
                ApplyButtonStyle(startButtonStyle);
                txtExpense?.SceneObject.SetActive(false);
                if (diaChanceButton != null) diaChanceButton.Interactable = false;
                break;
            case eMG_VUSHIVUSHI_STATE.RESULT:
                // Just the look changes here: the caption, the hidden price and the locked switch
                // carry over from START until ENTER or RESET restores them.
                ApplyButtonStyle(resultButtonStyle);
                break;
        }
    }

    public void ApplyButtonStyle(ButtonStyle? style)
    {
        if (style == null) return;
        if (txtStartButton != null)
        {
            txtStartButton.Color = style.textColor;
            // The shadow colour needs an Outline on the text's own object; without one it is
            // skipped silently.
            if (txtStartButton.SceneObject.GetComponent<Outline>() is { } shadow) shadow.EffectColor = style.textEffectColor;
            txtStartButton.Transform.LocalPosition = style.position;
        }
        if (imgStartButton != null) imgStartButton.Sprite = style.sprite;
    }

    public void SetRouletteLogo()
    {
        // This may return early for a player who is not a target, yet the hub and the price below
        // are still refreshed.
        SetVisibleDiaChance(Shared.IsDiaChance);
        if (imgRouletteBack != null) imgRouletteBack.Color = Shared.IsDiaChance ? sprRouletteDiaChanceBack : sprRouletteMarbleBack;
        if (txtRouletteLogo != null) txtRouletteLogo.Value = Shared.IsDiaChance ? "DIA" : "GO!";
        if (txtExpense != null) txtExpense.Value = ExpenseOf(Shared);
    }

    public void SetVisibleDiaChance(bool visible)
    {
        // For a non-target player neither object is touched, so tip and check mark keep the hidden
        // state they were built with.
        if (!Shared.isDiaChanceTarget) return;
        SetVisibleDiaChanceTip(!visible);
        SetVisibleDiaChanceCheck(visible);
    }

    public void SetVisibleDiaChanceTip(bool visible) => objNotiDiaChance?.SetActive(visible);

    public void SetVisibleDiaChanceCheck(bool visible) => imgCheckDiaChance?.SetActive(visible);

    public void SetVisibleRouletteLogo(bool visible) => imgRouletteLogo?.SetActive(visible);

    public void SetDiaChanceActive(bool active)
    {
        objDiaChanceButton?.SetActive(active);
        // With the switch hidden the height is -134 on either platform; with it shown, -205 on the
        // PC store edition and -182 elsewhere. X is kept.
        var y = active ? (Matgo.Core.QTL_Environment_0.Instance.isQuilnStorePC ? PC_DIACHANCE_BUTTONS_Y : MOB_NORMAL_BUTTONS_Y) : PC_NORMAL_BUTTONS_Y;
        if (SceneObject.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
    }
}
