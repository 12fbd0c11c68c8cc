/*
 * Builds the contents of a UIData in one pass: Fill appends the sprites list by list, in the
 * positions that the lookups of UIData expect, and sets the icon builders. Add does this for a
 * catalogue attached to a scene object, while PaintArt fills an unattached one and returns its
 * pictures as a flat list. Fill appends without clearing, so each UIData should go through it
 * once.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Art;

/// <summary>
/// Fills the artwork catalogue from our art code: the card atlas, the nine card packs, the card
/// state icons, the count, score and result digits, the go, multiplier and level badges, the sun
/// month tiles and the first-come tiles.
/// </summary>
public static class UIDataContent
{
    /// <summary>
    /// Fill makes one pack from each entry. The codes must differ, since the map by effect code
    /// keeps just the first pack of a code.
    /// </summary>
    public static readonly IReadOnlyDictionary<eCARD_TYPE, string> EffectCodes = new Dictionary<eCARD_TYPE, string>
    {
        [eCARD_TYPE.BASIC] = "basic", [eCARD_TYPE.WOOD] = "wood", [eCARD_TYPE.GOLD] = "gold", [eCARD_TYPE.PINK] = "pink",
        [eCARD_TYPE.VUSHI] = "vushi", [eCARD_TYPE.BLACK] = "black", [eCARD_TYPE.PURPLE] = "purple", [eCARD_TYPE.BLUE] = "blue",
        [eCARD_TYPE.RAINBOW] = "rainbow",
    };

    public static UIData Add(SceneObject owner)
    {
        var data = owner.AddComponent<UIData>();
        Fill(data);
        return data;
    }

    /// <summary>
    /// Paints every picture of the catalogue now, on any thread (the card atlas and packs, the
    /// badges and digits), which the table's build otherwise paints in its first frame.
    /// </summary>
    public static IReadOnlyList<Sprite> PaintArt()
    {
        // Created without a scene object: it serves only to collect the sprites.
        var d = new UIData();
        Fill(d);
        // A sprite list added to UIData has to be named here as well, or its pictures are missing
        // from the result.
        var lists = new[]
        {
            d.cardSprite, d.cardIconSprite, d.goCountSprite, d.bbuckCountSprite, d.shakeCountSprite, d.scoreNumSprite, d.scoreDNumSprite,
            d.resultNumSprite, d.notifyGoSprite, d.doubleMultiSprite, d.levelSprite, d.sunMonthSprite, d.firstcomeSprite, d.firstcomePaeSprite,
        };
        var packs = d.cardPackList.SelectMany(p => p.frameSprite is { } frame ? p.sprites.Append(frame) : p.sprites);
        // OfType drops the null entries that the lists allow.
        return [.. lists.SelectMany(l => l).Concat(packs).Append(d.profileIconMale).Append(d.profileIconFemale).OfType<Sprite>()];
    }

    public static void Fill(UIData d)
    {
        // Adds one face for each identity from 0 to 59, so that the list index equals the
        // identity. Pictures up to Bonus1Picture come from the atlas, the later ones singly.
        for (int id = 0; id < 60; id++) d.cardSprite.Add(id <= CardFaces.Bonus1Picture ? CardArt.Atlas.Picture(id) : CardArt.Sprite(id));
        foreach (var (type, code) in EffectCodes) d.cardPackList.Add(Pack(type, code));

        // The order is that of GetCardIcon: entry 0 is BOMB2, entry 4 SHAKE, entry 7 MISSION_GRAY.
        string[] icons = { "FF7043", "D84315", "66BB6A", "2E7D32", "AB47BC", "8D6E63", "FFCA28", "9E9E9E" };
        for (int i = 0; i < icons.Length; i++) d.cardIconSprite.Add(EffectArt.Badge("cardicon" + i, icons[i], i + 1));
        // These two must land at 8 and 9, where GetBombTxtIcon looks for BOMB2 and BOMB3.
        d.cardIconSprite.Add(EffectArt.Badge("bombtxt2", "E53935", 2));
        d.cardIconSprite.Add(EffectArt.Badge("bombtxt3", "B71C1C", 3));

        Digits(d.goCountSprite, "go", "FFD54F");
        Digits(d.bbuckCountSprite, "bbuck", "A5D6A7");
        Digits(d.shakeCountSprite, "shake", "CE93D8");
        Digits(d.scoreNumSprite, "score", "FFFFFF");
        Digits(d.scoreDNumSprite, "scoreD", "FFD740");
        Digits(d.resultNumSprite, "result", "FFF176");

        for (int n = 1; n <= 9; n++) d.notifyGoSprite.Add(EffectArt.Number("go", n, n < 3 ? "FFF176" : "FF8A65", 80));
        // The backgrounds come after the nine numbers, at 9, 10 and 11, for counts 1 to 2, 3 to 5
        // and 6 to 9.
        d.notifyGoSprite.Add(EffectArt.Ribbon("Go12", "FFB74D", "E65100"));
        d.notifyGoSprite.Add(EffectArt.Ribbon("Go35", "FF7043", "BF360C"));
        d.notifyGoSprite.Add(EffectArt.Ribbon("Go69", "EC407A", "880E4F"));

        foreach (int m in new[] { 2, 4, 8, 16 })
        {
            // Ribbon first, then number: multiplier 4 lands at 2 and 3, as GetDoubleMultiSprite
            // expects.
            d.doubleMultiSprite.Add(EffectArt.Ribbon("Multi" + m, "FFCA28", "FF6F00"));
            d.doubleMultiSprite.Add(EffectArt.Number("multi", m, "FFFFFF", 40));
        }
        for (int l = 0; l < 10; l++) d.levelSprite.Add(EffectArt.Badge("level" + l, LevelColour(l), l + 1));
        // Entry 0 shows month 1, so lookups pass a month index counted from zero.
        for (int m = 0; m < 12; m++) d.sunMonthSprite.Add(EffectArt.Badge("month" + m, "5D4037", m + 1));
        string[] firstcome = { "FFB300", "E53935", "43A047" };
        int[] faces = { 1, 2, 3 };
        // Both lists follow the values of eMISSION_FIRSTCOME_TYPE: TEN, TTE, PEE. They must stay
        // equally long, since the tile count also decides which kinds have a face.
        for (int i = 0; i < firstcome.Length; i++)
        {
            d.firstcomeSprite.Add(EffectArt.Badge("firstcome" + i, firstcome[i], i + 1));
            d.firstcomePaeSprite.Add(CardArt.Sprite(faces[i]));
        }
        d.profileIconMale = EffectArt.Badge("male", "1E88E5", 1);
        d.profileIconFemale = EffectArt.Badge("female", "D81B60", 2);
        d.missionIconPrefab = parent => Icon(parent, "MissionIcon");
        // The sprite is read when an icon is built, not here; entry 5 is the GUKJIN_FIX icon.
        d.gukjinIconPrefab = parent => Icon(parent, "GukjinIcon", d.cardIconSprite[5]);
    }

    private static CardPack Pack(eCARD_TYPE type, string code)
    {
        // The enum's number doubles as the skin number, so renumbering eCARD_TYPE would change
        // which art a pack gets.
        int skin = (int)type;
        var pack = new CardPack { cardType = type, effectCode = code };
        // A pack's cells: three-pee, two-pee, filler, back, then the one-point bonus face (shown for 54).
        foreach (int id in new[] { 48, 49, 50, 51, 54 }) pack.sprites.Add(CardPacks.Face(id, skin));
        // BASIC and VUSHI have no frame, so frame lookups for them give null.
        pack.frameSprite = type is eCARD_TYPE.BASIC or eCARD_TYPE.VUSHI ? null : CardPacks.Frame(skin);
        return pack;
    }

    /// <summary>
    /// Adds 0 to 9 in order, so a digit is its own index in the list.
    /// </summary>
    private static void Digits(List<Sprite?> list, string name, string colour)
    {
        for (int n = 0; n < 10; n++) list.Add(EffectArt.Number(name, n, colour, 40));
    }

    /// <summary>
    /// Two neighbouring badges share a colour: badges 4 and 5, levels 40 to 59, both get FFCA28.
    /// </summary>
    private static string LevelColour(int l) => l switch { < 2 => "8D6E63", < 4 => "90A4AE", < 6 => "FFCA28", < 8 => "26C6DA", _ => "AB47BC" };

    private static SceneObject Icon(Transform parent, string name, Sprite? sprite = null)
    {
        var o = TableKit.Ui(name, parent, new Vector2(32));
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        // Starts inactive, the state of a free icon; UIData.Pooled activates it as it hands it
        // out.
        o.SetActive(false);
        return o;
    }
}
