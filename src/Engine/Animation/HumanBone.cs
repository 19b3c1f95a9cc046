namespace Forecourt.Engine.Animation;

/// <summary>The bones a <see cref="HumanoidSkeleton"/> can name. Objects named like these map to them automatically.</summary>
public enum HumanBone
{
    Hips = 0,
    Spine = 1,
    Chest = 2,
    Neck = 3,
    Head = 4,
    LeftArm = 5,
    LeftForearm = 6,
    LeftHand = 7,
    RightArm = 8,
    RightForearm = 9,
    RightHand = 10,
    LeftLeg = 11,
    LeftShin = 12,
    LeftFoot = 13,
    RightLeg = 14,
    RightShin = 15,
    RightFoot = 16,
}
