using System.Globalization;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>Opens the next level's benefits from the player's next-level reward text.</summary>
public sealed class MyInfoNextLevelPopupManager : PopupList
{
    public const string NextLevelRecord = MyInfoExtMoneyPopupList.Folder + "NextLevel";

    public PopupPrefab nextLevelPopup = new(NextLevelRecord, ePOPUP_TYPE.LOCAL_NORMAL);
    /// <summary>The layout whose vertical position places the popup.</summary>
    public SceneObject? group;

    /// <summary>The first two "|" parts of the reward text ("&lt;br&gt;" a line break), yellow then white; empty parts left out.</summary>
    public static string Description(string reward)
    {
        var parts = reward.Replace("<br>", "\n", StringComparison.Ordinal).Split('|');
        var desc = "";
        if (parts[0].Length > 0) desc += "<color=#FFFF00>" + parts[0] + "</color>";
        if (parts.Length > 1)
        {
            desc += "\n";
            if (parts[1].Length > 0) desc += "<color=#FFFFFF>" + parts[1] + "</color>";
        }
        return desc;
    }

    public MyInfoNextLevelPopup? OnNextLevelBenefit()
    {
        var u = GameData.userInfo;
        var popup = OpenPopup<MyInfoNextLevelPopup>(nextLevelPopup);
        popup?.SetText("다음레벨 : " + (u.level + 1).ToString(CultureInfo.InvariantCulture), Description(u.nextLevelReward));
        popup?.SetUIDistance(group?.RectTransform?.AnchoredPosition.Y ?? 0);
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        return popup;
    }
}
