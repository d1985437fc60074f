using Game.BuildingSystem;
using Game.ItemSystem;
using Game.SaveLoadSystem;
using Game.UpgradeSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Physics;
using Orebound.Engine.UI;

namespace Game.GuideSystem;

/// <summary>
/// Tells the player what to do next. The level's scene data lists its goals in order; the first that can be acted on
/// with what is carried wins (a site the bag can finish or is full for, a station step that can be paid, a trade
/// that turns a full bag of what no site takes into what one does, the open exit); when none can, the first building
/// still to finish is named and the place is the rock that gives what its site takes. The objective line says it and
/// <see cref="Place"/> is where the goal pointer points. The answer is worked out again only when something it rests
/// on changes (a storage, the carry limit, a site's stage, a station's step), and the rock again at a low rate while
/// mining, so a frame costs nothing when nothing happens. It only reads the level: it never moves the miner.
/// </summary>
public sealed class LevelGuide : Component, IContentRules
{
    public List<GuideGoal> Goals = new();

    /// <summary>The miner: where the rock is looked for from.</summary>
    public Transform? Miner;

    /// <summary>Where the carry limit comes from.</summary>
    public PickableColectorConfig? CollectorConfig;

    /// <summary>The storages that share the bag; what they hold is what is carried.</summary>
    public List<PickableStorage> Storages = new();

    /// <summary>Layers of the blocks.</summary>
    public LayerMask RockMask;

    /// <summary>The objective line.</summary>
    public Text? Line;

    /// <summary>Shown while there is something to say.</summary>
    public SceneObject? Panel;

    /// <summary>Said when the bag is full of what nothing of the level takes.</summary>
    public string FullText = "Your bag is full";

    /// <summary>Seconds of game time between two looks for the nearest rock while mining.</summary>
    public float RockSeconds = 0.5f;

    /// <summary>Seconds of game time between two looks when nothing has been heard (a way out opened by a binding the guide does not hear).</summary>
    public float BackstopSeconds = 1f;

    /// <summary>Invoked whenever the line names another goal, or another thing to do about it.</summary>
    public SceneEvent ChangedEvent = new();

    private readonly RockFinder _rocks = new();
    private readonly List<PickableStorage> _heard = new();
    private readonly List<StateConstruction> _sites = new();
    private readonly List<bool> _reached = new();
    private Action<PickableStorage, PickableConfig, int, Transform?>? _onStorage;
    private Action<int>? _onLimit;
    private Action? _onChange;
    private Action<KeyValuePair<Transform, Transform[]>>? _onOffer;
    private bool _dirty = true;
    private bool _started;
    private float _sinceRock;
    private float _sinceLook;
    private Collider? _rock;
    private (int Goal, GuideMode Mode, int A, int B, string? Step) _shown = (-2, GuideMode.None, 0, 0, null);

    /// <summary>What the guide says now.</summary>
    public GuideAdvice Advice { get; private set; } = GuideAdvice.Nothing;

    /// <summary>The objective line's words now ("" when there is nothing to say).</summary>
    public string Objective { get; private set; } = "";

    /// <summary>Where the goal pointer points: the goal's place, or the rock while mining; null for none.</summary>
    public Transform? Place => Advice.Mode == GuideMode.Mine ? (_rock is { IsDestroyed: false, Enabled: true } rock ? rock.Transform : null) : Advice.Place;

    public void CheckRules(ContentRuleReport report) => GuideRules.Check(this, report);

    protected override void Awake()
    {
        _onStorage = (_, _, _, _) => _dirty = true;
        _onLimit = _ => _dirty = true;
        _onChange = () => _dirty = true;
        _onOffer = _ => _dirty = true;
        CollectorConfig?.LimitChangedEvent.AddListener(_onLimit);
        // A list entry the scene data left empty is no goal.
        Goals ??= new List<GuideGoal>();
        Goals.RemoveAll(goal => goal == null);
        Storages ??= new List<PickableStorage>();
        Storages.RemoveAll(storage => storage == null);
        foreach (var storage in Storages)
        {
            Hear(storage);
        }
        foreach (var goal in Goals)
        {
            HearGoal(goal);
            _reached.Add(false);
        }
    }

    protected override void Start()
    {
        // After the creation steps and any restore: what already stands at the start is not news.
        Evaluate();
        for (var i = 0; i < Goals.Count; i++)
        {
            _reached[i] = IsReached(Goals[i]);
        }
        _started = true;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _sinceLook += dt;
        if (_sinceLook >= BackstopSeconds)
        {
            _dirty = true;
        }
        if (_dirty)
        {
            Evaluate();
        }
        if (Advice.Mode == GuideMode.Mine)
        {
            _sinceRock += dt;
            // A rock mined away is looked for again at once; none found waits for the next look, not every frame.
            if (_sinceRock >= RockSeconds || _rock is { IsDestroyed: true } or { Enabled: false })
            {
                FindRock();
            }
        }
    }

    protected override void OnDestroy()
    {
        // Storages, the limit's configuration and the tracks outlive the level: leave no listener of a gone level on them.
        foreach (var storage in _heard)
        {
            storage.ItemAddedEvent.RemoveListener(_onStorage!);
            storage.ItemTakenEvent.RemoveListener(_onStorage!);
        }
        if (_onLimit != null)
        {
            CollectorConfig?.LimitChangedEvent.RemoveListener(_onLimit);
        }
    }

    private void Hear(PickableStorage? storage)
    {
        if (storage == null || _heard.Contains(storage))
        {
            return;
        }
        _heard.Add(storage);
        storage.ItemAddedEvent.AddListener(_onStorage!);
        storage.ItemTakenEvent.AddListener(_onStorage!);
    }

    private void HearGoal(GuideGoal goal)
    {
        if (goal.Building != null)
        {
            foreach (var stage in goal.Building.stages ?? Array.Empty<SceneObject>())
            {
                if (stage?.GetComponent<StateConstruction>() is { } site && !_sites.Contains(site))
                {
                    _sites.Add(site);
                    site.ChooseStageBuilding.AddListener(_onChange!);
                    Hear(site.Storage);
                }
            }
        }
        if (goal.Station != null)
        {
            goal.Station.VisualiseEvent.AddListener(_onOffer!);
            goal.Station.MaxLevelEvent.AddListener(_onChange!);
            foreach (var level in StationOffer.All(goal.Station))
            {
                foreach (var cost in level.price ?? Array.Empty<Cost>())
                {
                    Hear(cost?.storage);
                }
            }
        }
        if (goal.Shop != null)
        {
            Hear(goal.Shop.rates?.storageStone);
            Hear(StorageOf(goal.Shop.rates?.configGold));
        }
    }

    /// <summary>Works the answer out afresh and shows it (the scene data or a test may call it after a change the guide does not hear).</summary>
    public void Evaluate()
    {
        _dirty = false;
        _sinceLook = 0f;
        var advice = Decide();
        var changed = advice.GoalIndex != Advice.GoalIndex || advice.Mode != Advice.Mode || advice.Wanted != Advice.Wanted;
        Advice = advice;
        if (changed && advice.Mode == GuideMode.Mine)
        {
            FindRock();
        }
        ShowLine();
        if (_started)
        {
            Announce();
        }
        if (changed)
        {
            World.Log.Info(Place is { } place ? $"Guide: {Objective} (to '{place.SceneObject.Name}')" : $"Guide: {(Objective.Length > 0 ? Objective : "nothing to do")}");
            ChangedEvent.Invoke();
        }
    }

    private GuideAdvice Decide()
    {
        var carried = Carried();
        var limit = CollectorConfig?.Limit ?? 0;
        var full = limit > 0 && carried >= limit;
        var firstToBuild = -1;
        for (var i = 0; i < Goals.Count; i++)
        {
            var goal = Goals[i];
            switch (goal.Kind)
            {
                case GuideGoalKind.Exit:
                    if (IsOpen(goal.Exit))
                    {
                        return new GuideAdvice(i, GuideMode.Exit, goal.Exit!.Transform, null);
                    }
                    break;
                case GuideGoalKind.Upgrade:
                    if (goal.Station is { IsActiveAndEnabled: true } && StationOffer.Affordable(goal.Station))
                    {
                        return new GuideAdvice(i, GuideMode.Buy, goal.Station!.Transform, null);
                    }
                    break;
                case GuideGoalKind.Trade:
                    if (full && TradeHelps(goal.Shop))
                    {
                        return new GuideAdvice(i, GuideMode.Trade, goal.Shop!.Transform, null);
                    }
                    break;
                case GuideGoalKind.Build:
                    if (OpenSite(goal.Building) is not { Storage: { } takes } site)
                    {
                        break;
                    }
                    var missing = site.stoneNeed - site._Data.stoneInBuild;
                    if (takes.Amount >= 1 && (takes.Amount >= missing || full))
                    {
                        return new GuideAdvice(i, GuideMode.Deliver, site.Transform, takes);
                    }
                    if (firstToBuild < 0)
                    {
                        firstToBuild = i;
                    }
                    break;
            }
        }
        if (firstToBuild < 0)
        {
            return GuideAdvice.Nothing;
        }
        if (full)
        {
            return new GuideAdvice(firstToBuild, GuideMode.Full, null, null);
        }
        return new GuideAdvice(firstToBuild, GuideMode.Mine, null, OpenSite(Goals[firstToBuild].Building)!.Storage);
    }

    /// <summary>The site of the stage <paramref name="building"/> shows now, while it still takes items; null once the building stands.</summary>
    public static StateConstruction? OpenSite(ManagerStagesBuilding? building)
    {
        if (building == null || building.IsDestroyed || building.stages == null || building.stages.Length == 0)
        {
            return null;
        }
        var stage = building.stages[Math.Clamp(building._Data.currentStageBuilding, 0, building.stages.Length - 1)];
        return stage?.GetComponent<StateConstruction>() is { needResourse: true, Storage: not null } site && site.IsActiveAndEnabled ? site : null;
    }

    private static bool IsOpen(SceneLoadManager? exit) => exit is { IsDestroyed: false, IsActiveAndEnabled: true };

    // A trade helps when what the shop takes is carried and no site wants it now, and what it pays is wanted by one.
    private bool TradeHelps(Shop? shop)
    {
        if (shop is not { IsDestroyed: false, IsActiveAndEnabled: true, rates: not null } || shop.rates.storageStone is not { } taken || StorageOf(shop.rates.configGold) is not { } paid
            || taken == paid || taken.Amount < 1)
        {
            return false;
        }
        return !Wanted(taken) && Wanted(paid);
    }

    private bool Wanted(PickableStorage storage)
    {
        foreach (var goal in Goals)
        {
            if (goal.Kind == GuideGoalKind.Build && OpenSite(goal.Building)?.Storage == storage)
            {
                return true;
            }
        }
        return false;
    }

    private static PickableStorage? StorageOf(PickableConfig? kind)
    {
        try
        {
            return kind?.AttachedStorage;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private long Carried()
    {
        long held = 0;
        foreach (var storage in Storages)
        {
            if (storage.IsLimited)
            {
                held += storage.Amount;
            }
        }
        return held;
    }

    private bool IsReached(GuideGoal goal) => goal.Kind switch
    {
        GuideGoalKind.Exit => IsOpen(goal.Exit),
        GuideGoalKind.Build => OpenSite(goal.Building) == null,
        _ => false,
    };

    // A goal reached during play is news once: the gate that opens is announced, a gate open from the start is not.
    private void Announce()
    {
        for (var i = 0; i < Goals.Count; i++)
        {
            if (!_reached[i] && IsReached(Goals[i]))
            {
                _reached[i] = true;
                World.Log.Info($"Guide: reached goal {i + 1} ({Goals[i].Kind})");
                Goals[i].ReachedEvent.Invoke();
            }
        }
    }

    private void FindRock()
    {
        _sinceRock = 0f;
        _rock = Miner == null ? null : _rocks.Nearest(Miner.Position, RockMask, Advice.Wanted);
    }

    // The words change only when a count, the goal or the step does; the text is made again only then.
    private void ShowLine()
    {
        var advice = Advice;
        var goal = advice.GoalIndex >= 0 ? Goals[advice.GoalIndex] : null;
        var site = goal?.Kind == GuideGoalKind.Build ? OpenSite(goal.Building) : null;
        var step = goal?.Kind == GuideGoalKind.Upgrade ? StationOffer.Of(goal.Station)?.Message : null;
        var key = (advice.GoalIndex, advice.Mode, site?._Data.stoneInBuild ?? 0, site?.stoneNeed ?? 0, step);
        if (key == _shown)
        {
            return;
        }
        _shown = key;
        Objective = advice.Mode switch
        {
            GuideMode.None => "",
            GuideMode.Full => FullText ?? "",
            _ => Words(goal!, key.Item3, key.Item4, step),
        };
        if (Line != null)
        {
            Line.Value = Objective;
        }
        Panel?.SetActive(Objective.Length > 0);
    }

    /// <summary>The goal's words with its values; words the scene data wrote wrong are shown as they stand.</summary>
    public static string Words(GuideGoal goal, int delivered, int needed, string? step) => goal.Kind switch
    {
        GuideGoalKind.Build => TextFormat.Safe(goal.Text, delivered, needed),
        GuideGoalKind.Upgrade => TextFormat.Safe(goal.Text, step ?? ""),
        _ => TextFormat.Safe(goal.Text),
    };
}
