using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// The game's own source (its four projects) compiled once with the compiler's semantic model for the
/// tests that read it: each game type a file names, by the symbol the name binds to, and each
/// <c>X.Instance</c> read.
/// </summary>
public sealed class GameSource
{
    public const string RootNamespace = "Matgo.Game";

    private static readonly Lazy<GameSource> s_loaded = new(Load);

    public static GameSource Current => s_loaded.Value;

    /// <summary>A game type named in a file of another namespace: the file's namespace, the type's, the file and the type.</summary>
    public IReadOnlyList<(string From, string To, string File, string Type)> Uses { get; }

    /// <summary>Each read of a member named <c>Instance</c> on a type: the file and the type's name as written.</summary>
    public IReadOnlyList<(string File, string Type)> InstanceReads { get; }

    /// <summary>
    /// Each type that keeps its own one instance by hand (a static field of its own type or named as an
    /// instance, or a static <c>Instance</c> property that stores it) and registers a reset for it: the file
    /// and the type.
    /// </summary>
    public IReadOnlyList<(string File, string Type)> HandHeldInstances { get; }

    /// <summary>
    /// Each call that sends a web request (through the request facade, the profile cache's or the lobby events'
    /// requests), by the file and whether its path is a typed request's (<c>request.Path</c> of an
    /// <c>IWebRequest</c>); a path handed in as a parameter is the caller's site, not this one.
    /// </summary>
    public IReadOnlyList<(string File, bool Typed)> WebRequestSites { get; }

    private static readonly HashSet<string> s_webRequestMethods =
        ["ReqBusinessContents", "ReqBusinessContentsJson", "ReqBusinessContentsJsonTask", "ReqWeb", "Web"];

    private GameSource(IReadOnlyList<(string, string, string, string)> uses, IReadOnlyList<(string, string)> reads,
        IReadOnlyList<(string, string)> handHeld, IReadOnlyList<(string, bool)> webRequests)
    {
        Uses = uses;
        InstanceReads = reads;
        HandHeldInstances = handHeld;
        WebRequestSites = webRequests;
    }

    public static string FindRepository()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Matgo.slnx"))) root = root.Parent;
        return root?.FullName ?? throw new InvalidOperationException("the repository above the test's folder was not found");
    }

    /// <summary>The game project a file of src/Game belongs to, by its folder.</summary>
    public static string ProjectOf(string relative) =>
        relative.Split(Path.DirectorySeparatorChar)[0] is var top && top.StartsWith("Game.", StringComparison.Ordinal) ? top : "Game";

    private static GameSource Load()
    {
        var repository = FindRepository();
        var folder = Path.Combine(repository, "src", "Game");
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(folder, f)))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f))
            .Append(CSharpSyntaxTree.ParseText(GlobalUsings(Path.Combine(folder, "GameUsings.props")), options, "GlobalUsings.cs"))
            .ToList();
        var compilation = CSharpCompilation.Create("GameSource", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // Only names that are a game type's are bound: a use of another namespace is a type named in the file.
        var typeNames = trees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<BaseTypeDeclarationSyntax>().Select(d => d.Identifier.Text))
            .Concat(trees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<DelegateDeclarationSyntax>().Select(d => d.Identifier.Text)))
            .ToHashSet(StringComparer.Ordinal);
        var uses = new List<(string, string, string, string)>();
        var reads = new List<(string, string)>();
        var holders = new List<(string File, INamedTypeSymbol Type)>();
        var registering = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        var webRequests = new List<(string, bool)>();
        var webRequest = compilation.GetTypeByMetadataName(RootNamespace + ".Data.IWebRequest")
            ?? throw new InvalidOperationException("IWebRequest not found in the game's source");
        foreach (var tree in trees.Where(t => t.FilePath != "GlobalUsings.cs"))
        {
            var model = compilation.GetSemanticModel(tree);
            var file = Path.GetRelativePath(folder, tree.FilePath);
            var root = tree.GetRoot();
            var from = root.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault()?.Name.ToString() ?? "";
            foreach (var name in root.DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (!typeNames.Contains(name.Identifier.Text)) continue;
                if (TypeOf(model.GetSymbolInfo(name).Symbol) is not { } type) continue;
                var to = type.ContainingNamespace?.ToDisplayString() ?? "";
                if (to == from || !to.StartsWith(RootNamespace, StringComparison.Ordinal)) continue;
                uses.Add((from, to, file, type.ToDisplayString()));
            }
            foreach (var access in root.DescendantNodes().OfType<MemberAccessExpressionSyntax>())
            {
                if (access.Name.Identifier.Text != "Instance") continue;
                var target = access.Expression is GenericNameSyntax g ? g.Identifier.Text : access.Expression.ToString();
                var last = target[(target.LastIndexOf('.') + 1)..];
                if (last.Length > 0 && char.IsUpper(last[0])) reads.Add((file, last));
            }
            foreach (var declaration in root.DescendantNodes().OfType<TypeDeclarationSyntax>())
            {
                if (model.GetDeclaredSymbol(declaration) is not { } type) continue;
                if (declaration.Members.Any(m => HoldsOwnInstance(model.GetDeclaredSymbol(m is FieldDeclarationSyntax f ? f.Declaration.Variables[0] : m), type)))
                    holders.Add((file, type));
                if (RegistersReset(declaration)) registering.Add(type);
            }
            foreach (var call in root.DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                var name = call.Expression switch { MemberAccessExpressionSyntax m => m.Name.Identifier.Text, IdentifierNameSyntax i => i.Identifier.Text, _ => "" };
                if (!s_webRequestMethods.Contains(name) || call.ArgumentList.Arguments.FirstOrDefault()?.Expression is not { } path) continue;
                if (model.GetSymbolInfo(path).Symbol is IParameterSymbol) continue;
                webRequests.Add((file, IsTypedPath(model, path, webRequest)));
            }
        }
        var handHeld = holders.Where(h => registering.Contains(h.Type)).Select(h => (h.File, h.Type.Name)).Distinct().ToList();
        return new GameSource(uses.Distinct().ToList(), reads, handHeld, webRequests);
    }

    // Only the type's own members: a nested type's registration is its own.
    private static bool RegistersReset(TypeDeclarationSyntax declaration) =>
        declaration.Members.Where(m => m is not BaseTypeDeclarationSyntax).SelectMany(m => m.DescendantNodes()).OfType<InvocationExpressionSyntax>()
            .Any(i => i.Expression.ToString().EndsWith("ProcessState.Register", StringComparison.Ordinal));

    private static readonly string[] s_instanceNames = ["Instance", "s_instance", "m_instance", "_instance", "instance"];

    private static bool HoldsOwnInstance(ISymbol? member, INamedTypeSymbol type) => member switch
    {
        IFieldSymbol { IsStatic: true, IsConst: false } f when !IsSlot(f.Type) => s_instanceNames.Contains(f.Name) || IsOwn(f.Type, type),
        IPropertySymbol { IsStatic: true, Name: "Instance", SetMethod: { } set } p => set.DeclaredAccessibility != Accessibility.Public || IsAuto(p),
        _ => false,
    };

    private static bool IsSlot(ITypeSymbol t) => t.OriginalDefinition.ToDisplayString() == "Matgo.Core.ProcessSlot<T>";

    // The type itself, one it derives from (in the game), or a parameter bound to it (ScenePopupList<T> where T : ScenePopupList<T>).
    private static bool IsOwn(ITypeSymbol field, INamedTypeSymbol type)
    {
        if (field is ITypeParameterSymbol parameter)
            return parameter.ConstraintTypes.Any(c => SymbolEqualityComparer.Default.Equals(c.OriginalDefinition, type.OriginalDefinition));
        for (var t = type; t is not null && t.ContainingNamespace.ToDisplayString().StartsWith(RootNamespace, StringComparison.Ordinal); t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(field.OriginalDefinition, t.OriginalDefinition)) return true;
        return false;
    }

    private static bool IsAuto(IPropertySymbol property) =>
        property.DeclaringSyntaxReferences.Select(r => r.GetSyntax()).OfType<PropertyDeclarationSyntax>()
            .Any(d => d.AccessorList?.Accessors.All(a => a.Body is null && a.ExpressionBody is null) == true);

    private static bool IsTypedPath(SemanticModel model, ExpressionSyntax path, INamedTypeSymbol webRequest) =>
        path is MemberAccessExpressionSyntax { Name.Identifier.Text: "Path" } access
        && model.GetTypeInfo(access.Expression).Type is { } type
        && (SymbolEqualityComparer.Default.Equals(type, webRequest) || type.AllInterfaces.Contains(webRequest, SymbolEqualityComparer.Default));

    // The game's global usings as its projects import them (the top layer's set, which holds every lower one).
    private static string GlobalUsings(string props)
    {
        var lines = XDocument.Load(props).Descendants("Using").Select(u =>
            u.Attribute("Alias")?.Value is { } alias
                ? $"global using {alias} = {u.Attribute("Include")!.Value};"
                : $"global using {u.Attribute("Include")!.Value};");
        string[] implicitUsings = ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];
        return string.Join("\n", implicitUsings.Select(u => $"global using {u};").Concat(lines));
    }

    // Every assembly the tests run with but the game's own, whose source is compiled here instead.
    private static IEnumerable<MetadataReference> References() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => !Path.GetFileName(p).StartsWith("Matgo.Game", StringComparison.Ordinal)
                && !Path.GetFileName(p).StartsWith("Matgo.Tests", StringComparison.Ordinal))
            .Select(p => MetadataReference.CreateFromFile(p));

    private static bool IsBuildOutput(string relative) =>
        relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj");

    private static INamedTypeSymbol? TypeOf(ISymbol? symbol) => symbol switch
    {
        INamedTypeSymbol t => t.OriginalDefinition,
        IMethodSymbol { MethodKind: MethodKind.Constructor } m => m.ContainingType.OriginalDefinition,
        _ => null,
    };
}
