using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Keeps the pads' prices off characters: world labels draw over the 3D scene, so a price is hidden whenever a
/// close-up is live or being blended to or from (a funeral, the first run's look at a pad) and while a character
/// stands between the camera and it. Someone standing on the pad
/// itself (the worker paying) keeps it, since the price sits on the floor at his feet.
/// </summary>
public sealed class PriceLabelClearance : Component
{
    /// <summary>Height of a character's box on screen, feet to crown, in metres.</summary>
    public const float CharacterHeight = 1.9f;

    /// <summary>Half the width of a character's box on screen, in metres.</summary>
    public const float CharacterHalfWidth = 0.4f;

    /// <summary>Letter width as a fraction of its height for the price digits (bold), a little generous.</summary>
    private const float DigitWidth = 0.65f;

    [Designer]
    public Grave[] graves = [];

    /// <summary>Half the pad's floor size: characters inside it stand on the pad rather than in front of it.</summary>
    [Designer]
    public Vector2 padHalfSize = new(1f, 1f);

    /// <summary>The camera of normal play; any other live camera is a close-up. None: only funeral views count.</summary>
    [Designer]
    public Engine.Cameras.VirtualCamera? followCamera;

    protected override void OnLateFrameUpdate()
    {
        // Labels are only drawn; with nothing drawing the frames their visibility matters to no one.
        if (!Scene.IsPresenting)
        {
            return;
        }
        bool funeral = CloseUp();
        foreach (var grave in graves)
        {
            var label = grave.unlocker?.priceText;
            if (label is null)
            {
                continue;
            }
            if (grave.unlocker!.IsUnlocked && grave.unlocker.Transform.LocalScale == Vector3.Zero)
            {
                // A bought pad has shrunk away with its price: nothing of it can stand behind a character.
                label.Enabled = !funeral;
                continue;
            }
            bool show = true;
            if (funeral)
            {
                show = false;
            }
            else if (label.Content.Length > 0 && label.TryGetScreenPlacement(out var at, out float px, out float depth))
            {
                show = !AnyCharacterInFront(label, grave.unlocker!.Transform.Position, at, px, depth);
            }
            label.Enabled = show;
        }
    }

    private bool CloseUp()
    {
        var live = Scene.Cameras.LiveCamera;
        if (live is null)
        {
            return false;
        }
        if (followCamera.IsAlive())
        {
            return live != followCamera || Scene.Cameras.IsBlending;
        }
        foreach (var grave in graves)
        {
            if (grave.focusCam == live)
            {
                return true;
            }
        }
        return false;
    }

    private bool AnyCharacterInFront(WorldLabel label, Vector3 pad, Vector2 at, float px, float depth)
    {
        var camera = Scene.Cameras.Main!;
        float halfWidth = label.Content.Length * px * DigitWidth / 2f;
        float halfHeight = px / 2f;
        var characters = SceneCharacters.For(Scene).Criers;
        for (int i = 0; i < characters.Count; i++)
        {
            var feet = characters[i].Transform.Position;
            if (MathF.Abs(feet.X - pad.X) <= padHalfSize.X && MathF.Abs(feet.Z - pad.Z) <= padHalfSize.Y)
            {
                continue;
            }
            var low = camera.WorldToScreenPoint(feet);
            var high = camera.WorldToScreenPoint(feet + new Vector3(0f, CharacterHeight, 0f));
            float nearest = MathF.Min(low.Z, high.Z);
            if (nearest <= camera.nearClip || nearest >= depth)
            {
                continue;
            }
            float pixelsPerMetre = Vector2.Distance(new Vector2(low.X, low.Y), new Vector2(high.X, high.Y)) / CharacterHeight;
            float characterHalfWidth = CharacterHalfWidth * pixelsPerMetre;
            float centreX = (low.X + high.X) / 2f;
            bool acrossX = MathF.Abs(centreX - at.X) < characterHalfWidth + halfWidth;
            bool acrossY = at.Y + halfHeight > MathF.Min(low.Y, high.Y) && at.Y - halfHeight < MathF.Max(low.Y, high.Y);
            if (acrossX && acrossY)
            {
                return true;
            }
        }
        return false;
    }
}
