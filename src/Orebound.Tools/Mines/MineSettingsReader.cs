/*
 * Gathers faults in one list instead of stopping at the first, so a single run reports what is
 * wrong with the whole mine. Template and Grid return null only when a fault about the cause is
 * already listed, and Read throws the list as one ContentException before it builds any settings.
 * The main block is resolved before the grid, because its collider gives the cell size.
 * MineSceneGeneration catches the exception for each mine and goes on to the next, so the faults
 * of several mines come out together.
 */
using System.Numerics;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Physics;
using Orebound.Tools.Mines.Noise;

namespace Orebound.Tools.Mines;

/// <summary>Turns a <c>MineManager</c>'s fields into <see cref="MineSettings"/>, or says what is wrong with them.</summary>
internal static class MineSettingsReader
{
    /// <summary>More cells than this is almost surely a typing slip; such a mine would take minutes to load.</summary>
    public const long MaxCells = 1_000_000;

    /// <param name="templateNames">The content's template roots with their names.</param>
    public static MineSettings Read(MineSite site, IReadOnlyDictionary<SceneObject, string> templateNames, int seed)
    {
        var m = site.Manager;
        var faults = new List<ContentError>();
        // The mask and the layers share this one lattice, so two of them with equal scale, offset
        // and vertical multiplier follow the same pattern; different offsets set them apart.
        var noise = new PerlinNoise(seed);

        var main = Template(site, nameof(MineManager.MainLayerPrefab), m.MainLayerPrefab, m.isRandomRotate, templateNames, faults);
        var layers = new List<MineLayer>();
        // Scene data may set the list to null, as it may any field of a class.
        List<ResourseLayer>? layerList = m.LayerList;
        if (layerList == null)
        {
            faults.Add(site.Fault(nameof(MineManager.LayerList), "expected a list of layers ([] for none), not null"));
            // An empty list skips the loop, and the remaining fields still get checked.
            layerList = new List<ResourseLayer>();
        }
        for (var i = 0; i < layerList.Count; i++)
        {
            var layer = layerList[i];
            // MineSite.Fault splits this path at its dots and brackets to find the line, so it
            // must follow the names and indices of the scene file, as in "LayerList[2].Prefab".
            var field = $"{nameof(MineManager.LayerList)}[{i}]";
            if (layer == null)
            {
                faults.Add(site.Fault(field, "the layer is empty: give it a Prefab and its noise"));
                continue;
            }
            var block = Template(site, $"{field}.{nameof(ResourseLayer.Prefab)}", layer.Prefab, layer.isRandomRotate, templateNames, faults);
            NotNegative(site, $"{field}.{nameof(ResourseLayer.noisePow)}", layer.noisePow, faults);
            if (block != null)
            {
                // List order must be kept: the generator lets the last layer that passes win the
                // cell.
                layers.Add(new MineLayer(block, new NoiseField(noise, layer.noiseScale, layer.noiseOffset, layer.noiseStrength,
                    layer.noisePow, layer.verticalNoiseMultiplier, layer.noiseThresold)));
            }
        }
        NotNegative(site, nameof(MineManager.MaskNoisePow), m.MaskNoisePow, faults);
        var grid = Grid(site, main, faults);

        if (faults.Count > 0)
        {
            throw new ContentException(faults);
        }
        var mask = new NoiseField(noise, m.MaskNoiseScale, m.MaskNoiseOffset, m.MaskNoiseStrength, m.MaskNoisePow,
            m.MaskVerticalNoiseMultiplier, m.MaskNoiseThresold);
        // With no faults listed, neither grid nor main can be null here.
        return new MineSettings(grid!, main!, mask, layers, m.IgnoreMask, seed);
    }

    private static BlockTemplate? Template(MineSite site, string field, SceneObject? value, bool rotate,
        IReadOnlyDictionary<SceneObject, string> templateNames, List<ContentError> faults)
    {
        if (value == null)
        {
            faults.Add(site.Fault(field, "no template is set: write { \"template\": \"Name\" } with the block to place"));
            return null;
        }
        // Only template roots are keys, and the name stored is the library's, not the object's
        // own.
        if (!templateNames.TryGetValue(value, out var name))
        {
            faults.Add(site.Fault(field, $"'{value.Name}' is an object of the scene, not a template: the generator places copies of a template, {{ \"template\": \"Name\" }}"));
            return null;
        }
        return new BlockTemplate(name, value, rotate);
    }

    /// <summary>
    /// A negative power would make the value grow without bound as the noise nears 0. Zero is
    /// allowed: n^0 is 1, so each cell's value is the strength.
    /// </summary>
    private static void NotNegative(MineSite site, string field, float value, List<ContentError> faults)
    {
        if (value < 0f)
        {
            faults.Add(site.Fault(field, $"a power below 0 makes no sense for noise (found {value}); 1 leaves the noise as it is"));
        }
    }

    private static MineGrid? Grid(MineSite site, BlockTemplate? main, List<ContentError> faults)
    {
        var size = site.Manager.Size;
        // Also turns away a null array or one of the wrong length, so the indexing below is in
        // range.
        var sizeOk = size is { Length: 3 } && size.All(n => n >= 1);
        if (!sizeOk)
        {
            faults.Add(site.Fault(nameof(MineManager.Size), $"expected three whole numbers of at least 1, [x, y, z] cells with y up; found [{string.Join(", ", size ?? Array.Empty<int>())}]"));
        }
        else if ((long)size[0] * size[1] * size[2] > MaxCells)
        {
            // The limit itself is allowed: 100 x 100 x 100 passes, 101 x 100 x 100 (1,010,000)
            // does not.
            faults.Add(site.Fault(nameof(MineManager.Size), $"{(long)size[0] * size[1] * size[2]:N0} cells is more than the {MaxCells:N0} a mine may have"));
            sizeOk = false;
        }
        // A missing main block was reported by Template, so nothing is added here.
        if (main == null || !sizeOk || size == null)
        {
            return null;
        }
        if (CellBox(main.Root) is not { } box)
        {
            faults.Add(site.Fault(nameof(MineManager.MainLayerPrefab),
                $"template '{main.Name}' has no box collider with a size: a cell is as large as the main block's collider"));
            return null;
        }
        return new MineGrid(size[0], size[1], size[2], box.Size, box.Center);
    }

    // The main block's collider, measured around the template root's pivot (its scale included).
    private static (Vector3 Size, Vector3 Center)? CellBox(SceneObject root)
    {
        // The entity's own collider comes first, then one on the root, then the first found among
        // the children, inactive ones included.
        var collider = root.GetComponent<MineableEntity>()?.SelfCollider
            ?? root.GetComponent<BoxCollider>()
            ?? root.GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (collider == null)
        {
            return null;
        }
        var bounds = collider.Bounds;
        var size = bounds.Size;
        // Written as a negated "greater than" so that a NaN size is refused too.
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f) || !bounds.IsFinite)
        {
            return null;
        }
        // Taking off the root's position leaves an offset from the pivot: root at y = 5, box
        // centre at y = 5.5, offset 0.5.
        return (size, bounds.Center - root.Transform.Position);
    }
}
