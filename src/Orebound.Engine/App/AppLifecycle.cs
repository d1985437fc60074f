using System.Reflection;

namespace Orebound.Engine.App;

/// <summary>
/// The app around the game: start-up hooks, the first scene, and the pause, resume and quit notifications
/// that the platform sends (focus loss, minimise, close).
/// </summary>
public sealed class AppLifecycle
{
    private readonly World _world;
    private readonly List<Component> _scratch = new();

    internal AppLifecycle(World world) => _world = world;

    public bool HasStarted { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>True from the moment the app is being closed (its window, the game's quit, a signal): the pause that follows is the close's.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>The platform is closing the app: the pause and quit notifications that follow belong to the close.</summary>
    public void BeginClose() => IsClosing = true;

    /// <summary>Why the game asked to end the run (its menu's quit), or null; the platform closes as if its window were closed.</summary>
    public string? QuitRequest { get; private set; }

    /// <summary>Asks the platform to close the app at the end of this frame: pause (which saves) and quit follow there.</summary>
    public void RequestQuit(string reason) => QuitRequest ??= reason;

    /// <summary>The start-up hooks declared in <paramref name="assemblies"/>, in the order they run.</summary>
    public static IReadOnlyList<MethodInfo> FindStartupHooks(IEnumerable<Assembly> assemblies)
    {
        var hooks = new List<(StartupHookAttribute Attr, MethodInfo Method)>();
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attr = m.GetCustomAttribute<StartupHookAttribute>();
                    if (attr == null)
                    {
                        continue;
                    }
                    if (m.GetParameters().Length != 0 || m.IsGenericMethodDefinition)
                    {
                        throw new InvalidOperationException($"Start-up hook {type.Name}.{m.Name} must be static and take no arguments.");
                    }
                    hooks.Add((attr, m));
                }
            }
        }
        return hooks
            .OrderBy(h => h.Attr.Stage)
            .ThenBy(h => h.Attr.Order)
            .ThenBy(h => h.Method.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(h => h.Method.Name, StringComparer.Ordinal)
            .Select(h => h.Method)
            .ToList();
    }

    /// <summary>
    /// Starts the app: runs the start-up hooks of <paramref name="hookAssemblies"/>, loads the scene
    /// <paramref name="firstScene"/> (from <paramref name="prepared"/> when the program read it already), and then,
    /// as mobile platforms do, sends one resume notification.
    /// </summary>
    public Scenes.Scene Start(int firstScene, IEnumerable<Assembly> hookAssemblies, object? prepared = null)
        => Start(firstScene, FindStartupHooks(hookAssemblies), prepared);

    /// <summary>
    /// Starts the app with start-up hooks already found (<see cref="FindStartupHooks"/>: the program looks for them
    /// while its window opens), as <see cref="Start(int, IEnumerable{Assembly}, object?)"/> does.
    /// </summary>
    public Scenes.Scene Start(int firstScene, IReadOnlyList<MethodInfo> hooks, object? prepared = null)
    {
        ArgumentNullException.ThrowIfNull(hooks);
        if (HasStarted)
        {
            throw new InvalidOperationException("The app has already started.");
        }
        HasStarted = true;
        foreach (var hook in hooks)
        {
            try
            {
                hook.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                _world.Log.Error($"Start-up hook {hook.DeclaringType?.Name}.{hook.Name} failed: {e.InnerException}");
            }
        }
        var scene = _world.Scenes.LoadScene(firstScene, prepared);
        SendPause(false);
        return scene;
    }

    /// <summary>The app lost the foreground (focus loss, minimise, close).</summary>
    public void Pause() => SendPause(true);

    /// <summary>The app came back to the foreground.</summary>
    public void Resume() => SendPause(false);

    /// <summary>The app is about to end: every running component hears it.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }
        HasQuit = true;
        foreach (var c in RunningComponents(quit: true).ToArray())
        {
            c.RunQuit();
        }
    }

    private void SendPause(bool paused)
    {
        IsPaused = paused;
        foreach (var c in RunningComponents(quit: false).ToArray())
        {
            c.RunPause(paused);
        }
    }

    // The running components of the kept and the active scene that hear the notice, in the order of a walk over those
    // scenes (kept first, each object's components before its children's). Only the few whose type hears it are
    // looked at: a level holds some 25,000 components, and walking them all cost a notice ~8 ms.
    private List<Component> RunningComponents(bool quit)
    {
        _scratch.Clear();
        var kept = _world.Scenes.KeptScene;
        var active = _world.Scenes.ActiveScene;
        foreach (var c in _world.Loop.NoticeHearers)
        {
            var overrides = StepOverrides.Of(c.GetType());
            if ((quit ? overrides.Quit : overrides.Pause) && c.IsActiveAndEnabled && c.SceneObject.Scene is { } scene && (scene == kept || scene == active))
            {
                _scratch.Add(c);
            }
        }
        SceneWalkOrder.Sort(_scratch, kept);
        return _scratch;
    }
}
