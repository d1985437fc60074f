/*
 * Builds the small world in which upgrade purchases are tested: two storages, block templates, a
 * panel and a trigger station wired to it. Calls must run in the order LoadAssets, then Level and
 * Track, then Populate, because costs need the storages, tracks need the templates and the station
 * needs finished tracks. Events from tracks and the station append to the shared Heard list, so a
 * test can check their order, while Shown turns the panel into one string to compare.
 */
using Game.ItemSystem;
using Game.UpgradeSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;
using Orebound.Game.Tests.items;

namespace Orebound.Game.Tests.upgrades;

/// <summary>
/// A stone storage (the fixture's, kinds Stone then Gold) and a gold storage of its own, upgrade tracks built by the
/// test, and a station at the origin with its panel, bound the way the scene data binds it: the step on offer
/// clears the panel and adds its blocks, the maximum shows the maximum-level panel.
/// </summary>
public sealed class StationScene
{
    public const string StationId = "b1000000-0000-4000-8000-000000000000";

    public Sprite StoneIcon { get; } = new() { Name = "StoneIcon" };
    public Sprite GoldIcon { get; } = new() { Name = "GoldIcon" };
    public Sprite HeaderIcon { get; } = new() { Name = "TemplatePicture" };
    public PickableStorage Stones { get; private set; } = null!;
    public PickableStorage Golds { get; private set; } = null!;
    public PickableConfig Nugget { get; private set; } = null!;
    public ImprovementList Station { get; private set; } = null!;
    public UpgradeMainUI Panel { get; private set; } = null!;
    public SceneObject CostBlock { get; private set; } = null!;
    public SceneObject HeaderBlock { get; private set; } = null!;
    public List<string> Heard { get; } = new();

    /// <summary>Loads the gold storage and the block templates; call from the fixture's populate, before <see cref="Populate"/>.</summary>
    public void LoadAssets(ItemsFixture f)
    {
        Stones = f.Storage.Setup(icon: StoneIcon);
        Golds = f.World.Assets.Load(new PickableStorage { Name = "Golds", ID = "b2000000-0000-4000-8000-000000000000" }.Setup(icon: GoldIcon));
        // The kind is set up with its storage and then listed in that storage's Members, so the
        // link holds from both sides before the kind is loaded.
        Nugget = new PickableConfig { Name = "Nugget" }.Setup(Golds);
        Golds.Members.Add(Nugget);
        f.World.Assets.Load(Nugget);
        // Costs start without a picture and headers with one, so Shown tells them apart: a cost
        // that got no icon reads "-", and a header that got none keeps "TemplatePicture".
        CostBlock = Block("CostBlock", null);
        HeaderBlock = Block("HeaderBlock", HeaderIcon);
    }

    private static SceneObject Block(string name, Sprite? picture)
    {
        var block = new SceneObject(name);
        block.AddComponent(new RectTransform { SizeDelta = new System.Numerics.Vector2(60, 30) });
        var image = TestWorld.Child(block, "Icon", new RectTransform()).AddComponent(new Image { Sprite = picture });
        var text = TestWorld.Child(block, "Text", new RectTransform()).AddComponent<Text>();
        block.AddComponent(new UpgradeBlockUI { IconUI = (Image)image, TextUI = (Text)text });
        return block;
    }

    /// <summary>A track of levels, each given as its costs (storage, count) and its message.</summary>
    public UpgradeTable Track(ItemsFixture f, string name, string id, params Level[] levels)
    {
        // The templates are null until LoadAssets has run, so building a track before it fails
        // here.
        var table = new UpgradeTable
        {
            Name = name,
            ID = id,
            Levels = levels,
            UIPrefab = CostBlock.GetComponent<UpgradeBlockUI>(),
            HeaderPrefab = HeaderBlock.GetComponent<UpgradeBlockUI>(),
        };
        f.World.Assets.Load(table);
        // Listens only once the table is loaded, and adds its entry after the level's own
        // "applied" entry when a purchase raises both.
        table.UpgradeEvent.AddListener(() => Heard.Add($"{name} bought"));
        return table;
    }

    /// <summary>
    /// Called without costs, price is an empty array rather than null, which is how tests make a
    /// free level.
    /// </summary>
    public Level Level(string message, params Cost[] price)
    {
        var level = new Level { Message = message, price = price };
        level.UpgradeEvent.AddListener(() => Heard.Add($"applied {message}"));
        return level;
    }

    public void Populate(Scene scene, UpgradeTable[] steps, int startCursor = 0)
    {
        var panelObject = new SceneObject("Panel");
        var headerParent = TestWorld.Child(panelObject, "Header", new RectTransform());
        var blocksParent = TestWorld.Child(panelObject, "Blocks", new RectTransform(), new RowLayout());
        var maxPanel = TestWorld.Child(panelObject, "Max", new RectTransform());
        // Hidden from the start, so finding it active later proves that the maximum was reached.
        maxPanel.SetActive(false);
        Panel = panelObject.AddComponent(new UpgradeMainUI
        {
            HeaderParent = headerParent.Transform,
            BlocksParent = blocksParent.GetComponent<RectTransform>(),
            MaxLvlUI = maxPanel.GetComponent<RectTransform>(),
        }) as UpgradeMainUI ?? throw new InvalidOperationException();
        // The panel joins the scene ahead of the station, whose events call into it.
        scene.Add(panelObject);

        var stationObject = new SceneObject("Station");
        stationObject.AddComponent(new BoxCollider { IsTrigger = true, Size = new System.Numerics.Vector3(2, 2, 2) });
        var drop = TestWorld.Child(stationObject, "Drop");
        Station = new ImprovementList { Upgrades = steps, ID = StationId, InterpolationTransform = drop.Transform };
        // The cursor, the panel calls and the listeners are all in place before the station joins
        // its object and the scene, so whatever it raises while starting reaches the panel and
        // Heard.
        Station._Data.levelCursor = startCursor;
        // Clear has to be listed before Add: in the other order each new step would be wiped as
        // soon as it was shown.
        Station.VisualiseEvent.Calls.Add(new PersistentCall(Panel, nameof(UpgradeMainUI.Clear)));
        Station.VisualiseEvent.Calls.Add(new PersistentCall(Panel, nameof(UpgradeMainUI.Add)));
        Station.MaxLevelEvent.Calls.Add(new PersistentCall(Panel, nameof(UpgradeMainUI.SetMaxLVLUI)));
        Station.MaxLevelEvent.AddListener(() => Heard.Add("max"));
        Station.EnterEvent.AddListener(() => Heard.Add("enter"));
        Station.ExitEvent.AddListener(() => Heard.Add("exit"));
        stationObject.AddComponent(Station);
        scene.Add(stationObject);
    }

    /// <summary>What the panel shows, as "header message | cost, cost": live blocks only.</summary>
    public string Shown()
    {
        // With a header "Bigger bag" and costs of 10 and 5 this gives "Bigger bag TemplatePicture
        // | 10 StoneIcon, 5 GoldIcon"; an empty panel gives " | ".
        var header = Panel.HeaderParent!.Children.Where(Live).Select(Words).ToArray();
        var costs = Panel.BlocksParent!.Transform.Children.Where(Live).Select(Words).ToArray();
        return $"{string.Join("+", header)} | {string.Join(", ", costs)}";
    }

    /// <summary>
    /// A destroyed block can stay among the children until the frame ends, so pending ones are left
    /// out too; otherwise the old step would show beside the new one.
    /// </summary>
    private static bool Live(Transform t) => !t.SceneObject.IsDestroyPending && !t.SceneObject.IsDestroyed;

    private static string Words(Transform block)
    {
        var ui = block.SceneObject.GetComponent<UpgradeBlockUI>()!;
        return $"{ui.TextUI!.Value} {ui.IconUI!.Sprite?.Name ?? "-"}";
    }
}
