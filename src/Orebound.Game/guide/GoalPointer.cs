using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Game.GuideSystem;

/// <summary>
/// Shows the way to the guide's place: an arrow on the ground a step ahead of the miner, turned toward the place and
/// sliding gently along it, and, while the place is off the screen, a marker at the screen's edge on the line from
/// the middle of the screen toward it, with how far it is. Both go while the miner stands at the place. It only
/// shows: the miner walks where the player steers.
/// </summary>
public sealed class GoalPointer : Component
{
    public LevelGuide? Guide;

    public Transform? Miner;

    /// <summary>The ground arrow, a world object (its +Z points the way).</summary>
    public SceneObject? Arrow;

    /// <summary>The edge marker on the screen.</summary>
    public RectTransform? Marker;

    /// <summary>Says how far the place is ("14 m").</summary>
    public Text? MarkerLabel;

    /// <summary>How far ahead of the miner the arrow lies, in metres.</summary>
    public float ArrowDistance = 1.7f;

    /// <summary>How far the arrow slides to and fro along the way, in metres.</summary>
    public float ArrowSlide = 0.25f;

    /// <summary>Closer than this to the place (flat metres) the pointer is not shown: the miner is there.</summary>
    public float HideWithin = 2.2f;

    /// <summary>Canvas units kept free at the top of the screen (the objective line, the bag), at the bottom (the first steps' hint) and at the sides.</summary>
    public float TopMargin = 170f;

    public float BottomMargin = 130f;

    public float EdgeMargin = 40f;

    private readonly DistanceLabels _labels = new();
    private int _shownMetres = -1;

    /// <summary>Whether the arrow is shown now, and the way it points (flat, unit length).</summary>
    public bool ArrowShown => Arrow is { ActiveSelf: true };

    public Vector3 ArrowWay { get; private set; }

    /// <summary>Whether the edge marker is shown now.</summary>
    public bool MarkerShown => Marker is { SceneObject.ActiveSelf: true };

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var target = Guide?.Place;
        if (target == null || target.SceneObject.IsDestroyed || Miner == null || Miner.SceneObject.IsDestroyed)
        {
            Show(false, false);
            return;
        }
        var from = Miner.Position;
        var to = target.Position;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var distance = flat.Length();
        if (distance < HideWithin)
        {
            Show(false, false);
            return;
        }
        ArrowWay = flat / distance;
        if (Arrow != null)
        {
            var slide = ArrowSlide * MathF.Sin((float)(Time.Time * Math.PI * 2.0));
            Arrow.Transform.Position = new Vector3(from.X, from.Y, from.Z) + ArrowWay * (ArrowDistance + slide);
            Arrow.Transform.Forward = ArrowWay;
        }
        Show(true, PlaceMarker(to, distance));
    }

    private void Show(bool arrow, bool marker)
    {
        if (Arrow != null && Arrow.ActiveSelf != arrow)
        {
            Arrow.SetActive(arrow);
        }
        if (Marker != null && Marker.SceneObject.ActiveSelf != marker)
        {
            Marker.SceneObject.SetActive(marker);
        }
    }

    // True when the place is off the screen and the marker was put on the edge toward it.
    private bool PlaceMarker(Vector3 place, float distance)
    {
        var camera = World.Get<RenderRegistry>().MainCamera;
        if (Marker == null || camera == null)
        {
            return false;
        }
        var screen = World.Screen;
        var scale = Marker.Canvas?.ScaleFactor ?? 1f;
        var half = Marker.Size * scale * 0.5f;
        var left = EdgeMargin * scale + half.X;
        var right = screen.Width - EdgeMargin * scale - half.X;
        var bottom = BottomMargin * scale + half.Y;
        var top = screen.Height - TopMargin * scale - half.Y;
        if (right <= left || top <= bottom)
        {
            return false;
        }
        var p = camera.WorldToScreenPoint(place);
        if (p.Z > 0f && p.X >= left && p.X <= right && p.Y >= bottom && p.Y <= top)
        {
            return false;
        }
        var centre = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        var way = new Vector2(p.X, p.Y) - centre;
        if (p.Z <= 0f)
        {
            way = -way; // behind the camera the projection is mirrored
        }
        if (way.LengthSquared() < 1e-6f)
        {
            way = new Vector2(0f, -1f);
        }
        // Along the way from the middle until the first edge of the free area is met.
        var tx = way.X > 0f ? (right - centre.X) / way.X : way.X < 0f ? (left - centre.X) / way.X : float.PositiveInfinity;
        var ty = way.Y > 0f ? (top - centre.Y) / way.Y : way.Y < 0f ? (bottom - centre.Y) / way.Y : float.PositiveInfinity;
        var at = centre + way * MathF.Min(tx, ty);
        Marker.Position = new Vector3(at.X, at.Y, 0f);
        var metres = (int)MathF.Round(distance);
        if (MarkerLabel != null && metres != _shownMetres)
        {
            _shownMetres = metres;
            MarkerLabel.Value = _labels.Of(metres);
        }
        return true;
    }
}
