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

    /// <summary>
    /// Registers <paramref name="saveable"/> and asks for a save within a second: a change the player finished or paid
    /// for (a stage built, a level bought, a trade), which a kill must not cost. Other changes wait for the regular save.
    /// </summary>
    public static void RegistrateSoon(this ISaveable saveable)
    {
        Registrate(saveable);
        if (saveable.GUID != Guid.Empty && SaveManager.Instanse is { IsDestroyed: false } manager)
        {
            manager.SaveSoon();
        }
    }
}
