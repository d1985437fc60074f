using System.Numerics;

namespace Orebound.Engine.Animation;

/// <summary>
/// The transforms one animator drives, as nine channels each (local position, Euler rotation and scale per axis).
/// Each frame every driven channel starts from its rest value, the playing clip overrides the channels it keys, a
/// fade blends from the pose of the moment the transition began, and the driven values are written to the transforms.
/// </summary>
internal sealed class AnimatorPose
{
    private const int ChannelsPerTarget = 9;

    private readonly List<Transform> _targetList = new();
    private readonly List<float> _restList = new();
    private readonly List<int> _maskList = new();
    private Transform[] _targets = Array.Empty<Transform>();
    private int[] _groupMask = Array.Empty<int>(); // bit 0 position, 1 rotation, 2 scale
    private float[] _rest = Array.Empty<float>();
    private float[] _current = Array.Empty<float>();
    private float[] _fadeFrom = Array.Empty<float>();

    public void Clear()
    {
        _targetList.Clear();
        _restList.Clear();
        _maskList.Clear();
        _targets = Array.Empty<Transform>();
        _groupMask = Array.Empty<int>();
        _rest = _current = _fadeFrom = Array.Empty<float>();
    }

    /// <summary>The channel of <paramref name="target"/>'s value and axis, registering the target on first use.</summary>
    public int Channel(Transform target, AnimatedProperty property, AnimatedAxis axis)
    {
        var index = _targetList.IndexOf(target);
        if (index < 0)
        {
            index = _targetList.Count;
            _targetList.Add(target);
            _maskList.Add(0);
            var euler = Rotations.ToEuler(target.LocalRotation);
            AddRest(target.LocalPosition);
            AddRest(new Vector3(Signed(euler.X), Signed(euler.Y), Signed(euler.Z)));
            AddRest(target.LocalScale);
        }
        _maskList[index] |= 1 << (int)property;
        return index * ChannelsPerTarget + (int)property * 3 + (int)axis;
    }

    /// <summary>Ends registration: the channel tables become arrays, the rest pose the current one.</summary>
    public void Seal()
    {
        _targets = _targetList.ToArray();
        _groupMask = _maskList.ToArray();
        _rest = _restList.ToArray();
        _current = (float[])_rest.Clone();
        _fadeFrom = (float[])_rest.Clone();
    }

    /// <summary>Every driven channel back to its rest value: what a clip does not key returns to rest.</summary>
    public void BeginFrame() => Array.Copy(_rest, _current, _rest.Length);

    public void Set(int channel, float value) => _current[channel] = value;

    /// <summary>Remembers the pose last written, to fade from it.</summary>
    public void BeginFade() => Array.Copy(_current, _fadeFrom, _current.Length);

    /// <summary>Blends: 0 is the remembered pose, 1 this frame's.</summary>
    public void Blend(float weight)
    {
        for (var i = 0; i < _current.Length; i++)
        {
            _current[i] = _fadeFrom[i] + (_current[i] - _fadeFrom[i]) * weight;
        }
    }

    public void Apply()
    {
        for (var t = 0; t < _targets.Length; t++)
        {
            var target = _targets[t];
            var mask = _groupMask[t];
            var b = t * ChannelsPerTarget;
            if ((mask & 1) != 0)
            {
                target.LocalPosition = new Vector3(_current[b], _current[b + 1], _current[b + 2]);
            }
            if ((mask & 2) != 0)
            {
                target.LocalRotation = Rotations.Euler(_current[b + 3], _current[b + 4], _current[b + 5]);
            }
            if ((mask & 4) != 0)
            {
                target.LocalScale = new Vector3(_current[b + 6], _current[b + 7], _current[b + 8]);
            }
        }
    }

    private void AddRest(Vector3 v)
    {
        _restList.Add(v.X);
        _restList.Add(v.Y);
        _restList.Add(v.Z);
    }

    // Rest angles in (-180, 180], so fades toward keys near 0 take the short way.
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
