using System.Numerics;
using Game.ItemSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Effects;
using Orebound.Engine.Physics;
using Orebound.Game.Tests.items;

namespace Orebound.Game.Tests.mining;

/// <summary>
/// The items world plus a stone block kind: 3 stages of 10 hit points, drops and hit effects at a different offset
/// per stage, one stone item per drop pass, and a hit-effect pool of 8 filled under the pooler.
/// </summary>
public sealed class MiningFixture : IDisposable
{
    public const int BlockLayer = 10;
    public const int HPPerStage = 10;
    public const int StageCount = 3;

    public static readonly Vector3[] Offsets = { new(0f, 2f, 0f), new(0f, 1.5f, 0.5f), new(0.5f, 1f, 0f) };

    public MiningFixture(int pooled = 40)
    {
        Items = new ItemsFixture(pooled);
        var spark = new SceneObject("Spark");
        Effects = World.Assets.Load(new MineableEffectPool
        {
            Name = "Sparks",
            EffectPrefab = spark.AddComponent(new ParticleEffect { PlayOnAwake = false }) as ParticleEffect,
            EffectsPoolSize = 8,
        });
        Effects.Pool(global::Game.Pooler.Instanse!.Transform);
        Row = new DropSection { DropPrefab = Items.Template, Chanse = 1f, count = 1 };
        Stone = World.Assets.Load(new MineableConfig
        {
            Name = "StoneBlock",
            HPPerStage = HPPerStage,
            Settings = new SettingsPerStage
            {
                SpawnYOffsetPerStage = Offsets.ToList(),
                ColliderCenter = { new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0.4f, 0f), new Vector3(0f, 0.3f, 0f) },
                ColliderSize = { new Vector3(1f), new Vector3(0.8f), new Vector3(0.6f) },
            },
            DropList = { Row },
            Effects = Effects,
        });
    }

    public ItemsFixture Items { get; }
    public World World => Items.World;
    public MineableEffectPool Effects { get; }
    public MineableConfig Stone { get; }
    public DropSection Row { get; }

    public static LayerMask Blocks => LayerMask.FromLayer(BlockLayer);

    /// <summary>A resource block with three stage objects and a unit box collider, in the running scene.</summary>
    public MineableResourse Block(Vector3 position, MineableConfig? config = null, string name = "Block")
    {
        var obj = new SceneObject(name) { Layer = BlockLayer };
        obj.Transform.Position = position;
        var block = new MineableResourse { Config = config ?? Stone };
        block.SelfCollider = obj.AddComponent<BoxCollider>();
        for (var i = 0; i < StageCount; i++)
        {
            var stage = new SceneObject($"Stage{i}");
            stage.Transform.SetParent(obj.Transform, keepWorld: false);
            stage.SetActive(i == 0);
            block.Stages.Add(stage);
        }
        obj.AddComponent(block);
        World.Scenes.ActiveScene.Add(obj);
        return block;
    }

    /// <summary>The items now out of their pool (thrown).</summary>
    public Pickable[] Thrown()
    {
        var all = new List<Pickable>();
        global::Game.Pooler.Instanse!.SceneObject.GetComponentsInChildren(all);
        return all.Where(p => p.SceneObject.ActiveSelf).ToArray();
    }

    /// <summary>The hit effects that have been handed out and played.</summary>
    public ParticleEffect[] PlayedEffects() => Effects.EffectsPool.Where(e => e.SceneObject.ActiveSelf).ToArray();

    public void Dispose() => Items.Dispose();
}
