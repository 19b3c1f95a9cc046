using Forecourt.Engine.Core;

namespace Forecourt.Engine.Animation;

/// <summary>
/// Names the transforms of a character's body parts so motions and game code can find them
/// (the head for headphones, the arms for a punch reaction). Bones are set by scene data, or,
/// with <see cref="MapBonesByName"/>, found at creation among the object's descendants by the
/// bone's name ("Head", "LeftArm", ...).
/// </summary>
public sealed class HumanoidSkeleton : Component
{
    public static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;

    private static readonly string[] BoneNames = Enum.GetNames<HumanBone>();

    private readonly Transform?[] bones = new Transform?[BoneCount];

    /// <summary>Bones left unset are looked up by name when the skeleton is created.</summary>
    public bool MapBonesByName { get; set; } = true;

    /// <summary>The bone's transform, or null when it is not set or was destroyed.</summary>
    public Transform? GetBone(HumanBone bone)
    {
        var i = (int)bone;
        if ((uint)i >= (uint)bones.Length) return null;
        var t = bones[i];
        return t.Exists() ? t : null;
    }

    /// <summary>The bone called <paramref name="boneName"/> ("Head"), or null for an unknown name.</summary>
    public Transform? GetBone(string boneName) =>
        Enum.TryParse<HumanBone>(boneName, ignoreCase: false, out var bone) && Enum.IsDefined(bone) ? GetBone(bone) : null;

    public bool HasBone(HumanBone bone) => GetBone(bone) is not null;

    public void SetBone(HumanBone bone, Transform? transform)
    {
        var i = (int)bone;
        if ((uint)i >= (uint)bones.Length)
        {
            World.Log.Warning($"'{Name}': {bone} is not a bone.");
            return;
        }
        bones[i] = transform;
    }

    /// <summary>Fills every unset bone from a descendant (inactive ones included) named like it; returns how many were found.</summary>
    public int MapByName()
    {
        var found = 0;
        for (var i = 0; i < bones.Length; i++)
        {
            if (bones[i].Exists()) continue;
            var t = Transform.FindDeep(BoneNames[i]);
            if (t is null) continue;
            bones[i] = t;
            found++;
        }
        return found;
    }

    protected internal override void OnCreated()
    {
        if (MapBonesByName) MapByName();
    }
}
