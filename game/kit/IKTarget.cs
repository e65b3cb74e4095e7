using Windlark.Engine;

namespace TessaCommon;

/// <summary>Drives one limb's inverse-kinematics goal of an animator towards this object.</summary>
public sealed class IKTarget : Behaviour
{
    internal float _positionWeight = 1f;
    internal float _rotationWeight;
    internal Transform? _transform;
    internal AvatarIKGoal _type;

    /// <summary>Meant for the animator's owner to call in the animator's inverse-kinematics pass.</summary>
    public void UpdateAnimatorIK(Animator animator)
    {
        animator.SetIKPositionWeight(_type, _positionWeight);
        animator.SetIKRotationWeight(_type, _rotationWeight);
        animator.SetIKPosition(_type, Transform.Position);
        animator.SetIKRotation(_type, Transform.Rotation);
    }
}
