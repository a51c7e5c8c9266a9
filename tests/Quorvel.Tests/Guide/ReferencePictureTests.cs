/*
 * Checks that pictures linked from the documentation pages exist and fall under the resource
 * patterns of docfx.json. `Check` reads page names and patterns from the configuration, resolves
 * each link against its page's folder and returns the problems found. One test applies it to the
 * real docs folder, the other to a temporary one with known good and bad links.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quorvel.Tests.Guide;

/// <summary>
/// The reference site (docs/docfx.json) copies only the files its resource patterns name, and a page linking a picture
/// outside them is a broken link that fails the site's build. That build runs in CI alone, so this catches the link
/// when the page changes.
/// </summary>
public partial class ReferencePictureTests
{
    [Fact]
    public void Every_picture_the_reference_pages_show_exists_and_is_published()
    {
        string docs = Path.Combine(GuideExcerptTests.RepositoryRoot(), "docs");
        var problems = Check(docs, File.ReadAllText(Path.Combine(docs, "docfx.json")));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void An_unpublished_picture_and_a_missing_one_are_each_reported()
    {
        string docs = Directory.CreateTempSubdirectory("reference-pictures").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(docs, "assets"));
            Directory.CreateDirectory(Path.Combine(docs, "gallery"));
            // One byte is enough, because only the file's existence is tested.
            File.WriteAllBytes(Path.Combine(docs, "top.png"), [1]);
            File.WriteAllBytes(Path.Combine(docs, "assets", "a.png"), [1]);
            File.WriteAllBytes(Path.Combine(docs, "gallery", "g.png"), [1]);
            const string Config = """{ "build": { "content": [ { "files": [ "guide.md", "api/**.yml" ] } ], "resource": [ { "files": [ "top.png", "assets/**" ] } ] } }""";
            File.WriteAllText(Path.Combine(docs, "guide.md"), "![top](top.png) <img src=\"assets/a.png\"> ![web](https://example.org/x.png)\n");
            // Covers an exact pattern, a "**" pattern reached through an HTML tag, and a web
            // address, which is skipped.
            Assert.Empty(Check(docs, Config));

            // The first picture exists but lies outside the patterns; the second lies inside them
            // but has no file. Each link therefore reaches a different branch.
            File.AppendAllText(Path.Combine(docs, "guide.md"), "![g](gallery/g.png) ![gone](assets/gone.png)\n");
            var problems = Check(docs, Config);
            Assert.Equal(2, problems.Count);
            Assert.Contains(problems, p => p.Contains("gallery/g.png", StringComparison.Ordinal) && p.Contains("not published", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("assets/gone.png", StringComparison.Ordinal) && p.Contains("does not exist", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(docs, recursive: true);
        }
    }

    private static List<string> Check(string docs, string docfxJson)
    {
        using var config = JsonDocument.Parse(docfxJson);
        var build = config.RootElement.GetProperty("build");
        var pages = Files(build, "content").Where(f => f.EndsWith(".md", StringComparison.Ordinal) && !f.Contains('*', StringComparison.Ordinal));
        // Made into a list so the regexes are built once and not again for each link.
        var published = Files(build, "resource").Select(Pattern).ToList();
        var problems = new List<string>();
        foreach (string page in pages)
        {
            string text = File.ReadAllText(Path.Combine(docs, page));
            foreach (Match link in Picture().Matches(text))
            {
                // A match fills just one of the two groups, depending on whether the link is
                // Markdown or HTML.
                string target = link.Groups["md"].Success ? link.Groups["md"].Value : link.Groups["html"].Value;
                if (target.Contains("://", StringComparison.Ordinal))
                {
                    continue;
                }
                // Links are relative to their page, patterns to docs. From a page "a/b.md",
                // "../top.png" becomes "top.png"; forward slashes make it comparable on Windows
                // too.
                string relative = Path.GetRelativePath(docs, Path.GetFullPath(Path.Combine(docs, Path.GetDirectoryName(page)!, target))).Replace('\\', '/');
                // Existence is tested first, so a missing picture gives one problem even when it
                // is also outside the patterns.
                if (!File.Exists(Path.Combine(docs, relative)))
                {
                    problems.Add($"docs/{page}: the picture {target} does not exist");
                }
                else if (!published.Any(p => p.IsMatch(relative)))
                {
                    problems.Add($"docs/{page}: the picture {target} is not published with the reference; add its folder to build.resource in docs/docfx.json");
                }
            }
        }
        return problems;
    }

    /// <summary>
    /// Flattens the "files" arrays of a section's groups. An absent section gives nothing, but a
    /// group without "files" throws.
    /// </summary>
    private static IEnumerable<string> Files(JsonElement build, string section) =>
        build.TryGetProperty(section, out var groups)
            ? groups.EnumerateArray().SelectMany(g => g.GetProperty("files").EnumerateArray().Select(f => f.GetString()!))
            : [];

    // The pattern forms docfx.json uses: "**" any path, "*" within one folder.
    private static Regex Pattern(string glob) =>
        new("^" + Regex.Escape(glob).Replace(@"\*\*", ".*", StringComparison.Ordinal).Replace(@"\*", "[^/]*", StringComparison.Ordinal) + "$");

    /// <summary>
    /// The Markdown target ends at a space or bracket, so a title after it is left out: ![a](b.png
    /// "t") gives b.png. The HTML form needs src in double quotes.
    /// </summary>
    [GeneratedRegex(@"!\[[^\]]*\]\((?<md>[^)\s]+)[^)]*\)|<img[^>]*\bsrc=""(?<html>[^""]+)""")]
    private static partial Regex Picture();
}
