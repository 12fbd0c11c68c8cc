using Matgo.Core;

namespace Matgo.Game.OutGame;

/// <summary>
/// One stay in the out-game, from the login to the end of the run: the state each feature keeps
/// between its scenes. A feature's scene takes its own part as it is made and hands it to its parts;
/// <c>X.Instance</c> reads the current visit for code outside the feature.
/// </summary>
public sealed class LobbyVisit
{
    public static LobbyVisit Current { get; private set; } = new();

    // A new run in the same process (tests) starts a new visit.
    static LobbyVisit() => ProcessState.Register(() => Current = new LobbyVisit());

    /// <summary>Starts a visit with nothing kept from an earlier one; the composition calls it at start-up.</summary>
    public static LobbyVisit Begin() => Current = new LobbyVisit();

    public ChannelShared Channel { get; } = new();
    public StoreShared Store { get; } = new();
    public FriendShared Friend { get; } = new();
    public MyBagShared MyBag { get; } = new();
    public MyInfoShared MyInfo { get; } = new();
    public VushiPostShared VushiPost { get; } = new();
    public PiggyBankShared PiggyBank { get; } = new();
    public GoldCarShared GoldCar { get; } = new();
    public MissionShared Mission { get; } = new();
    public SettingShared Setting { get; } = new();
    public MarbleWorldShared MarbleWorld { get; } = new();
    public MarbleTreeShared MarbleTree { get; } = new();
    public MarbleExchangeShared MarbleExchange { get; } = new();
    public Choice3KwangShared Choice3Kwang { get; } = new();
    public VushiVushiBangBangShared VushiVushiBangBang { get; } = new();
}
