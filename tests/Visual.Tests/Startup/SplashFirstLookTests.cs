/*
 * Checks the opening card as a draw list only, with an approximate text measurer, so no window or
 * engine is needed and the tests run as plain facts. The store type passed to Build decides
 * between the white card with a name and a yellow one without commands.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Desktop;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Visual.Startup;

/// <summary>The card drawn as the window opens, before the engine exists.</summary>
public sealed class SplashFirstLookTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    public void The_corporate_card_is_white_with_the_name_centred_as_the_splash_lays_it(int width, int height)
    {
        var text = new ApproximateTextMeasurer();
        var list = SplashFirstLook.Build(width, height, text, eSTORE_TYPE.QUILN_STORE);

        Assert.Equal(Color.White, list.ClearColor);
        var name = Assert.Single(list.Commands.ToArray());
        Assert.Equal(("QUILN GAMES", DrawKind.Text), (name.Text, name.Kind));
        // The smaller ratio wins: at 1000 by 800 it is 0.78125 (not 1.11), giving a font size of
        // 56.25 and a centre at y 392.19.
        float scale = Math.Min(width / 1280f, height / 720f);
        Assert.Equal(72 * scale, name.FontSize, 3);
        // Position is the text's top left corner, so half the measured size is added to reach its
        // centre.
        var centre = name.Position + text.Measure(name.Text, name.FontSize) / 2;
        Assert.Equal(width / 2f, centre.X, 2);
        Assert.Equal(height / 2f - 10 * scale, centre.Y, 2);
    }

    [Fact]
    public void The_partner_edition_starts_on_its_yellow_card()
    {
        var list = SplashFirstLook.Build(1280, 720, new ApproximateTextMeasurer(), eSTORE_TYPE.GOOGLE_WIRL);
        Assert.Equal(Color.FromBytes(255, 230, 0), list.ClearColor);
        Assert.Empty(list.Commands.ToArray());
    }
}
