using System.Numerics;
using Orebound.Engine;

namespace Game.MineableSystem;

/// <summary>
/// Parameters of the noise-based block-layout generator used when levels are made; the running game does nothing
/// with them (the layout itself is in the scene data).
/// </summary>
public sealed class MineManager : Component
{
    public SceneObject? MainLayerPrefab;
    public bool isRandomRotate;
    public List<ResourseLayer> LayerList = new();
    public int[] Size = new int[3];
    public float MaskNoiseScale;
    public float MaskNoiseStrength = 1f;
    public float MaskNoisePow = 1f;
    public float MaskVerticalNoiseMultiplier;
    public Vector3 MaskNoiseOffset;
    public float MaskNoiseThresold;
    public Orebound.Engine.Physics.LayerMask IgnoreMask;
}

/// <summary>One layer of the block-layout generator: which block, and the noise that places it.</summary>
[Serializable]
public sealed class ResourseLayer
{
    public SceneObject? Prefab;
    public bool isRandomRotate;
    public float noiseScale;
    public Vector3 noiseOffset;
    public float noiseStrength = 1f;
    public float noisePow = 1f;
    public float verticalNoiseMultiplier;
    public float noiseThresold = 0.5f;
}
