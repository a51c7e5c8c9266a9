/*
 * Holds the colours and materials the game is drawn with. The colours are static, so the HUD and
 * the scene read them without an instance, while the materials belong to one GameLook that
 * GameScene creates per build and hands to the level builder. Each material gets its colour from
 * an initialiser, and the constructor then adds the loaded planks texture to the border.
 */
using Engine;
using Engine.Rendering;

namespace QuorvelGame;

/// <summary>The game's palette and the materials its levels share.</summary>
internal sealed class GameLook
{
    /// <summary>
    /// Property initialisers run before this body, so Border already exists here; the content has
    /// to be loaded first.
    /// </summary>
    public GameLook(GameContent content)
    {
        // The deck of planks around the lawn, one plank texture every two metres.
        Border.MainTexture = content.Planks.Value;
        // At two metres a repeat, 14 by 10 repeats cover 28 by 20 metres; a deck of another size
        // needs other numbers.
        Border.MainTextureScale = new System.Numerics.Vector2(14f, 10f);
    }

    public static readonly Color Ink = Color.FromHex("#1D2433");
    public static readonly Color Panel = Color.FromHex("#27344A");
    public static readonly Color Cream = Color.FromHex("#FFF7E8");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color Muted = Color.FromHex("#9AACC4");
    public static readonly Color Sky = Color.FromHex("#A7DCF0");

    public Material Lawn { get; } = new("Lawn", Color.FromHex("#7CC85A"));
    public Material Border { get; } = new("Border", Color.FromHex("#F4E6D0"));
    public Material Wall { get; } = new("Wall", Color.FromHex("#D8CCB8"));
    public Material Crate { get; } = new("Crate", Color.FromHex("#C08A50"));
    public Material CrateBand { get; } = new("Crate Band", Color.FromHex("#7A5230"));
    /// <summary>
    /// Same hex as Gold but written out separately, so changing Gold leaves the pad as it is.
    /// </summary>
    public Material Pad { get; } = new("Goal Pad", Color.FromHex("#FFC83D"));
    public Material PadInner { get; } = new("Goal Pad Inner", Color.FromHex("#FFE9A8"));
    public Material Pole { get; } = new("Pole", Color.FromHex("#EEE6D8"));
    public Material Flag { get; } = new("Flag", Color.FromHex("#FF6B6B"));
    public Material Trail { get; } = new("Trail", Color.FromHex("#FFF7E8").WithAlpha(0.8f)) { Unlit = true };
    public Material Barrel { get; } = new("Barrel", Color.FromHex("#D64545"));
    public Material BarrelHoop { get; } = new("Barrel Hoop", Color.FromHex("#3A3A44"));
    public Material Shirt { get; } = new("Worker Shirt", Color.FromHex("#2F80ED"));
    public Material Skin { get; } = new("Worker Skin", Color.FromHex("#F2C7A5"));
    public Material Cap { get; } = new("Worker Cap", Color.FromHex("#FFC83D"));
    public Material Dust { get; } = new("Dust", Color.FromHex("#E9DFC8"));
    public Material Parcel { get; } = new("Parcel", Color.FromHex("#B98553"));
}
