using System.Reflection;
using System.Reflection.Emit;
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
        for (int i = 0; i < 5; i++) Frame();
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

    [Fact]
    public void A_clean_up_in_the_tables_first_frames_leaves_the_character_to_be_made_hidden_as_the_last_later_part()
    {
        // The first frames take the table's start and its first messages: the character is made after the other parts.
        Scene = LoadTable();
        var layer = CharacterLayer.Instance!;
        layer.CleanUp();
        Frame();
        Frame();
        Assert.Null(layer.mCharacter);
        Assert.NotNull(Scene.Transform.Find("LaterPart character"));
        for (int i = 0; i < 4 && layer.mCharacter is null; i++) Frame();
        Assert.Null(Scene.Transform.Find("LaterPart result"));
        Assert.NotNull(layer.mCharacter);
        Assert.False(layer.mCharacter!.SceneObject.ActiveSelf);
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

/// <summary>The pictures a table shows from its build on are painted ahead, at both tables and the phone's upright one.</summary>
public sealed class TableWarmupArtTests : PresentationTest
{
    public static TheoryData<eGAME_TYPE, int, bool> Tables => new()
    {
        { eGAME_TYPE.MATGO, 2, false }, { eGAME_TYPE.MATGO, 2, true }, { eGAME_TYPE.GOSTOP, 3, false },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_picture_of_a_built_table_is_one_the_warmup_paints(eGAME_TYPE game, int seats, bool portrait)
    {
        var painted = TableWarmup.PaintArt().Select(s => s.Texture).ToHashSet(ReferenceEqualityComparer.Instance);
        GameData.categoryInfo.gameType = game;
        Scene = LoadTable(portrait, seats);
        // The character is made a frame after the table, the parts its first frame does not show one a frame after it.
        for (int i = 0; i < 6; i++) Frame();
        Assert.False(InGamePresentation.BuildWaitingParts(Scene));
        var root = Scene.SceneObject;
        var pictures = root.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.Sprite?.Texture)
            .Concat(root.GetComponentsInChildren<RawImage>(includeInactive: true).Select(i => i.Texture))
            .OfType<Texture>().Where(t => t.RenderTarget is null).Distinct().ToList();
        var late = pictures.Where(t => !painted.Contains(t)).Select(t => t.Name).Order().ToList();
        Assert.True(late.Count == 0, $"painted by the table's build: {string.Join(", ", late)}");
        Assert.Contains(pictures, painted.Contains);
    }
}

/// <summary>A seat's voice is made line by line as it speaks, not whole as the seat sits down.</summary>
public sealed class VoiceBankTests : PresentationTest
{
    [Theory]
    [InlineData(eMG_VOICE_TYPE.MALE)]
    [InlineData(eMG_VOICE_TYPE.VUSHI)]
    public void A_voice_bank_makes_a_lines_takes_at_its_first_play_and_keeps_them(eMG_VOICE_TYPE type)
    {
        var bank = TableAudioBanks.BuildVoiceBank(type).GetComponent<InGameVoicePlayerAudioClips>()!;
        Assert.All(bank.lines, Assert.Null);

        var take = bank.VoicePlayerResultWin;
        Assert.NotNull(take);
        var takes = bank.lines[InGameVoicePlayerAudioClips.IndexOf("VoicePlayerResultWin")];
        Assert.Contains(take, takes!);
        Assert.Same(takes, bank.Takes("VoicePlayerResultWin"));
        Assert.Single(bank.lines, l => l != null);
        Assert.Null(bank.Takes("NoSuchLine"));
    }
}

/// <summary>The table's code is made ready on a worker before a room is entered.</summary>
public sealed class TableCodeWarmupTests
{
    [Fact]
    public void Every_method_of_the_tables_code_is_prepared_off_the_frame_thread_and_none_fails()
    {
        (int Prepared, int Failed) counts = default;
        var worker = new Thread(() => counts = TableCodeWarmup.Run());
        worker.Start();
        worker.Join();
        Assert.Equal(0, counts.Failed);
        // The table's own methods number in the thousands: a filter that let none through would prepare nothing.
        Assert.True(counts.Prepared > 1000, $"prepared {counts.Prepared}");
    }

    [Fact]
    public void The_runtimes_collections_over_the_tables_own_kinds_are_among_what_it_prepares()
    {
        // The precompiled images hold no code for these: the map of a message type's receivers, a seat's voices.
        var kinds = TableCodeWarmup.GenericKinds();
        Assert.Contains(kinds, k => k.IsGenericType && k.GetGenericTypeDefinition() == typeof(Dictionary<,>) && k.GenericTypeArguments[0] == typeof(eSC_TYPE));
        Assert.Contains(typeof(Dictionary<eDISPLAY_TYPE, eMG_VOICE_TYPE>), kinds);
        Assert.DoesNotContain(kinds, k => k.GenericTypeArguments.All(a => !a.IsValueType));
    }

    [Fact]
    public void No_method_of_the_tables_code_calls_LINQ_over_a_value_type()
    {
        // The warm-up leaves generic methods to their first call: one over a value type (a field's
        // initialiser, the profiles' order of the seats, a later part's check) is compiled in the frame
        // that builds the table, takes its first messages or builds a later part.
        var assembly = typeof(Matgo.Game.Table.TableBuilder).Assembly;
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var found = new List<string>();
        foreach (var type in assembly.GetTypes().Where(t => !t.ContainsGenericParameters))
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                foreach (var called in IL.Calls(method))
                    if (called is MethodInfo { IsConstructedGenericMethod: true } m && m.DeclaringType?.Namespace == "System.Linq"
                        && m.GetGenericArguments().Any(a => a.IsValueType))
                        found.Add($"{type.Name}.{method.Name}: {m.Name}<{string.Join(", ", m.GetGenericArguments().Select(a => a.Name))}>");
        Assert.Empty(found);
    }
}

/// <summary>The methods a method's body calls, read from its code.</summary>
internal static class IL
{
    private static readonly Dictionary<short, OpCode> s_codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(c => c.Value);

    public static IEnumerable<MethodBase> Calls(MethodBase method)
    {
        var code = method.GetMethodBody()?.GetILAsByteArray();
        if (code == null) yield break;
        for (int at = 0; at < code.Length;)
        {
            short value = code[at] == 0xFE ? (short)(0xFE00 | code[at + 1]) : code[at];
            var op = s_codes[value];
            at += op.Size;
            if (op.OperandType == OperandType.InlineMethod)
            {
                MethodBase? called = null;
                try { called = method.Module.ResolveMethod(BitConverter.ToInt32(code, at), method.DeclaringType?.GetGenericArguments(), null); }
                catch (ArgumentException) { }
                if (called != null) yield return called;
            }
            at += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(code, at),
                _ => 4,
            };
        }
    }
}
