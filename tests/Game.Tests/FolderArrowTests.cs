using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests;

/// <summary>
/// The folders of src/Game use only the folders to their left (src/Game/README.md). The check
/// compiles the game's sources and binds every name in them, so it sees what the compiler sees:
/// a type named, a member called (through whatever variable), a constructor, an extension.
/// </summary>
public class FolderArrowTests
{
    // Left to right; the folders of one step do not use each other. "." is the files at the top.
    private static readonly string[][] Steps =
    [
        ["data"], ["core"], ["input"], ["fighters"], ["ui"], ["services"], ["match"],
        ["tutorial", "runner", "replay", "net"], ["menus"], ["content"], ["."],
    ];

    [Fact]
    public void NoFolderReachesToItsRight()
    {
        string game = Path.Combine(RepoRoot(), "src", "Game");
        var files = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(game, f)))
            .ToList();
        var step = new Dictionary<string, int>();
        for (int i = 0; i < Steps.Length; i++)
            foreach (var folder in Steps[i]) step[folder] = i;

        var unplaced = files.Select(f => FolderOf(game, f)).Distinct().Where(f => !step.ContainsKey(f)).ToList();
        Assert.True(unplaced.Count == 0, "folders with no place in the order: " + string.Join(", ", unplaced));

        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f),
            new CSharpParseOptions(LanguageVersion.Preview), path: f)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(ImplicitUsings, new CSharpParseOptions(LanguageVersion.Preview)));
        var compilation = CSharpCompilation.Create("GameSources", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
                allowUnsafe: true));
        var offences = new SortedSet<string>(StringComparer.Ordinal);
        var unbound = new List<string>();
        foreach (var tree in trees.Where(t => t.FilePath.Length > 0))
        {
            string from = FolderOf(game, tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not (SimpleNameSyntax or BaseObjectCreationExpressionSyntax)) continue;
                var info = model.GetSymbolInfo(node);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol == null)
                {
                    if (node is SimpleNameSyntax name && !NamesNothing(name))
                        unbound.Add($"{Path.GetRelativePath(game, tree.FilePath)}:{name.GetLocation().GetLineSpan().StartLinePosition.Line + 1} {name}");
                    continue;
                }
                var owner = OwningType(symbol);
                var location = owner?.Locations.FirstOrDefault(l => l.IsInSource);
                if (location == null) continue;
                string to = FolderOf(game, location.SourceTree!.FilePath);
                if (to == from) continue;
                if (step[to] >= step[from])
                    offences.Add($"{Path.GetRelativePath(game, tree.FilePath)} uses {owner!.Name} ({to}/)");
            }
        }
        // A name that does not bind is one the check cannot place: the sources must compile here as they do in the build.
        Assert.True(unbound.Count == 0, "names the check could not bind:\n" + string.Join("\n", unbound.Take(10)));
        Assert.True(offences.Count == 0, "folders reaching to their right or beside them:\n" + string.Join("\n", offences));
    }

    // Names that stand for no symbol in compiling code: nameof itself, an anonymous type's member.
    private static bool NamesNothing(SimpleNameSyntax name) =>
        name.Parent is NameEqualsSyntax || (name.Identifier.Text == "nameof" && name.Parent is InvocationExpressionSyntax);

    // The game type a name stands for: the type itself, or the type that declares the member.
    private static INamedTypeSymbol? OwningType(ISymbol? symbol)
    {
        var type = symbol switch
        {
            INamedTypeSymbol t => t,
            IMethodSymbol { MethodKind: MethodKind.ReducedExtension } m => m.ReducedFrom?.ContainingType,
            IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol => symbol.ContainingType,
            _ => null,
        };
        while (type?.ContainingType != null) type = type.ContainingType;
        return type?.OriginalDefinition;
    }

    private static string FolderOf(string game, string file)
    {
        string rel = Path.GetRelativePath(game, file);
        int slash = rel.IndexOfAny(['/', '\\']);
        return slash < 0 ? "." : rel[..slash];
    }

    private static bool IsBuildOutput(string rel) =>
        rel.StartsWith("bin" + Path.DirectorySeparatorChar) || rel.StartsWith("obj" + Path.DirectorySeparatorChar);

    private const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    // The framework and the game's own libraries (the runtime, the network layer, its packages).
    private static IEnumerable<MetadataReference> References()
    {
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).ToHashSet();
        foreach (var name in typeof(Orbek.GameBoot).Assembly.GetReferencedAssemblies())
        {
            var location = Assembly.Load(name).Location;
            if (location.Length > 0) paths.Add(location);
        }
        return paths.Where(p => p.EndsWith(".dll")).Select(p => MetadataReference.CreateFromFile(p));
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "OrbekFighters.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the sources are not above " + AppContext.BaseDirectory);
    }
}
