/*
 * Builds the level the render benchmark draws, from a block count and a choice of view. Blocks
 * computes centres and colours without randomness, and both the scene made by Build and the bare
 * Raylib loops take them from there, so every mode shows the same cubes. CameraPose supplies the
 * matching viewpoint, which the bare loops read back from the built camera.
 */
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;

namespace Orebound.Bench.Rendering;

/// <summary>A mine of blocks in rows on a floor, with a light, a camera and a small HUD, built in code.</summary>
internal static class BenchLevel
{
    public static readonly Color[] Kinds =
    [
        new(0.6f, 0.6f, 0.62f),
        new(0.95f, 0.78f, 0.2f),
        new(0.85f, 0.45f, 0.25f),
        new(0.35f, 0.85f, 0.9f),
    ];

    public const int Columns = 60;
    /// <summary>
    /// Centre to centre: cubes one unit wide stand 0.1 apart.
    /// </summary>
    public const float Spacing = 1.1f;

    /// <summary>Block centres and colours in the order they are built.</summary>
    public static (Vector3 Position, Color Color)[] Blocks(int count)
    {
        var blocks = new (Vector3, Color)[count];
        // Rounds up so a partly filled last row counts: 3000 blocks make 50 rows, 3001 make 51. A
        // count of zero gives an empty array.
        var rows = (count + Columns - 1) / Columns;
        for (var i = 0; i < count; i++)
        {
            var row = i / Columns;
            var col = i % Columns;
            // Centres the columns on x = 0: column 0 lies at -32.45 and column 59 at 32.45.
            var x = (col - (Columns - 1) * 0.5f) * Spacing;
            var z = (row - (rows - 1) * 0.5f) * Spacing;
            // About one block in eleven gets a colour other than the first. In row 0 these are
            // columns 0, 11, 22 and so on, with kinds 1, 3 and 2. The index reaches 3, so Kinds
            // needs at least four entries.
            var kind = (row * 7 + col * 3) % 11 == 0 ? 1 + (col % 3) : 0;
            blocks[i] = (new Vector3(x, 0.5f, z), Kinds[kind]);
        }
        return blocks;
    }

    public static ISceneSource Source(int blockCount, bool wholeLevelInView) => new CodeScene("Bench", scene => Build(scene, blockCount, wholeLevelInView));

    /// <summary>The camera's pose: the game's view (55° down, 13 units away) or high above the whole level.</summary>
    public static (Vector3 Position, Vector3 Euler, float FieldOfView) CameraPose(bool wholeLevelInView)
        => wholeLevelInView
            ? (new Vector3(0f, 62f, -34f), new Vector3(60f, 0f, 0f), 60f)
            : (new Vector3(0f, 11f, -7.7f), new Vector3(55f, 0f, 0f), 50f);

    private static void Build(Scene scene, int blockCount, bool wholeLevelInView)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.85f;
        sun.AddComponent<RenderSettings>();
        scene.Add(sun);

        var level = new SceneObject("Level");
        scene.Add(level);
        foreach (var (position, color) in Blocks(blockCount))
        {
            var block = new SceneObject("Block");
            block.Transform.SetParent(level.Transform, keepWorld: false);
            // The level object is never moved, so these local positions match the ones Blocks
            // gives the bare loops.
            block.Transform.LocalPosition = position;
            var renderer = block.AddComponent<MeshRenderer>();
            renderer.Color = color;
        }

        // Tagged as the main camera because CompareModes gets its viewpoint from Camera.Main.
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var pose = CameraPose(wholeLevelInView);
        camera.Transform.Position = pose.Position;
        camera.Transform.EulerAngles = pose.Euler;
        camera.AddComponent<Camera>().FieldOfView = pose.FieldOfView;
        scene.Add(camera);

        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
        hud.AddComponent<RectTransform>();
        scene.Add(hud);
        var area = new SceneObject("Touch area");
        area.Transform.SetParent(hud.Transform, keepWorld: false);
        area.AddComponent<RectTransform>().Stretch();
        // The clear colour leaves the picture unchanged while the stretched area still spans the
        // whole canvas for the stick.
        area.AddComponent<Image>().Color = Color.Clear;
        area.AddComponent<BenchStick>();
        var label = new SceneObject("Counter");
        label.Transform.SetParent(hud.Transform, keepWorld: false);
        var rect = label.AddComponent<RectTransform>();
        // Anchor and pivot share the corner (0, 1), so the label hangs from it at a fixed size.
        rect.SetAnchors(new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(240f, 60f);
        label.AddComponent<Image>().Shape = ImageShape.RoundedRectangle;
        var text = label.AddComponent<Text>();
        text.Value = "12 / 64";
        text.Color = Color.Black;
    }

    /// <summary>Takes the pointer events the benchmark sends, as the game's joystick would.</summary>
    internal sealed class BenchStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// One tally for all three kinds of event; the handlers only increment it and so add
        /// nothing to the allocation count.
        /// </summary>
        public int Events { get; private set; }
        public void OnPointerDown(PointerEventData eventData) => Events++;
        public void OnDrag(PointerEventData eventData) => Events++;
        public void OnPointerUp(PointerEventData eventData) => Events++;
    }
}
