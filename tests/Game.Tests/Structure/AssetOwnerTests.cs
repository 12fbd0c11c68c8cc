/*
 * Holds the asset record to its single owner in two ways: reflection over the loaded type for what
 * outside code could set, and a syntax scan of the source under src/Game for reads of the money
 * key. The scan finds the repository from the test's output folder, parses one file at a time and
 * reports each hit as file:line. Both tests gather every offender before asserting that the list
 * is empty, so one failure names them all.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// The player's assets have one owner: the asset record, changed only through its Apply with what a
/// server answer carried, and the one reader of the answers' asset keys beside it. No other code can
/// set an amount (the record lets none set from outside) and no other file reads the money key.
/// </summary>
public sealed class AssetOwnerTests
{
    /// <summary>
    /// Paths are relative to src/Game and matched as exact strings against GetRelativePath's
    /// result, so moving or renaming an owner file makes its own reads fail the test until this
    /// list follows.
    /// </summary>
    private static readonly string[] OwnerFiles =
    [
        Path.Combine("Game.Data", "data", "Definition.AssetInfo.cs"),
        Path.Combine("Game.Data", "data", "AssetFields.cs"),
    ];

    [Fact]
    public void No_amount_of_the_asset_record_can_be_set_from_outside_it()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var type = typeof(Definition.AssetInfo);
        // Const, readonly, private and compiler-generated fields pass. A property passes with no
        // setter or a private one; an internal, protected or init setter is reported, since code
        // outside the type could use it.
        var open = type.GetFields(all)
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsPrivate && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .Select(f => $"field {f.Name}")
            .Concat(type.GetProperties(all).Where(p => p.SetMethod is { IsPrivate: false }).Select(p => $"property {p.Name}"))
            .ToList();
        Assert.True(open.Count == 0, "the asset record lets code outside it set these; hand the amounts to Apply instead:\n  " + string.Join("\n  ", open));
    }

    [Fact]
    public void Only_the_owner_reads_the_money_key_of_an_answer()
    {
        var root = Path.Combine(FindRepository(), "src", "Game");
        var readers = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f))
            .Where(f => !IsBuildOutput(f) && !OwnerFiles.Contains(f))
            .SelectMany(f => MoneyKeyLines(Path.Combine(root, f)).Select(line => $"{f}:{line}"))
            .ToList();
        Assert.True(readers.Count == 0, "these read \"cur_money\" themselves; read it with AssetFields (Parse, MoneyOf) instead:\n  " + string.Join("\n  ", readers));
    }

    /// <summary>
    /// Compares whole string tokens, so the key in a comment or inside a longer string is no hit.
    /// Roslyn counts lines from zero, hence the + 1.
    /// </summary>
    private static IEnumerable<int> MoneyKeyLines(string file) =>
        CSharpSyntaxTree.ParseText(File.ReadAllText(file), new CSharpParseOptions(LanguageVersion.Preview)).GetRoot()
            .DescendantTokens()
            .Where(t => t.IsKind(SyntaxKind.StringLiteralToken) && t.ValueText == "cur_money")
            .Select(t => t.GetLocation().GetLineSpan().StartLinePosition.Line + 1);

    private static bool IsBuildOutput(string relative) =>
        relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj");

    private static string FindRepository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Matgo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository above the test's folder was not found");
    }
}
