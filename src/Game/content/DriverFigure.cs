using System.Numerics;
using Forecourt.Engine;

namespace TorvexGame.Content;

/// <summary>
/// A seated person built from primitives on a humanoid skeleton (bones named so the skeleton
/// maps them), with the procedural motions of <see cref="DriverMotions"/>.
/// </summary>
public static class DriverFigure
{
    public const float Scale = 0.85f;

    /// <summary>Where worn headphones sit: under the head bone, level with the ears.</summary>
    public const string HeadphonesAnchorName = "HeadphonesAnchor";

    public static AnimationController Build(string name, Transform seat, Color shirt, Color skin)
    {
        var root = new SceneObject(name, seat);
        root.Transform.LocalScale = new Vector3(Scale);
        root.AddComponent<HumanoidSkeleton>();

        var hips = Bone(HumanBone.Hips, root.Transform, Vector3.Zero, Vector3.Zero);
        Shapes.Box("Pelvis", hips, new Vector3(0f, 0.02f, 0f), new Vector3(0.34f, 0.16f, 0.24f), StationPalette.Trousers);
        var spine = Bone(HumanBone.Spine, hips, new Vector3(0f, 0.1f, 0f), Vector3.Zero);
        var chest = Bone(HumanBone.Chest, spine, new Vector3(0f, 0.2f, 0f), Vector3.Zero);
        Shapes.Box("Torso", chest, new Vector3(0f, 0.06f, 0f), new Vector3(0.38f, 0.44f, 0.24f), shirt);
        var neck = Bone(HumanBone.Neck, chest, new Vector3(0f, 0.3f, 0f), Vector3.Zero);
        var head = Bone(HumanBone.Head, neck, new Vector3(0f, 0.07f, 0f), Vector3.Zero);
        Shapes.Part("Face", head, PrimitiveShape.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.23f, 0.26f, 0.24f), skin);
        Shapes.Part("Hair", head, PrimitiveShape.Sphere, new Vector3(0f, 0.17f, -0.02f), new Vector3(0.245f, 0.2f, 0.25f), StationPalette.Hair);
        new SceneObject(HeadphonesAnchorName, head).Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);

        foreach (var side in new[] { -1f, 1f })
        {
            var left = side < 0;
            // Arms reach forward to the wheel, legs bend at the knee as on a seat.
            var arm = Bone(left ? HumanBone.LeftArm : HumanBone.RightArm, chest, new Vector3(side * 0.24f, 0.24f, 0f), new Vector3(-55f, 0f, 0f));
            Shapes.Box("UpperArm", arm, new Vector3(0f, -0.14f, 0f), new Vector3(0.1f, 0.28f, 0.1f), shirt);
            var forearm = Bone(left ? HumanBone.LeftForearm : HumanBone.RightForearm, arm, new Vector3(0f, -0.28f, 0f), new Vector3(-30f, 0f, 0f));
            Shapes.Box("Forearm", forearm, new Vector3(0f, -0.13f, 0f), new Vector3(0.09f, 0.26f, 0.09f), skin);
            var hand = Bone(left ? HumanBone.LeftHand : HumanBone.RightHand, forearm, new Vector3(0f, -0.27f, 0f), Vector3.Zero);
            Shapes.Part("Palm", hand, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.09f), skin);

            var leg = Bone(left ? HumanBone.LeftLeg : HumanBone.RightLeg, hips, new Vector3(side * 0.1f, -0.04f, 0f), new Vector3(-90f, 0f, 0f));
            Shapes.Box("Thigh", leg, new Vector3(0f, -0.21f, 0f), new Vector3(0.14f, 0.42f, 0.14f), StationPalette.Trousers);
            var shin = Bone(left ? HumanBone.LeftShin : HumanBone.RightShin, leg, new Vector3(0f, -0.42f, 0f), new Vector3(90f, 0f, 0f));
            Shapes.Box("Shin", shin, new Vector3(0f, -0.2f, 0f), new Vector3(0.12f, 0.4f, 0.12f), StationPalette.Trousers);
            var foot = Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, shin, new Vector3(0f, -0.42f, 0f), Vector3.Zero);
            Shapes.Box("Shoe", foot, new Vector3(0f, 0f, 0.05f), new Vector3(0.12f, 0.08f, 0.24f), StationPalette.Tyre);
        }

        var animator = root.AddComponent<AnimationController>();
        DriverMotions.AddTo(animator);
        return animator;
    }

    private static Transform Bone(HumanBone bone, Transform parent, Vector3 localPosition, Vector3 restEuler)
    {
        var o = new SceneObject(bone.ToString(), parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalEulerAngles = restEuler;
        return o.Transform;
    }
}
