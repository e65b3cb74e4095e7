namespace Windlark.Engine;

/// <summary>The ends of the four limbs that inverse kinematics can pull to a goal.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
