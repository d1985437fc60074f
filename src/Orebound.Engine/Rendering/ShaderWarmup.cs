namespace Orebound.Engine.Rendering;

/// <summary>
/// The renderer's shader warm-up. The desktop renderer compiles its one lit shader when the window opens, so every
/// shader is ready before its first use and warming one up only marks it.
/// </summary>
public static class ShaderWarmup
{
    public static void WarmUp(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shader.IsWarmedUp = true;
    }
}
