using Engine;
using Engine.Hosting;
using Quorvel.Showcase;

namespace Quorvel.Host.Tests;

/// <summary>A shell over the showcase (autoplay, figures, digest) and a scene that only shows something.</summary>
internal static class TestShell
{
    public static readonly ISceneEntry Still = new ViewSceneEntry("still", "Still", scene => scene.CreateObject("Nothing"));

    public static GameShell Make() => new("HostTest", [new ShowcaseEntry(), Still]);

    /// <summary>Runs the shell in-process; returns the exit code and what it wrote.</summary>
    public static (int Code, string Output, string Errors) Run(GameShell shell, string[] args, Action<Scene>? beforeFirstFrame = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = shell.Run(args, output, errors, beforeFirstFrame);
        return (code, output.ToString(), errors.ToString());
    }
}

/// <summary>A fresh folder under the temporary one, deleted with the test.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quorvel-host-" + Guid.NewGuid().ToString("N"));

    public string Combine(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
