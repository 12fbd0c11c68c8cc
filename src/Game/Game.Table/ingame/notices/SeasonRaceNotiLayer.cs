using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Notices;

/// <summary>One season-race notice: how many places the rank moved, up or down, in a high group or not.</summary>
public sealed class SeasonRaceNoti : Behaviour
{
    public Animator? _animator;
    public readonly List<Text> _textsRank = new();
    public bool _rankUp, _channelHigh;
    /// <summary>Our template's parts the flags choose between (a season's own art may drive them from its animator).</summary>
    public SceneObject? upObj, downObj, highObj;

    public void Initialize(int modifyRank, bool rankUp, bool channelHigh)
    {
        foreach (var t in _textsRank) t.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", modifyRank);
        _rankUp = rankUp;
        _channelHigh = channelHigh;
    }

    protected override void OnEnable()
    {
        TableKit.Show(upObj, _rankUp);
        TableKit.Show(downObj, !_rankUp);
        TableKit.Show(highObj, _channelHigh);
        if (_animator == null) return;
        _animator.SetBool("RankUp", _rankUp);
        _animator.SetBool("ChannelHigh", _channelHigh);
        _animator.SetTrigger("Run");
    }
}

/// <summary>
/// Shows the player's season-race rank change over the table. The notice comes from the season's
/// own content ("&lt;season&gt;/ingame_noti"), loaded once per season and reused; a season name that
/// could leave its folder shows nothing.
/// </summary>
public sealed class SeasonRaceNotiLayer : InGameLayer<SeasonRaceNotiLayer>
{
    public const string BUNDLE_NOTI_PREFAB_KEY = "ingame_noti";
    public const int HIGH_GROUP_SRL = 3;
    public const int SeasonNameLimit = 32;

    public Transform? _notiRoot;
    private readonly Dictionary<string, SeasonRaceNoti> _cachedSeasonRaceNotiDic = new();
    private Routine? _getObjectFromBundle;
    private bool registered;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.SEASONRACENOTI;
    public override bool NeedDarkBG() => false;
    public override void OnClickBG() { }

    protected override void Start()
    {
        if (registered) return;
        var from = Table.Scene.fromGRC;
        registered = true;
        from.RegistReceiver(eSC_TYPE.SeasonRaceNoti, OnSeasonRaceNoti);
    }

    protected override void OnDisable() => StopLoad();

    protected override void OnDestroy()
    {
        StopLoad();
        _cachedSeasonRaceNotiDic.Clear();
        base.OnDestroy();
    }

    /// <summary>A season's name names its content folder: no separators, no climbing, no control characters, not too long.</summary>
    public static bool IsSeasonName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= SeasonNameLimit && !name.Contains('/') && !name.Contains('\\')
        && !name.Contains("..", StringComparison.Ordinal) && !HasControl(name);

    // A loop, not LINQ over the name's characters (generic code over a value type, compiled at its first call in a hand).
    private static bool HasControl(string name)
    {
        foreach (char c in name)
            if (char.IsControl(c)) return true;
        return false;
    }

    public float OnSeasonRaceNoti(SC_Request request)
    {
        if (request.SeasonRaceNoti is not { } n || n.Prev_rank == -1 || n.Rank == -1) return 0;
        if (!IsSeasonName(n.Season_name))
        {
            AppLog.Warning($"season race notice for a season name that cannot name content ({n.Season_name?.Length ?? 0} characters); nothing shown");
            return 0;
        }
        OpenNoti(n.Season_name!, n.Group, n.Rank < n.Prev_rank, Math.Abs(n.Prev_rank - n.Rank));
        Table.Neighbours.SetSeasonRaceTitle(n.Season_name!);
        return 0;
    }

    public static string GetNotiPrefabKey(string seasonName) => seasonName + "/" + BUNDLE_NOTI_PREFAB_KEY;

    public void OpenNoti(string seasonName, int groupSrl, bool rankUp, int modifyRank) =>
        GetNoti(GetNotiPrefabKey(seasonName), noti =>
        {
            if (noti == null) return;
            noti.Initialize(modifyRank, rankUp, groupSrl > HIGH_GROUP_SRL - 1);
            noti.SceneObject.SetActive(false);
            noti.SceneObject.SetActive(true);
        });

    public void GetNoti(string key, Action<SeasonRaceNoti?> onComplete)
    {
        if (_cachedSeasonRaceNotiDic.TryGetValue(key, out var cached))
        {
            if (cached.IsAlive)
            {
                onComplete(cached);
                return;
            }
            _cachedSeasonRaceNotiDic.Remove(key);
        }
        StopLoad();
        _getObjectFromBundle = StartRoutine(Load(key, onComplete));
    }

    private void StopLoad()
    {
        if (_getObjectFromBundle != null) StopRoutine(_getObjectFromBundle);
        _getObjectFromBundle = null;
    }

    private IEnumerator Load(string key, Action<SeasonRaceNoti?> onComplete)
    {
        // The season's content arrives on a later frame, as a downloaded bundle would.
        yield return null;
        _getObjectFromBundle = null;
        var made = SeasonNotiContent.Create(key);
        if (made == null)
        {
            onComplete(null);
            yield break;
        }
        var root = _notiRoot ?? Transform;
        made.Transform.SetParent(root, false);
        if (root is RectTransform table) made.Transform.LocalPosition = new System.Numerics.Vector3(SeasonNotiContent.PlaceOn(table.Rect.Size), 0);
        var noti = made.GetComponent<SeasonRaceNoti>();
        if (noti != null) _cachedSeasonRaceNotiDic[key] = noti;
        onComplete(noti);
    }
}
