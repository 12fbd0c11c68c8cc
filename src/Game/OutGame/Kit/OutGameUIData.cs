using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>
/// The out-game sprite bank: the top bar's title icons, the tab badge backgrounds, the level
/// badges and the single sprites the store tabs, profiles and buttons read. The last bank made is
/// the one the lookups answer from; without one they answer nothing.
/// </summary>
public sealed class OutGameUIData : Behaviour
{
    private static readonly ProcessSlot<OutGameUIData> s_slot = new();

    public static OutGameUIData? Instance => s_slot.Value;

    public List<Sprite?> outGameTopIcons = new();
    public List<Sprite?> tabPostBGs = new();
    public List<Sprite?> levelSprites = new();

    public Sprite? man, woman, normalTabOn, normalTabOff, hotdealTabOn, hotdealTabOff, wirlTabOn, wirlTabOff,
        tabIconCard, tabIconAlddeul, tabIconClass, tabIconDia, tabIconItem, tabIconSilsok, tabIconsStar,
        sub_tab_on, sub_tab_off, store_diaicon;

    protected override void Awake() => s_slot.Hold(this);

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    /// <summary>The bank's pictures, the same objects <see cref="AddPainted"/> fills it with, for painting ahead.</summary>
    public static IEnumerable<Sprite> PaintedSprites()
    {
        for (var i = 0; i < 9; i++) yield return OutGameSprites.TitleIcon(i);
        for (var i = 0; i < 3; i++) yield return OutGameSprites.TabPostBG(i);
        for (var i = 0; i < 10; i++) yield return OutGameSprites.LevelBadge(i);
        yield return OutGameSprites.Portrait(false);
        yield return OutGameSprites.Portrait(true);
        foreach (var tab in new[] { "normal", "hotdeal", "wirl", "sub" })
        {
            yield return OutGameSprites.TabFace(tab, true);
            yield return OutGameSprites.TabFace(tab, false);
        }
        foreach (var icon in new[] { "card", "alddeul", "class", "dia", "item", "silsok", "star" }) yield return OutGameSprites.TabIcon(icon);
    }

    /// <summary>Adds a bank filled with our painted sprites to the object.</summary>
    public static OutGameUIData AddPainted(SceneObject owner)
    {
        var bank = owner.AddComponent<OutGameUIData>();
        for (var i = 0; i < 9; i++) bank.outGameTopIcons.Add(OutGameSprites.TitleIcon(i));
        for (var i = 0; i < 3; i++) bank.tabPostBGs.Add(OutGameSprites.TabPostBG(i));
        for (var i = 0; i < 10; i++) bank.levelSprites.Add(OutGameSprites.LevelBadge(i));
        bank.man = OutGameSprites.Portrait(false);
        bank.woman = OutGameSprites.Portrait(true);
        bank.normalTabOn = OutGameSprites.TabFace("normal", true);
        bank.normalTabOff = OutGameSprites.TabFace("normal", false);
        bank.hotdealTabOn = OutGameSprites.TabFace("hotdeal", true);
        bank.hotdealTabOff = OutGameSprites.TabFace("hotdeal", false);
        bank.wirlTabOn = OutGameSprites.TabFace("wirl", true);
        bank.wirlTabOff = OutGameSprites.TabFace("wirl", false);
        bank.sub_tab_on = OutGameSprites.TabFace("sub", true);
        bank.sub_tab_off = OutGameSprites.TabFace("sub", false);
        bank.tabIconCard = OutGameSprites.TabIcon("card");
        bank.tabIconAlddeul = OutGameSprites.TabIcon("alddeul");
        bank.tabIconClass = OutGameSprites.TabIcon("class");
        bank.tabIconDia = OutGameSprites.TabIcon("dia");
        bank.tabIconItem = OutGameSprites.TabIcon("item");
        bank.tabIconSilsok = OutGameSprites.TabIcon("silsok");
        bank.tabIconsStar = OutGameSprites.TabIcon("star");
        bank.store_diaicon = OutGameSprites.TabIcon("dia");
        return bank;
    }

    /// <summary>The title icon's entry for a scene: 0 for every scene without its own icon ("MyInfo" too).</summary>
    public static int TopIconEntry(string? sceneName, pConst.Move target) => sceneName switch
    {
        "VushiPost" => 7,
        "MyBag" => 2,
        "Mission" => 4,
        "Friend" => 3,
        "Store" => target == pConst.Move.StoreSpecial ? 8 : 1,
        "Setting" => 6,
        "Event" => 5,
        _ => 0,
    };

    public static int TabPostEntry(TabPostTxt_0.TABPOST_TYPE type) => type switch
    {
        TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_NEW => 1,
        TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_EVENT => 2,
        _ => 0,
    };

    /// <summary>One badge per ten levels: up to 9 (negative levels too) entry 0, 90 and up entry 9.</summary>
    public static int LevelEntry(int level) => level < 10 ? 0 : Math.Min(9, level / 10);

    public static Sprite? GetOutGameTopIcon(string? sceneName, pConst.Move target) => Instance?.Entry(Instance.outGameTopIcons, TopIconEntry(sceneName, target));

    public static Sprite? GetTabPostBG(TabPostTxt_0.TABPOST_TYPE type) => Instance?.Entry(Instance.tabPostBGs, TabPostEntry(type));

    public static Sprite? GetLevelSprite(int level) => Instance?.Entry(Instance.levelSprites, LevelEntry(level));

    private Sprite? Entry(List<Sprite?> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
