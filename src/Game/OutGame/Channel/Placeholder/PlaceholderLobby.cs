using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game;

/// <summary>
/// The lobby's door until the lobby exists: the player's nickname and money from the records, on the
/// scene names of both editions' lobbies.
/// </summary>
public sealed class PlaceholderLobby : QRVScene<PlaceholderLobby>
{
    public Text? nickNameText;
    public Text? moneyText;

    public static string MoneyText(long money) => QTLDivMoney.getDivMoneyString(money, 4, true, QTLDivMoney.MONEY_TYPE.NONE) + " 냥";

    protected override void Start() => Refresh();

    /// <summary>Shows the records as they are now.</summary>
    public void Refresh()
    {
        if (nickNameText is not null) nickNameText.Value = GameData.userInfo.nickNameFull.Length > 0 ? GameData.userInfo.nickNameFull : GameData.userInfo.nickName;
        if (moneyText is not null) moneyText.Value = MoneyText(GameData.assetInfo.currMoney);
    }

    /// <summary>The back key stays in the lobby (the real lobby asks to quit).</summary>
    public override void OnClickBackKey() { }

    /// <summary>Registers the lobby under both lobby scene names, replacing a generic placeholder.</summary>
    public static void Register()
    {
        SceneManager.Register("Channel", _ => Build("Channel"));
        SceneManager.Register("PCChannel", _ => Build("PCChannel"));
    }

    public static void Build(string name)
    {
        var root = OutGameLayout.Root(name);
        OutGameLayout.Fill("Background", root, Color.FromBytes(28, 58, 44));
        OutGameLayout.Label(root, "Title", "로비", new Vector2(0, 160), 56, Color.FromBytes(250, 220, 120));
        var nick = OutGameLayout.Label(root, "NickName", "", new Vector2(0, 40), 40, Color.White);
        var money = OutGameLayout.Label(root, "Money", "", new Vector2(0, -30), 36, Color.FromBytes(255, 214, 90));
        OutGameLayout.Label(root, "Notice", PlaceholderScenes.Notice, new Vector2(0, -130), 24, Color.FromBytes(200, 200, 200));
        var lobby = root.AddComponent<PlaceholderLobby>();
        lobby.nickNameText = nick;
        lobby.moneyText = money;
        PopupManager.Create();
    }
}
