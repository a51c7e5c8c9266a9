/*
 * Supplies the flat colours and the ready-made materials the showcase is drawn with. The colours
 * are static and can be read without an instance, while the materials are built by property
 * initialisers, so each new instance generates its stone, wood, soil, chevron and grass textures
 * again. ShowcaseScene.Build therefore makes one instance and hands that same one to the scenery
 * and to the yard builder.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quorvel.Showcase;

/// <summary>The showcase's palette and the materials its yards share.</summary>
internal sealed class ShowcaseLook
{
    public static readonly Color Ink = Color.FromHex("#1B2433");
    public static readonly Color Panel = Color.FromHex("#243247");
    public static readonly Color PanelLight = Color.FromHex("#33465F");
    public static readonly Color Cream = Color.FromHex("#FFF6E5");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color Muted = Color.FromHex("#8FA3BF");
    public static readonly Color Alert = Color.FromHex("#FF3B30");
    /// <summary>
    /// Opacity climbs with the state, 0.3 idle, 0.38 patrol and 0.45 chase, so the three differ in
    /// strength as well as hue. VisionChase uses the same red as Alert.
    /// </summary>
    public static readonly Color VisionIdle = Color.FromHex("#FFFFFF").WithAlpha(0.3f);
    public static readonly Color VisionPatrol = Color.FromHex("#FFB020").WithAlpha(0.38f);
    public static readonly Color VisionChase = Color.FromHex("#FF3B30").WithAlpha(0.45f);
    public static readonly Color GuardRoute = Color.FromHex("#FF6B6B").WithAlpha(0.75f);
    public static readonly Color NpcRoute = Color.FromHex("#7CFC9A").WithAlpha(0.6f);

    /// <summary>
    /// The initialiser runs after the constructor, so the final colour is #C9BFAE and not the white
    /// passed first. The texture scale of 8 by 1 here and 1 by 11 on the side walls suits runs that
    /// stretch along different axes.
    /// </summary>
    public Material WallStone { get; } = new("Wall Stone", Color.White, TextureFactory.Stone(seed: 41)) { MainTextureScale = new Vector2(8f, 1f), Color = Color.FromHex("#C9BFAE") };
    public Material WallStoneSide { get; } = new("Wall Stone Side", Color.White, TextureFactory.Stone(seed: 43)) { MainTextureScale = new Vector2(1f, 11f), Color = Color.FromHex("#C9BFAE") };
    public Material Capstone { get; } = new("Capstone", Color.FromHex("#E6DFD2"));
    public Material Hedge { get; } = new("Hedge", Color.FromHex("#3F8E3A"));
    public Material HedgeLight { get; } = new("Hedge Top", Color.FromHex("#5DB04A"));
    /// <summary>
    /// The brown goes into the wood texture itself and the material colour stays white; giving the
    /// material a colour too would tint the planks twice.
    /// </summary>
    public Material Crate { get; } = new("Crate", Color.White, TextureFactory.Wood(tint: Color.FromHex("#B07A45")));
    public Material CrateBand { get; } = new("Crate Band", Color.FromHex("#6B4A2E"));
    public Material Water { get; } = new("Water", Color.FromHex("#5BC0EB")) { Unlit = true };
    public Material Soil { get; } = new("Soil", Color.White, TextureFactory.Mottled("Soil", Color.FromHex("#5A4030"), Color.FromHex("#86654A")));
    public Material Picket { get; } = new("Picket", Color.FromHex("#F4EFE6"));
    public Material PathStone { get; } = new("Path Stone", Color.White, TextureFactory.Stone(seed: 17)) { MainTextureScale = new Vector2(1f, 12f), Color = Color.FromHex("#E8DCC8") };
    public Material Arrows { get; } = new("Path Arrows", Color.FromHex("#FFD23F").WithAlpha(0.85f), TextureFactory.Chevrons()) { Unlit = true };
    public Material GoalPad { get; } = new("Goal Pad", Color.FromHex("#FFFFFF").WithAlpha(0.9f)) { Unlit = true };
    public Material GoalInner { get; } = new("Goal Inner", Color.FromHex("#FFC83D")) { Unlit = true };
    public Material Flag { get; } = new("Flag", Color.FromHex("#2EC4B6"));
    public Material Outside { get; } = new("Outside Lawn", Color.White, TextureFactory.Grass(seed: 5)) { MainTextureScale = new Vector2(14f, 14f), Color = Color.FromHex("#9CC98A") };
    public Material Leaves { get; } = new("Leaves", Color.FromHex("#4E9F3D"));
    public Material Bark { get; } = new("Bark", Color.FromHex("#6B4A2E"));

    /// <summary>
    /// The property has no setter, but the array's elements can still be replaced, and a change
    /// would reach whoever shares this instance.
    /// </summary>
    public Material[] Petals { get; } =
    [
        new("Petals Pink", Color.FromHex("#FF7EB6")), new("Petals Yellow", Color.FromHex("#FFD23F")),
        new("Petals White", Color.FromHex("#FFFFFF")), new("Petals Violet", Color.FromHex("#A77BFF")),
        new("Petals Red", Color.FromHex("#FF5A5F")),
    ];
}
