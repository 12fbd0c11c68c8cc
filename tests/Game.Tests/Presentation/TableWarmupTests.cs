using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Presentation;

/// <summary>What the first hand would build in its own frames is made ahead.</summary>
public sealed class TableWarmupTests : PresentationTest
{
    [Fact]
    public void The_character_is_made_hidden_before_the_first_reaction_which_shows_that_same_one()
    {
        var layer = CharacterLayer.Instance!;
        var made = layer.mCharacter;
        Assert.NotNull(made);
        Assert.False(made!.SceneObject.ActiveSelf);
        Frame();
        Assert.DoesNotContain(Host.DrawList.Commands, c => c.Texture?.Name == "character/zobbo");

        layer.ShowCharacter(eCHARACTER_TRIGGER.HAPPY, eDISPLAY_TYPE.MY);
        Frame();
        Assert.Same(made, layer.mCharacter);
        Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "character/zobbo");
    }

    [Theory]
    [InlineData("Character/CharacterZobbo")]
    [InlineData("Character/CharacterRaRuzur")]
    [InlineData("Character/CharacterVushi")]
    public void Every_picture_of_a_character_is_one_the_warmup_paints(string template)
    {
        var painted = CharacterContent.PaintArt().ToHashSet();
        var o = Resources.Instantiate(template);
        Assert.NotNull(o);
        var pictures = o!.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.Sprite).OfType<Sprite>().ToArray();
        Assert.NotEmpty(pictures);
        Assert.All(pictures, p => Assert.Contains(p, painted));
    }
}
