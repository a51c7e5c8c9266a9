using System.Numerics;
using Engine;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The yard as built: nothing lies across or inside anything else.</summary>
public class LayoutTests
{
    [Fact]
    public void Every_pad_lies_on_the_lawn_clear_of_the_paving()
    {
        using var game = new GameSceneFixture(autopilot: false);
        var content = game.World.Content;
        var paths = new PathLayout([.. content.Ground.Paths.Select(p => (IReadOnlyList<Vector3>)[.. p.Select(xz => new Vector3(xz[0], 0f, xz[1]))])], 1.6f);
        float half = content.Unlock.ZoneSize[0] / 2f;
        foreach (var grave in game.World.Graves)
        {
            var pad = grave.unlocker!.Transform.Position;
            for (float dx = -half; dx <= half + 1e-3f; dx += half / 4f)
            {
                for (float dz = -half; dz <= half + 1e-3f; dz += half / 4f)
                {
                    var p = new Vector2(pad.X + dx, pad.Z + dz);
                    Assert.False(paths.OnStone(p), $"{grave.Name}'s pad lies on the paving at {p}");
                }
            }
        }
    }
}
