using Matgo.Engine;
using Matgo.Game.Art;
using Matgo.Game.Art.Ui;
using Matgo.Game.InGame.Art;
using Matgo.Game.InGame.Audio;
using Matgo.Game.InGame.Effects;
using Matgo.Game.InGame.Effects.Characters;

namespace Matgo.Game.Table;

/// <summary>
/// What the table's build and its first hand would otherwise make in their frames, made ahead on
/// any thread: the sound banks' clips (synthesised as the table is built), the pictures of the
/// table's build (the artwork catalogue, the effect layer, the emoticons, logos, countdown digits,
/// felt and kit faces) and the characters' pictures (painted at the first reaction). Each lands
/// in the cache its first use reads. Then the table's code (<see cref="TableCodeWarmup"/>).
/// </summary>
public static class TableWarmup
{
    public static void Run()
    {
        TableAudioBanks.SynthesiseClips();
        foreach (var s in PaintArt()) _ = s.Texture.Pixels;
        TableCodeWarmup.Run();
    }

    /// <summary>Every picture the warm-up paints, for a check that the table finds each one made.</summary>
    public static IReadOnlyList<Sprite> PaintArt() =>
        [.. UIDataContent.PaintArt(), .. EffectContent.PaintArt(), .. CharacterContent.PaintArt(), .. KitArt()];

    // The pictures the table's views share with the rest of the game, each cached where it is painted.
    private static IEnumerable<Sprite> KitArt()
    {
        for (int n = 0; n < EmoticonArt.Count; n++)
        {
            yield return EmoticonArt.Basic(n);
            yield return EmoticonArt.Mascot(n);
            yield return EmoticonArt.TextBubble(n);
        }
        yield return EmoticonArt.TabBackground(true);
        yield return EmoticonArt.TabBackground(false);
        foreach (var game in new[] { "matgo", "gostop", "dunro" })
        {
            yield return LogoArt.Plate(game);
            yield return LogoArt.Emblem(game);
        }
        for (int n = 1; n <= 10; n++) yield return TimerDigits.Face(n);
        foreach (var style in Enum.GetValues<ButtonStyle>()) yield return UiArt.Button(style);
        yield return UiArt.Panel();
        yield return UiArt.Ring();
        yield return UiArt.TableFelt();
        yield return ChannelSprites.Portrait();
    }
}
