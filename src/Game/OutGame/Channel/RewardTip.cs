using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The lobby's reward tip: its button shows the bubble with the next level's rewards, and hides it again.</summary>
public sealed class RewardTip : Behaviour
{
    public const string NoRewardText = "레벨이 오르면 보상을 받을 수 있습니다.";

    public SceneObject? miniPopup;
    public Text? tipText;

    public void OBB_ToggleTip()
    {
        if (miniPopup == null) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        var show = !miniPopup.ActiveSelf;
        if (show && tipText != null) tipText.Value = TextOf(GameData.userInfo.nextLevelReward);
        miniPopup.SetActive(show);
    }

    /// <summary>The rewards' parts one a line ("|" between them, "&lt;br&gt;" a line break); a plain line without any.</summary>
    public static string TextOf(string? rewards)
    {
        var parts = (rewards ?? "").Replace("<br>", "\n", StringComparison.Ordinal).Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return parts.Length == 0 ? NoRewardText : "다음 레벨 보상\n" + string.Join("\n", parts);
    }
}

/// <summary>The lobby's ad balloon: a tap plays its sound and the mascot on it hops.</summary>
public sealed class ChannelAdBalloon : Behaviour
{
    public const float RestY = -23, HopY = -35, HopSeconds = 0.5f;

    public RectTransform? uiVushi;

    public void OnClickAdBalloon()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.ADBALLOON_CLICK);
        if (uiVushi is not { } mascot) return;
        Tweens.Kill(mascot);
        Tweens.To(() => mascot.AnchoredPosition.Y, y => mascot.AnchoredPosition = mascot.AnchoredPosition with { Y = y }, HopY, HopSeconds, mascot)
            .SetEase(Ease.OutQuart)
            .OnComplete(() => Tweens.To(() => mascot.AnchoredPosition.Y, y => mascot.AnchoredPosition = mascot.AnchoredPosition with { Y = y }, RestY, HopSeconds, mascot)
                .SetEase(Ease.OutQuart).SetDelay(HopSeconds));
    }
}
