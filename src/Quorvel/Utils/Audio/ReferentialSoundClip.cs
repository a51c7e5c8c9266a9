using Engine.Audio;

namespace Quorvel.Utils;

/// <summary>Settings asset holding one sound, so many sources can share it and a designer can swap it in one place.</summary>
public class ReferentialSoundClip
{
    /// <summary>The clip.</summary>
    public AudioClip? clip;

    /// <summary>The clip.</summary>
    public AudioClip? Clip => clip;
}
