/*
 * Compares the C# blocks of docs/quorvel.md with the regions of source they name. `Check` finds
 * marked blocks by regex, asks `Region` for the expected text and returns a list of problems,
 * where an empty list means agreement. One test runs it on the repository, the other on a small
 * temporary folder to prove that each kind of mismatch is reported.
 */
using System.Text.RegularExpressions;

namespace Quorvel.Tests.Guide;

/// <summary>
/// The framework guide's C# excerpts are copies of regions of compiled files (the template's game, the showcase, the
/// framework): each block follows <c>&lt;!-- excerpt: PATH#NAME --&gt;</c> and must equal that file's <c>#region NAME</c>,
/// less its common indentation. <c>tools/guide-excerpts</c> refreshes the blocks after a deliberate change.
/// </summary>
public partial class GuideExcerptTests
{
    [Fact]
    public void Every_csharp_excerpt_of_the_guide_names_a_region_and_matches_it()
    {
        string root = RepositoryRoot();
        // The patterns and the comparison know only "\n", so a checkout with CRLF endings must be
        // normalised first.
        string guide = File.ReadAllText(Path.Combine(root, "docs", "quorvel.md")).ReplaceLineEndings("\n");
        var problems = Check(root, guide);
        Assert.True(problems.Count == 0, string.Join("\n\n", problems));
        // Guards against an empty pass: with no blocks left in the guide, Check would have nothing
        // to report.
        Assert.True(Marked().Count(guide) >= 20, "the guide lost its excerpts");
    }

    [Fact]
    public void A_drifted_block_an_unmarked_block_and_a_missing_region_are_each_reported()
    {
        string root = Directory.CreateTempSubdirectory("guide-excerpts").FullName;
        try
        {
            // The region is indented by four spaces here and not at all in Good, so the first
            // check also covers removal of the common indentation.
            File.WriteAllText(Path.Combine(root, "Code.cs"), "class C\n{\n    #region two\n    int a = 1;\n    int b = 2;\n    #endregion\n}\n");
            const string Good = "<!-- excerpt: Code.cs#two -->\n```csharp\nint a = 1;\nint b = 2;\n```\n";
            Assert.Empty(Check(root, Good));

            // Each variant breaks one thing, and Assert.Single confirms that it yields one problem
            // only.
            var drifted = Check(root, Good.Replace("int b = 2;", "int b = 3;", StringComparison.Ordinal));
            Assert.Contains("Code.cs#two", Assert.Single(drifted), StringComparison.Ordinal);
            Assert.Contains("names no source", Assert.Single(Check(root, "```csharp\nint a = 1;\n```\n")), StringComparison.Ordinal);
            Assert.Contains("no '#region gone'", Assert.Single(Check(root, Good.Replace("#two", "#gone", StringComparison.Ordinal))), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static List<string> Check(string root, string guide)
    {
        var problems = new List<string>();
        int marked = 0;
        foreach (Match block in Marked().Matches(guide))
        {
            // Counted before the region is looked up, so a block with a missing region is not
            // reported as unmarked too.
            marked++;
            string path = block.Groups["path"].Value;
            string name = block.Groups["name"].Value;
            string indent = block.Groups["ind"].Value;
            string expected = Region(root, path, name, problems);
            // Region has already added the problem that explains the null.
            if (expected is null)
            {
                continue;
            }
            // Removes the marker's own indentation, as in a block inside a list item; a line
            // without it, such as a blank one, stays as it is.
            string actual = string.Join("\n", block.Groups["body"].Value.TrimEnd('\n').Split('\n')
                .Select(l => l.StartsWith(indent, StringComparison.Ordinal) ? l[indent.Length..] : l));
            if (actual != expected)
            {
                problems.Add($"docs/quorvel.md: the excerpt of {path}#{name} differs from its region; run tools/guide-excerpts. The region reads:\n{expected}");
            }
        }
        // Counts opening fences with or without a marker, so three fences and two marked blocks
        // mean one without a source.
        int all = Fences().Count(guide);
        if (all != marked)
        {
            problems.Add($"docs/quorvel.md: {all - marked} C# block(s) names no source; put <!-- excerpt: PATH#NAME --> on the line before each");
        }
        return problems;
    }

    /// <summary>
    /// Returns the region's text without common indentation or trailing blank lines, or adds a
    /// problem and returns null, which the caller must test for.
    /// </summary>
    private static string Region(string root, string path, string name, List<string> problems)
    {
        string file = Path.Combine(root, path);
        if (!File.Exists(file))
        {
            problems.Add($"docs/quorvel.md: the excerpt names {path}, which does not exist");
            return null!;
        }
        var lines = File.ReadAllText(file).ReplaceLineEndings("\n").Split('\n');
        // The whole trimmed line must match, so "two" does not find "#region twofold"; the first
        // match wins.
        int start = Array.FindIndex(lines, l => l.Trim() == "#region " + name);
        if (start < 0)
        {
            problems.Add($"{path}: no '#region {name}' for the guide's excerpt");
            return null!;
        }
        var body = new List<string>();
        int depth = 0;
        foreach (string line in lines.Skip(start + 1))
        {
            string text = line.Trim();
            if (text.StartsWith("#endregion", StringComparison.Ordinal) && depth == 0)
            {
                break;
            }
            // Nested regions stay in the text, directives included. The depth keeps their
            // #endregion from ending the outer region.
            depth += (text.StartsWith("#region", StringComparison.Ordinal) ? 1 : 0) - (text.StartsWith("#endregion", StringComparison.Ordinal) ? 1 : 0);
            body.Add(line);
        }
        while (body.Count > 0 && body[^1].Trim().Length == 0)
        {
            body.RemoveAt(body.Count - 1);
        }
        int common = body.Where(l => l.Trim().Length > 0).Min(l => l.Length - l.TrimStart().Length);
        return string.Join("\n", body.Select(l => l.Trim().Length > 0 ? l[common..] : ""));
    }

    /// <summary>The clone's root: the folder above the test binaries that holds the solution.</summary>
    internal static string RepositoryRoot()
    {
        // Parent is null above the drive's root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FuneralHome.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the tests run outside the repository: no FuneralHome.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The repeated indent group makes marker and both fences share one indentation, and the marker
    /// must sit directly above the block. The lazy body spans lines but stops at the first matching
    /// closing fence.
    /// </summary>
    [GeneratedRegex(@"^(?<ind>[ \t]*)<!-- excerpt: (?<path>[^#\s]+)#(?<name>[\w-]+) -->\n\k<ind>```csharp\n(?<body>.*?)^\k<ind>```$", RegexOptions.Singleline | RegexOptions.Multiline)]
    private static partial Regex Marked();

    [GeneratedRegex(@"^[ \t]*```csharp$", RegexOptions.Multiline)]
    private static partial Regex Fences();
}
