namespace Orebound.Engine.App;

/// <summary>When, at app start, a start-up hook runs. Earlier stages run first.</summary>
public enum StartupStage
{
    /// <summary>The earliest moment: settings that hold for the whole run (frame rate, vertical sync).</summary>
    SubsystemRegistration = 0,

    /// <summary>After the engine's own set-up, before the splash screen and the first scene.</summary>
    BeforeSplashScreen = 1,

    /// <summary>Just before the first scene loads.</summary>
    BeforeSceneLoad = 2,
}

/// <summary>Marks a static parameterless method that runs once per app start, before the first scene loads.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupHookAttribute : Attribute
{
    public StartupHookAttribute(StartupStage stage, int order = 0)
    {
        Stage = stage;
        Order = order;
    }

    public StartupStage Stage { get; }

    /// <summary>Order among the hooks of one stage, lowest first.</summary>
    public int Order { get; }
}
