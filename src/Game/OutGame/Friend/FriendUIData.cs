/*
 * Paints and holds the pictures the friend screens share. The field initialisers make the sprites
 * while the object is constructed, so they are ready before Awake puts it in the slot that
 * Instance reads. OnDestroy releases the slot, and users of Instance have to allow for null. Coins
 * and medals come from a static cache that outlives the object, so a later FriendUIData gets the
 * same sprites again.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Art;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The friend screens' pictures: the medals of places 1 to 3 and the gift button faces, painted once.</summary>
public sealed class FriendUIData : Behaviour
{
    /// <summary>
    /// Keys carry a prefix, "reward_" or "medal_", which keeps coins and medals apart in the one
    /// table.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    private static readonly ProcessSlot<FriendUIData> s_slot = new();

    public static FriendUIData? Instance => s_slot.Value;

    public Sprite Ranking1 = Medal(1), Ranking2 = Medal(2), Ranking3 = Medal(3);
    public Sprite present_on = OutGameSprites.Box("present-on", "F08A20", "8A4A10"), present_off = OutGameSprites.Box("present-off", "9C9284", "5E574E");
    public Sprite lottery_present_on = OutGameSprites.Box("lottery-on", "3C9CB8", "1E5A6A"), lottery_present_off = OutGameSprites.Box("lottery-off", "9C9284", "5E574E");
    public Sprite present_me = OutGameSprites.Box("present-me", "4FA36B", "27603A");
    public Sprite invite_button = OutGameSprites.Box("invite-on", "F08A20", "8A4A10"), invite_button_off = OutGameSprites.Box("invite-off", "9C9284", "5E574E");
    public Sprite title_image_gold = Coin("gold", "F4C430", "A87A10"), title_image_marble = Coin("marble", "5EC8F0", "1E6A8A"), title_image_lottery = Coin("lottery", "E8607A", "8A2035");
    public Sprite button_a_9 = OutGameSprites.Box("add-friend-on", "F08A20", "8A4A10"), button_a_off_9 = OutGameSprites.Box("add-friend-off", "9C9284", "5E574E");

    protected override void Awake()
    {
        base.Awake();
        s_slot.Hold(this);
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
        base.OnDestroy();
    }

    /// <summary>
    /// Every place other than 1 and 2 gets the third medal, 0 and 4 included, so the caller decides
    /// whether a place earns one.
    /// </summary>
    public Sprite RankingIcon(int place) => place switch { 1 => Ranking1, 2 => Ranking2, _ => Ranking3 };

    /// <summary>A reward picture: a coin of the reward's colours with a shine.</summary>
    public static Sprite Coin(string name, string face, string rim) => s_cache.GetOrAdd("reward_" + name, n =>
    {
        var img = new ImageData(64, 64);
        var p = new Painter(img);
        // Later shapes cover earlier ones: the face of radius 25 over the rim of radius 30 leaves
        // a ring 5 wide, and the star must come last.
        p.FillCircle(32, 32, 30, ChannelSprites.Hex(rim));
        p.FillCircle(32, 32, 25, ChannelSprites.Hex(face));
        p.FillStar(32, 32, 5, 13, 6, Color.White.WithAlpha(0.8f));
        return new Sprite("ui/friend/" + n, new Texture("ui/friend/" + n, img), null, default(Vector4));
    });

    /// <summary>A round medal in gold, silver or bronze with a ribbon notch.</summary>
    public static Sprite Medal(int place) => s_cache.GetOrAdd("medal_" + place, n =>
    {
        var img = new ImageData(48, 48);
        var p = new Painter(img);
        var (rim, face) = place switch { 1 => ("A87A10", "F4C430"), 2 => ("7A7F86", "D8DDE3"), _ => ("7A4A20", "D08A4E") };
        // The ribbons are painted first and reach down to 14, while the disc starts at 29 - 18 =
        // 11, so it covers their lower ends and looks hung from them.
        p.FillPolygon([new(14, 0), new(22, 0), new(24, 14), new(16, 14)], ChannelSprites.Hex("C43A3A"));
        p.FillPolygon([new(26, 0), new(34, 0), new(32, 14), new(24, 14)], ChannelSprites.Hex("2F6FC4"));
        p.FillCircle(24, 29, 18, ChannelSprites.Hex(rim));
        p.FillCircle(24, 29, 14.5f, ChannelSprites.Hex(face));
        p.FillStar(24, 29, 5, 8, 3.6f, Color.White.WithAlpha(0.85f));
        return new Sprite("ui/friend/" + n, new Texture("ui/friend/" + n, img), null, default(Vector4));
    });
}
