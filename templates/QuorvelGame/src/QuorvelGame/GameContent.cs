using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;

namespace QuorvelGame;

/// <summary>
/// The art the game loads from its Content folder (copied beside the program): the crate model, the planks texture,
/// the knock at the goal and the yard's music. A file that fails shows its stand-in and the game goes on.
/// </summary>
internal sealed class GameContent
{
    private GameContent(Asset<Model> crate, Asset<Texture> planks, Asset<AudioClip> knock, Asset<AudioClip> music)
    {
        Crate = crate;
        Planks = planks;
        Knock = knock;
        Music = music;
    }

    /// <summary>One crate, a metre each way, standing on its base.</summary>
    public Asset<Model> Crate { get; }

    /// <summary>The deck of planks around the lawn.</summary>
    public Asset<Texture> Planks { get; }

    /// <summary>A wooden knock when the worker reaches the goal.</summary>
    public Asset<AudioClip> Knock { get; }

    /// <summary>The yard's calm loop, streamed from its file.</summary>
    public Asset<AudioClip> Music { get; }

    /// <summary>Loads the files now, so the scene builds the same every run.</summary>
    public static GameContent Load(Scene scene)
    {
        #region asset-loads
        var assets = scene.Assets;
        return new GameContent(
            assets.LoadModel("models/crate.glb"),
            assets.LoadTexture("textures/planks.png"),
            assets.LoadSound("sounds/thunk.wav"),
            assets.LoadMusic("music/yard-loop.ogg"));
        #endregion
    }
}
