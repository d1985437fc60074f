namespace Orebound.Engine.Rendering;

/// <summary>
/// The renderer's shader warm-up: a level lists the shaders it will use and they are compiled before their first
/// use, so no frame of play stalls on a compile. The window's renderer plugs itself in per world; a run without one
/// (headless, tests) accepts the list and logs it.
/// </summary>
public static class ShaderWarmup
{
    /// <summary>
    /// Makes <paramref name="compile"/> the warm-up of <paramref name="world"/>: it prepares the named shader and says
    /// whether the renderer has one of that name.
    /// </summary>
    public static void SetCompiler(World world, Func<Shader, bool>? compile)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Get<RenderRegistry>().ShaderCompiler = compile;
    }

    public static void WarmUp(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        var world = World.Current;
        if (world.Get<RenderRegistry>().ShaderCompiler is not { } compile)
        {
            shader.IsWarmedUp = true;
            world.Log.Info($"Shader warm-up: '{shader.Name}' accepted (no renderer in this run)");
            return;
        }
        if (compile(shader))
        {
            shader.IsWarmedUp = true;
            world.Log.Info($"Shader warm-up: '{shader.Name}' compiled");
        }
        else
        {
            world.Log.Warning($"Shader warm-up: the renderer has no shader '{shader.Name}'; nothing was prepared");
        }
    }
}
