using System.Runtime.CompilerServices;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Table;

/// <summary>
/// One table and what it is made of: its scene object, the dealer with its piles, the seats, the
/// player's hand, the message queue and the room's sender, every layer by kind, and the services it
/// asks of the world around it (sound, effects, head-up, the room link...). The builder
/// makes it and hands it to each part it builds; a part asks the table it was handed, never a
/// process field. The table that runs is the one piece of process state (<see cref="Current"/>),
/// read only by the few names that stay reachable from outside the table.
/// </summary>
public sealed partial class InGameTable
{
    private readonly Dictionary<Type, InGameLayerBase> layers = new();

    public InGameTable(InGameScene scene)
    {
        Scene = scene;
        Install();
    }

    /// <summary>The running table: the last whose scene woke and has not gone.</summary>
    public static InGameTable? Current { get; private set; }

    static InGameTable() => ProcessState.Register(() => Current = null);

    /// <summary>Whether this is the running table, for a part outside that was handed it and acts only while it runs.</summary>
    public bool IsRunning => Current == this;

    public InGameScene Scene { get; }
    public DealerCtrlLayer? Dealer => Alive<DealerCtrlLayer>();
    public UserInfoLayer? Seats => Alive<UserInfoLayer>();
    public MyHandLayer? Hand => Alive<MyHandLayer>();
    public IReadOnlyList<Deck> Decks => Dealer?.allDecks ?? (IReadOnlyList<Deck>)[];
    public InGameFromGRC Messages => Scene.fromGRC;
    public InGameToGRC Room => Scene.toGRC;
    public InGameLayerManager LayerManager => Scene.layerManager;

    /// <summary>
    /// The table's game. Once the table runs it is its scene's; while it is being built (before its
    /// scene wakes) it stays the running table's, or Matgo with none, which is what the parts laid
    /// out at build have always been placed by.
    /// </summary>
    public RoomProtocol.eGAME_TYPE GameType => started ? Scene.GameType : Current?.Scene.GameType ?? RoomProtocol.eGAME_TYPE.MATGO;

    private bool started;

    /// <summary>The player's record against each opponent that this table reads and writes: the account's, taken once.</summary>
    public InGameHistory History
    {
        get => history ??= InGameHistory.Instance;
        internal set => history = value;
    }

    private InGameHistory? history;

    /// <summary>The table's art catalogue, on its scene where the presentation put one; none for a table without it.</summary>
    public InGame.Art.UIData? Art => art is { IsAlive: true } ? art : art = Scene.IsAlive ? Scene.GetComponent<InGame.Art.UIData>() : null;

    private InGame.Art.UIData? art;

    /// <summary>The room's record was cleared before the profiles were built: they are built cleared.</summary>
    internal bool ProfilesRecordCleared { get; set; }

    /// <summary>The mission panel of this table: the first that woke and has not gone.</summary>
    public InGame.Mission.MissionPopup? MissionPanel { get; internal set; }

    /// <summary>The wait of the race step on its card move, run on the message queue's clock.</summary>
    public CardMoveWait CardMoves => cardMoves ??= new CardMoveWait(Scene.fromGRC);

    private CardMoveWait? cardMoves;

    /// <summary>
    /// This table's layer of a kind while it lives; none before it wakes or after it is gone. A layer of
    /// a part still waiting for its frame is built now, where it is first needed. A table with the real
    /// presentation has every layer, so a reach to a missing one there is a fault: it is logged naming
    /// who reached (tests fail on it) and finds none.
    /// </summary>
    public T? Layer<T>([CallerFilePath] string file = "", [CallerMemberName] string member = "") where T : InGameLayerBase
    {
        var layer = AliveOrBuilt<T>();
        if (layer is null && InGamePresentation.Live && Scene.IsAlive)
            AppLog.Error($"{InGameLayerBase.MissingPartLine}{typeof(T).Name} (reached from {Path.GetFileNameWithoutExtension(file)}.{member})");
        return layer;
    }

    /// <summary>This table's layer of a kind, a waiting part built for it when the presentation is live; none when it has none.</summary>
    internal T? AliveOrBuilt<T>() where T : InGameLayerBase
    {
        if (Alive<T>() is { } layer) return layer;
        if (InGamePresentation.Live && Scene.IsAlive && InGamePresentation.BuildWaitingPartsUntil(Scene, () => Alive<T>() is not null))
            return Alive<T>();
        return null;
    }

    /// <summary>This table's layer of a kind while it lives, where its absence is not a fault.</summary>
    internal T? Alive<T>() where T : InGameLayerBase =>
        layers.TryGetValue(typeof(T), out var layer) && layer.IsAlive ? (T)layer : null;

    /// <summary>The layer answers for its kind (a layer made from a derived type answers for the kind it derives from).</summary>
    internal void Add(Type kind, InGameLayerBase layer) => layers[kind] = layer;

    internal void Remove(Type kind, InGameLayerBase layer)
    {
        if (layers.TryGetValue(kind, out var kept) && kept == layer) layers.Remove(kind);
    }

    internal void Start()
    {
        started = true;
        Current = this;
    }

    internal void End()
    {
        if (Current == this) Current = null;
    }

    /// <summary>The table a part stands in, or the running one; none when no table runs.</summary>
    public static InGameTable? Find(Component part) => part.GetComponentInParent<InGameScene>()?.Table ?? Current;

    /// <summary>
    /// The table a part was built into: the scene above it. A part standing outside any table
    /// (built on its own by a test) belongs to the running one; with none, the reach is a fault,
    /// logged naming the part and thrown.
    /// </summary>
    public static InGameTable Of(Component part, [CallerFilePath] string file = "", [CallerMemberName] string member = "")
    {
        if (Find(part) is { } table) return table;
        throw Missing(nameof(InGameTable), Path.GetFileNameWithoutExtension(file), member);
    }

    /// <summary>A table part that is not there where it must be: logged naming who reached, and returned to throw.</summary>
    public static InvalidOperationException Missing(string part, string type, string member)
    {
        var message = $"{InGameLayerBase.MissingPartLine}{part} (reached from {type}.{member})";
        AppLog.Error(message);
        return new InvalidOperationException(message);
    }
}
