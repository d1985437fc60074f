using Orebound.Engine;

namespace Orebound.Desktop.Demo;

/// <summary>Keeps the camera rig on the walker with a short lag; the rig's rotation is never touched.</summary>
internal sealed class DemoFollow : Component
{
    public Transform? Target;
    public float Rate = 5f;

    protected override void Start()
    {
        if (Target != null)
        {
            Transform.Position = Target.Position;
        }
    }

    protected override void LateUpdate()
    {
        if (Target == null)
        {
            return;
        }
        var k = Math.Clamp(Rate * Time.DeltaTime, 0f, 1f);
        Transform.Position += (Target.Position - Transform.Position) * k;
    }
}
