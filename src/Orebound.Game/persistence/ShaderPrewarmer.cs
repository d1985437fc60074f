using Orebound.Engine;
using Orebound.Engine.Rendering;

namespace Game.SaveLoadSystem;

/// <summary>Asks the renderer to prepare the listed shaders when the level is created, before their first use.</summary>
public sealed class ShaderPrewarmer : Component
{
    public List<Shader> shaders = new();

    protected override void Awake() => Prewarm();

    private void Prewarm()
    {
        foreach (var shader in shaders)
        {
            if (shader != null)
            {
                ShaderWarmup.WarmUp(shader);
            }
        }
    }
}
