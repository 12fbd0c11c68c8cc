using Matgo.Desktop;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>The syllables the font rasterises during the splash come from every project's own texts.</summary>
public sealed class GameTextsTests
{
    [Fact]
    public void HoldEachSyllableOfTheProgramsTextsOnce()
    {
        var syllables = GameTexts.Syllables();
        Assert.Equal(syllables.Length, syllables.Distinct().Count());
        Assert.All(syllables, c => Assert.InRange(c, '\uAC00', '\uD7A3'));
        // The splash's rating notice (Game), the lobby's money unit (Game) and the window title (Desktop).
        foreach (var text in new[] { "게임물 등급 안내", "냥", "퀼른 고스톱" })
            foreach (var c in text.Where(c => c != ' '))
                Assert.Contains(c, syllables);
    }
}
