using System.Numerics;
using Engine;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The grave parts the burial hides and shows, in the real game played by the autopilot.</summary>
public sealed class GravePartsTests
{
    private static IEnumerable<Transform> Parts(Grave g) =>
        [g.grassPlane!.Transform, g.dirtPilesHolder!, .. g.dirtPilesHolder!.Children, .. g.fillHolder!.Children, g.flowers!];

    [Fact]
    public void Hidden_grave_parts_are_switched_off_and_come_back_on_when_a_burial_shows_them()
    {
        using var game = new GameSceneFixture(prepareFolder: f => GameSceneFixture.WriteSave(f,
            "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_1\",\"status\":1},{\"name\":\"Grave_3\",\"status\":1},{\"name\":\"Grave_4\",\"status\":1}]}"));
        var graves = game.World.Graves;
        game.Seconds(0.1);

        // A locked grave shows only its grass cover; an open one only its piles.
        var locked = graves.First(g => !g.IsOpen && !g.IsResetting);
        Assert.True(locked.grassPlane!.ActiveSelf);
        Assert.All(Parts(locked).Skip(1), p => Assert.False(p.SceneObject.ActiveInHierarchy, p.Name));
        var open = game.Grave("Grave_1");
        Assert.False(open.grassPlane!.ActiveSelf);
        Assert.All(open.dirtPilesHolder!.Children, p => Assert.True(p.SceneObject.ActiveInHierarchy, p.Name));
        Assert.All(open.fillHolder!.Children, p => Assert.False(p.SceneObject.ActiveSelf, p.Name));
        Assert.False(open.flowers!.SceneObject.ActiveSelf);

        // Through a whole burial, a part that is off is never meant to be seen: off always means shrunk to nothing.
        bool sawFlowers = false, sawFill = false;
        bool Watch()
        {
            foreach (var g in graves)
            {
                foreach (var p in Parts(g))
                {
                    Assert.True(p.SceneObject.ActiveSelf || p.LocalScale == Vector3.Zero, $"{g.Name}/{p.Name} is off at scale {p.LocalScale}");
                }
                sawFlowers |= g.flowers!.SceneObject.ActiveInHierarchy && g.flowers.LocalScale.X > 0.99f;
                sawFill |= g.fillHolder!.Children.Any(c => c.SceneObject.ActiveInHierarchy && c.LocalScale != Vector3.Zero);
            }
            return game.World.Burials == 1;
        }
        Assert.True(game.RunUntil(Watch, maxSeconds: 120), "a burial should finish");
        Assert.True(sawFill && sawFlowers, "the fill and the flowers show during the burial");
        var buried = graves.Single(g => g.BurialsFinished == 1);
        Assert.All(buried.dirtPilesHolder!.Children, p => Assert.False(p.SceneObject.ActiveSelf, p.Name));
        Assert.All(buried.fillHolder!.Children, p => Assert.True(p.SceneObject.ActiveSelf && p.LocalScale != Vector3.Zero, p.Name));

        // Once the site has cleared itself and the shrinking is over, the fill and flowers are off and the piles on.
        Assert.True(game.RunUntil(() =>
        {
            Watch();
            return !buried.IsResetting;
        }, maxSeconds: buried.resettingTime + 2));
        game.Seconds(0.6);
        Assert.False(buried.flowers!.SceneObject.ActiveSelf);
        Assert.All(buried.fillHolder.Children, p => Assert.False(p.SceneObject.ActiveSelf, p.Name));
        Assert.All(buried.dirtPilesHolder.Children, p => Assert.True(p.SceneObject.ActiveInHierarchy && p.LocalScale != Vector3.Zero, p.Name));
    }
}
