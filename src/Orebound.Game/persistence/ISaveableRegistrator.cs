namespace Game.SaveLoadSystem;

/// <summary>Registration of changed saveables with the save manager.</summary>
public static class ISaveableRegistrator
{
    /// <summary>Registers <paramref name="saveable"/> for saving; one without a GUID is never saved.</summary>
    public static void Registrate(this ISaveable saveable)
    {
        ArgumentNullException.ThrowIfNull(saveable);
        if (saveable.GUID == Guid.Empty)
        {
            return;
        }
        var manager = SaveManager.Instanse;
        if (manager == null || manager.IsDestroyed)
        {
            // The manager belongs in the first scene; without it there is nothing to save into.
            Orebound.Engine.World.CurrentOrNull?.Log.Warning($"SAVE SYSTEM: no save manager; {saveable} is not registered.");
            return;
        }
        manager.AddDirtyObject(saveable);
    }
}
