using Engine;
using Engine.Rendering;

/// <summary>The characters' colours and faces: the worker in work clothes, mourners in dark clothes, smiling or weeping.</summary>
public static class CharacterTextures
{
    public static readonly CharacterColors Worker = new(
        Color.FromHex("#F2C6A0"), Color.FromHex("#3E6FB0"), Color.FromHex("#3B3F4A"), Color.FromHex("#5A3A22"));

    public static readonly CharacterColors Mourner = new(
        Color.FromHex("#E8B48C"), Color.FromHex("#2E2E36"), Color.FromHex("#23232A"), Color.FromHex("#2A1E18"));

    /// <summary>
    /// A character's atlas, smiling or (with <paramref name="crying"/>) weeping. Both share one layout, so swapping one
    /// for the other on a look changes only the face.
    /// </summary>
    public static Texture Atlas(CharacterColors colors, bool crying, string? name = null) =>
        CharacterAtlas.Create(colors, crying ? CryingFace : CharacterAtlas.SmilingFace, name ?? (crying ? "CharacterCrying" : "Character"));

    /// <summary>Squeezed-shut eyes, brows tilted up in the middle, tears running down and a wide-open wail.</summary>
    public static Color CryingFace(Color skin, float x, float y)
    {
        var ink = CharacterAtlas.Ink;
        var c = CharacterAtlas.RosyCheeks(skin, x, y);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float ex = x - (side * 0.3f);
            float ey = y - 0.12f;
            float arc = MathF.Abs(MathF.Sqrt((ex * ex) + ((ey + 0.1f) * (ey + 0.1f))) - 0.12f);
            if (arc < 0.035f && ey > -0.02f)
            {
                return ink;
            }
            float browY = 0.36f + (side * ex * 0.6f) - (MathF.Abs(ex) * 0.1f);
            if (MathF.Abs(ex) < 0.13f && MathF.Abs(y - browY - (side * -0.05f)) < 0.022f)
            {
                return ink;
            }
            float tearX = x - (side * 0.3f);
            if (MathF.Abs(tearX) < 0.045f + (0.02f * MathF.Sin(y * 20f)) && y < 0.05f && y > -0.5f)
            {
                return Color.Lerp(Color.FromHex("#63B7F5"), Color.White, MathF.Max(0f, 0.3f - MathF.Abs(tearX) * 5f));
            }
        }
        float d = CharacterAtlas.Ellipse(x, y + 0.28f, 0.16f, 0.11f);
        if (d < 1f)
        {
            return CharacterAtlas.Ellipse(x, y + 0.34f, 0.09f, 0.045f) < 1f ? Color.FromHex("#E5646B") : Color.FromHex("#5B1A1E");
        }
        return c;
    }
}
