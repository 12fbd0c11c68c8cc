/*
 * Recolours the profile panel when the selected game changes. The screen root calls
 * OnGameTypeChangedUpdateUI on the receivers in its gameTypeChangeList; this one passes the game
 * type on to its three buttons, then picks one colour per role from the dunro, matgo and gostop
 * fields and writes it to the texts and backgrounds. It sets colours only; the texts' values come
 * from PCChannelProfileController.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The profile panel's colours per game and its three buttons' looks.</summary>
public sealed class PCChannelProfileDesignController : GameTypeChangeReceiverMono
{
    public PCChannelGameTypeButtonChanger? quilnMoneyChargeBtn, bankBookBtn, classMoneyBtn;
    public Text? nickname, level, money, quilnCash;
    public Image? nicknameBG, levelBG;
    /// <summary>
    /// A colour left unset stays Clear, so picking it makes its text or background transparent.
    /// </summary>
    public Color dunroNickNameTextColor = Color.Clear, matgoNickNameTextColor = Color.Clear, gostopNickNameTextColor = Color.Clear;
    public Color dunroNickNameBGColor = Color.Clear, matgoNickNameBGColor = Color.Clear, gostopNickNameBGColor = Color.Clear;
    public Color dunroMoneyTextColor = Color.Clear, matgoMoneyTextColor = Color.Clear, gostopMoneyTextColor = Color.Clear;
    public Color dunroQuilnCashTextColor = Color.Clear, matgoQuilnCashTextColor = Color.Clear, gostopQuilnCashTextColor = Color.Clear;

    public override void OnGameTypeChangedUpdateUI(int selectedGameType)
    {
        // The changers judge the game type themselves.
        quilnMoneyChargeBtn?.OnGameTypeChangedUpdateUI(selectedGameType);
        bankBookBtn?.OnGameTypeChangedUpdateUI(selectedGameType);
        classMoneyBtn?.OnGameTypeChangedUpdateUI(selectedGameType);
        // With no pick for this game type the panel keeps its previous colours, though the buttons
        // above have already been told.
        if (!TryPick(selectedGameType, dunroNickNameTextColor, matgoNickNameTextColor, gostopNickNameTextColor, out var name)) return;
        TryPick(selectedGameType, dunroNickNameBGColor, matgoNickNameBGColor, gostopNickNameBGColor, out var nameBg);
        TryPick(selectedGameType, dunroMoneyTextColor, matgoMoneyTextColor, gostopMoneyTextColor, out var moneyColor);
        TryPick(selectedGameType, dunroQuilnCashTextColor, matgoQuilnCashTextColor, gostopQuilnCashTextColor, out var cash);
        if (nickname is not null) nickname.Color = name;
        // The level shares the nickname's colours, for text and background alike.
        if (level is not null) level.Color = name;
        if (nicknameBG is not null) nicknameBG.Color = nameBg;
        if (levelBG is not null) levelBG.Color = nameBg;
        if (money is not null) money.Color = moneyColor;
        if (quilnCash is not null) quilnCash.Color = cash;
    }
}
