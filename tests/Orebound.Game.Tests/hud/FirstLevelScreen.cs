using System.Numerics;
using Game.MenuSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Game.Tests.hud;

/// <summary>
/// The repository's first level as a player sees it on a screen (1280 × 720 unless told), with the UI event system: presses and
/// keys reach the game the way the platform hands them over, and the menu's controls are found where they are drawn.
/// </summary>
internal sealed class FirstLevelScreen : IDisposable
{
    public const float Frame = 1f / 60f;
    private static readonly System.Reflection.Assembly[] Hooks = { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };

    public FirstLevelScreen(params string[] samples)
        : this(1280, 720, samples)
    {
    }

    public FirstLevelScreen(int width, int height, params string[] samples)
    {
        Width = width;
        Height = height;
        Start(samples);
    }

    public int Width { get; }
    public int Height { get; }

    public TestWorld Test { get; } = new();
    public World World => Test.World;
    public UIEventSystem Events { get; private set; } = null!;

    /// <summary>Ends the world as a closed app and starts the level again over the same data folder.</summary>
    public void Restart(params string[] samples)
    {
        Test.Restart();
        Start(samples);
    }

    private void Start(string[] samples)
    {
        World.Screen.SetSize(Width, Height);
        var settings = new KelvaneSettings { Experiment = new List<string>(), AnalyticsEnabled = false };
        settings.Samples.AddRange(samples);
        KelvaneManager.Start(settings);
        ContentLoader.Load(World, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(new[] { Hooks[0], typeof(World).Assembly }));
        Events = World.Get<UIEventSystem>();
        World.App.Start(0, Hooks);
        World.RunFrames(2, Frame);
    }

    public SceneObject Root(string name) => World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == name);

    /// <summary>The component of the object at <paramref name="path"/>: a root's name, then child names ("Pause Menu/Panel/Card").</summary>
    public T Find<T>(string path) where T : class
    {
        var names = path.Split('/');
        var at = Root(names[0]).Transform;
        foreach (var name in names.Skip(1))
        {
            at = at.Find(name) ?? throw new InvalidOperationException($"{path}: no '{name}' under '{at.SceneObject.Name}'");
        }
        return at.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");
    }

    public PauseMenu Menu => Find<PauseMenu>("Pause Menu");

    public SceneObject Miner => World.Scenes.ActiveScene.RootObjects.Single(o => o.CompareTag("Player"));

    /// <summary>Where an element of the screen is drawn (its middle, screen pixels, y up).</summary>
    public Vector2 Centre(string path) => Find<RectTransform>(path).ScreenRect.Center;

    public void Send(params PointerEvent[] events)
    {
        foreach (var e in events)
        {
            Events.Enqueue(e);
        }
        World.RunFrame(Frame);
    }

    /// <summary>A press and its lift on the element at <paramref name="path"/>, in one frame, as a quick click.</summary>
    public void Click(string path)
    {
        var at = Centre(path);
        Send(PointerEvent.Down(PointerEvent.MousePointerId, at), PointerEvent.Up(PointerEvent.MousePointerId, at));
    }

    public void Press(Key key)
    {
        World.Get<KeyInput>().Enqueue(key);
        World.RunFrame(Frame);
    }

    public void Dispose() => Test.Dispose();
}
