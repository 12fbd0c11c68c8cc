using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// Finds, in C# source, the reads of the table's process-wide names: <c>Instance</c> or <c>Need()</c>
/// of the scene, the seats, the dealer and the hand, or of any other kind of the given names (the
/// table's layers). The scene's own static accessors, which the names stand on, are the one place
/// such a read belongs.
/// </summary>
public static class TableSingletonReads
{
    public static readonly IReadOnlySet<string> Singletons = new HashSet<string>(StringComparer.Ordinal)
    {
        "InGameScene", "UserInfoLayer", "DealerCtrlLayer", "MyHandLayer",
    };

    private static readonly HashSet<string> s_reads = new(StringComparer.Ordinal) { "Instance", "Need" };

    // The scene's static members that are the accessor of the running table.
    private static readonly HashSet<string> s_accessor = new(StringComparer.Ordinal) { "Instance", "Need", "CurrentGameType" };

    /// <summary>Each read in the text as "file:line: code".</summary>
    public static IEnumerable<string> In(string source, string file) => In(source, file, Singletons);

    /// <summary>Each read through one of <paramref name="names"/> in the text as "file:line: code".</summary>
    public static IEnumerable<string> In(string source, string file, IReadOnlySet<string> names)
    {
        var tree = CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Preview), file);
        foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
        {
            if (!s_reads.Contains(name.Identifier.Text) || !IsRead(name, names)) continue;
            var line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
            yield return $"{file}:{line}: {name.Parent}";
        }
    }

    /// <summary>Each use of the process-wide holder <paramref name="holder"/> in the text (a member read or a static import) as "file:line: code".</summary>
    public static IEnumerable<string> UsesOf(string holder, string source, string file)
    {
        var tree = CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Preview), file);
        foreach (var name in tree.GetRoot().DescendantNodes().OfType<IdentifierNameSyntax>())
        {
            if (name.Identifier.Text != holder) continue;
            var use = name.Parent switch
            {
                MemberAccessExpressionSyntax access when access.Expression == name => access,
                QualifiedNameSyntax { Parent: UsingDirectiveSyntax } qualified when qualified.Right == name => qualified.Parent,
                MemberAccessExpressionSyntax access when access.Name == name && access.Parent is MemberAccessExpressionSyntax outer && outer.Expression == access => outer,
                _ => null,
            };
            if (use is null) continue;
            var line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
            yield return $"{file}:{line}: {use}";
        }
    }

    private static bool IsRead(SimpleNameSyntax name, IReadOnlySet<string> names)
    {
        if (name.Parent is MemberAccessExpressionSyntax access && access.Name == name)
            return access.Expression is SimpleNameSyntax owner && names.Contains(owner.Identifier.Text)
                || access.Expression is MemberAccessExpressionSyntax { Name: var last } && names.Contains(last.Identifier.Text);
        if (name.Parent is MemberAccessExpressionSyntax or QualifiedNameSyntax) return false;
        // An unqualified read inside one of the singletons' own classes, outside the scene's accessor.
        if (name.Ancestors().OfType<ClassDeclarationSyntax>().FirstOrDefault() is not { } type || !names.Contains(type.Identifier.Text)) return false;
        var member = name.Ancestors().OfType<MemberDeclarationSyntax>().FirstOrDefault(m => m is not ClassDeclarationSyntax);
        bool inAccessor = type.Identifier.Text == "InGameScene" && member is PropertyDeclarationSyntax { Identifier.Text: var p } && s_accessor.Contains(p)
            || type.Identifier.Text == "InGameScene" && member is MethodDeclarationSyntax { Identifier.Text: var m } && s_accessor.Contains(m);
        return !inAccessor && (name.Identifier.Text == "Instance" || name.Parent is InvocationExpressionSyntax);
    }
}
