using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Table;

/// <summary>One layer of the table: a fixed id, whether its popups dim what lies below, its popups.</summary>
public abstract class InGameLayerBase : TableBehaviour
{
    /// <summary>A popup of a layer: its template, the object made from it, whether it is open.</summary>
    public sealed class InGamePopupPrefab
    {
        public Func<Transform, SceneObject>? prefab;
        public SceneObject? instance;
        public bool isOpen;
    }

    /// <summary>The anchor the backdrops are placed under; a layer without one never counts popups.</summary>
    public SceneObject? layerBG;

    public abstract eINGAME_LAYER GetLayerType();
    public abstract bool NeedDarkBG();
    public virtual void OnClickBG() { }
    public virtual SceneObject? GetLayerBG() => layerBG;
    public virtual bool OnClickBackKey() => false;
    public virtual void CleanUp() { }

    public int siblingIndex
    {
        get => Transform.SiblingIndex;
        set => Transform.SiblingIndex = value;
    }

    /// <summary>The start of the log line a reach to a missing layer writes.</summary>
    public const string MissingPartLine = "Missing table part: ";

    private protected static void ReportMissing(Type layer)
    {
        // The first frame outside the accessor (which the compiler may have inlined) is the part that reached.
        var caller = new System.Diagnostics.StackTrace(1, false).GetFrames()
            .Select(f => f.GetMethod())
            .FirstOrDefault(m => m?.DeclaringType is not { IsGenericType: true } t || t.GetGenericTypeDefinition() != typeof(InGameLayer<>));
        AppLog.Error($"{MissingPartLine}{layer.Name} (reached from {caller?.DeclaringType?.Name}.{caller?.Name})");
    }

    public virtual void OpenPrefab(InGamePopupPrefab prefab)
    {
        if (prefab.instance == null || !prefab.instance.IsAlive)
        {
            if (prefab.prefab == null) return;
            prefab.instance = prefab.prefab(Transform);
            if (!prefab.instance.ActiveSelf) prefab.instance.SetActive(true);
        }
        else
        {
            if (!prefab.instance.ActiveSelf) prefab.instance.SetActive(true);
            if (prefab.isOpen) return;
        }
        prefab.isOpen = true;
        Table.LayerManager.OpenPopup(this);
    }

    public virtual void ClosePrefab(InGamePopupPrefab prefab)
    {
        if (prefab.instance == null || !prefab.instance.IsAlive) return;
        prefab.instance.SetActive(false);
        if (!prefab.isOpen) return;
        Table.LayerManager.ClosePopup(this);
        prefab.isOpen = false;
    }
}

/// <summary>A layer reachable as a per-type singleton, registered with the scene's layer manager when created.</summary>
public abstract class InGameLayer<T> : InGameLayerBase where T : InGameLayer<T>
{
    /// <summary>
    /// The running table's layer of this kind, for code outside the table (a part of the table asks
    /// the table it was handed). A table with the real presentation has every layer (one still waiting
    /// for its frame is built at the reach), so a part that reaches a missing one there is at fault: the reach is logged as an error (tests fail on it)
    /// and finds none, as before.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var running = InGameTable.Current;
            var layer = running?.AliveOrBuilt<T>();
            if (layer is null && InGamePresentation.Live && running is { Scene.IsAlive: true }) ReportMissing(typeof(T));
            return layer;
        }
    }

    protected override void Awake()
    {
        Table.Add(typeof(T), this);
        Table.LayerManager.RegistLayer(this);
    }

    protected override void OnDestroy() => table?.Remove(typeof(T), this);
}

/// <summary>
/// The table's layers by id, their open popups, and the two shared backdrops: a dark one under
/// the highest open popup that dims, a transparent one under the highest that does not.
/// </summary>
public sealed class InGameLayerManager : Behaviour
{
    public sealed class InGameLayerItem
    {
        public required InGameLayerBase layer;
        public int count;
    }

    public SceneObject? blackBG, transparentBG;
    public readonly Dictionary<eINGAME_LAYER, InGameLayerItem> layerList = new();
    public eINGAME_LAYER lastBlackBG { get; private set; } = eINGAME_LAYER.END;
    public eINGAME_LAYER lastTransparentBG { get; private set; } = eINGAME_LAYER.END;

    /// <summary>Whether a global popup or the loading overlay is open (from the UI framework).</summary>
    public Func<bool> IsPopupOrLoadingOpen { get; set; } = () => false;

    /// <summary>Tints the screen's letterbox bars while the dark backdrop is placed (from the UI framework).</summary>
    public Action<bool> SetLetterboxTint { get; set; } = _ => { };

    public void RegistLayer(InGameLayerBase layer) => layerList.TryAdd(layer.GetLayerType(), new InGameLayerItem { layer = layer });

    public T? GetLayer<T>(eINGAME_LAYER type) where T : InGameLayerBase => layerList[type].layer as T;
    public InGameLayerItem GetLayerItem(eINGAME_LAYER type) => layerList[type];

    public void OpenPopup(InGameLayerBase layer)
    {
        if (layer.GetLayerBG() == null || !layerList.TryGetValue(layer.GetLayerType(), out var item)) return;
        item.count++;
        AlignBG(false);
    }

    public void ClosePopup(InGameLayerBase layer)
    {
        if (layer.GetLayerBG() == null || !layerList.TryGetValue(layer.GetLayerType(), out var item)) return;
        item.count = Math.Max(0, item.count - 1);
        AlignBG(true);
    }

    public bool HasPopup() => lastBlackBG != eINGAME_LAYER.END || lastTransparentBG != eINGAME_LAYER.END;
    public bool HasPopup(eINGAME_LAYER type) => HasPopup() && layerList.TryGetValue(type, out var item) && item.count > 0;

    public bool CanNotClick(eINGAME_LAYER layer)
    {
        if (IsPopupOrLoadingOpen()) return true;
        return lastBlackBG != eINGAME_LAYER.END && layer < lastBlackBG;
    }

    public bool OnClickBackKey()
    {
        if (!HasPopup()) return false;
        var target = (eINGAME_LAYER)Math.Max(lastBlackBG == eINGAME_LAYER.END ? -1 : (int)lastBlackBG,
            lastTransparentBG == eINGAME_LAYER.END ? -1 : (int)lastTransparentBG);
        return layerList.TryGetValue(target, out var item) && item.layer.OnClickBackKey();
    }

    private void AlignBG(bool isClose)
    {
        var dark = eINGAME_LAYER.END;
        var clear = eINGAME_LAYER.END;
        for (var id = eINGAME_LAYER.EMOTICON; id <= eINGAME_LAYER.SEASONRACENOTI; id++)
        {
            if (!layerList.TryGetValue(id, out var item) || item.count == 0) continue;
            if (item.layer.NeedDarkBG()) dark = id;
            else clear = id;
        }
        if (dark != lastBlackBG)
        {
            if (dark == eINGAME_LAYER.END)
            {
                blackBG?.SetActive(false);
                SetLetterboxTint(false);
            }
            else
            {
                if (blackBG != null) SetBgParent(blackBG, layerList[dark].layer.GetLayerBG());
                SetLetterboxTint(true);
            }
            if (isClose) Tweens.DelayedCall(this, 0, () => lastBlackBG = dark).SetIgnoreTimeScale();
            else lastBlackBG = dark;
        }
        if (clear != lastTransparentBG)
        {
            if (clear == eINGAME_LAYER.END) transparentBG?.SetActive(false);
            else if (transparentBG != null) SetBgParent(transparentBG, layerList[clear].layer.GetLayerBG());
            lastTransparentBG = clear;
        }
    }

    public static void SetBgParent(SceneObject pBg, SceneObject? pParent)
    {
        if (pParent == null) return;
        pBg.Transform.SetParent(pParent.Transform, false);
        pBg.Transform.LocalScale = Vector3.One;
        if (pBg.Transform is RectTransform rt)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
        }
        pBg.SetActive(true);
    }
}
