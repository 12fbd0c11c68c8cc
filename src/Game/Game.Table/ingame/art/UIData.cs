/*
 * Turns game values such as card identity, card state, go count and multiplier into sprites by
 * their position in plain lists. UIDataContent.Fill sets those positions by the order in which it
 * adds, so that order and the index arithmetic here must change together. At and HasFirstcomeTile
 * hold the range checks. Card packs are found through two maps built from cardPackList on first
 * use, so the list has to be filled before the first pack lookup. Mission and gukjin icons come
 * from pools in which an inactive icon counts as free.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Art;

/// <summary>The kinds of first-come mission tiles.</summary>
public enum eMISSION_FIRSTCOME_TYPE { TEN = 0, TTE = 1, PEE = 2, UNKNOWN = 3 }

/// <summary>
/// The in-game catalogue of artwork: card faces by identity, card packs, card state icons, count,
/// score and result digits, go and multiplier badges, level badges, sun month tiles and first-come
/// tiles. Lookups take game values from the server, so a value outside its list gives no sprite
/// and one log line, never an exception.
/// </summary>
public sealed class UIData : Behaviour
{
    private static readonly ProcessSlot<UIData> s_slot = new();

    public static UIData? Instance => s_slot.Value;

    public Func<Transform, SceneObject>? missionIconPrefab, gukjinIconPrefab;
    public Sprite? profileIconMale, profileIconFemale;
    /// <summary>
    /// Indexed by card identity, 0 to 59 once filled.
    /// </summary>
    public List<Sprite?> cardSprite = new();
    public List<Sprite?> cardIconSprite = new();
    /// <summary>
    /// Read once into each map; a pack added after a map's first use is not found through it.
    /// </summary>
    public List<CardPack> cardPackList = new();
    private Dictionary<eCARD_TYPE, CardPack>? implCardPackMap;
    private Dictionary<string, CardPack>? implCardPackMapFromCode;
    public List<Sprite?> goCountSprite = new(), bbuckCountSprite = new(), shakeCountSprite = new();
    public List<Sprite?> scoreNumSprite = new(), scoreDNumSprite = new(), resultNumSprite = new();
    /// <summary>
    /// notifyGoSprite holds the numbers 1 to 9 at 0 to 8 and three backgrounds at 9 to 11;
    /// doubleMultiSprite holds pairs, a ribbon and then its number.
    /// </summary>
    public List<Sprite?> notifyGoSprite = new(), doubleMultiSprite = new(), levelSprite = new(), sunMonthSprite = new();
    public readonly List<SceneObject> missionIconList = new(), gukjinIconList = new();
    public List<Sprite?> firstcomeSprite = new(), firstcomePaeSprite = new();

    /// <summary>
    /// List names already logged. The set belongs to the instance, so a new catalogue can log the
    /// same name again.
    /// </summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        s_slot.Claim(this);
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    /// <summary>Entry <paramref name="index"/> of a list; none and one log line per list when it lies outside.</summary>
    private Sprite? At(List<Sprite?> list, int index, string what)
    {
        // The unsigned comparison rejects negative indexes too: -1 becomes a huge number and fails
        // the one test.
        if ((uint)index < (uint)list.Count) return list[index];
        // The key is the list's name, not the index, so after a bad index 70 in "card faces" a
        // later 99 there is silent.
        if (reported.Add(what)) AppLog.Warning($"artwork: {what} has no entry {index} (of {list.Count})");
        return null;
    }

    // ----- cards -----

    public Sprite? GetCardSprite(tHWATU_ID pId, eCARD_TYPE pCardType)
    {
        // Several identities share one picture. 54 becomes 52, which in a pack is entry 52 − 48 =
        // 4, the one-point bonus face; 57 to 59 show face 24.
        int id = pId.id switch
        {
            52 or 53 or 55 => tHWATU_ID.BONUS2.id,
            54 => 52,
            56 => tHWATU_ID.BONUS3.id,
            >= 57 and <= 59 => 24,
            var other => other,
        };
        // The test uses the mapped identity. Just the back, the bomb filler and the bonus cards
        // change with the pack; other cards keep the common face whatever the pack type.
        bool packed = id == tHWATU_ID.BACK.id || id == tHWATU_ID.SBOMB.id || (id < 60 && new tHWATU_ID((byte)id).isBonus);
        if (packed && pCardType != eCARD_TYPE.BASIC) return GetCardPackSprite((byte)id, pCardType);
        return At(cardSprite, id, "card faces");
    }

    /// <summary>
    /// Identities 48 to 52 give entries 0 to 4. A type without a pack gives null before At is
    /// reached, so that case logs nothing.
    /// </summary>
    public Sprite? GetCardPackSprite(tHWATU_ID pId, eCARD_TYPE pCardType) =>
        FindCardPack(pCardType) is { } pack ? At(pack.sprites, pId.id - 48, $"card pack {pCardType}") : null;

    public Sprite? GetCardPackFrameSprite(eCARD_TYPE pCardType) => FindCardPack(pCardType)?.frameSprite;

    public CardPack? FindCardPack(eCARD_TYPE eCardType) => cardPackMap.TryGetValue(eCardType, out var p) ? p : null;

    /// <summary>
    /// A null code is looked up as an empty one, because a dictionary throws on a null key.
    /// </summary>
    public CardPack? FindCardPackFromEffectCode(string effectCode) => cardPackMapFromCode.TryGetValue(effectCode ?? "", out var p) ? p : null;

    /// <summary>The packs by card type, built once; a second pack of a type is a catalogue error: the first wins.</summary>
    public Dictionary<eCARD_TYPE, CardPack> cardPackMap => implCardPackMap ??= BuildMap(p => p.cardType, "card type");

    public Dictionary<string, CardPack> cardPackMapFromCode => implCardPackMapFromCode ??= BuildMap(p => p.effectCode ?? "", "effect code");

    /// <summary>
    /// Goes through the packs in list order and keeps the first for each key; TryAdd refuses a
    /// repeat instead of throwing.
    /// </summary>
    private Dictionary<TKey, CardPack> BuildMap<TKey>(Func<CardPack, TKey> key, string what) where TKey : notnull
    {
        var map = new Dictionary<TKey, CardPack>();
        foreach (var pack in cardPackList)
            if (!map.TryAdd(key(pack), pack)) AppLog.Warning($"artwork: a second card pack of {what} {key(pack)}, left out");
        return map;
    }

    // ----- icons -----

    public Sprite? GetCardIcon(eCARD_STATE pState) => pState switch
    {
        eCARD_STATE.BOMB2 => At(cardIconSprite, 0, "card icons"),
        eCARD_STATE.BOMB3 => At(cardIconSprite, 1, "card icons"),
        eCARD_STATE.CAN_EAT => At(cardIconSprite, 2, "card icons"),
        eCARD_STATE.CAN_EAT_FIX or eCARD_STATE.CAN_EAT_FIX_BBUCK => At(cardIconSprite, 3, "card icons"),
        eCARD_STATE.SHAKE => At(cardIconSprite, 4, "card icons"),
        eCARD_STATE.GUKJIN_FIX => At(cardIconSprite, 5, "card icons"),
        eCARD_STATE.MISSION => At(cardIconSprite, 6, "card icons"),
        eCARD_STATE.MISSION_GRAY => At(cardIconSprite, 7, "card icons"),
        _ => null,
    };

    /// <summary>
    /// Entries 8 and 9 follow the eight state icons that GetCardIcon reads from the same list.
    /// </summary>
    public Sprite? GetBombTxtIcon(eCARD_STATE pState) => pState switch
    {
        eCARD_STATE.BOMB3 => At(cardIconSprite, 9, "card icons"),
        eCARD_STATE.BOMB2 => At(cardIconSprite, 8, "card icons"),
        _ => null,
    };

    public SceneObject? GetMissionIcon(eCARD_STATE pState)
    {
        var icon = Pooled(missionIconList, missionIconPrefab);
        if (icon?.GetComponent<Image>() is { } image)
        {
            // Set on each request, because a reused icon still carries the picture of its last
            // use.
            image.Sprite = GetCardIcon(pState);
            image.SetNativeSize();
        }
        return icon;
    }

    /// <summary>
    /// Needs no picture set here: the builder gives each gukjin icon its fixed sprite.
    /// </summary>
    public SceneObject? GetGukjinIcon() => Pooled(gukjinIconList, gukjinIconPrefab);

    /// <summary>
    /// Hands out an icon already active. The user gives it back by deactivating it; until then it
    /// is not reused. Gives null when no icon is free and no builder is set.
    /// </summary>
    private SceneObject? Pooled(List<SceneObject> pool, Func<Transform, SceneObject>? prefab)
    {
        // Destroyed icons stay in the list, so the alive check has to come before the active state
        // is read.
        var icon = pool.FirstOrDefault(o => o.IsAlive && !o.ActiveSelf);
        if (icon == null)
        {
            if (prefab == null) return null;
            icon = prefab(Transform);
            pool.Add(icon);
        }
        icon.SetActive(true);
        return icon;
    }

    // ----- digits and badges -----

    public Sprite? GetScoreSprite(int pScore, int pIndex) =>
        InGameScene.IsPcBuild && InGameScene.CurrentGameType != eGAME_TYPE.GOSTOP && pScore > 6
            ? At(scoreDNumSprite, pIndex, "high score digits")
            : At(scoreNumSprite, pIndex, "score digits");

    /// <summary>The go count's number and its background; none outside 1 to 9.</summary>
    public Sprite?[]? GetNotifyGo(int pGoCount)
    {
        if (pGoCount is < 1 or > 9) return null;
        // Counts 1 and 2 take background 9, 3 to 5 take 10, and 6 to 9 take 11. A count of 4 gives
        // entries 3 and 10.
        int background = pGoCount <= 2 ? 9 : pGoCount <= 5 ? 10 : 11;
        return new[] { At(notifyGoSprite, pGoCount - 1, "go notices"), At(notifyGoSprite, background, "go notices") };
    }

    public Sprite?[] GetDoubleMultiSprite(int pMulti)
    {
        // Each multiplier owns two neighbouring entries: 8 gives 4 and 5. Another value gives an
        // array of two nulls rather than null, so callers can index it either way.
        int first = pMulti switch { 2 => 0, 4 => 2, 8 => 4, 16 => 6, _ => -1 };
        return first < 0 ? new Sprite?[2] : new[] { At(doubleMultiSprite, first, "multiplier badges"), At(doubleMultiSprite, first + 1, "multiplier badges") };
    }

    /// <summary>
    /// One badge for ten levels: 37 gives entry 3, and 100 or more stays on entry 9.
    /// </summary>
    public Sprite? GetLevelSprite(int level) => At(levelSprite, Math.Clamp(level / 10, 0, 9), "level badges");

    public Sprite? GetSunMonth(int monthIndex) => At(sunMonthSprite, monthIndex, "sun month tiles");

    public Sprite? GetGenderTypeIcon(bool pMale) => pMale ? profileIconMale : profileIconFemale;

    // The kind comes from the server: one outside the tiles, below as above, has no tile.
    public Sprite? FirstcomeSprite(eMISSION_FIRSTCOME_TYPE type) => HasFirstcomeTile(type) ? firstcomeSprite[(int)type] : null;

    public Sprite? FirstcomePaeSprite(eMISSION_FIRSTCOME_TYPE type) =>
        HasFirstcomeTile(type) ? At(firstcomePaeSprite, (int)type, "first-come faces") : null;

    /// <summary>
    /// With the three tiles filled, UNKNOWN (3) and negative values fail here without a log line.
    /// </summary>
    private bool HasFirstcomeTile(eMISSION_FIRSTCOME_TYPE type) => (uint)type < (uint)firstcomeSprite.Count;
}
