using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace FuneralHome.Tests.Architecture;

/// <summary>
/// The layers point one way: the engine needs only the runtime and its managed file decoders, the framework only the
/// engine, the game only the framework; the program shell sits on the window layer and knows no game; samples stay
/// beside the layer they show; only the window layer and the program touch the native library; and neither the
/// engine, the framework nor the shell knows what the game is about.
/// </summary>
public partial class LayeringTests
{
    private const string NativeLibrary = "Raylib-cs";

    // The engine reads images, models and Ogg Vorbis with these pure managed libraries; nothing else from outside.
    private static readonly string[] Decoders = ["StbImageSharp", "SharpGLTF.Core", "NVorbis"];

    /// <summary>What each shipped assembly may reference besides the runtime.</summary>
    public static TheoryData<string, string[]> AllowedReferences() => new()
    {
        { "Engine", Decoders },
        { "Engine.Raylib", ["Engine", NativeLibrary] },
        { "Quorvel", ["Engine"] },
        { "FuneralHome", ["Engine", "Quorvel"] },
        { "Quorvel.Showcase", ["Engine", "Quorvel"] },
        { "Engine.Demos", ["Engine"] },
        { "Quorvel.Host", ["Engine", "Engine.Raylib"] },
        { "FuneralHome.Desktop", ["Engine", "Quorvel.Host", "Quorvel", "FuneralHome", "Quorvel.Showcase", "Engine.Demos"] },
    };

    [Theory]
    [MemberData(nameof(AllowedReferences))]
    public void Each_assembly_references_only_the_runtime_and_the_layers_below_it(string assembly, string[] allowed)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(r => r.Name!);
        var outside = references.Where(r => !IsRuntime(r) && !allowed.Contains(r)).ToList();
        Assert.True(outside.Count == 0, $"{assembly} references {string.Join(", ", outside)}");
    }

    /// <summary>Project references, read from the project files, so a reference no code uses yet is caught too.</summary>
    public static TheoryData<string, string[]> AllowedProjectReferences() => new()
    {
        { "src/Engine/Engine.csproj", [] },
        { "src/Engine.Raylib/Engine.Raylib.csproj", ["Engine"] },
        { "src/Quorvel/Quorvel.csproj", ["Engine"] },
        { "src/FuneralHome/FuneralHome.csproj", ["Quorvel"] },
        { "samples/Quorvel.Showcase/Quorvel.Showcase.csproj", ["Quorvel"] },
        { "samples/Engine.Demos/Engine.Demos.csproj", ["Engine"] },
        { "src/Quorvel.Host/Quorvel.Host.csproj", ["Engine.Raylib"] },
        { "src/FuneralHome.Desktop/FuneralHome.Desktop.csproj", ["FuneralHome", "Quorvel.Host", "Quorvel.Showcase", "Engine.Demos"] },
    };

    [Theory]
    [MemberData(nameof(AllowedProjectReferences))]
    public void Each_project_file_references_only_the_layers_below_it(string project, string[] allowed)
    {
        var referenced = Includes(project, "ProjectReference").Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.All(referenced, r => Assert.Contains(r, allowed));
    }

    [Fact]
    public void Only_the_window_layer_takes_the_native_package_and_only_it_the_program_and_the_bench_use_its_types()
    {
        foreach (string project in Files("*.csproj"))
        {
            bool takesIt = Includes(project, "PackageReference").Contains(NativeLibrary);
            Assert.True(!takesIt || project == "src/Engine.Raylib/Engine.Raylib.csproj", $"{project} references {NativeLibrary}");
        }
        // The bench's frame-cost runner draws reference scenes with raw native calls to measure the renderer against.
        string[] allowedRoots = ["src/Engine.Raylib/", "tests/Engine.Raylib.Tests/", "src/FuneralHome.Desktop/", "bench/"];
        // This folder names the library only to look for it.
        var users = Files("*.cs")
            .Where(f => !f.StartsWith("tests/FuneralHome.Tests/Architecture/", StringComparison.Ordinal))
            .Where(f => File.ReadAllText(Path.Combine(Root, f)).Contains("Raylib_cs", StringComparison.Ordinal));
        Assert.All(users, f => Assert.True(allowedRoots.Any(f.StartsWith), $"{f} uses the native library"));
    }

    [Theory]
    [InlineData("src/Engine")]
    [InlineData("src/Quorvel")]
    [InlineData("src/Quorvel.Host")]
    [InlineData("samples/Engine.Demos")]
    public void The_engine_the_framework_the_shell_and_the_engine_demos_never_mention_the_games_nouns(string folder)
    {
        var found = new List<string>();
        foreach (string file in Files("*", folder).Where(f => f.EndsWith(".cs", StringComparison.Ordinal)
            || f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".md", StringComparison.Ordinal)
            || f.EndsWith(".csproj", StringComparison.Ordinal)))
        {
            string[] lines = File.ReadAllLines(Path.Combine(Root, file));
            for (int i = 0; i < lines.Length; i++)
            {
                foreach (Match m in GameNoun().Matches(lines[i]))
                {
                    found.Add($"{file}:{i + 1}: {m.Value}");
                }
            }
        }
        Assert.True(found.Count == 0, "game nouns outside the game:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("Coffin")]
    [InlineData("a corpse")]
    [InlineData("isFillingGraveHole")]
    [InlineData("graves")]
    [InlineData("MournerColors")]
    [InlineData("FUNERALHOME_KEY")]
    [InlineData("shovelling")]
    [InlineData("the widow")]
    [InlineData("burial")]
    public void The_noun_check_catches_the_nouns_in_any_case_and_inside_names(string text) =>
        Assert.Matches(GameNoun(), text);

    [Theory]
    [InlineData("gravity")]
    [InlineData("gravel")]
    [InlineData("engraved")]
    [InlineData("sweep and prune")]
    public void The_noun_check_leaves_ordinary_words_alone(string text) => Assert.DoesNotMatch(GameNoun(), text);

    // A noun starting a word or a camel-case part; "gravel" and "gravity" are ordinary words.
    [GeneratedRegex(
        @"(?:(?<![A-Za-z])(?i:coffin|corpse|mourn|funeral|shovel|widow|burial|buried|headstone|tombstone|cemetery|hearse|casket|undertaker|grave(?!l|ly|ty))|(?:Coffin|Corpse|Mourn|Funeral|Shovel|Widow|Burial|Headstone|Tombstone|Cemetery|Hearse|Casket|Undertaker|Grave(?!l)))")]
    private static partial Regex GameNoun();

    private static bool IsRuntime(string assembly) =>
        File.Exists(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), assembly + ".dll"));

    private static List<string> Includes(string project, string item) =>
        [.. XDocument.Load(Path.Combine(Root, project)).Descendants(item).Select(e => e.Attribute("Include")!.Value)];

    /// <summary>Files under <paramref name="folder"/> of the repository (paths relative to its root, '/'-separated), build output left out.</summary>
    private static IEnumerable<string> Files(string pattern, string folder = "") =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(f => !f.Split('/').Any(part => part is "bin" or "obj" or ".git"));

    /// <summary>The repository's root folder, above the test's own.</summary>
    internal static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FuneralHome.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository root (FuneralHome.slnx) is not above the test's folder.");
    }
}
