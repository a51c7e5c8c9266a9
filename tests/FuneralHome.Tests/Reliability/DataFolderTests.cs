/*
 * Runs the desktop shell in process with a data folder path blocked by an ordinary file, which the
 * constructor writes before each case and Dispose deletes afterwards.
 */
namespace FuneralHome.Tests.Reliability;

/// <summary>The program given a data folder it cannot make plays on, says why once, and saves nothing.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string blocker = Path.Combine(Path.GetTempPath(), "funeral-blocker-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => File.WriteAllText(blocker, "a file where the data folder should be");

    public void Dispose() => File.Delete(blocker);

    [Theory]
    [InlineData("")]
    [InlineData("inside")]
    public void UnusableDataFolderWarnsAndTheGameStillRuns(string below)
    {
        // An empty part leaves the path as the blocking file itself, while "inside" makes that
        // file the parent of the wanted folder; neither can become a directory.
        string folder = Path.Combine(blocker, below);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = FuneralHome.Desktop.Program.Shell.Run(["--headless", "--autoplay", "--seconds", "30", "--data-dir", folder], output, errors);

        Assert.Equal(0, code);
        Assert.StartsWith("{\"seconds\":30,", output.ToString());
        Assert.Contains($"the data folder '{Path.GetFullPath(folder)}' cannot be made", errors.ToString());
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }
}
