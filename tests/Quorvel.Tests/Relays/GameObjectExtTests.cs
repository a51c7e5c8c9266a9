/*
 * Checks that SetLayer changes the object itself in either mode and goes down the hierarchy only
 * on request; the grandchild is there to show that the change passes beyond direct children.
 */
using Engine;

namespace Quorvel.Tests.Relays;

public class GameObjectExtTests
{
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 5, 5)]
    public void SetLayer_reaches_the_subtree_only_when_asked(bool setChildren, int childLayer, int grandchildLayer)
    {
        var scene = new Scene();
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root.Transform);
        var grandchild = scene.CreateObject("grandchild", child.Transform);

        root.SetLayer(5, setChildren);

        Assert.Equal(5, root.Layer);
        Assert.Equal(childLayer, child.Layer);
        Assert.Equal(grandchildLayer, grandchild.Layer);
    }
}
