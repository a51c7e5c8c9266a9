/*
 * Builds the game through GameFixture, checks that the loaded files are really used by renderers
 * and audio sources, then walks the route to hear the knock at the goal.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;

namespace QuorvelGame.Tests;

/// <summary>The art the game loads from its Content folder, seen where the player meets it.</summary>
public sealed class ContentTests
{
    [Fact]
    public void The_yard_wears_its_content_files_plays_its_music_and_knocks_when_the_parcel_arrives()
    {
        using var game = new GameFixture();
        var loaded = game.Scene.Assets.Loaded.ToList();
        // Order matters here: the casts below pick each asset by its index.
        Assert.Equal(["models/crate.glb", "textures/planks.png", "sounds/thunk.wav", "music/yard-loop.ogg"], loaded.Select(a => a.Path));
        Assert.All(loaded, a => Assert.True(a.IsReady, a.Error?.Message));
        var crate = ((Asset<Model>)loaded[0]).Value;
        var planks = ((Asset<Texture>)loaded[1]).Value;
        var knock = ((Asset<AudioClip>)loaded[2]).Value;
        var music = ((Asset<AudioClip>)loaded[3]).Value;

        var renderers = game.Scene.FindComponents<MeshRenderer>();
        var crateMesh = crate.Nodes.SelectMany(n => n.Parts).First().Mesh;
        Assert.True(renderers.Count(r => r.Mesh == crateMesh) >= 2, "the crate stack is not built from the model");
        Assert.Contains(renderers, r => r.Material?.MainTexture == planks);
        var sources = game.Scene.FindComponents<AudioSource>();
        var yardMusic = Assert.Single(sources, s => s.Clip == music);
        Assert.True(music.IsStreamed);
        Assert.True(yardMusic.IsPlaying, "the music is not playing");

        // Each level's goal is built with this clip, so the filter on active objects narrows the
        // search to the goal in play.
        var goalKnock = Assert.Single(sources, s => s.Clip == knock && s.SceneObject.ActiveInHierarchy);
        Assert.False(goalKnock.IsPlaying);
        foreach (var point in game.Level.route)
        {
            // Also true once play has stopped, so touching the goal before reaching the last point
            // doesn't fail the walk.
            Assert.True(game.WalkWithKeys(point.At), $"the worker did not get to {point.At}");
        }
        // Allows up to 60 frames, as the trigger may fire only after the walk has ended.
        Assert.True(game.Host.RunUntil(() => goalKnock.IsPlaying, 60), "no knock at the goal");
        Assert.DoesNotContain(game.Log.Lines, l => l.Level >= Engine.LogLevel.Error);
    }
}
