namespace Orebound.Engine.Rendering;

/// <summary>One named float property of a material, such as "_AO".</summary>
public struct MaterialFloat
{
    public string Name;
    public float Value;

    public MaterialFloat(string name, float value)
    {
        Name = name;
        Value = value;
    }
}
