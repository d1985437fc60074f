using Orebound.Engine;

namespace Game.BuildingSystem;

/// <summary>
/// One stage of a building: a stage object its manager shows or hides. A plain stage takes no items; whatever the
/// scene data binds to <see cref="InvokeGet"/> (a button, an animation event) tells the building it is done.
/// </summary>
public class StateBuilding : Component
{
    /// <summary>The stage is complete; the scene data binds it to its manager's <c>NextStage</c>.</summary>
    public SceneEvent ChooseStageBuilding = new();

    public void InvokeGet() => ChooseStageBuilding.Invoke();
}
