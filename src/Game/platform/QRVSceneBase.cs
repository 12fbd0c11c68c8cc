using System.Runtime.CompilerServices;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Platform;

/// <summary>
/// Base of every scene's main object: registers itself as the current scene when created, unlocks
/// the platform event pump, and gives the scene its back key, pause, resume, asset bar and canvas.
/// </summary>
public abstract class QRVSceneBase : Behaviour
{
    private static readonly ProcessSlot<QRVSceneBase> s_slot = new();

    /// <summary>The scene base registered last (none once it is destroyed).</summary>
    public static QRVSceneBase? Instance => s_slot.Value;

    /// <summary>The current scene for a caller that runs inside one (an asset push after an answer); a missing one is logged.</summary>
    public static QRVSceneBase? Expect([CallerFilePath] string file = "", [CallerMemberName] string member = "") => s_slot.Expect(file, member);

    protected override void Awake()
    {
        if (QTL_Environment.Instance.isQuilnStorePC)
            StartupServices.Lobby.OnSceneChanged(QRVHandle_0.currentSceneName);
        s_slot.Hold(this);
        QRVHandle_0.SetPopEvent(true);
        // One tooltip layer per scene, made with the scene's main object.
        if (ToolTipLayer.Instance is null) ToolTipLayer.Create();
        _assets = GameData.assetInfo;
        _assets.Changed += OnAssetsChanged;
    }

    protected override void OnDestroy() => _assets?.Changed -= OnAssetsChanged;

    // The record observed: a reset at the intro replaces it, and the observer leaves the one it joined.
    private Definition.AssetInfo? _assets;

    private void OnAssetsChanged()
    {
        if (this) AssetUpdate();
    }

    /// <summary>The back key leads to the lobby.</summary>
    public virtual void OnClickBackKey() => UiServices.Navigation.ChangeScene(pConst.Move.Channel);

    public virtual void OnPause() { }

    public virtual void OnResume() { }

    /// <summary>
    /// Shows the player's amounts: runs on every change of the asset record while the scene exists.
    /// The base hands them to the out-game top bar when there is one.
    /// </summary>
    public virtual void AssetUpdate()
    {
        var a = GameData.assetInfo;
        StartupServices.Screen.SetSimpleAssetInfo(a.currMoney, a.marbleCnt, a.diaCnt, a.quilnCash, a.curStar);
    }

    public virtual Canvas? GetMainCanvas() => null;
}

/// <summary>A scene base of a known class: <see cref="Instance"/> is the registered scene when it is a T.</summary>
public abstract class QRVScene<T> : QRVSceneBase where T : QRVScene<T>
{
    /// <summary>None while another scene is up: a caller's <c>?.</c> on it skips a call meant for that scene only.</summary>
    public static new T? Instance => QRVSceneBase.Instance as T;
}
