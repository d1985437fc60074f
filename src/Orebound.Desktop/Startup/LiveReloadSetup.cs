using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Content.Live;

namespace Orebound.Desktop.Startup;

/// <summary>
/// The live reload of a run: "--watch" watches the content folder from the start; a build run from the repository's
/// own content offers the pause menu's switch (not while recording or replaying: a recording does not hold the data's
/// changes). With "--state-file", the state file is written again after every check of changed data.
/// </summary>
internal static class LiveReloadSetup
{
    public static void Configure(World world, string contentDir, ContentTypes types, CommandLine options)
    {
        var offered = RepositoryContent.Is(contentDir) && options.Record == null && options.Replay == null;
        if (!offered && !options.Watch)
        {
            return;
        }
        var live = world.Get<LiveReload>();
        live.IsOffered = offered;
        live.Follow(contentDir, types);
        if (options.StateFile is { } stateFile)
        {
            var reported = false;
            live.Checked += () =>
            {
                if (!Game.StateReport.TryWrite(world, stateFile, out var problem) && !reported)
                {
                    reported = true;
                    world.Log.Error($"Live reload: the state file cannot be written: {problem}");
                }
            };
        }
        if (options.Watch)
        {
            live.Watch(true);
        }
    }
}
