/*
 * Builds the demo scene's object tree in code, from primitives, particle effects and UI objects.
 * Source wraps Build in a CodeScene; Build adds the light, level, effects, miner, camera rig, bot
 * and HUD, then joins the parts that need each other: the rig follows the miner, the walker reads
 * the stick, and the reporter watches both. The order matters there, since the miner must exist
 * before the rig and the stick before the walker and reporter are wired. Part, UIObject and
 * AddImage are the small factories the other builders rest on, and they hand back what they made
 * for further changes.
 */
using System.Numerics;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Effects;
using Orebound.Engine.Rendering;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;
using Image = Orebound.Engine.UI.Image;

namespace Orebound.Desktop.Demo;

/// <summary>
/// A small mine built in code to look at the renderer and the UI: a floor, walls, rows of coloured blocks, a few
/// round shapes, sparks off a block and embers over a barrel, a miner made of primitives that walks with the
/// on-screen stick, a camera looking down at 55°, a sun, a HUD (counter, bar) and a health bar over a bot.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// The objects are made when the callback runs, not here; the state file and advertisement are
    /// captured for that moment.
    /// </summary>
    public static ISceneSource Source(string stateFile = "", AdKind? advertisement = null)
        => new CodeScene(Name, scene => Build(scene, stateFile, advertisement));

    public static void Build(Scene scene, string stateFile = "", AdKind? advertisement = null)
    {
        scene.Add(Lighting());
        BuildLevel(scene);
        // Just in front of a block: column 4 of the first row stands at x -8 + 4 × 1.1 = -3.6 with
        // its near face at z 3.5, and this is z 3.3. Moving the block rows in BuildLevel means
        // moving this too.
        var sparks = Sparks(new Vector3(-3.6f, 0.8f, 3.3f));
        scene.Add(sparks);
        // Shares x and z with the barrel placed in BuildLevel, so the two have to move together.
        scene.Add(Embers(new Vector3(3.5f, 1.3f, -6f)));
        var miner = Miner();
        scene.Add(miner);
        var rig = CameraRig(miner.Transform);
        scene.Add(rig);
        var bot = Bot(new Vector3(5f, 0f, 6f));
        scene.Add(bot);

        var (canvas, stick) = Hud();
        scene.Add(canvas);
        // The stick is made by Hud after the miner, so it is handed over here. The component is
        // certain to be found because Miner adds it.
        miner.GetComponent<DemoWalker>()!.Stick = stick;

        var reporter = new SceneObject("Reporter").AddComponent<DemoReporter>();
        reporter.Stick = stick;
        reporter.Walker = miner.GetComponent<DemoWalker>();
        reporter.StateFile = stateFile;
        reporter.Sparks = sparks.Transform;
        var advertiser = reporter.SceneObject.AddComponent<DemoAdvertiser>();
        // Set before the object joins the scene, as DemoAdvertiser reads Kind once, in its Start;
        // null shows no advertisement.
        advertiser.Kind = advertisement;
        reporter.Advertiser = advertiser;
        scene.Add(reporter.SceneObject);
    }

    private static SceneObject Lighting()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 0.85f;
        var settings = sun.AddComponent<RenderSettings>();
        settings.AmbientColor = new Color(0.42f, 0.44f, 0.52f);
        return sun;
    }

    private static void BuildLevel(Scene scene)
    {
        var level = new SceneObject("Level");
        scene.Add(level);
        // A floor of tiles in two shades, so movement over it shows.
        for (var x = 0; x < 20; x++)
        {
            for (var z = 0; z < 20; z++)
            {
                // Neighbours along x or z differ by one in x + z, so the shades alternate like a
                // chessboard.
                var shade = (x + z) % 2 == 0 ? new Color(0.47f, 0.4f, 0.32f) : new Color(0.42f, 0.36f, 0.29f);
                // Tiles are 2 wide with centres from -19 to 19, so together they cover -20 to 20
                // both ways. Centred at -0.25 and 0.5 thick, their tops lie at y 0, the ground
                // level the other positions count from.
                Part(level.Transform, "Floor tile", PrimitiveShape.Cube, shade, new Vector3(-19f + x * 2f, -0.25f, -19f + z * 2f), new Vector3(2f, 0.5f, 2f));
            }
        }
        var wall = new Color(0.33f, 0.3f, 0.3f);
        // Each wall is centred on the floor's edge, so its thickness of 1 lies half over the tiles
        // and half outside; centred at y 1 and 2 high, it stands on the floor.
        Part(level.Transform, "Wall N", PrimitiveShape.Cube, wall, new Vector3(0f, 1f, 20f), new Vector3(40f, 2f, 1f));
        Part(level.Transform, "Wall S", PrimitiveShape.Cube, wall, new Vector3(0f, 1f, -20f), new Vector3(40f, 2f, 1f));
        Part(level.Transform, "Wall E", PrimitiveShape.Cube, wall, new Vector3(20f, 1f, 0f), new Vector3(1f, 2f, 40f));
        Part(level.Transform, "Wall W", PrimitiveShape.Cube, wall, new Vector3(-20f, 1f, 0f), new Vector3(1f, 2f, 40f));

        Color[] kinds =
        [
            new(0.6f, 0.6f, 0.62f), // stone
            new(0.95f, 0.78f, 0.2f), // gold
            new(0.85f, 0.45f, 0.25f), // copper
            new(0.35f, 0.85f, 0.9f), // crystal
        ];
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 9; col++)
            {
                // Scatters a few ores in a fixed pattern through the stone. Row 1, column 2 gives
                // 1 + 6 = 7, a multiple of 7, so its kind is 1 + 2 = 3, crystal. Over the 4 by 9
                // blocks this yields two gold, two copper and one crystal. The index stays within
                // 0 to 3, so kinds needs its four entries.
                var kind = (row + col * 3) % 7 == 0 ? 1 + (col % 3) : 0;
                // A step of 1.1 for blocks 1 wide leaves a gap of 0.1, which keeps their edges
                // apart to the eye.
                var p = new Vector3(-8f + col * 1.1f, 0.5f, 4f + row * 1.1f);
                Part(level.Transform, $"Block {row},{col}", PrimitiveShape.Cube, kinds[kind], p, Vector3.One);
            }
        }
        // A ramp and a few round things, so every shape shows.
        var ramp = Part(level.Transform, "Ramp", PrimitiveShape.Cube, new Color(0.5f, 0.42f, 0.35f), new Vector3(-6f, 0.4f, -5f), new Vector3(3f, 0.3f, 5f));
        // Turns the slab about its centre. Over its length of 5 the middle line climbs about 1.04,
        // from roughly -0.12 to 0.92, so the low end sinks into the floor and leaves no step.
        ramp.Transform.EulerAngles = new Vector3(-12f, 0f, 0f);
        Part(level.Transform, "Boulder", PrimitiveShape.Sphere, new Color(0.55f, 0.5f, 0.48f), new Vector3(6f, 0.75f, -3f), new Vector3(1.5f));
        Part(level.Transform, "Barrel", PrimitiveShape.Cylinder, new Color(0.7f, 0.25f, 0.2f), new Vector3(3.5f, 0.6f, -6f), new Vector3(0.9f, 0.6f, 0.9f));
        // Raised 0.01 over the floor's top, because two surfaces at the same height would flicker
        // against each other.
        Part(level.Transform, "Pad", PrimitiveShape.Plane, new Color(0.3f, 0.7f, 0.35f), new Vector3(8f, 0.01f, 8f), new Vector3(4f, 1f, 4f));
        var crystal = Part(level.Transform, "Glowing block", PrimitiveShape.Cube, new Color(0.9f, 0.3f, 0.3f), new Vector3(-10f, 0.5f, -2f), Vector3.One);
        crystal.GetComponent<MeshRenderer>()!.Material.SetFloat("_AO", 0.35f);
        // The alpha of 0.45 lets the scene behind show through, which gives the renderer a solid
        // shape to blend.
        Part(level.Transform, "Glass", PrimitiveShape.Cube, new Color(0.5f, 0.8f, 1f, 0.45f), new Vector3(-3f, 1f, -1f), new Vector3(1.5f, 2f, 0.3f));
    }

    /// <summary>A steady spray of hot sparks off the face of a block, falling to the floor as they cool.</summary>
    private static SceneObject Sparks(Vector3 position)
    {
        var obj = new SceneObject("Sparks");
        obj.Transform.Position = position;
        // Tipped toward the camera, so the spray arcs out of the block face.
        obj.Transform.EulerAngles = new Vector3(-35f, 0f, 0f);
        var sparks = obj.AddComponent<ParticleEffect>();
        sparks.Loop = true;
        sparks.Duration = 0.5f;
        sparks.BurstCount = 14;
        sparks.RatePerSecond = 24f;
        // The steady rate alone keeps about 24 × 0.9 ≈ 22 sparks alive, so the cap leaves room for
        // the bursts on top. Raising the rate or the lifetime uses up that room.
        sparks.MaxParticles = 96;
        sparks.Lifetime = 0.9f;
        sparks.StartSpeedMin = 2.5f;
        sparks.StartSpeedMax = 4.5f;
        sparks.ConeAngle = 30f;
        sparks.StartColor = new Vector4(1f, 0.62f, 0.2f, 1f);
        // Alpha runs from 1 to 0 over a spark's life, so it fades out instead of vanishing at full
        // strength.
        sparks.EndColor = new Vector4(1f, 0.25f, 0.05f, 0f);
        sparks.StartSize = 0.2f;
        sparks.EndSize = 0.06f;
        return obj;
    }

    /// <summary>Slow, large, see-through embers drifting up from the barrel, so blending over the scene shows.</summary>
    private static SceneObject Embers(Vector3 position)
    {
        var obj = new SceneObject("Embers");
        obj.Transform.Position = position;
        var embers = obj.AddComponent<ParticleEffect>();
        embers.Loop = true;
        embers.Duration = 1f;
        embers.BurstCount = 4;
        embers.RatePerSecond = 6f;
        embers.MaxParticles = 32;
        embers.Lifetime = 2.4f;
        embers.Shape = EmitterShape.Sphere;
        embers.ShapeRadius = 0.3f;
        embers.StartSpeedMin = 0.1f;
        embers.StartSpeedMax = 0.4f;
        // Points up, against the usual direction, so the embers gain height as they age after a
        // slow start of 0.1 to 0.4.
        embers.Gravity = new Vector3(0f, 0.6f, 0f);
        embers.StartColor = new Vector4(1f, 0.45f, 0.15f, 0.75f);
        embers.EndColor = new Vector4(0.6f, 0.2f, 0.1f, 0f);
        embers.StartSize = 0.35f;
        // Larger than the start size: an ember spreads while its colour fades to nothing, where a
        // spark shrinks.
        embers.EndSize = 0.6f;
        return obj;
    }

    /// <summary>
    /// The walker sits on the root and the body parts hang below it, so moving the root carries the
    /// whole figure. The root stands at ground level, and the parts' heights count from the feet.
    /// </summary>
    private static SceneObject Miner()
    {
        var miner = new SceneObject("Miner") { Tag = "Player" };
        miner.Transform.Position = new Vector3(0f, 0f, -2f);
        miner.AddComponent<DemoWalker>();
        var body = miner.Transform;
        Shadow(body);
        Part(body, "Body", PrimitiveShape.Capsule, new Color(0.2f, 0.45f, 0.85f), new Vector3(0f, 0.8f, 0f), new Vector3(0.8f, 0.5f, 0.8f));
        Part(body, "Head", PrimitiveShape.Sphere, new Color(0.95f, 0.78f, 0.62f), new Vector3(0f, 1.65f, 0f), new Vector3(0.55f));
        Part(body, "Helmet", PrimitiveShape.Cylinder, new Color(1f, 0.82f, 0.1f), new Vector3(0f, 1.85f, 0f), new Vector3(0.62f, 0.1f, 0.62f));
        var lamp = Part(body, "Lamp", PrimitiveShape.Cube, new Color(1f, 1f, 0.8f), new Vector3(0f, 1.85f, 0.3f), new Vector3(0.15f));
        lamp.GetComponent<MeshRenderer>()!.Material.SetFloat("_AO", 0.8f);
        var pick = Part(body, "Pick", PrimitiveShape.Cylinder, new Color(0.5f, 0.32f, 0.18f), new Vector3(0.5f, 0.9f, 0.2f), new Vector3(0.08f, 0.45f, 0.08f));
        pick.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        // A child of the handle, so it tilts along with it and its numbers are multiplied by the
        // handle's scale of (0.08, 0.45, 0.08): the size comes to 0.48 × 0.135 × 0.096, and the
        // offset of 1 to 0.45 along the handle.
        Part(pick.Transform, "Pick head", PrimitiveShape.Cube, new Color(0.75f, 0.75f, 0.8f), new Vector3(0f, 1f, 0f), new Vector3(6f, 0.3f, 1.2f));
        return miner;
    }

    /// <summary>
    /// Splits following from aiming: DemoFollow moves the rig and leaves its rotation alone, while
    /// the camera keeps a fixed offset and tilt below it. The view therefore never turns with the
    /// miner.
    /// </summary>
    private static SceneObject CameraRig(Transform target)
    {
        var rig = new SceneObject("Camera rig");
        rig.AddComponent<DemoFollow>().Target = target;
        var cameraObject = new SceneObject("Main camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(rig.Transform, keepWorld: false);
        // Looking down at 55°, from behind and above the miner.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 11f, -7.7f);
        // The tilt and the offset belong together: 11 / 7.7 ≈ 1.43, the tangent of 55°, so the
        // line of sight passes through the rig's origin and the miner stays near the middle.
        // Change one and the other must follow.
        cameraObject.Transform.LocalEulerAngles = new Vector3(55f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.16f, 0.17f, 0.22f);
        return rig;
    }

    private static SceneObject Bot(Vector3 position)
    {
        var bot = new SceneObject("Bot");
        bot.Transform.Position = position;
        Shadow(bot.Transform);
        Part(bot.Transform, "Body", PrimitiveShape.Capsule, new Color(0.75f, 0.2f, 0.25f), new Vector3(0f, 0.8f, 0f), new Vector3(0.8f, 0.5f, 0.8f));
        Part(bot.Transform, "Eye", PrimitiveShape.Sphere, new Color(1f, 0.95f, 0.4f), new Vector3(0f, 1.3f, 0.35f), new Vector3(0.25f));

        // A small world-space bar over the bot's head.
        var barCanvas = new SceneObject("Health canvas");
        barCanvas.Transform.SetParent(bot.Transform, keepWorld: false);
        barCanvas.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        // Turns canvas units into world units: the 120 by 16 bar below becomes 1.44 by about 0.19,
        // a little wider than the bot's body.
        barCanvas.Transform.LocalScale = new Vector3(0.012f);
        var canvas = barCanvas.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        barCanvas.AddComponent<RectTransform>().SizeDelta = new Vector2(120f, 16f);
        var slider = UIObject("Health", barCanvas.Transform, r => r.Stretch());
        AddImage(slider, new Color(0.1f, 0.1f, 0.1f, 0.85f));
        var bar = slider.AddComponent<Slider>();
        // Raised before Value is set, so that 70 already lies within the range and reads as 70 of
        // 100.
        bar.MaxValue = 100f;
        var fill = UIObject("Fill", slider.Transform, r => r.Stretch());
        AddImage(fill, new Color(0.2f, 0.9f, 0.3f));
        bar.FillRect = fill.GetComponent<RectTransform>();
        bar.Value = 70f;
        return bot;
    }

    /// <summary>
    /// Returns the root for the scene and the stick separately, because Build has to give the stick
    /// to the walker and the reporter.
    /// </summary>
    private static (SceneObject Canvas, DemoStick Stick) Hud()
    {
        var root = new SceneObject("HUD");
        var canvas = root.AddComponent<Canvas>();
        // The sizes and offsets below are in units of this resolution, which is also the window's
        // default size in DemoProgram.
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        root.AddComponent<RectTransform>();

        // The touch area covers the whole screen; its image is see-through but catches the pointer.
        var area = UIObject("Touch area", root.Transform, r => r.Stretch());
        AddImage(area, Color.Clear);
        var stick = area.AddComponent<DemoStick>();
        stick.Canvas = canvas;

        var body = UIObject("Stick body", area.Transform, r => r.SizeDelta = new Vector2(200f, 200f));
        // The body and the knob let the pointer through, so a press on their pictures still
        // reaches the touch area, where DemoStick sits.
        AddImage(body, new Color(1f, 1f, 1f, 0.28f), ImageShape.Circle).RaycastTarget = false;
        // Parented to the body, so the knob's position is relative to it and it goes along when
        // the body moves.
        var knob = UIObject("Stick knob", body.Transform, r => r.SizeDelta = new Vector2(84f, 84f));
        AddImage(knob, new Color(1f, 1f, 1f, 0.85f), ImageShape.Circle).RaycastTarget = false;
        stick.Body = body.GetComponent<RectTransform>();
        stick.Knob = knob.GetComponent<RectTransform>();

        // A resource counter in the top-left corner.
        var panel = UIObject("Counter", root.Transform, r =>
        {
            // Anchor and pivot share the top-left corner and y points up, so an offset of (20,
            // -20) is a margin of 20 inwards from both edges. The other corner pieces of the HUD
            // are placed the same way.
            r.SetAnchors(new Vector2(0f, 1f));
            r.Pivot = new Vector2(0f, 1f);
            r.AnchoredPosition = new Vector2(20f, -20f);
            r.SizeDelta = new Vector2(230f, 64f);
        });
        var panelImage = AddImage(panel, new Color(0.08f, 0.08f, 0.1f, 0.7f), ImageShape.RoundedRectangle);
        panelImage.CornerRadius = 14f;
        panelImage.RaycastTarget = false;
        var icon = UIObject("Icon", panel.Transform, r =>
        {
            r.SetAnchors(new Vector2(0f, 0.5f));
            r.Pivot = new Vector2(0f, 0.5f);
            r.AnchoredPosition = new Vector2(12f, 0f);
            r.SizeDelta = new Vector2(44f, 44f);
        });
        var gold = new Sprite { Name = "Gold icon", Shape = ImageShape.Circle, Color = new Color(0.95f, 0.78f, 0.2f), Glyph = "Au", GlyphColor = new Color(0.35f, 0.22f, 0f) };
        AddImage(icon, Color.White).Sprite = gold;
        var label = UIObject("Amount", panel.Transform, r =>
        {
            r.Stretch();
            r.AnchorMin = new Vector2(0f, 0f);
            // Stretched over the panel but 70 narrower, 230 - 70 = 160, and moved right by half of
            // that, 35, so all the lost width is on the left. The text starts at 70, clear of the
            // icon, which ends at 12 + 44 = 56.
            r.SizeDelta = new Vector2(-70f, 0f);
            r.AnchoredPosition = new Vector2(35f, 0f);
        });
        var text = label.AddComponent<Text>();
        // Fixed text: nothing here links it to the carry bar, which repeats the same amount as a
        // share further down.
        text.Value = "12 / 64";
        text.FontSize = 34f;
        text.Alignment = TextAlignment.MiddleLeft;

        // A loading-style bar along the bottom.
        var barObject = UIObject("Carry bar", root.Transform, r =>
        {
            r.SetAnchors(new Vector2(0.5f, 0f));
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, 24f);
            r.SizeDelta = new Vector2(420f, 22f);
        });
        AddImage(barObject, new Color(0.08f, 0.08f, 0.1f, 0.75f), ImageShape.RoundedRectangle).RaycastTarget = false;
        var bar = barObject.AddComponent<Slider>();
        var fill = UIObject("Fill", barObject.Transform, r => r.Stretch());
        AddImage(fill, new Color(0.35f, 0.8f, 1f), ImageShape.RoundedRectangle).RaycastTarget = false;
        bar.FillRect = fill.GetComponent<RectTransform>();
        // The counter's 12 of 64 as a fraction, 0.1875; change it along with the text above.
        bar.Value = 12f / 64f;

        var hint = UIObject("Hint", root.Transform, r =>
        {
            r.SetAnchors(new Vector2(1f, 1f));
            r.Pivot = new Vector2(1f, 1f);
            r.AnchoredPosition = new Vector2(-20f, -20f);
            r.SizeDelta = new Vector2(520f, 60f);
        });
        var hintText = hint.AddComponent<Text>();
        hintText.Value = "Drag anywhere or use WASD / arrows\nF3: frame rate";
        hintText.FontSize = 20f;
        hintText.Alignment = TextAlignment.UpperRight;
        hintText.Color = new Color(1f, 1f, 1f, 0.8f);
        return (root, stick);
    }

    /// <summary>A soft dark disc on the ground under a character, so its place on the floor reads at a glance.</summary>
    private static void Shadow(Transform parent)
        => Part(parent, "Shadow", PrimitiveShape.Cylinder, new Color(0f, 0f, 0f, 0.3f), new Vector3(0f, 0.02f, 0f), new Vector3(1.1f, 0.01f, 1.1f));

    /// <summary>
    /// Parents first without keeping the world place, then sets position and scale, so both are
    /// relative to the parent. Rotation is left as it is, and callers that need a tilt set it on
    /// the returned object.
    /// </summary>
    private static SceneObject Part(Transform parent, string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return obj;
    }

    /// <summary>
    /// The RectTransform is added before layout runs, so callers can rely on finding one on the
    /// returned object, as the sliders' fills and the stick do.
    /// </summary>
    private static SceneObject UIObject(string name, Transform parent, Action<RectTransform> layout)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorld: false);
        layout(obj.AddComponent<RectTransform>());
        return obj;
    }

    /// <summary>
    /// Hands back the image so that a caller can go on to set its sprite, corner radius or
    /// RaycastTarget, none of which is touched here.
    /// </summary>
    private static Image AddImage(SceneObject obj, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }
}
