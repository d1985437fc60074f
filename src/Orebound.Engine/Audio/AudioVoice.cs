namespace Orebound.Engine.Audio;

/// <summary>One playing of a clip, to stop it or ask whether it still plays. The default voice is none.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static readonly AudioVoice None;

    public bool IsNone => Id == 0;
}
