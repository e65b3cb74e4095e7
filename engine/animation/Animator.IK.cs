/*
 * Holds a position goal, a rotation goal and a weight for each across four limbs, and bends the
 * mapped limbs towards them. The setters only store values in arrays that share the goal's index;
 * RunIK applies them, and it needs a controller to be set. For each layer with an IK pass it
 * zeroes the weights, lets the handlers set goals, then solves the limbs, so a later layer starts
 * from the pose an earlier one left. Goal positions, rotations and bones persist between passes.
 */
using System.Numerics;

namespace Windlark.Engine;

public sealed partial class Animator
{
    private const int GoalCount = 4;
    private readonly Vector3[] _ikPosition = new Vector3[GoalCount];
    private readonly float[] _ikPositionWeight = new float[GoalCount];
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation, so unset goals start at identity.
    /// </summary>
    private readonly Quaternion[] _ikRotation = { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };
    private readonly float[] _ikRotationWeight = new float[GoalCount];
    private readonly Transform?[] _ikUpper = new Transform?[GoalCount];
    private readonly Transform?[] _ikLower = new Transform?[GoalCount];
    private readonly Transform?[] _ikEnd = new Transform?[GoalCount];

    /// <summary>Maps a goal to its limb: the upper bone (hip, shoulder), the lower (knee, elbow) and the end (foot, hand).</summary>
    public void SetBone(AvatarIKGoal goal, Transform upper, Transform lower, Transform end)
    {
        ArgumentNullException.ThrowIfNull(upper);
        ArgumentNullException.ThrowIfNull(lower);
        ArgumentNullException.ThrowIfNull(end);
        int g = Goal(goal);
        _ikUpper[g] = upper;
        _ikLower[g] = lower;
        _ikEnd[g] = end;
    }

    /// <summary>World position the limb's end reaches for.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _ikPosition[Goal(goal)] = position;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPosition[Goal(goal)];

    /// <summary>0 leaves the animated pose, 1 reaches the goal.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _ikPositionWeight[Goal(goal)] = Math.Clamp(weight, 0f, 1f);

    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPositionWeight[Goal(goal)];

    /// <summary>World rotation of the limb's end.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _ikRotation[Goal(goal)] = Quaternion.Normalize(rotation);

    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikRotation[Goal(goal)];

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _ikRotationWeight[Goal(goal)] = Math.Clamp(weight, 0f, 1f);

    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikRotationWeight[Goal(goal)];

    /// <summary>
    /// The cast turns a negative value into a huge one, so one comparison rejects both ends: -1
    /// becomes 4294967295.
    /// </summary>
    private static int Goal(AvatarIKGoal goal) =>
        (uint)goal < GoalCount ? (int)goal : throw new ArgumentOutOfRangeException(nameof(goal));

    private void RunIK()
    {
        var layers = _controller!.Layers;
        for (int li = 0; li < _layers.Length && li < layers.Count; li++)
        {
            if (!layers[li].IKPass) continue;
            Array.Clear(_ikPositionWeight);
            Array.Clear(_ikRotationWeight);
            bool called = false;
            var components = GameObject.ComponentList;
            int n = components.Count;
            // The count is taken before handlers run, so a component appended by one waits for a
            // later pass; the second test keeps the index in range if the list shrinks.
            for (int i = 0; i < n && i < components.Count; i++)
            {
                if (components[i] is not IAnimatorIKHandler handler || components[i] is not Behaviour { IsActiveAndEnabled: true }) continue;
                // Set before the call, so goals stored by a handler that then throws are still
                // solved.
                called = true;
                try
                {
                    handler.OnAnimatorIK(li);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            if (!called) continue;
            for (int g = 0; g < GoalCount; g++)
            {
                // SetBone stores the three bones together, so a non-null upper bone means the
                // other two are present.
                if (_ikUpper[g] is null || (_ikPositionWeight[g] <= 0f && _ikRotationWeight[g] <= 0f)) continue;
                if (_ikUpper[g]!.IsDestroyed || _ikLower[g]!.IsDestroyed || _ikEnd[g]!.IsDestroyed) continue;
                if (_ikPositionWeight[g] > 0f)
                {
                    var end = _ikEnd[g]!.Position;
                    // The weight moves the target, not the joint angles: at 0.25, an end at x = 0
                    // with its goal at x = 2 aims for 0.5.
                    var target = Vector3.Lerp(end, _ikPosition[g], _ikPositionWeight[g]);
                    TwoBoneIK.Solve(_ikUpper[g]!, _ikLower[g]!, _ikEnd[g]!, target);
                }
                // Rotation comes after the solve, which turns the upper and lower bones and would
                // carry a child end bone's rotation along.
                if (_ikRotationWeight[g] > 0f)
                {
                    var end = _ikEnd[g]!;
                    end.Rotation = Quaternion.Slerp(end.Rotation, _ikRotation[g], _ikRotationWeight[g]);
                }
            }
        }
    }
}
