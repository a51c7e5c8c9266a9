/*
 * Tests the object pool with its builder, then list shuffling, the transform helpers and two small
 * scene components. Pool tests give each item an id and journal the callbacks, so refill, hand-out
 * and return order can be read off directly. Transform tests build small hierarchies, record or
 * compute the expected world poses and compare them after the call. Where destruction or
 * constraints are involved the scene must be stepped first, because those effects arrive with the
 * frame.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Quorvel.Utils;

namespace Quorvel.Tests.Utils;

public class PoolAndExtensionTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;
    }

    /// <summary>
    /// Records the moment of destruction. Several instances are given the same list, so its order
    /// is the order in which their objects were destroyed.
    /// </summary>
    private sealed class Journal : Component
    {
        [Designer]
        public List<string> entries = [];

        protected override void OnDestroyed() => entries.Add(Name);
    }

    [Fact]
    public void An_empty_pool_refills_with_ten_hands_out_the_last_created_and_refills_again_when_drained()
    {
        int created = 0;
        var journal = new List<string>();
        // The callbacks are positional: make, destroy, reset, on entering the pool, on leaving it.
        // Entering runs the add callback before the reset; leaving runs the reset before the leave
        // callback.
        var pool = new ObjectPooling<Item>(
            () => new Item(created++),
            _ => { },
            i => journal.Add($"reset{i.Id}"),
            i => journal.Add($"add{i.Id}"),
            i => journal.Add($"leave{i.Id}"));

        var first = pool.Get();
        // The refill creates ids 0 to 9 and the pool hands out the newest first, hence 9, with
        // nine left idle.
        Assert.Equal(9, first.Id);
        Assert.Equal((10, 9), (created, pool.Count));
        Assert.Equal(["add0", "reset0"], journal.GetRange(0, 2));
        Assert.Equal(["reset9", "leave9"], journal.GetRange(journal.Count - 2, 2));

        // These nine calls drain the pool without creating anything. The next one finds it empty,
        // creates ids 10 to 19 and returns 19.
        for (int i = 0; i < 9; i++)
        {
            pool.Get();
        }
        Assert.Equal(10, created);
        Assert.Equal(19, pool.Get().Id);
        Assert.Equal(20, created);
    }

    [Fact]
    public void Add_then_get_returns_the_same_object_and_the_offset_ignores_non_positive_values()
    {
        // The reset, add and leave callbacks may be null.
        var pool = new ObjectPooling<Item>(() => new Item(0), _ => { }, null, null, null);
        var mine = new Item(99);
        // Adding to the still empty pool spares it a refill, so Get returns this very object and
        // leaves the pool empty again.
        pool.Add(mine);
        Assert.Same(mine, pool.Get());

        // Zero and negative values are ignored and the default of 10 stays, so a refill cannot
        // come out empty. With 4 set, the next Get creates four and leaves three.
        pool.PregenerateOffset = 0;
        pool.PregenerateOffset = -3;
        Assert.Equal(10, pool.PregenerateOffset);
        pool.PregenerateOffset = 4;
        pool.Get();
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void DestroyPool_destroys_the_most_recent_first_and_empties_the_pool()
    {
        var destroyed = new List<int>();
        var pool = new ObjectPooling<Item>(() => new Item(-1), i => destroyed.Add(i.Id), null, null, null);
        pool.Add(new Item(1));
        pool.Add(new Item(2));
        pool.DestroyPool();
        // The second call finds an empty pool and destroys nothing, so each id appears once.
        pool.DestroyPool();
        Assert.Equal([2, 1], destroyed);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_built_pool_runs_each_named_callback_where_the_positional_one_runs()
    {
        var journal = new List<string>();
        int made = 0;
        var pool = new ObjectPoolBuilder<Item>(() => new Item(made++))
            .Destroy(i => journal.Add($"destroy {i.Id}"))
            .Reset(i => journal.Add($"reset {i.Id}"))
            .OnReturn(i => journal.Add($"return {i.Id}"))
            .OnHandOut(i => journal.Add($"hand out {i.Id}"))
            .RefillCount(2)
            .Build();

        var item = pool.Get();
        pool.Return(item);
        pool.DestroyPool();

        Assert.Equal(2, made);
        // The refill of two gives the first four entries, Get the next two, Return the two after
        // that, and DestroyPool takes the newest first. Item 1 is reset on entering and on
        // leaving, so a reset callback must bear being run repeatedly on the same item.
        Assert.Equal(
            ["return 0", "reset 0", "return 1", "reset 1", "reset 1", "hand out 1", "return 1", "reset 1", "destroy 1", "destroy 0"],
            journal);
    }

    [Fact]
    public void A_built_pool_needs_only_a_maker_and_refuses_a_refill_of_none()
    {
        var pool = new ObjectPoolBuilder<Item>(() => new Item(1)).Build();
        // With only a maker supplied, handing out, adding and destroying must all work without
        // their callbacks.
        pool.Add(pool.Get());
        pool.DestroyPool();
        Assert.Equal(0, pool.Count);
        Assert.Equal(10, new ObjectPoolBuilder<Item>(() => new Item(1)).Build().PregenerateOffset);
        // The builder throws for a count of zero, whereas the PregenerateOffset setter ignores it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ObjectPoolBuilder<Item>(() => new Item(1)).RefillCount(0));
    }

    [Fact]
    public void A_pool_shown_in_a_scene_lists_its_idle_count_in_the_frame_statistics()
    {
        using var s = new UtilsScene();
        var pool = new ObjectPoolBuilder<Item>(() => new Item(1)).RefillCount(4).ShowIn(s.Scene, "bills").Build();
        var item = pool.Get();

        var counter = Assert.Single(s.Scene.Debug.Counters);
        // Four were made and one is out, so three are idle. The counter reads the pool afresh, and
        // shows 4 once the item is back.
        Assert.Equal(("pool bills", 3), (counter.Name, counter.Read()));
        pool.Add(item);
        Assert.Equal(4, counter.Read());
    }

    [Fact]
    public void Shuffle_leaves_short_lists_alone_and_swaps_two_elements_about_half_the_time()
    {
        var empty = new List<int>();
        empty.Shuffle();
        Assert.Empty(empty);
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal([7], one);

        int swapped = 0;
        for (int i = 0; i < 2000; i++)
        {
            var two = new List<int> { 1, 2 };
            two.Shuffle();
            swapped += two[0] == 2 ? 1 : 0;
        }
        // A fair shuffle swaps about 1000 of 2000 pairs with a standard deviation near 22, so a
        // margin of 150 makes a chance failure very unlikely while still catching a shuffle that
        // favours one order.
        Assert.InRange(swapped, 850, 1150);

        var many = Enumerable.Range(0, 50).ToList();
        many.Shuffle();
        // Sorting must give back the full range, which proves that no element was lost or
        // duplicated.
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
    }

    [Fact]
    public void Shuffle_with_a_seeded_generator_gives_one_order_per_seed()
    {
        // Each call builds its own generator and list, so the seed alone decides the order.
        List<int> Shuffled(int seed)
        {
            var list = Enumerable.Range(0, 20).ToList();
            list.Shuffle(new Random(seed));
            return list;
        }
        Assert.Equal(Shuffled(4), Shuffled(4));
        Assert.NotEqual(Shuffled(4), Shuffled(5));
        Assert.Equal(Enumerable.Range(0, 20), Shuffled(4).Order());
    }

    [Fact]
    public void DestroyChildren_destroys_last_first_at_the_end_of_the_frame()
    {
        using var s = new UtilsScene();
        var parent = s.Scene.CreateObject("parent");
        var order = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            s.Scene.CreateObject($"child{i}", parent.Transform).AddComponent<Journal>(j => j.entries = order);
        }
        parent.Transform.DestroyChildren();
        // Destruction is only requested so far; the children remain attached until the frame ends.
        Assert.Equal(3, parent.Transform.ChildCount);
        s.Step();
        Assert.Equal(["child2", "child1", "child0"], order);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Flattern_moves_every_descendant_under_the_container_keeping_world_poses()
    {
        using var s = new UtilsScene();
        var container = s.Scene.CreateObject("container").Transform;
        var root = s.Scene.CreateObject("root").Transform;
        root.LocalPosition = new Vector3(1f, 0f, 0f);
        var worldPositions = new Dictionary<Transform, Vector3>();
        for (int i = 0; i < 3; i++)
        {
            var child = s.Scene.CreateObject($"c{i}", root).Transform;
            child.LocalPosition = new Vector3(0f, i, 0f);
            var grandchild = s.Scene.CreateObject($"g{i}", child).Transform;
            grandchild.LocalPosition = new Vector3(0f, 0f, 2f);
            // World positions are noted before the move, for example (1, 1, 0) for c1 and (1, 1,
            // 2) for g1, because the local ones change with the new parent.
            worldPositions[child] = child.Position;
            worldPositions[grandchild] = grandchild.Position;
        }

        root.Flattern(false, container);

        Assert.Equal(7, container.ChildCount);
        // The root moves along with its three children and three grandchildren, seven in all. Each
        // node is followed by its own descendants before its next sibling.
        Assert.Equal(["root", "c0", "g0", "c1", "g1", "c2", "g2"], container.GetChildren().ConvertAll(c => c.Name));
        foreach (var (t, p) in worldPositions)
        {
            Assert.True(MathX.NearlyEqual(p, t.Position), $"{t.Name} moved");
        }
    }

    [Fact]
    public void Flattern_with_constraints_makes_each_moved_node_follow_its_former_parent()
    {
        using var s = new UtilsScene();
        var container = s.Scene.CreateObject("container").Transform;
        var holder = s.Scene.CreateObject("holder").Transform;
        var root = s.Scene.CreateObject("root", holder).Transform;
        var child = s.Scene.CreateObject("child", root).Transform;
        child.LocalPosition = new Vector3(0f, 1f, 0f);

        root.Flattern(true, container);

        // The constraint's source is the parent each node had before the move: holder for root,
        // and root for child. The container gains none.
        Assert.Equal(holder, root.SceneObject.GetComponent<ParentConstraint>()!.Source);
        Assert.Equal(root, child.SceneObject.GetComponent<ParentConstraint>()!.Source);
        Assert.Null(container.SceneObject.GetComponent<ParentConstraint>());
        // Moving the holder has to travel through root to child within one step, taking the child
        // from (0, 1, 0) to (3, 1, 0).
        holder.Position = new Vector3(3f, 0f, 0f);
        s.Step();
        Assert.True(MathX.NearlyEqual(new Vector3(3f, 1f, 0f), child.Position));

        // A node without a former parent has nothing to follow, so it gets no constraint even when
        // constraints are asked for.
        var loose = s.Scene.CreateObject("loose").Transform;
        loose.Flattern(true, container);
        Assert.Null(loose.SceneObject.GetComponent<ParentConstraint>());
    }

    [Fact]
    public void CopyTransfromRecursive_copies_only_the_child_pairs_both_sides_have()
    {
        using var s = new UtilsScene();
        var target = s.Scene.CreateObject("target").Transform;
        var source = s.Scene.CreateObject("source").Transform;
        source.Position = new Vector3(5f, 0f, 0f);
        // The source gets five children and the target three. Pairs are matched by index, and the
        // two surplus source children are neither copied nor created on the target.
        for (int i = 0; i < 5; i++)
        {
            var c = s.Scene.CreateObject($"s{i}", source).Transform;
            c.LocalPosition = new Vector3(0f, i + 1, 0f);
            if (i < 3)
            {
                s.Scene.CreateObject($"t{i}", target);
            }
        }

        target.CopyTransfromRecursive(source);

        Assert.Equal(source.Position, target.Position);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(MathX.NearlyEqual(source.GetChild(i).Position, target.GetChild(i).Position));
        }
        Assert.Equal(3, target.ChildCount);
    }

    [Fact]
    public void CopyTransfrom_under_a_turned_parent_keeps_the_world_scale_unmirrored()
    {
        using var s = new UtilsScene();
        var parent = s.Scene.CreateObject("parent").Transform;
        // Treating the scale as a direction and turning it through this rotation would swap x and
        // z and flip a sign. The parent's uniform scale of 2 means the target's local scale must
        // come out as (0.5, 1.5, 2).
        parent.Rotation = MathX.Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var target = s.Scene.CreateObject("target", parent).Transform;
        var source = s.Scene.CreateObject("source").Transform;
        source.LocalScale = new Vector3(1f, 3f, 4f);
        source.Position = new Vector3(1f, 2f, 3f);
        source.Rotation = MathX.Euler(10f, 20f, 30f);

        target.CopyTransfrom(source);

        Assert.True(MathX.NearlyEqual(new Vector3(1f, 3f, 4f), target.LossyScale));
        Assert.True(MathX.NearlyEqual(source.Position, target.Position));
        Assert.True(MathX.Angle(source.Rotation, target.Rotation) < 0.01f);
        target.ResetTransform();
        // The reset works on local values, so the target ends up at its parent's pose and not at
        // the world origin.
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (target.LocalPosition, target.LocalRotation, target.LocalScale));
    }

    [Fact]
    public void FPSRequest_sets_the_target_frame_rate_with_vertical_sync_off_and_DontDestroyOnLoad_marks_its_object()
    {
        using var s = new UtilsScene();
        // Vertical sync has to be on at first, or the later check for false would prove nothing.
        Assert.True(s.Scene.Screen.VerticalSync);
        s.Scene.CreateObject("fps").AddComponent<FPSRequest>(f => f.targetFPS = 30);
        // No step is taken: the request is applied while the component is being added, and the
        // same holds for the survival mark below.
        Assert.Equal(30, s.Scene.Screen.TargetFrameRate);
        Assert.False(s.Scene.Screen.VerticalSync);
        var kept = s.Scene.CreateObject("kept");
        kept.AddComponent<DontDestroyOnLoad>();
        Assert.True(kept.SurvivesSceneChange);
    }
}
