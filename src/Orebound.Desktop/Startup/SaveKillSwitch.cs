using System.Diagnostics;
using System.Globalization;
using Orebound.Engine;
using Orebound.Engine.Persistence;

namespace Orebound.Desktop.Startup;

/// <summary>
/// For the kill tests: with OREBOUND_KILL_AT_SAVE_STEP set to "Step:N" (a <see cref="WriteStep"/> and a count), the
/// program kills itself, as a crash or a flat battery would, at that step of its Nth write of the save file. Unset
/// (as in play), it does nothing. It can only end the process; what is written, and where, stays the game's.
/// </summary>
internal static class SaveKillSwitch
{
    public const string Variable = "OREBOUND_KILL_AT_SAVE_STEP";

    public static void Install(World world, string? setting)
    {
        if (string.IsNullOrEmpty(setting))
        {
            return;
        }
        var parts = setting.Split(':');
        if (parts.Length != 2 || !Enum.TryParse<WriteStep>(parts[0], out var step)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var nth) || nth < 1)
        {
            world.Log.Warning($"{Variable} is not Step:N; ignored.");
            return;
        }
        var writes = 0;
        world.Data.WriteStepReached += (name, reached) =>
        {
            if (name != Game.SaveLoadSystem.SaveManager.SaveFileName)
            {
                return;
            }
            if (reached == WriteStep.BeforeWrite)
            {
                writes++;
            }
            if (writes == nth && reached == step)
            {
                Console.Out.Flush();
                Process.GetCurrentProcess().Kill();
            }
        };
    }
}
