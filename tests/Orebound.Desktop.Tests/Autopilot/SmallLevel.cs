using System.Globalization;
using System.Numerics;
using Orebound.Engine.Content;
using Orebound.Engine.Scenes;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>
/// A small level written for one test with the repository's templates: a floor 40 m across, the miner, the camera
/// following it from behind, the stick's touch area over the screen, the item and effect pools, and the test's objects
/// (scene data).
/// </summary>
internal static class SmallLevel
{
    public const string Name = "Small";

    /// <summary>The miner made a fighter of the miners' side, as the fighting levels make it.</summary>
    public const string Fighter = """
        { "type": "Targetable", "add": true, "fields": { "fraction": "Miners",
            "hit": [ { "target": { "component": "minerAlive" }, "call": "TakeDamage" } ],
            "HealEvent": [ { "target": { "component": "minerAlive" }, "call": "TakeHeal" } ] } },
        { "type": "Alive", "add": true, "id": "minerAlive", "fields": { "Config": "MinerKind" } }
        """;

    /// <param name="minerComponents">Components added to the miner (a fighter's membership and hit points), as scene data.</param>
    public static string Text(string objects, Vector3 miner, string minerComponents = "")
    {
        var at = string.Join(", ", new[] { miner.X, miner.Y, miner.Z }.Select(v => v.ToString(CultureInfo.InvariantCulture)));
        return $$"""
            { "objects": [
              { "name": "Floor", "layer": "Ground", "transform": { "position": [0, -0.5, 0] },
                "components": [ { "type": "BoxCollider", "fields": { "_Size": [40, 1, 40] } } ] },
              { "template": "Miner", "id": "miner", "transform": { "position": [{{at}}] }, "components": [ {{minerComponents}} ] },
              { "name": "Pooler", "components": [ { "type": "Pooler", "fields": {
                  "PoolingSections": [
                    { "Name": "Stone", "Prefab": { "template": "StoneItem", "component": "Pickable" }, "count": 40 },
                    { "Name": "Gold", "Prefab": { "template": "GoldItem", "component": "Pickable" }, "count": 20 } ],
                  "EffectsPool": [ "StoneHits", "GoldHits", "BombBlasts" ] } } ] },
              { "name": "Camera Rig", "components": [ { "type": "PlayerCamera", "fields": { "Config": "ControlConfig", "Target": { "object": "miner" } } } ],
                "children": [ { "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 9, -7], "rotation": [50, 0, 0] },
                  "components": [ { "type": "Camera" } ] } ] },
              { "name": "HUD", "components": [ { "type": "Canvas", "fields": { "ReferenceResolution": [1280, 720], "MatchWidthOrHeight": 0.5 } }, { "type": "RectTransform" } ],
                "children": [ { "name": "Touch Area", "components": [
                    { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
                    { "type": "Image", "fields": { "Color": [0, 0, 0, 0] } },
                    { "type": "FloatingJoystick", "fields": {
                      "joystickBody": { "object": "HUD/Touch Area/Body", "component": "RectTransform" },
                      "joystickHandle": { "object": "HUD/Touch Area/Body/Knob", "component": "RectTransform" },
                      "canvas": { "object": "HUD", "component": "Canvas" } } } ],
                  "children": [ { "name": "Body", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [220, 220] } } ],
                    "children": [ { "name": "Knob", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [90, 90] } } ] } ] } ] } ] }
              {{(objects.Length > 0 ? "," : "")}} {{objects}}
            ] }
            """;
    }

    /// <summary>The level as a scene of a scene list, its objects built from <paramref name="library"/>'s templates and assets.</summary>
    public static ISceneSource Scene(ContentLibrary library, string objects, Vector3 miner, string minerComponents = "")
    {
        var text = Text(objects, miner, minerComponents);
        var file = library.Scenes[0];
        return new CodeScene(Name, scene =>
        {
            foreach (var root in file.BuildDetached(text))
            {
                scene.Add(root);
            }
        });
    }
}
