using System.Numerics;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Engine.Tests.Rendering;

public class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)] // behind
    [InlineData(0f, 0f, 0.1f, 0.05f, false)] // before the near plane
    [InlineData(0f, 0f, 150f, 0.5f, false)] // past the far plane
    [InlineData(0f, 0f, 100.3f, 0.5f, true)] // past the far plane by less than its radius
    [InlineData(30f, 0f, 10f, 0.5f, false)] // far off to the right
    [InlineData(0f, -30f, 10f, 0.5f, false)] // far below
    // At 16:9 and 60° the right edge is at x = 10.26 for z = 10, and leans out at 45.7°.
    [InlineData(11f, 0f, 10f, 1f, true)] // centre outside the right edge by 0.52, the sphere reaches in
    [InlineData(12f, 0f, 10f, 1f, false)] // outside by 1.21: wholly out
    public void Spheres_are_kept_when_any_part_may_be_seen(float x, float y, float z, float radius, bool visible)
    {
        using var f = new SceneFixture(1280, 720);
        var obj = new SceneObject("Camera");
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 100f;
        f.Add(obj);
        var frustum = Frustum.FromViewProjection(camera.ViewProjectionMatrix);
        Assert.Equal(visible, frustum.Intersects(new BoundingSphere(new Vector3(x, y, z), radius)));
    }
}
