using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Matgo.Tests.LocalServer.Structure;

/// <summary>
/// The server's own source compiled with the compiler's semantic model, once for the tests that read
/// it: which top folder of the server each file's code names, by the symbols the names bind to.
/// </summary>
public sealed class ServerSource
{
    public const string RootNamespace = "Matgo.LocalServer";

    private static readonly Lazy<ServerSource> s_loaded = new(Load);

    public static ServerSource Current => s_loaded.Value;

    /// <summary>The folder of the server's source.</summary>
    public string Folder { get; }

    /// <summary>Each server type named across top folders: from the file's folder to the type's, with the file and type.</summary>
    public IReadOnlyList<(string From, string To, string File, string Type)> Uses { get; }

    private ServerSource(string folder, IReadOnlyList<(string, string, string, string)> uses)
    {
        Folder = folder;
        Uses = uses;
    }

    public static string FindRepository()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Matgo.slnx"))) root = root.Parent;
        return root?.FullName ?? throw new InvalidOperationException("the repository above the test's folder was not found");
    }

    private static ServerSource Load()
    {
        var folder = Path.Combine(FindRepository(), "src", "LocalServer");
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(folder, f)))
            .ToList();
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location));
        var compilation = CSharpCompilation.Create("ServerSource", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // Only names that are a server type's are bound: a use of another folder is a type named in the file.
        var typeNames = trees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<BaseTypeDeclarationSyntax>().Select(d => d.Identifier.Text))
            .Concat(trees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<DelegateDeclarationSyntax>().Select(d => d.Identifier.Text)))
            .ToHashSet(StringComparer.Ordinal);
        var uses = new List<(string, string, string, string)>();
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            var file = Path.GetRelativePath(folder, tree.FilePath);
            var from = TopFolder(file);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (!typeNames.Contains(name.Identifier.Text)) continue;
                if (TypeOf(model.GetSymbolInfo(name).Symbol) is not { } type) continue;
                if (TopNamespace(type) is not { } to) continue;
                if (to == from) continue;
                uses.Add((from, to, file, type.ToDisplayString()));
            }
        }
        return new ServerSource(folder, uses.Distinct().ToList());
    }

    private static bool IsBuildOutput(string relative) =>
        relative.Split(Path.DirectorySeparatorChar).FirstOrDefault() is "bin" or "obj";

    // A file straight in the server's folder is the composition root, "" here.
    private static string TopFolder(string relative) =>
        relative.Contains(Path.DirectorySeparatorChar) ? relative[..relative.IndexOf(Path.DirectorySeparatorChar)] : "";

    private static INamedTypeSymbol? TypeOf(ISymbol? symbol) => symbol switch
    {
        INamedTypeSymbol t => t.OriginalDefinition,
        IMethodSymbol { MethodKind: MethodKind.Constructor } m => m.ContainingType.OriginalDefinition,
        _ => null,
    };

    // The type's top namespace below the server's root: "GameRoom" for Matgo.LocalServer.GameRoom.Missions.
    private static string? TopNamespace(INamedTypeSymbol type)
    {
        var ns = type.ContainingNamespace?.ToDisplayString() ?? "";
        if (ns == RootNamespace) return "";
        if (!ns.StartsWith(RootNamespace + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(RootNamespace.Length + 1)..];
        return rest.Contains('.') ? rest[..rest.IndexOf('.')] : rest;
    }
}
