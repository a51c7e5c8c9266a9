/*
 * Builds the pieces that money and burial tests share, on a gameplay fixture. Spender makes a
 * worker who carries the player tag and Zone a trigger that filters for it, so the two work
 * together when placed within reach of each other.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using FuneralHome.Tests.Gameplay;

namespace FuneralHome.Tests.Gameplay.Burial;

/// <summary>Save owner, money counter, a worker who can spend and a zone to spend in, on the gameplay fixture.</summary>
internal static class BurialPieces
{
    public static DataSaver Saver(GameplayFixture f, string json) =>
        f.Object("Save").AddComponent<DataSaver>(d => d.defaultSavedFile = new TextAsset("default", json));

    public static IncomeUI Counter(GameplayFixture f, int money)
    {
        // Counter brings its own save owner, so a test using it needs no separate Saver call. With
        // two dollar signs single braces stay literal: 30 gives {"income":30,"savedGraves":[]}.
        Saver(f, $$"""{"income":{{money}},"savedGraves":[]}""");
        var counterObject = f.Scene.CreateObject("Counter", f.Canvas.Transform);
        UiRect.Of(counterObject).Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(200f, 80f));
        f.Scene.CreateObject("Label", counterObject.Transform).AddComponent<Text>();
        return counterObject.AddComponent<IncomeUI>();
    }

    public static MoneySpender Spender(GameplayFixture f, Vector3 at, float flight = 0.5f, int value = 10)
    {
        var template = f.Scene.CreateTemplate("Pile");
        var pile = template.AddComponent<MoneyPile>(p =>
        {
            p.value = value;
            p.moveTime = flight;
        });
        var worker = f.Object("Worker", at);
        worker.Tag = SceneKitTags.Player;
        // Gravity is off, so the worker stays at the height he is placed at without a floor.
        worker.AddComponent<Rigidbody>(b => b.UseGravity = false);
        worker.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        return worker.AddComponent<MoneySpender>(m => m.moneyPilePrefab = pile);
    }

    public static Unlocker Zone(GameplayFixture f, Vector3 at, int price, float delay = 0.1f)
    {
        var zone = f.Object("Zone", at);
        zone.AddComponent<BoxCollider>(c =>
        {
            // The box reaches 1 unit from its centre along each axis, so a worker with radius 0.3
            // touches it from up to 1.3 away.
            c.Size = new Vector3(2f, 2f, 2f);
            c.IsTrigger = true;
        });
        var trigger = zone.AddComponent<TriggerEvent>(t => t.TagFilter = [SceneKitTags.Player]);
        var label = f.Object("Price", at, zone.Transform).AddComponent<WorldLabel>();
        var unlocker = zone.AddComponent<Unlocker>(u =>
        {
            u.trigger = trigger;
            u.priceText = label;
            u.moneyTakingDelay = delay;
        });
        // Set after the component has been added, when its price label is already assigned.
        unlocker.SetPrice(price);
        return unlocker;
    }
}

internal static class SceneKitTags
{
    /// <summary>
    /// Shared by the worker's tag and the zone's filter; if they differed, the zone would ignore
    /// him.
    /// </summary>
    public const string Player = "Player";
}
