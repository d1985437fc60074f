namespace Orebound.Engine.Rendering;

/// <summary>A shader a scene can ask the renderer to prepare before its first use, named as the scene data names it.</summary>
public sealed class Shader : SharedAsset
{
    /// <summary>True once handed to <see cref="ShaderWarmup.WarmUp"/>.</summary>
    public bool IsWarmedUp { get; internal set; }
}
