using System.Numerics;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Animation;

/// <summary>
/// What motions write: offsets on top of each bone's own local position and rotation, and on
/// the controller's own transform (the root). Offsets of all layers add up, each scaled by its
/// layer's weight. Bones the character does not have are ignored.
/// </summary>
public sealed class AnimationPose
{
    internal static readonly int RootIndex = HumanoidSkeleton.BoneCount;
    internal static readonly int TargetCount = HumanoidSkeleton.BoneCount + 1;

    internal readonly Vector3[] Positions = new Vector3[TargetCount];
    internal readonly Quaternion[] Rotations = new Quaternion[TargetCount];
    private float weight = 1f;

    internal AnimationPose(AnimationController controller)
    {
        Controller = controller;
        Reset();
    }

    public AnimationController Controller { get; }
    public HumanoidSkeleton? Skeleton => Controller.Skeleton;

    /// <summary>Weight of the layer being evaluated (the base layer always has 1).</summary>
    public float LayerWeight => weight;

    public bool HasBone(HumanBone bone) => Controller.Skeleton?.HasBone(bone) ?? false;

    /// <summary>Moves a bone by a local offset (in its parent's space).</summary>
    public void Move(HumanBone bone, Vector3 localOffset) => MoveAt(Index(bone), localOffset);

    /// <summary>Turns a bone about its own axes by Euler degrees (applied Z, then X, then Y).</summary>
    public void Rotate(HumanBone bone, Vector3 eulerDegrees) => RotateAt(Index(bone), Mathx.Euler(eulerDegrees));

    public void Rotate(HumanBone bone, Quaternion rotation) => RotateAt(Index(bone), rotation);

    public void MoveRoot(Vector3 localOffset) => MoveAt(RootIndex, localOffset);

    public void RotateRoot(Vector3 eulerDegrees) => RotateAt(RootIndex, Mathx.Euler(eulerDegrees));

    internal void BeginLayer(float layerWeight) => weight = layerWeight;

    internal void Reset()
    {
        Array.Clear(Positions);
        Array.Fill(Rotations, Quaternion.Identity);
        weight = 1f;
    }

    private static int Index(HumanBone bone) => (uint)bone < (uint)RootIndex ? (int)bone : -1;

    private void MoveAt(int i, Vector3 offset)
    {
        if (i < 0 || !IsFinite(offset)) return;
        Positions[i] += offset * weight;
    }

    private void RotateAt(int i, Quaternion rotation)
    {
        if (i < 0 || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W)) return;
        var q = weight >= 1f ? rotation : Quaternion.Slerp(Quaternion.Identity, rotation, weight);
        Rotations[i] = Quaternion.Normalize(Rotations[i] * q);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
