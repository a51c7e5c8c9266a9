/*
 * Checks what scene.Copy carries over from a template or a live object. Linked holds designer
 * fields, a plain field and an event, so that one copy shows which state is taken, which starts
 * afresh, and where its references lead.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class CopyTests
{
    private sealed class Linked : Component
    {
        [Designer]
        public Transform? target;

        [Designer]
        public Linked? partner;

        [Designer]
        public SceneObject[] parts = [];

        [Designer]
        public float speed;

        public int runtimeCounter;

        /// <summary>
        /// Seeded with one empty handler, so an untouched instance reports one subscriber.
        /// </summary>
        public event Action OnPinged = delegate { };

        public int Subscribers => OnPinged.GetInvocationList().Length;

        public void Ping() => OnPinged();
    }

    [Fact]
    public void A_copy_is_built_fresh_with_designer_fields_copied_and_inner_references_redirected()
    {
        using var scene = TestScenes.New();
        var outside = scene.CreateObject("outside");
        var template = scene.CreateTemplate("guest");
        var body = scene.CreateObject("body", template.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var original = template.AddComponent<Linked>(l =>
        {
            l.speed = 3.5f;
            l.runtimeCounter = 42;
        });
        var partner = body.AddComponent<Linked>();
        original.target = body.Transform;
        original.partner = partner;
        // One element lies inside the template and one outside, to cover both ways of treating a
        // reference.
        original.parts = [body, outside];
        partner.target = outside.Transform;
        original.OnPinged += () => { };

        var copy = scene.Copy(original, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.NotSame(original, copy);
        Assert.Equal(3.5f, copy.speed);
        // Without the Designer attribute the 42 is not copied. The handler added to the original
        // is not either, leaving only the seed.
        Assert.Equal(0, copy.runtimeCounter);
        Assert.Equal(1, copy.Subscribers);
        var copiedBody = copy.Transform.Find("body")!;
        // References into the copied tree must point to the copied parts, while those leading out
        // of it keep their target.
        Assert.Same(copiedBody, copy.target);
        Assert.Same(copiedBody.SceneObject.GetComponent<Linked>(), copy.partner);
        Assert.Same(outside.Transform, copy.partner!.target);
        Assert.Equal([copiedBody.SceneObject, outside], copy.parts);
        // The original array must be unchanged, so redirecting may not write into a shared array.
        Assert.Equal([body, outside], original.parts);
        // The copy's root is at (5, 0, 0) and the body's local offset is (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copiedBody.Position);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.False(copy.SceneObject.IsTemplate);
        Assert.Equal(ComponentState.Created, copy.State);
        // Copying brings the new component to life but must leave the template's own uncreated.
        Assert.Equal(ComponentState.Constructed, original.State);
    }

    [Fact]
    public void Copies_of_a_live_object_keep_its_inactive_children_inactive()
    {
        using var scene = TestScenes.New();
        var live = scene.CreateObject("live");
        var hidden = scene.CreateObject("hidden", live.Transform);
        hidden.SetActive(false);
        var copy = scene.Copy(live, live.Transform.Parent);
        Assert.False(copy.Transform.Find("hidden")!.SceneObject.ActiveSelf);
        Assert.True(copy.ActiveInHierarchy);
    }
}
