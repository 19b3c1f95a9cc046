using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Content;

/// <summary>How one person looks: clothes, skin and hair.</summary>
public readonly record struct CharacterLook(Color Shirt, Color Skin, Color Trousers, Color Hair);

/// <summary>
/// A whole person in the low-poly style, on a humanoid skeleton whose bones are named so the
/// skeleton maps them: hips, a tapered torso, neck, a head with hair, eyes and nose, arms with
/// hands and legs with shoes. Built seated (thighs forward, arms out to a steering wheel) or
/// standing; motions add their offsets to that rest pose. At scale 1 a standing figure is
/// about 1.84 m tall with its feet on the root.
/// </summary>
public static class CharacterFigure
{
    /// <summary>Height of the hips above the soles when standing, at scale 1.</summary>
    public const float StandingHipHeight = 0.96f;

    /// <summary>Where worn headphones sit: under the head bone, level with the ears.</summary>
    public const string HeadphonesAnchorName = "HeadphonesAnchor";

    private static readonly Color Eye = Color.FromBytes(30, 28, 32);

    // Shared by every figure: the meshes are plain data, drawn with each figure's own colours.
    private static readonly Mesh Pelvis = HullMesh.Frustum("Pelvis", new Vector2(0.3f, 0.22f), new Vector2(0.34f, 0.24f), 0.18f);
    private static readonly Mesh Torso = HullMesh.Frustum("Torso", new Vector2(0.32f, 0.2f), new Vector2(0.42f, 0.24f), 0.4f);
    private static readonly Mesh Thigh = HullMesh.Frustum("Thigh", new Vector2(0.12f, 0.12f), new Vector2(0.15f, 0.16f), 0.42f);
    private static readonly Mesh Shin = HullMesh.Frustum("Shin", new Vector2(0.1f, 0.1f), new Vector2(0.12f, 0.13f), 0.4f);

    /// <summary>Builds the bones and parts under <paramref name="root"/> and gives it a skeleton.</summary>
    public static void Build(SceneObject root, CharacterLook look, bool seated)
    {
        root.AddComponent<HumanoidSkeleton>();
        var hips = Bone(HumanBone.Hips, root.Transform, seated ? Vector3.Zero : new Vector3(0f, StandingHipHeight, 0f), Vector3.Zero);
        Shapes.Solid("Pelvis", hips, Pelvis, new Vector3(0f, -0.08f, 0f), look.Trousers);
        var spine = Bone(HumanBone.Spine, hips, new Vector3(0f, 0.1f, 0f), Vector3.Zero);
        var chest = Bone(HumanBone.Chest, spine, new Vector3(0f, 0.2f, 0f), Vector3.Zero);
        // A torso that widens to the shoulders, with a rounded top where the arms join.
        Shapes.Solid("Torso", chest, Torso, new Vector3(0f, -0.2f, 0f), look.Shirt);
        Shapes.Part("Shoulders", chest, PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.44f, 0.12f, 0.24f), look.Shirt);
        var neck = Bone(HumanBone.Neck, chest, new Vector3(0f, 0.26f, 0f), Vector3.Zero);
        var neckSkin = Shapes.Part("NeckSkin", neck, PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.1f, 0.05f, 0.1f), look.Skin);
        var head = Bone(HumanBone.Head, neck, new Vector3(0f, 0.07f, 0f), Vector3.Zero);
        var small = new List<MeshRenderer> { Renderer(neckSkin) };
        BuildHead(head, look, small);

        foreach (var side in new[] { -1f, 1f })
        {
            var left = side < 0;
            // Seated, the arms reach forward to the wheel; standing they hang a little out from the body.
            var arm = Bone(left ? HumanBone.LeftArm : HumanBone.RightArm, chest, new Vector3(side * 0.24f, 0.2f, 0f),
                seated ? new Vector3(-55f, 0f, 0f) : new Vector3(0f, 0f, side * 6f));
            Shapes.Box("UpperArm", arm, new Vector3(0f, -0.13f, 0f), new Vector3(0.11f, 0.28f, 0.11f), look.Shirt);
            var forearm = Bone(left ? HumanBone.LeftForearm : HumanBone.RightForearm, arm, new Vector3(0f, -0.28f, 0f),
                seated ? new Vector3(-30f, 0f, 0f) : new Vector3(-8f, 0f, 0f));
            Shapes.Box("Forearm", forearm, new Vector3(0f, -0.13f, 0f), new Vector3(0.09f, 0.26f, 0.09f), look.Skin);
            var hand = Bone(left ? HumanBone.LeftHand : HumanBone.RightHand, forearm, new Vector3(0f, -0.27f, 0f), Vector3.Zero);
            small.Add(Renderer(Shapes.Part("Palm", hand, PrimitiveShape.Sphere, new Vector3(0f, -0.02f, 0f), new Vector3(0.09f, 0.1f, 0.07f), look.Skin)));

            var leg = Bone(left ? HumanBone.LeftLeg : HumanBone.RightLeg, hips, new Vector3(side * 0.1f, -0.06f, 0f),
                seated ? new Vector3(-90f, 0f, 0f) : Vector3.Zero);
            Shapes.Solid("Thigh", leg, Thigh, new Vector3(0f, -0.42f, 0f), look.Trousers);
            var shin = Bone(left ? HumanBone.LeftShin : HumanBone.RightShin, leg, new Vector3(0f, -0.42f, 0f),
                seated ? new Vector3(90f, 0f, 0f) : Vector3.Zero);
            Shapes.Solid("Shin", shin, Shin, new Vector3(0f, -0.4f, 0f), look.Trousers);
            var foot = Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, shin, new Vector3(0f, -0.42f, 0f), Vector3.Zero);
            Shapes.Box("Shoe", foot, new Vector3(0f, -0.02f, 0.05f), new Vector3(0.12f, 0.08f, 0.26f), StationPalette.Shoe);
        }
        // Small on screen a person is the body and limbs only: the face's details, the neck and the hands go.
        var center = seated ? new Vector3(0f, 0.35f, 0.15f) : new Vector3(0f, 0.92f, 0f);
        LowDetail.Add(root, small, [], center, seated ? 0.75f : 0.95f, LowDetailPixels);
    }

    private const float LowDetailPixels = 30f;

    private static MeshRenderer Renderer(SceneObject o) => o.GetComponent<MeshRenderer>()!;

    private static void BuildHead(Transform head, CharacterLook look, List<MeshRenderer> small)
    {
        Shapes.Part("Face", head, PrimitiveShape.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.23f, 0.26f, 0.24f), look.Skin);
        Shapes.Part("Hair", head, PrimitiveShape.Sphere, new Vector3(0f, 0.17f, -0.02f), new Vector3(0.245f, 0.2f, 0.25f), look.Hair);
        small.Add(Renderer(Shapes.Box("Fringe", head, new Vector3(0f, 0.225f, 0.085f), new Vector3(0.2f, 0.06f, 0.06f), look.Hair)));
        foreach (var side in new[] { -1f, 1f })
        {
            small.Add(Renderer(Shapes.Box("Eye", head, new Vector3(side * 0.045f, 0.14f, 0.112f), new Vector3(0.03f, 0.035f, 0.02f), Eye)));
            small.Add(Renderer(Shapes.Part("Ear", head, PrimitiveShape.Sphere, new Vector3(side * 0.115f, 0.12f, 0f), new Vector3(0.04f, 0.07f, 0.05f), look.Skin)));
        }
        small.Add(Renderer(Shapes.Box("Nose", head, new Vector3(0f, 0.1f, 0.12f), new Vector3(0.035f, 0.05f, 0.04f), look.Skin)));
        new SceneObject(HeadphonesAnchorName, head).Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
    }

    private static Transform Bone(HumanBone bone, Transform parent, Vector3 localPosition, Vector3 restEuler)
    {
        var o = new SceneObject(bone.ToString(), parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalEulerAngles = restEuler;
        return o.Transform;
    }
}
