/*
 * Builds a whole mining scene in the constructor, after which the caller only advances World frame
 * by frame, reads Census as a check and disposes the level. The build order matters: storages come
 * before the item kinds that use them, item kinds before the block kinds that drop them, and the
 * block count before the miner, whose walker needs the number of lanes. From then on three
 * components drive the scene: LaneWalker moves the miner and publishes whether it stands, Fountain
 * throws items only while it does, and Spender drains a storage on a timer. The grid constants and
 * LaneZ are shared, so blocks, floor and walker agree on where the lanes lie.
 */
using System.Numerics;
using Game;
using Game.ItemSystem;
using Game.MineableSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Effects;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Orebound.Testing;
using Orebound.Testing.Mining;

namespace Orebound.Bench.Mining;

/// <summary>
/// A mining level built in code: 3,000 blocks (stone, gold and a few bombs, three stages each) in rows with walking
/// lanes between them, 500 items lying about, and a miner that walks the lanes mining by itself, with its collector,
/// its carried pile and two resource counters. Stone counts against the carry limit and is shown on the pile; gold
/// does neither. Gold is spent every few seconds (an upgrade); with <c>bagFull</c> the miner carries the limit of
/// stone from the start, otherwise a construction site following the miner takes stone off the pile as it comes.
/// </summary>
internal sealed class MiningLevel : IDisposable
{
    /// <summary>
    /// The layer numbers serve both as the layer of the objects and as the source of the miner's,
    /// collector's and bombs' search masks, so changing one here keeps both sides in step.
    /// </summary>
    public const int BlockLayer = 10;
    public const int PickableLayer = 8;
    public const int NonPickableLayer = 9;
    public const int Columns = 60;
    public const float Spacing = 1.1f;

    /// <summary>Rows of blocks between two lanes.</summary>
    public const int RowsPerBand = 4;

    public const float MinerSpeed = 0.5f;

    /// <summary>
    /// Set by the field initializer, so World already works on the first line of the constructor,
    /// which loads its assets through it.
    /// </summary>
    private readonly TestWorld _test = new();

    /// <summary>
    /// The bag-full and site setups exclude each other: bagFull starts with carryLimit stones,
    /// otherwise a site drains them. A thrownPerFrame above zero adds the fountain and enlarges
    /// both the gold pool and the collector's buffer.
    /// </summary>
    public MiningLevel(int blocks = 3000, int lyingItems = 500, int carryLimit = 64, bool bagFull = true, int thrownPerFrame = 0)
    {
        KelvaneManager.Start(KelvaneSettings.NoAds);
        var scene = World.Scenes.ActiveScene;

        // The two flags make the kinds behave differently: stone is limited and visualizeable,
        // gold is neither. Both storages must exist before Kind is called, since it registers each
        // kind in its storage's Members.
        Stones = World.Assets.Load(new PickableStorage { Name = "Stones" }.Setup(isLimited: true, isVisualizeable: true));
        Golds = World.Assets.Load(new PickableStorage { Name = "Golds" }.Setup(isLimited: false, isVisualizeable: false));
        Collecting = World.Assets.Load(new PickableColectorConfig { Name = "Collector" }.Setup(new Vector2Int(4, 3), new Vector3(0.25f), defaultLimit: carryLimit));
        Mining = World.Assets.Load(new MineInteractorConfig { Name = "Mining" });

        Stone = Kind("Stone", Stones, new Color(0.6f, 0.6f, 0.62f));
        Gold = Kind("Gold", Golds, new Color(0.95f, 0.78f, 0.2f));

        var sparks = EffectPool("Sparks", 32);
        var explosions = EffectPool("Explosions", 8);
        // Each row is item kind, chance and count, so a stone block lists 2 stones at chance 1 and
        // 1 gold at chance 0.1.
        var stoneBlock = BlockKind("StoneBlock", sparks, (Stone, 1f, 2), (Gold, 0.1f, 1));
        var goldBlock = BlockKind("GoldBlock", sparks, (Gold, 1f, 2), (Stone, 0.5f, 1));
        var bombKind = Bombs.Kind(World, explosions);
        var swell = Bombs.Swell(World, riseFrom: 0f, riseTo: 0.3f, grown: new Vector3(1.6f), glowFrom: 0f);

        var poolerObject = new SceneObject("Pooler");
        var pooler = new Pooler();
        pooler.EffectsPool.Add(sparks);
        pooler.EffectsPool.Add(explosions);
        pooler.PoolingSections.Add(new Pooler.ItemsSpawnSection { Name = "Stone", Prefab = Stone.Prefab, count = 8000 });
        // The gold pool grows with the shower: 6 items a frame give 500 + 6 * 150 = 1,400, while
        // no shower leaves it at 500.
        pooler.PoolingSections.Add(new Pooler.ItemsSpawnSection { Name = "Gold", Prefab = Gold.Prefab, count = 500 + thrownPerFrame * 150 });
        poolerObject.AddComponent(pooler);
        scene.Add(poolerObject);

        var floor = new SceneObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, the height at which
        // the miner walks and the lying items are placed.
        floor.Transform.Position = new Vector3(Columns * Spacing * 0.5f, -0.5f, 0f);
        // Centred on the first lane, long enough for the deepest (a great mine's lanes run past 200 m).
        floor.AddComponent(new BoxCollider { Size = new Vector3(Columns * Spacing + 20f, 1f, MathF.Max(400f, 2f * LaneZ(blocks / Columns / RowsPerBand + 1) + 20f)) });
        scene.Add(floor);

        var level = new SceneObject("Mine");
        scene.Add(level);
        for (var i = 0; i < blocks; i++)
        {
            var column = i % Columns;
            var row = i / Columns;
            var position = BlockPosition(column, row);
            // A fixed pattern rather than a random one, so each build has its bombs in the same
            // cells. A row gets at most one: row 0 has it in column 0, row 1 in column 41 (287 +
            // 13 = 300), and row 2 has none, as it would need column 82.
            if ((column * 7 + row * 13) % 100 == 0)
            {
                Bomb(level.Transform, position, bombKind, swell);
            }
            else
            {
                // About one block in nine is gold. The sum divides by 9 only in rows that are
                // multiples of 3, and there in every third column: 0, 3, 6 in row 0 and 1, 4, 7 in
                // row 3.
                Block(level.Transform, position, (column * 3 + row * 5) % 9 == 0 ? goldBlock : stoneBlock);
            }
        }
        // Must be set before BuildMiner: the walker copies Lanes, which is worked out from this
        // count, and a count still at 0 would leave it a single lane.
        BlockCount = blocks;

        // A shower needs room for its items in one poll.
        Miner = BuildMiner(scene, collectorBuffer: thrownPerFrame > 0 ? 400 : 50);
        Hud(scene);

        if (thrownPerFrame > 0)
        {
            Miner.SceneObject.AddComponent(new Fountain { Kind = Gold, PerFrame = thrownPerFrame, Walker = Miner.GetComponent<LaneWalker>() });
        }
        var spending = new SceneObject("Spending");
        // Asks for int.MaxValue units so that the amount held never has to be known here; the
        // request comes every 5 s, or about 300 frames at 60 a second.
        spending.AddComponent(new Spender { Storage = Golds, Kind = Gold, Amount = int.MaxValue, Period = 5f });
        scene.Add(spending);
        if (bagFull)
        {
            // The stored amount and the collector's carried count are separate values, so both are
            // set to the limit; setting one alone would leave the two disagreeing from the start.
            Stones.AddResorse(Stone, carryLimit, null);
            Collecting.PickedBeforeAddind = carryLimit;
        }
        else
        {
            var site = new SceneObject("Site");
            // As a child of the miner the site moves with it at a constant offset, so the units it
            // takes always have a nearby receiver however far the miner has walked.
            site.Transform.SetParent(Miner.Transform, keepWorld: false);
            site.Transform.LocalPosition = new Vector3(-2f, 0.5f, -1.5f);
            site.AddComponent(new Spender { Storage = Stones, Kind = Stone, Amount = 1, Period = 0.1f, Receiver = site.Transform });
        }

        // Items lying about in the rows and lanes, as if thrown earlier.
        var random = new Random(7);
        // Four fifths are stone and gold gets the remainder, so the two always add up to
        // lyingItems despite the integer division: 500 gives 400 and 100. The pools are reached
        // through the prefabs, a link that Kind sets up.
        var stones = Stone.Prefab!.Pool!.GetItems(lyingItems * 4 / 5);
        var golds = Gold.Prefab!.Pool!.GetItems(lyingItems - stones.Length);
        foreach (var item in stones.Concat(golds))
        {
            // The fixed seed and this order of draws, x before z for each item, repeat the same
            // scatter on every build. With 3,000 blocks it covers x from 0 to 66 and z from 0 to
            // 66, the last lane.
            item.Transform.Position = new Vector3((float)random.NextDouble() * Columns * Spacing, 0f, (float)random.NextDouble() * LaneZ(Lanes - 1));
        }
    }

    public World World => _test.World;
    public PickableStorage Stones { get; }
    public PickableStorage Golds { get; }
    public PickableConfig Stone { get; }
    public PickableConfig Gold { get; }
    public PickableColectorConfig Collecting { get; }
    public MineInteractorConfig Mining { get; }
    public MinerInteractor Miner { get; }
    public int BlockCount { get; }

    /// <summary>
    /// Integer division drops a part-filled band, and the 1 adds the lane in front of the first.
    /// 3,000 blocks make 50 rows, 12 full bands and so 13 lanes; the two rows left over lie beyond
    /// the last lane.
    /// </summary>
    public int Lanes => BlockCount / Columns / RowsPerBand + 1;

    /// <summary>The walking lanes run along x; band b of rows lies between lanes b and b + 1.</summary>
    public static float LaneZ(int lane) => lane * (RowsPerBand + 1) * Spacing;

    /// <summary>
    /// The 1 added to the row within its band leaves the lane itself free. Row 3 lands at z = 4.4,
    /// the next lane runs at 5.5, and row 4 starts band 1 at 6.6. The y of 0.5 rests a block of
    /// height 1 on the floor.
    /// </summary>
    public static Vector3 BlockPosition(int column, int row)
    {
        var band = row / RowsPerBand;
        var z = LaneZ(band) + (row % RowsPerBand + 1) * Spacing;
        return new Vector3(column * Spacing, 0.5f, z);
    }

    /// <summary>Blocks, items and effects still in the level: a quick check that the frame does what it should.</summary>
    public string Census()
    {
        var blocks = 0;
        foreach (var entity in MineableEntity.ColliderAssociation.Values)
        {
            if (!entity.IsDestroyed)
            {
                blocks++;
            }
        }
        var active = 0;
        var flying = 0;
        foreach (var item in Pickable.ColliderAssociation.Values)
        {
            if (!item.IsDestroyed && item.SceneObject.ActiveSelf)
            {
                active++;
                // An active item whose collider is switched off is counted as flying. An item
                // without a collider fails the pattern and counts only as out.
                if (item.SelfCollider is { Enabled: false })
                {
                    flying++;
                }
            }
        }
        return $"blocks {blocks}/{BlockCount}, items out {active} (flying {flying}), stone {Stones.Amount}, gold {Golds.Amount}, carried {Collecting._Data.PickedBeforeAddind}/{Collecting.Limit}, time {World.Time.Time:F1} s";
    }

    /// <summary>
    /// Item, pool and kind refer to one another, so they are tied in steps: the pool takes the item
    /// as its prefab, the kind takes the item, and only then does the item get its Config and Pool.
    /// The template never joins the scene; it only serves as the prefab.
    /// </summary>
    private PickableConfig Kind(string name, PickableStorage storage, Color color)
    {
        var template = new SceneObject(name + "Item");
        var item = template.AddComponent<Pickable>();
        item.SelfCollider = template.AddComponent(new SphereCollider { Radius = 0.2f }) as Collider;
        template.AddComponent(new MeshRenderer { Color = color, Scale = new Vector3(0.3f) });
        var pool = World.Assets.Load(new PickablePool { Name = name + "Pool", Prefab = item });
        var model = new SceneObject(name + "Model");
        model.AddComponent(new MeshRenderer { Color = color });
        var kind = new PickableConfig { Name = name }.Setup(storage, item, model, pickableLayer: PickableLayer, nonPickableLayer: NonPickableLayer);
        item.Config = kind;
        item.Pool = pool;
        storage.Members.Add(kind);
        return World.Assets.Load(kind);
    }

    /// <summary>
    /// The template stays out of the scene and has PlayOnAwake off, so a burst has to be started
    /// explicitly.
    /// </summary>
    private MineableEffectPool EffectPool(string name, int size)
    {
        var template = new SceneObject(name);
        template.AddComponent(new ParticleEffect { PlayOnAwake = false, BurstCount = 12, MaxParticles = 24, Lifetime = 0.6f });
        return World.Assets.Load(new MineableEffectPool
        {
            Name = name,
            EffectPrefab = template.GetComponent<ParticleEffect>(),
            EffectsPoolSize = size,
        });
    }

    /// <summary>
    /// The three per-stage lists are matched by position to the three stage shapes made in Block,
    /// so a change in the number of stages has to be made in both places.
    /// </summary>
    private MineableConfig BlockKind(string name, MineableEffectPool effects, params (PickableConfig Kind, float Chance, int Count)[] rows)
    {
        var config = new MineableConfig
        {
            Name = name,
            HPPerStage = 3,
            Settings = new SettingsPerStage
            {
                SpawnYOffsetPerStage = { new Vector3(0f, 1f, 0f), new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0.6f, 0f) },
                ColliderCenter = { Vector3.Zero, Vector3.Zero, Vector3.Zero },
                ColliderSize = { Vector3.One, new Vector3(0.8f), new Vector3(0.6f) },
            },
            Effects = effects,
        };
        foreach (var (kind, chance, count) in rows)
        {
            config.DropList.Add(new DropSection { DropPrefab = kind.Prefab, Chanse = chance, count = count });
        }
        return World.Assets.Load(config);
    }

    /// <summary>
    /// The parent is already in the scene, so the new object joins a live level at once. The block
    /// component is therefore added last, when its collider and all its stages are in place.
    /// </summary>
    private static void Block(Transform parent, Vector3 position, MineableConfig kind)
    {
        var obj = new SceneObject("Block") { Layer = BlockLayer };
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = position;
        var block = new MineableResourse { Config = kind };
        block.SelfCollider = obj.AddComponent<BoxCollider>();
        // The colour hangs on the asset's name, so renaming the gold kind in the constructor would
        // turn its blocks grey.
        var color = kind.Name == "GoldBlock" ? new Color(0.9f, 0.75f, 0.25f) : new Color(0.55f, 0.55f, 0.58f);
        for (var stage = 0; stage < 3; stage++)
        {
            var shape = new SceneObject($"Stage{stage}");
            shape.Transform.SetParent(obj.Transform, keepWorld: false);
            // The scales 1, 0.8 and 0.6 equal the collider sizes in BlockKind, which keeps the
            // visible shape and the collider the same size at each stage.
            shape.AddComponent(new MeshRenderer { Color = color, Scale = new Vector3(1f - stage * 0.2f) });
            shape.SetActive(stage == 0);
            block.Stages.Add(shape);
        }
        obj.AddComponent(block);
    }

    /// <summary>
    /// Builds a bomb whose mask holds the block layer, on which bombs lie too. With blocks 1.1
    /// apart, the radius of 2.5 spans the centres of two neighbours along a row (2.2) but not the
    /// third (3.3).
    /// </summary>
    private static void Bomb(Transform parent, Vector3 position, MineableConfig kind, MineableBombAnimatorConfig swell)
    {
        var obj = new SceneObject("Bomb") { Layer = BlockLayer };
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = position;
        var body = new SceneObject("Body");
        body.Transform.SetParent(obj.Transform, keepWorld: false);
        var shell = body.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Color = new Color(0.2f, 0.2f, 0.22f) }) as MeshRenderer;
        var bomb = new MineableBomb
        {
            Config = kind,
            StrengthCurve = Curve.Linear(0f, 1f, 1f, 0f),
            Damage = 10f,
            Radius = 2.5f,
            Mask = LayerMask.FromLayer(BlockLayer),
        };
        bomb.SelfCollider = obj.AddComponent<BoxCollider>();
        obj.AddComponent(bomb);
        var animator = new MineableBombAnimator { Config = swell, TargetTransform = body.Transform };
        animator.TargetRenderersList.Add(shell!);
        obj.AddComponent(animator);
        // The bomb and its animator call each other through events: the bomb's action plays the
        // swelling, and the end of the swelling detonates the bomb. Without the second call the
        // bomb would swell and this wiring would never set it off.
        bomb.ActionEvent.Calls.Add(new PersistentCall(animator, nameof(MineableBombAnimator.Play)));
        animator.AnimationDoneEvent.Calls.Add(new PersistentCall(bomb, nameof(MineableBomb.Detonate)));
    }

    /// <summary>
    /// Wires the miner completely before adding it to the scene, so no component joins the level
    /// half set up. It reads Collecting, Mining, the kinds, the storages and Lanes, all of which
    /// must be set beforehand.
    /// </summary>
    private MinerInteractor BuildMiner(Orebound.Engine.Scenes.Scene scene, int collectorBuffer)
    {
        var miner = new SceneObject("Miner");
        miner.Transform.Position = new Vector3(0f, 0f, LaneZ(0));
        var body = new SceneObject("Body");
        body.Transform.SetParent(miner.Transform, keepWorld: false);
        body.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Capsule, Color = new Color(0.3f, 0.5f, 0.9f), Scale = new Vector3(0.6f, 0.5f, 0.6f), Offset = new Vector3(0f, 0.5f, 0f) });
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform, keepWorld: false);
        arm.Transform.LocalPosition = new Vector3(0.35f, 0.9f, 0f);
        var pick = new SceneObject("Pick");
        pick.Transform.SetParent(arm.Transform, keepWorld: false);
        pick.AddComponent(new MeshRenderer { Color = new Color(0.5f, 0.35f, 0.2f), Scale = new Vector3(0.08f, 0.08f, 0.7f), Offset = new Vector3(0f, 0f, 0.35f) });
        var back = new SceneObject("Back");
        back.Transform.SetParent(body.Transform, keepWorld: false);
        back.Transform.LocalPosition = new Vector3(-0.4f, 0.6f, -0.5f);

        // The arm turns from -70 to 80 and back to -70. Equal end values let the swing repeat
        // without a jump, and the peak at 0.55 is the moment of the blow.
        var swingPick = new Curve(new Keyframe(0f, -70f), new Keyframe(0.55f, 80f), new Keyframe(1f, -70f));
        swingPick.MakeSmooth();
        // The track finds the arm by the path Body/Arm, so those object names must match it. The
        // event calls Interact at 0.55, the curve's peak, which ties the hit to the visible blow;
        // moving one means moving the other.
        var swing = World.Assets.Load(new AnimationClip
        {
            Name = "Swing",
            Length = 1f,
            Tracks = { new AnimationTrack { Path = "Body/Arm", Property = AnimatedProperty.LocalRotation, Axis = AnimatedAxis.X, Curve = swingPick } },
            Events = { new AnimationEvent { Time = 0.55f, Method = nameof(MinerInteractor.Interact) } },
        });
        // States, parameters and conditions are joined by plain strings, so a name must be changed
        // everywhere at once. Only the way back to Idle has an exit time, so a swing under way is
        // not cut short when Mine turns false.
        var controller = World.Assets.Load(new AnimatorController
        {
            Name = "MinerController",
            Parameters =
            {
                new AnimatorParameter { Name = "Mine", Type = AnimatorParameterType.Bool },
                new AnimatorParameter { Name = "KirkaSpeed", Type = AnimatorParameterType.Float, DefaultFloat = 1f },
            },
            States = { new AnimatorState { Name = "Idle" }, new AnimatorState { Name = "Mine", Clip = swing, SpeedParameter = "KirkaSpeed" } },
            Transitions =
            {
                new AnimatorTransition { From = "Idle", To = "Mine", Conditions = { new AnimatorCondition { Parameter = "Mine", Mode = AnimatorConditionMode.True } } },
                new AnimatorTransition { From = "Mine", To = "Idle", HasExitTime = true, Conditions = { new AnimatorCondition { Parameter = "Mine", Mode = AnimatorConditionMode.False } } },
            },
        });
        var animator = new Animator { Controller = controller };
        miner.AddComponent(animator);
        var interactor = new MinerInteractor
        {
            InteractAnimator = animator,
            Config = Mining,
            Body = body.Transform,
            OverlapMask = LayerMask.FromLayer(BlockLayer),
        };
        miner.AddComponent(interactor);
        var collector = new PickableCollector { Config = Collecting, OverlapLayer = LayerMask.FromLayer(PickableLayer), OverlapPoolSize = collectorBuffer };
        collector.Storages.Add(Stone);
        collector.Storages.Add(Gold);
        miner.AddComponent(collector);
        var pile = new PickableVisualizer { Config = Collecting, VisualizePoint = back.Transform };
        pile.ListeningStorages.Add(Stones);
        pile.ListeningStorages.Add(Golds);
        miner.AddComponent(pile);
        // Lanes is copied here once; the walker does not follow later changes of the level.
        miner.AddComponent(new LaneWalker { Lanes = Lanes, Speed = MinerSpeed, Miner = interactor });
        scene.Add(miner);
        return interactor;
    }

    private void Hud(Orebound.Engine.Scenes.Scene scene)
    {
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
        hud.AddComponent<RectTransform>().Stretch();
        scene.Add(hud);
        // The counters are centred at -120 and 120 from the top middle; 240 between centres and a
        // width of 200 leave a gap of 40.
        var x = -120f;
        foreach (var storage in new[] { Stones, Golds })
        {
            var label = new SceneObject(storage.Name + "Counter");
            label.Transform.SetParent(hud.Transform, keepWorld: false);
            var rect = label.AddComponent<RectTransform>();
            rect.SetAnchors(new Vector2(0.5f, 1f));
            rect.AnchoredPosition = new Vector2(x, -40f);
            rect.SizeDelta = new Vector2(200f, 48f);
            var text = label.AddComponent<Text>();
            label.AddComponent(new ResourseUI { colectorConfig = Collecting, storage = storage, ResourseText = text });
            x += 240f;
        }
    }

    /// <summary>
    /// The test world owns everything built here, so disposing it ends the level; World must not be
    /// run afterwards.
    /// </summary>
    public void Dispose() => _test.Dispose();
}

/// <summary>
/// Walks the miner along the lanes, turning into the next lane at each end, and stops while a block is in reach so
/// that it mines it to its end, as a player would.
/// </summary>
internal sealed class LaneWalker : Component
{
    public int Lanes = 1;
    public float Speed = 0.25f;
    public MinerInteractor? Miner;
    /// <summary>
    /// Metres walked in total, standing time excluded. Lane and place are both worked out from it,
    /// so a position set from outside is overwritten on the next walking frame.
    /// </summary>
    private float _travelled;

    /// <summary>True in frames in which the miner stood mining.</summary>
    public bool Standing { get; private set; }

    protected override void Update()
    {
        var target = Miner?.closesCollider;
        // The distance runs from the miner at floor level to the block's centre 0.5 up, so the
        // nearest row, 1.1 away, measures about 1.21. A missing miner gives a null target, which
        // counts as not standing, and the walk goes on.
        Standing = target != null && !target.IsDestroyed && target.Enabled
            && Vector3.Distance(target.Transform.Position, Transform.Position) <= Miner!.OverlapRadius;
        if (Standing)
        {
            return;
        }
        _travelled += Speed * Time.DeltaTime;
        var length = MiningLevel.Columns * MiningLevel.Spacing;
        // Each 66 m is one lane, and after the last the walk starts again at lane 0. At 70 m the
        // miner is on lane 1 with 4 m behind it. Math.Max keeps the remainder from dividing by
        // zero when Lanes is 0.
        var lane = (int)(_travelled / length) % Math.Max(1, Lanes);
        var along = _travelled % length;
        // Odd lanes are walked backwards, so x carries on from where the lane before ended: 70 m
        // gives x = 66 - 4 = 62. Only z jumps, by 5.5, at a turn.
        var x = lane % 2 == 0 ? along : length - along;
        Transform.Position = new Vector3(x, 0f, MiningLevel.LaneZ(lane));
    }
}

/// <summary>Takes units of one kind out of a storage every few seconds, as a construction site or an upgrade would.</summary>
internal sealed class Spender : Component
{
    public PickableStorage? Storage;
    public PickableConfig? Kind;
    public int Amount = 1;
    public float Period = 1f;
    public Transform? Receiver;
    private float _elapsed;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed < Period || Storage == null || Kind == null)
        {
            return;
        }
        // Subtracting the period instead of resetting to zero carries the overshoot into the next
        // wait, so the average rate holds when frames do not divide the period evenly. At most one
        // withdrawal is made a frame.
        _elapsed -= Period;
        Storage.TakeResorse(Kind, Amount, Receiver);
    }
}

/// <summary>
/// Throws a few items around the miner every frame while it stands mining, as a shower of drops would, to keep
/// hundreds in the air or flying in.
/// </summary>
internal sealed class Fountain : Component
{
    public PickableConfig? Kind;
    public int PerFrame = 5;
    public LaneWalker? Walker;
    /// <summary>
    /// Kept and reused for each throw, so the fountain itself makes no new request object per
    /// frame. GetItems fills its DropPerAction, which is read straight afterwards.
    /// </summary>
    private readonly DropSection _row = new();

    protected override void Update()
    {
        var pool = Kind?.Prefab?.Pool;
        // Without a kind, prefab or pool nothing is thrown. A walker that is walking also stops
        // the shower, but a missing walker does not: null fails the pattern, and items are then
        // thrown every frame.
        if (pool == null || Walker is { Standing: false })
        {
            return;
        }
        _row.count = PerFrame;
        pool.GetItems(_row);
        var at = Transform.Position;
        foreach (var item in _row.DropPerAction!)
        {
            // Close enough that everything lands within the collector's reach: nothing is left lying.
            item.Transform.Position = at + new Vector3(Random.Range(-0.5f, 0.5f), 1f, Random.Range(-0.5f, 0.5f));
            item.SetVelocity(new Vector3(Random.Range(-0.7f, 0.7f), 10f, Random.Range(-0.7f, 0.7f)));
        }
    }
}
