namespace Orebound.Engine.Audio;

/// <summary>
/// A sound of the game: a file under the content folder ("sounds/strike.wav") and how loud it is by itself.
/// The platform's audio loads the file the first time the clip plays.
/// </summary>
public sealed class AudioClip : SharedAsset
{
    /// <summary>The sound file, relative to the content folder.</summary>
    public string File = "";

    /// <summary>The clip's own loudness, 0 to 1, multiplied with the source's and the master volume.</summary>
    public float Volume = 1f;
}
