using System.Collections;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// The notice of the room's rule line and win limit, shown on entering a room; it closes itself
/// after <see cref="ShowTime"/> seconds, and the head-up room icon then plays its effect.
/// </summary>
public sealed class RoomInfoLayer : InGameLayer<RoomInfoLayer>
{
    public const float ShowTime = 3.0f;

    public SceneObject? roomInfoBox;
    public Text? ruleText, limitText;
    public SceneObject? limitIcon, noLimitIcon;
    public Color colorRule = Color.White, colorRuleShadow = Color.White, colorLimit = Color.White, colorLimitShadow = Color.White;
    public Color colorMatgoRule = Color.White, colorMatgoRuleShadow = Color.White, colorMatgoLimit = Color.White, colorMatgoLimitShadow = Color.White;
    public Outline? ruleShadow, limitShadow;
    private Routine? _close;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.ROOMINFO;
    public override bool NeedDarkBG() => false;

    public bool IsShown => TableKit.Shown(roomInfoBox);

    protected override void Awake()
    {
        base.Awake();
        ruleShadow ??= ruleText?.SceneObject.GetComponent<Outline>();
        limitShadow ??= limitText?.SceneObject.GetComponent<Outline>();
    }

    public void ShowRoomInfoNoti(string infoString, bool getLimit)
    {
        TableKit.Show(roomInfoBox, true);
        SetRuleTextColor();
        if (ruleText != null) ruleText.Value = infoString;
        TableKit.Show(limitIcon, getLimit);
        TableKit.Show(noLimitIcon, !getLimit);
        string currency = Table.Scene.getCurrencyName;
        if (limitText != null) limitText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, getLimit ? "자신의 소지{0}까지 획득 가능" : "획득{0} 제한 없음", currency);
        if (_close != null) StopRoutine(_close);
        _close = StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(ShowTime);
        _close = null;
        HidePopup();
    }

    /// <summary>
    /// A turn starts: the notice has had its moment and would cover the floor and the draw pile
    /// the player now plays on, so it closes as if its time had run out.
    /// </summary>
    public void CloseForTurn()
    {
        if (!IsShown) return;
        if (_close != null) StopRoutine(_close);
        _close = null;
        HidePopup();
    }

    public void HidePopup()
    {
        TableKit.Show(roomInfoBox, false);
        if (InGameScene.IsPcBuild || Table.GameType == eGAME_TYPE.GOSTOP) return;
        Table.Layer<InGameUILayer>()?.PlayRoomIcon();
    }

    public void SetRuleTextColor()
    {
        switch (Table.GameType)
        {
            case eGAME_TYPE.DUNRO or eGAME_TYPE.GOSTOP:
                Colour(colorRule, colorRuleShadow, colorLimit, colorLimitShadow);
                break;
            case eGAME_TYPE.MATGO:
                Colour(colorMatgoRule, colorMatgoRuleShadow, colorMatgoLimit, colorMatgoLimitShadow);
                break;
        }
    }

    private void Colour(Color rule, Color ruleShade, Color limit, Color limitShade)
    {
        if (ruleText != null) ruleText.Color = rule;
        if (limitText != null) limitText.Color = limit;
        if (ruleShadow != null) ruleShadow.EffectColor = ruleShade;
        if (limitShadow != null) limitShadow.EffectColor = limitShade;
    }
}
