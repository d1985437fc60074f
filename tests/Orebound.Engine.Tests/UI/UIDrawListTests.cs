/*
 * Runs one UIDrawList against a small world of three canvases and compares the order of its
 * elements with expected names. The constructor builds the tree and files its objects by name in
 * _objects. Each row of Changes names an edit that Apply carries out between two refreshes, and
 * Names then reads the order back. Canvases follow their sorting order, and within a canvas a
 * parent comes before its children. The change names tie the table to the switch in Apply, so a
 * new row needs a case there too.
 */
using System.Numerics;
using Orebound.Engine.Cloning;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

/// <summary>
/// The draw list keeps up with every change to the UI trees without being told, and lays its elements out afresh
/// each time it is refreshed.
/// </summary>
public sealed class UIDrawListTests : TestWorld
{
    /// <summary>
    /// Keyed by object name, so a name used twice would keep just the later object. Clones are not
    /// entered here.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _objects = new();
    /// <summary>
    /// The same list is refreshed before and after a change, so stale contents would show up.
    /// </summary>
    private readonly UIDrawList _list = new();

    // HUD (order 0): A, B (B1), a plain group (G1); a bot carrying a world-space Bar (Fill); Top (order 1): T1.
    public UIDrawListTests()
    {
        var hud = Canvas("HUD", sortingOrder: 0);
        Element(hud, "A");
        Element(Element(hud, "B"), "B1");
        Element(Plain(hud, "group"), "G1");
        var bot = Spawn("bot");
        _objects["bot"] = bot;
        // The bot has no rectangle and no canvas above it, so it never appears in the expected
        // lists. Bar sets no sorting order and is expected after HUD and before Top.
        var bar = Plain(bot, "Bar");
        bar.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        bar.AddComponent<RectTransform>().SizeDelta = new Vector2(120f, 16f);
        Element(bar, "Fill").GetComponent<RectTransform>()!.Stretch();
        Element(Canvas("Top", sortingOrder: 1), "T1");
    }

    /// <summary>
    /// A canvas object is itself an element, ahead of its children. The plain group has no
    /// rectangle and is left out, yet its child G1 is still listed.
    /// </summary>
    private static readonly string[] Initial = { "HUD", "A", "B", "B1", "G1", "Bar", "Fill", "Top", "T1" };

    /// <summary>
    /// Rows worth a closer look: deactivating B takes B1 with it; a moved B becomes the last child
    /// of Top; G1 drops out under the bot because no canvas is above it there. Top placed inside
    /// HUD joins HUD's run after G1, and so comes before Bar. The cloned Bar and Fill follow the
    /// first pair under the same names.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "nothing", Initial },
        { "deactivate an element", new[] { "HUD", "A", "G1", "Bar", "Fill", "Top", "T1" } },
        { "deactivate and reactivate an element", Initial },
        { "deactivate a plain group", new[] { "HUD", "A", "B", "B1", "Bar", "Fill", "Top", "T1" } },
        { "add an element", new[] { "HUD", "A", "B", "B1", "G1", "C", "Bar", "Fill", "Top", "T1" } },
        { "give a plain object a rectangle", new[] { "HUD", "A", "B", "B1", "group", "G1", "Bar", "Fill", "Top", "T1" } },
        { "remove a rectangle", new[] { "HUD", "A", "B", "G1", "Bar", "Fill", "Top", "T1" } },
        { "destroy an element", new[] { "HUD", "B", "B1", "G1", "Bar", "Fill", "Top", "T1" } },
        { "move an element to another canvas", new[] { "HUD", "A", "G1", "Bar", "Fill", "Top", "T1", "B", "B1" } },
        { "move a group out of the canvas", new[] { "HUD", "A", "B", "B1", "Bar", "Fill", "Top", "T1" } },
        { "raise a canvas's sorting order", new[] { "Bar", "Fill", "Top", "T1", "HUD", "A", "B", "B1", "G1" } },
        { "disable a canvas", new[] { "HUD", "A", "B", "B1", "G1", "Bar", "Fill" } },
        { "deactivate the bot carrying a bar", new[] { "HUD", "A", "B", "B1", "G1", "Top", "T1" } },
        { "put a canvas inside another", new[] { "HUD", "A", "B", "B1", "G1", "Top", "T1", "Bar", "Fill" } },
        { "clone the bot", new[] { "HUD", "A", "B", "B1", "G1", "Bar", "Fill", "Bar", "Fill", "Top", "T1" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_list_follows_a_change_to_the_tree_at_its_next_refresh(string change, string[] expected)
    {
        // Fills the list before the change. Without this the second refresh would start from
        // nothing and could not reveal a missed update.
        _list.Refresh(World);

        Apply(change);
        RunFrames(1); // destruction takes effect at the end of the frame
        _list.Refresh(World);

        Assert.Equal(expected, Names(_list));
        // A list that never saw the old tree must agree with the one that was updated.
        var fresh = new UIDrawList();
        fresh.Refresh(World);
        Assert.Equal(Names(fresh), Names(_list));
    }

    [Fact]
    public void Each_root_canvas_holds_the_run_of_its_elements()
    {
        _list.Refresh(World);

        var runs = _list.Canvases.Select(r => (r.Canvas.Name, r.Start, r.Count));

        // Start is an index into the list's elements, and the runs join without gaps: 0 + 5 = 5, 5
        // + 2 = 7, and 7 + 2 = 9, the length of Initial.
        Assert.Equal(new[] { ("HUD", 0, 5), ("Bar", 5, 2), ("Top", 7, 2) }, runs);
    }

    [Fact]
    public void Rectangles_follow_new_values_and_a_new_scale_without_a_change_to_the_tree()
    {
        var fill = _objects["Fill"].GetComponent<RectTransform>()!;
        var a = _objects["A"].GetComponent<RectTransform>()!;
        // Brings the list up to date first; after this only values change, not the tree.
        _list.Refresh(World);

        fill.AnchorMax = new Vector2(0.25f, 1f);
        a.SizeDelta = new Vector2(40f, 10f);
        _objects["HUD"].GetComponent<Canvas>()!.ConstantScaleFactor = 2f;
        _list.Refresh(World);

        // Fill is stretched, so its width is the anchor span of Bar's width: 0.25 x 120 = 30.
        Assert.Equal(30f, RectOf("Fill").Width, 3);
        // CanvasRect is in canvas units, so the new scale of 2 leaves A's size as set.
        Assert.Equal(new Vector2(40f, 10f), RectOf("A").Size);
        Assert.Equal(new Vector2(640f, 360f), RectOf("HUD").Size); // half the 1280 x 720 screen in canvas units
    }

    /// <summary>
    /// Reads the layout of the last refresh and takes the first element with that name. It throws
    /// when there is none, so a missing element fails the test clearly.
    /// </summary>
    private Rect RectOf(string name)
    {
        foreach (var e in _list.Elements)
        {
            if (e.Rect.SceneObject.Name == name)
            {
                return e.CanvasRect;
            }
        }
        throw new InvalidOperationException($"'{name}' is not in the list.");
    }

    /// <summary>
    /// Makes the edit but does not refresh the list; the caller runs a frame and refreshes
    /// afterwards. A name without a case throws, so a mistyped row cannot pass as "nothing".
    /// </summary>
    private void Apply(string change)
    {
        switch (change)
        {
            case "nothing":
                break;
            case "deactivate an element":
                _objects["B"].SetActive(false);
                break;
            case "deactivate and reactivate an element":
                _objects["B"].SetActive(false);
                // Both switches happen between two refreshes, so the tree ends as it began and the
                // order must too.
                _objects["B"].SetActive(true);
                break;
            case "deactivate a plain group":
                _objects["group"].SetActive(false);
                break;
            case "add an element":
                Element(_objects["HUD"], "C");
                break;
            case "give a plain object a rectangle":
                _objects["group"].AddComponent<RectTransform>();
                break;
            case "remove a rectangle":
                // Removes just the component: the object B1 stays in the tree without a rectangle.
                Component.Destroy(_objects["B1"].GetComponent<RectTransform>());
                break;
            case "destroy an element":
                _objects["A"].Destroy();
                break;
            case "move an element to another canvas":
                _objects["B"].Transform.SetParent(_objects["Top"].Transform);
                break;
            case "move a group out of the canvas":
                _objects["group"].Transform.SetParent(_objects["bot"].Transform);
                break;
            case "raise a canvas's sorting order":
                _objects["HUD"].GetComponent<Canvas>()!.SortingOrder = 2;
                break;
            case "disable a canvas":
                _objects["Top"].GetComponent<Canvas>()!.Enabled = false;
                break;
            case "deactivate the bot carrying a bar":
                _objects["bot"].SetActive(false);
                break;
            case "put a canvas inside another":
                _objects["Top"].Transform.SetParent(_objects["HUD"].Transform);
                break;
            case "clone the bot":
                Cloner.Instantiate(_objects["bot"]);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    private static string[] Names(UIDrawList list)
    {
        var names = new string[list.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = list.Elements[i].Rect.SceneObject.Name;
        }
        return names;
    }

    /// <summary>
    /// Sets no size for the rectangle: an overlay canvas gets its size from the screen and the
    /// scale. The components are attached before Add puts the object into the world.
    /// </summary>
    private SceneObject Canvas(string name, int sortingOrder)
    {
        var obj = Make(name);
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        obj.AddComponent<RectTransform>();
        _objects[name] = Add(obj);
        return obj;
    }

    /// <summary>
    /// The fixed size is a starting value; the constructor stretches Fill afterwards.
    /// </summary>
    private SceneObject Element(SceneObject parent, string name)
    {
        var obj = Plain(parent, name);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(20f, 20f);
        return obj;
    }

    /// <summary>
    /// Creates a child without a rectangle and files it under its name; the assignment also yields
    /// the object to the caller.
    /// </summary>
    private SceneObject Plain(SceneObject parent, string name) => _objects[name] = Child(parent, name);
}
